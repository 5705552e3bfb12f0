using RollRecall.Engine;
using RollRecall.Game.Levels;

namespace RollRecall.App;

public static class Program
{
    /// <summary>The app's name: the window's title, the data folder's name and the start of every line it prints.</summary>
    public const string Name = "RollRecall";

    /// <summary>What --version prints, and the first line of the help and of every log.</summary>
    public static string VersionLine => $"{Name} {BuildVersion.Text}";

    public static int Main(string[] args)
    {
        long mainStarted = System.Diagnostics.Stopwatch.GetTimestamp();
        WindowsConsole.AttachToParent();
        var (options, error) = Options.Parse(args);
        StartClock.Mark("command line");
        if (options == null) return Refuse(new StartFailure(2, error!, WithUsage: true));
        if (Command(options) is { } command) return command();
        var (app, failure) = GameApp.Open(options, mainStarted);
        if (app == null) return Refuse(failure!);
        try
        {
            return app.Run();
        }
        finally
        {
            // Esc, the window's close button and SIGTERM all end the loop: the writer drains before we go.
            app.Close();
        }
    }

    /// <summary>The commands that answer on the command line and open no window; null to start the game.</summary>
    public static Func<int>? Command(Options options)
    {
        if (options.Help) return () => Print(HelpText.Full);
        if (options.Version) return () => Print(VersionLine);
        if (options.ValidateMaps is { } maps) return () => ValidateMaps(maps);
        if (options.ShareCodeFile is { } mapFile) return () => ShareCommands.PrintCode(mapFile);
        if (options.ValidateCode is { } code) return () => ShareCommands.ValidateCode(code);
        if (options.DailyMap is { } day) return () => ShareCommands.PrintDailyMap(day);
        if (options.VerifyReplay is { } replay) return () => ReplayCommands.Verify(replay);
        return null;
    }

    private static int Print(string text)
    {
        Console.WriteLine(text);
        return 0;
    }

    private static int Refuse(StartFailure failure)
    {
        Console.Error.WriteLine($"{Name}: {failure.Line}");
        if (failure.WithUsage) Console.Error.WriteLine(Options.Usage);
        return failure.ExitCode;
    }

    private static int ValidateMaps(string folder)
    {
        if (!Directory.Exists(folder))
        {
            Console.Error.WriteLine($"RollRecall: no such folder: {folder}");
            return 2;
        }
        var problems = MapValidator.ValidateFolder(folder);
        foreach (var p in problems) Console.WriteLine(p);
        int files = MapValidator.MapFiles(folder).Length;
        Console.WriteLine(problems.Count == 0 ? $"{files} maps, all valid" : $"{files} maps, {problems.Count} problems");
        return problems.Count == 0 ? 0 : 1;
    }
}
