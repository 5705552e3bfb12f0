using RollRecall.Engine;
using RollRecall.Engine.Ads;
using RollRecall.Engine.Physics;
using RollRecall.Engine.Platform;
using RollRecall.Engine.Raylib;
using RollRecall.Engine.Store;
using RollRecall.Game.Levels;
using RollRecall.Game.Scenes;

namespace RollRecall.App;

public static class Program
{
    public static int Main(string[] args)
    {
        var (options, error) = Options.Parse(args);
        if (options == null)
        {
            Console.Error.WriteLine($"RollRecall: {error}");
            Console.Error.WriteLine(Options.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }
        if (options.ValidateMaps != null) return ValidateMaps(options.ValidateMaps);
        return Run(options);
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
        int files = Directory.GetFiles(folder, "*.txt").Length;
        Console.WriteLine(problems.Count == 0 ? $"{files} maps, all valid" : $"{files} maps, {problems.Count} problems");
        return problems.Count == 0 ? 0 : 1;
    }

    private static int Run(Options options)
    {
        _ = GameScenes.WarmUp();
        string dataDir;
        try
        {
            dataDir = Path.GetFullPath(options.DataDir ?? FileProgressStore.DefaultDataFolder());
            if (options.ShotDir != null) options = options with { ShotDir = Path.GetFullPath(options.ShotDir) };
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"RollRecall: cannot use the data folder: {ex.Message}");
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
        host.Log.AttachFile(Path.Combine(dataDir, "rollrecall.log"));
        void Warn(string line)
        {
            Console.Error.WriteLine($"RollRecall: {line}");
            host.Log.Line(line);
        }
        // A failing hook repeats every frame; say each distinct failure once.
        var reported = new HashSet<string>(StringComparer.Ordinal);
        var errorLog = new DiagnosticLog();
        errorLog.AttachFile(Path.Combine(dataDir, "errors.log"));
        host.Errors.Sink = line =>
        {
            if (reported.Count < 500 && reported.Add(line)) errorLog.Line($"{DateTime.UtcNow:O} {line}");
        };
        var store = new FileProgressStore(dataDir, Warn);
        host.Store = store;

        var playerSettings = Path.Combine(dataDir, "window.json");
        var settings = Settings.Load(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), playerSettings, Warn);
        host.Settings["AdvertisingGameId"] = settings.AdvertisingGameId;

        int width = options.SizeGiven || settings.WindowWidth <= 0 ? options.Width : settings.WindowWidth;
        int height = options.SizeGiven || settings.WindowHeight <= 0 ? options.Height : settings.WindowHeight;
        if (!RaylibPlatform.TryOpen(new WindowOptions { Width = width, Height = height, Quality = store.GetInt("Quality") }, out var platform, out var why) || platform == null)
        {
            Console.Error.WriteLine($"RollRecall: {why}");
            return 3;
        }
        // The physics world is built after the window opens: its first build costs about as long as
        // the window itself, and the warm-up has compiled it in the meantime.
        using var physics = JitterPhysicsWorld.Attach(host);

        using var audio = new RaylibAudio(Warn);
        try
        {
            platform.Attach(host);
            host.AudioDevice = audio;
            var ads = new LocalAdvertising(Warn, new LocalAdvertisingOptions { Supported = settings.AdvertisingSupported });
            ads.Attach(host);

            GameScenes.RegisterAll(host);
            var first = options.Scene ?? GameScenes.FirstScene;
            if (!host.HasScene(first))
            {
                Console.Error.WriteLine($"RollRecall: there is no scene '{first}'");
                return 2;
            }
            host.LoadScene(first);

            int shot = 0;
            while (!platform.ShouldClose)
            {
                host.Frame(MathF.Min(platform.FrameTime, 0.1f));
                if (host.Input.KeyPressed(Key.Escape)) platform.RequestClose();
                // Screenshots read the window's own keys: an advert card shields the game's input, not the camera.
                if (options.ShotDir != null && platform.Input.KeyPressed(Key.F12))
                {
                    Directory.CreateDirectory(options.ShotDir);
                    platform.Graphics.RequestScreenshot(Path.Combine(options.ShotDir, $"shot-{++shot:000}.png"));
                }
            }
            Settings.SaveWindow(playerSettings, platform.Graphics.Width, platform.Graphics.Height, Warn);
            return 0;
        }
        finally
        {
            store.Save();
            audio.Close();
            platform.Close();
            host.Log.Close();
            errorLog.Close();
        }
    }
}
