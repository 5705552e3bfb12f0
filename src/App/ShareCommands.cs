using System.Globalization;
using System.Text;
using RollRecall.Engine;
using RollRecall.Game.Levels;

namespace RollRecall.App;

/// <summary>
/// The share-code and daily-map commands: each prints and exits. 0 when it went well, 1 when the map is
/// not valid (its problems printed), 2 when the file or the code cannot be read at all.
/// </summary>
public static class ShareCommands
{
    /// <summary>--share-code: the code of a map file, only for a map the validator passes.</summary>
    public static int PrintCode(string path)
    {
        // Regular files only and never past the bound: a FIFO or /dev/zero given by mistake must not hang or fill memory.
        var file = BoundedFile.Read(path, ShareCode.MaxTextBytes);
        if (file.Status != FileReadStatus.Read)
        {
            Console.Error.WriteLine($"RollRecall: cannot read {path}: {file.Problem ?? "there is no such file"}");
            return 2;
        }

        // Decoded as --validate-maps decodes a map file, so both say the same of it.
        string text = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetString(file.Bytes!);
        string name = Path.GetFileName(path);
        int? number = MapValidator.TryGetMapNumber(name, out int n) ? n : null;
        var problems = MapValidator.ValidateText(text, name, number);
        if (problems.Count > 0)
        {
            foreach (var p in problems) Console.WriteLine(p);
            Console.WriteLine($"not a valid map ({Problems(problems.Count)}): no code is made for it");
            return 1;
        }

        Console.WriteLine(ShareCode.Encode(text));
        return 0;
    }

    /// <summary>--validate-code: whether a code opens to a valid map.</summary>
    public static int ValidateCode(string code)
    {
        var opened = ShareCode.Open(code);
        switch (opened.Status)
        {
            case ShareCodeStatus.Opened:
                Console.WriteLine(opened.Message);
                return 0;
            case ShareCodeStatus.NotPlayable:
                foreach (var p in opened.Problems) Console.WriteLine(p);
                Console.WriteLine($"the map in the code cannot be played ({Problems(opened.Problems.Count)})");
                return 1;
            case ShareCodeStatus.NotAMap:
                Console.WriteLine(opened.Message);
                return 1;
            default:
                Console.Error.WriteLine($"RollRecall: {opened.Message}");
                return 2;
        }
    }

    /// <summary>--daily-map: the map of a day in the map format, to validate or share like any other.</summary>
    public static int PrintDailyMap(string date)
    {
        if (!DateOnly.TryParseExact(date, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
        {
            Console.Error.WriteLine($"RollRecall: --daily-map needs a date like 2027-01-03, not '{date}'");
            return 2;
        }

        Console.Write(DailyMap.TextFor(day));
        return 0;
    }

    private static string Problems(int count) => count == 1 ? "1 problem" : $"{count} problems";
}
