/*
 * Feeds random, binary, mutated and extreme texts to MapParser.ParseCore. The first three kinds go
 * through Check, which accepts a MapFormatException with a proper place or a map that passes
 * RoadWalk.Check and survives being written and read again. Check returns 1 for a map and 0 for a
 * format error, and two of the tests add these up to prove that enough texts got past the parser.
 * The random generators have fixed seeds, so a failing text comes back on the next run.
 */
using System.Text;
using RollRecall.Game.Levels;

namespace RollRecall.Game.Tests.Levels;

/// <summary>
/// Random and mutated texts through the parser's unguarded core: any exception but a format error
/// is a parser bug, and every map it accepts must be sound and round-trip.
/// </summary>
public class MapFuzzTests
{
    /// <summary>
    /// The order matters: the tests pick by index. The first 6 entries are the plain cells and the
    /// first 18 all the cell letters; line breaks, header parts and odd characters follow. A new
    /// cell letter put among them needs the bounds 6 and 18 changed too.
    /// </summary>
    private static readonly string[] Pieces =
    [
        ".", "#", "_", "S", "C", "B", "L", "l", "W", "w", "T", "t", "M", "m", "U", "u", "F", "f",
        "\n", "\n", "\n", "\r\n", "\r", " ", "\t", "//", "name:", "pace:", " 3.5", "NaN", "-1", ":",
        "x", "\u00e9", "\U0001F600", "\uD800", "\uDC00", "\0", "\uFEFF", "\u2028", "\u0085", "\u200B", "ſ", "ı",
    ];

    [Fact]
    public void Random_texts_give_a_map_or_a_format_error()
    {
        var random = new Random(20240601);
        int parsed = 0;
        for (int i = 0; i < 4000; i++)
        {
            var text = new StringBuilder();
            int count = random.Next(0, 120);
            for (int k = 0; k < count; k++)
            {
                // Mostly cell characters, so some of these are maps.
                text.Append(random.Next(3) == 0 ? Pieces[random.Next(Pieces.Length)] : Pieces[random.Next(6)]);
            }

            parsed += Check(text.ToString());
        }

        // Without this the test would pass even if each text were refused at its first character,
        // and the road logic would not be reached.
        Assert.True(parsed > 0, "no random text was a map: the fuzzer explores too little");
    }

    [Fact]
    public void Binary_garbage_gives_a_format_error()
    {
        var random = new Random(4242);
        for (int i = 0; i < 1000; i++)
        {
            var text = new char[random.Next(0, 600)];
            for (int k = 0; k < text.Length; k++)
            {
                // The upper bound is exclusive, so this covers each char value from 0 to 0xFFFF,
                // halves of surrogate pairs included.
                text[k] = (char)random.Next(0, 0x10000);
            }

            Check(new string(text));
        }
    }

    [Fact]
    public void Mutated_maps_give_a_map_or_a_format_error()
    {
        var random = new Random(777);
        // Starts from texts of real maps, the hand-made ones and the generated maps 30 to 39,
        // because a small change to a good map gets further into the parser than random text does.
        string[] seeds = Enumerable.Range(0, MapLibrary.HandMadeCount).Select(MapLibrary.GetHandMadeText)
            .Concat(Enumerable.Range(30, 10).Select(MapGenerator.GenerateText))
            .ToArray();
        int parsed = 0;
        for (int i = 0; i < 4000; i++)
        {
            string text = seeds[random.Next(seeds.Length)];
            // One to four changes, each made on the result of the one before.
            int mutations = random.Next(1, 5);
            for (int m = 0; m < mutations; m++)
            {
                text = Mutate(text, random);
            }

            parsed += Check(text);
        }

        Assert.True(parsed > 100, $"only {parsed} mutants parsed: the mutations are too destructive to test the road logic");
    }

    [Fact]
    public void Extreme_inputs_give_a_format_error()
    {
        // The million '#' is over the 65536 characters a map may have, but the 60,000 line breaks
        // are under it. The 48 by 48 block is the largest grid allowed, with no start. The 'S' and
        // 'C' are parted by blank lines, which end a grid.
        string[] texts =
        [
            new string('#', 1_000_000),
            new string('\n', 60_000),
            string.Concat(Enumerable.Repeat(new string('#', 48) + "\n", 48)),
            "S" + string.Concat(Enumerable.Repeat("\n", 30)) + "C",
            new string('\uFEFF', 10) + "S#C",
            "pace: " + new string('9', 5000) + "\nS#C",
            "name: " + new string('\uD83D', 3) + "\nS#C",
        ];
        foreach (string text in texts)
        {
            Assert.Throws<MapFormatException>(() => MapParser.ParseCore(text, "x.txt"));
        }
    }

    private static int Check(string text)
    {
        LevelMap map;
        try
        {
            map = MapParser.ParseCore(text, "fuzz.txt");
        }
        catch (MapFormatException ex)
        {
            // Lines and columns count from 1, so a 0 would mean an error raised without a place.
            Assert.True(ex.Line >= 1 && ex.Column >= 1, ex.Message);
            Assert.StartsWith($"fuzz.txt:{ex.Line}:{ex.Column}: ", ex.Message);
            return 0;
        }
        catch (Exception ex)
        {
            Assert.Fail($"{ex.GetType().Name} for text {Escape(text)}: {ex}");
            // Assert.Fail throws, but the compiler needs this return to see that map is set after
            // the try.
            return 0;
        }

        // Kept outside the try: a failed assertion here would otherwise be caught above and
        // reported as an exception from the parser.
        RoadWalk.Check(map);
        string written = map.ToText();
        // Compares the first writing with the second, not with the input, whose comments and
        // spacing need not come back.
        Assert.Equal(written, MapParser.ParseCore(written, "fuzz.txt").ToText());
        return 1;
    }

    private static string Mutate(string text, Random random)
    {
        // An empty text has no character to remove, so the cases below would throw; one piece is
        // returned instead, to give later changes something to work on.
        if (text.Length == 0)
        {
            return Pieces[random.Next(Pieces.Length)];
        }

        int at = random.Next(text.Length);
        // Three times in four a cell letter, so that many mutants keep to the grid's alphabet. All
        // of these draws are made even if the chosen case ignores them; adding or moving one
        // changes each later mutant of the seed.
        string piece = random.Next(4) == 0 ? Pieces[random.Next(Pieces.Length)] : Pieces[random.Next(18)];
        string[] lines = text.Split('\n');
        int line = random.Next(lines.Length);
        switch (random.Next(7))
        {
            case 0: return text.Remove(at, 1).Insert(at, piece);
            case 1: return text.Remove(at, 1);
            case 2: return text.Insert(at, piece);
            case 3: return string.Join('\n', lines.Take(line).Concat(lines.Skip(line + 1)));
            case 4: return string.Join('\n', lines.Take(line + 1).Append(lines[line]).Concat(lines.Skip(line + 1)));
            case 5:
                // May pick the same line twice, which leaves the text as it was.
                int other = random.Next(lines.Length);
                (lines[line], lines[other]) = (lines[other], lines[line]);
                return string.Join('\n', lines);
            default:
                // Swap two characters within a row: keeps the width, moves the road about.
                char[] row = lines[line].ToCharArray();
                // An empty row would make random.Next(0) give index 0, outside the array; a row of
                // one has nothing to swap.
                if (row.Length > 1)
                {
                    int a = random.Next(row.Length), b = random.Next(row.Length);
                    (row[a], row[b]) = (row[b], row[a]);
                    lines[line] = new string(row);
                }

                return string.Join('\n', lines);
        }
    }

    private static string Escape(string text) =>
        string.Concat(text.Take(300).Select(c => c is >= ' ' and < '\u007f' ? c.ToString() : $"\\u{(int)c:x4}"));
}
