using RollRecall.Engine;
using RollRecall.Engine.Ads;
using RollRecall.Engine.Physics;
using RollRecall.Engine.Platform;
using RollRecall.Engine.Raylib;
using RollRecall.Engine.Store;
using RollRecall.Engine.Ui;
using RollRecall.Game;
using RollRecall.Game.Content;
using RollRecall.Game.Levels;
using RollRecall.Game.Scenes;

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
        if (options == null)
        {
            Console.Error.WriteLine($"RollRecall: {error}");
            Console.Error.WriteLine(Options.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(HelpText.Full);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine(VersionLine);
            return 0;
        }
        if (options.ValidateMaps != null) return ValidateMaps(options.ValidateMaps);
        if (options.ShareCodeFile != null) return ShareCommands.PrintCode(options.ShareCodeFile);
        if (options.ValidateCode != null) return ShareCommands.ValidateCode(options.ValidateCode);
        if (options.DailyMap != null) return ShareCommands.PrintDailyMap(options.DailyMap);
        return Run(options, mainStarted);
    }

    private static byte[][] IconPngs() => [Resource("RollRecall.Icon.256.png"), Resource("RollRecall.Icon.64.png")];

    private static byte[] Resource(string name)
    {
        using var s = typeof(Program).Assembly.GetManifestResourceStream(name)!;
        var bytes = new byte[s.Length];
        s.ReadExactly(bytes);
        return bytes;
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

    private static int Run(Options options, long mainStarted)
    {
        _ = GameScenes.WarmUp();
        // Only asked for once the arguments and folders are found good, but it can start now.
        var displayCheck = DisplayProbe.Start();
        string dataDir;
        try
        {
            var chosen = options.DataDir ?? FileProgressStore.DefaultDataFolder(Name);
            if (options.DataDir == null && StartupChecks.DefaultDataFolderProblem(chosen) is { } homeProblem)
            {
                Console.Error.WriteLine($"RollRecall: {homeProblem}");
                return 2;
            }
            dataDir = Path.GetFullPath(chosen);
            if (options.ShotDir != null) options = options with { ShotDir = Path.GetFullPath(options.ShotDir) };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"RollRecall: cannot use the data folder: {ex.Message}");
            return 2;
        }
        if (StartupChecks.DataFolderProblem(dataDir) is { } dataProblem)
        {
            Console.Error.WriteLine($"RollRecall: cannot use the data folder: {dataProblem}");
            return 2;
        }
        // Held until the store has drained, at the very end: a second game must not start writing before.
        using var claim = DataFolderLock.Claim(dataDir, line => Console.Error.WriteLine($"RollRecall: {line}"), out var inUse);
        if (claim == null)
        {
            Console.Error.WriteLine($"RollRecall: {inUse}");
            return 2;
        }
        if (options.ShotDir != null && StartupChecks.ShotFolderProblem(options.ShotDir) is { } shotProblem)
        {
            Console.Error.WriteLine($"RollRecall: cannot use the screenshot folder: {shotProblem}");
            return 2;
        }

        // The window library saves its own screenshot on F12 into the working folder: keep those in the
        // data folder rather than wherever the game was started from.
        try
        {
            var pictures = Path.Combine(dataDir, "screenshots");
            Directory.CreateDirectory(pictures);
            Environment.CurrentDirectory = pictures;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"RollRecall: screenshots stay in {Environment.CurrentDirectory}: {ex.Message}");
        }

        var host = new Host();
        GameScenes.RegisterAll(host);
        var first = options.Scene ?? GameScenes.FirstScene;
        if (!host.HasScene(first))
        {
            Console.Error.WriteLine($"RollRecall: there is no scene '{first}'");
            return 2;
        }
        host.Log.Heading = VersionLine;
        host.Log.AttachFile(Path.Combine(dataDir, "rollrecall.log"));
        host.Log.DebugEnabled = options.DebugLog;
        void Warn(string line)
        {
            Console.Error.WriteLine($"RollRecall: {line}");
            host.Log.Line(line);
        }
        // A failing hook repeats every frame; say each distinct failure once.
        var reported = new HashSet<string>(StringComparer.Ordinal);
        var errorLog = new DiagnosticLog();
        errorLog.Heading = VersionLine;
        errorLog.AttachFile(Path.Combine(dataDir, "errors.log"));
        host.Errors.Sink = failure =>
        {
            if (reported.Count < 500 && reported.Add(failure.Message)) errorLog.Line($"{DateTime.UtcNow:O} {failure.Message}");
        };
        var store = new FileProgressStore(dataDir, Warn);
        host.Store = store;

        var playerSettings = Path.Combine(dataDir, "window.json");
        var settings = Settings.Load(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), playerSettings, Warn);
        host.Settings[SceneNames.BuildSettings.AdvertisingGameId] = settings.AdvertisingGameId;

        if (WindowLibrary.Problem() is { } noLibrary)
        {
            Console.Error.WriteLine($"RollRecall: {noLibrary}");
            host.Log.Line(noLibrary);
            return 3;
        }
        NativeLogs.RouteTo(host.Log.Line);
        NativeLogs.QuietSoundLibrary();
        var display = displayCheck.Result;
        if (display.Problem != null)
        {
            Console.Error.WriteLine($"RollRecall: {display.Problem}");
            return 3;
        }
        var (width, height) = StartupChecks.WindowSize(options, settings, display.ScreenWidth, display.ScreenHeight, Warn);
        // The physics world and the sound device need no window, so they are made on workers while the
        // window opens; the warm-up has compiled the physics code by then.
        var physicsReady = Task.Run(() => new JitterPhysicsWorld(host));
        var audioReady = Task.Run(() => new RaylibAudio(Warn));
        if (!RaylibPlatform.TryOpen(new WindowOptions { Title = Name, Width = width, Height = height, Quality = store.GetInt(Keys.Quality), IconPngs = IconPngs() }, out var platform, out var why) || platform == null)
        {
            Console.Error.WriteLine($"RollRecall: {why}");
            audioReady.Result.Dispose();
            physicsReady.Result.Dispose();
            return 3;
        }
        using var physics = physicsReady.Result;
        host.Physics = physics;

        var window = new WindowMode(platform);
        window.FitToMonitor();
        window.SetFullscreen(StartupChecks.StartsFullscreen(options, settings));

        using var audio = audioReady.Result;
        try
        {
            platform.Attach(host);
            host.AudioDevice = audio;
            var ads = new LocalAdvertising(Warn, new LocalAdvertisingOptions
            {
                Supported = settings.AdvertisingSupported,
                Title = HouseAdvert.Title, Tagline = HouseAdvert.Tagline, Picture = HouseAdvert.Picture,
            });
            ads.Attach(host);

            SaveNotice.Attach(host, () => store.SaveProblem);
            host.LoadScene(first);

            int shot = 0;
            bool drawnOnce = false;
            while (!platform.ShouldClose)
            {
                host.WindowFocused = platform.Focused;
                host.Frame(MathF.Min(platform.FrameTime, 0.1f));
                if (!drawnOnce)
                {
                    // How long a start takes on the player's machine, from the process's start (the runtime's own part included).
                    drawnOnce = true;
                    double total = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                    double game = System.Diagnostics.Stopwatch.GetElapsedTime(mainStarted).TotalMilliseconds;
                    host.Log.Line($"first frame {total:F0} ms after the start (the runtime's start {total - game:F0} ms, the game's {game:F0} ms)");
                }
                window.HandleKeys();
                // The level scene pauses on Esc and quits through its pause panel, the skin rooms step
                // back to it; elsewhere Esc quits, unless a panel took it (then it closed that panel).
                if (host.QuitRequested || (UiSystem.GameKeyPressed(host, Key.Escape) && !GameScenes.AnswersEscape(host.ActiveScene)))
                    platform.RequestClose();
                // Screenshots read the window's own keys: an advert card shields the game's input, not the camera.
                if (options.ShotDir != null && platform.Input.KeyPressed(Key.F12))
                {
                    // A folder that went away or filled up costs the picture, never the game.
                    try
                    {
                        Directory.CreateDirectory(options.ShotDir);
                        platform.Graphics.RequestScreenshot(Path.Combine(options.ShotDir, $"shot-{++shot:000}.png"));
                    }
                    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                    {
                        Warn($"screenshot: cannot write to {options.ShotDir}: {ex.Message}");
                    }
                }
            }
            if (!window.IsFullscreen) window.FitToMonitor();
            Settings.SaveWindow(playerSettings, window.WindowedWidth, window.WindowedHeight, Warn, window.IsFullscreen);
            return 0;
        }
        finally
        {
            // Esc, the window's close button and SIGTERM all end the loop: the writer drains before we go.
            store.Dispose();
            audio.Close();
            platform.Close();
            host.Log.Close();
            errorLog.Close();
        }
    }
}
