using RollRecall.Engine;
using RollRecall.Engine.Ads;
using RollRecall.Engine.Input;
using RollRecall.Engine.Physics;
using RollRecall.Engine.Platform;
using RollRecall.Engine.Raylib;
using RollRecall.Engine.Store;
using RollRecall.Engine.Ui;
using RollRecall.Game;
using RollRecall.Game.Content;
using RollRecall.Game.Levels;
using RollRecall.Game.Replays;
using RollRecall.Game.Scenes;

namespace RollRecall.App;

/// <summary>Why a start stopped before the game ran: the exit code and the one line that says so.</summary>
/// <param name="WithUsage">The command line was at fault: the usage line follows.</param>
public sealed record StartFailure(int ExitCode, string Line, bool WithUsage = false);

/// <summary>What <see cref="GameApp.Open"/> asks of the machine; the startup tests give their own.</summary>
public sealed class Machine
{
    /// <summary>The data folder when no --data-dir is given, found from the environment.</summary>
    public Func<string> DefaultDataFolder { get; init; } = () => FileProgressStore.DefaultDataFolder(Program.Name);
    /// <summary>Why the window library cannot be loaded, or null.</summary>
    public Func<string?> WindowLibraryProblem { get; init; } = WindowLibrary.Problem;
    /// <summary>Starts asking the display what it offers; it is awaited only once everything else is found good.</summary>
    public Func<Task<DisplayProbe.Result>> ProbeDisplay { get; init; } = DisplayProbe.Start;
    /// <summary>Claims the data folder for this game: the claim, or null with the line that names its holder.</summary>
    public Func<string, (IDisposable? Claim, string? InUse)> ClaimDataFolder { get; init; } = folder =>
    {
        var claim = DataFolderLock.Claim(folder, GameApp.Say, out var inUse);
        return (claim, inUse);
    };
    /// <summary>Opens the window: the platform, or null with why not.</summary>
    public Func<WindowOptions, (RaylibPlatform? Platform, string Problem)> OpenWindow { get; init; } = options =>
    {
        RaylibPlatform.TryOpen(options, out var platform, out var why);
        return (platform, why);
    };
}

/// <summary>
/// The game on the desktop in three stages: <see cref="Open"/> checks everything a start needs and opens
/// the window, <see cref="Run"/> plays frames until the window is closed, <see cref="Close"/> keeps what
/// must be kept and lets go of the folder and the window. An expected failure of the start is a
/// <see cref="StartFailure"/>, never an exception.
/// </summary>
public sealed class GameApp
{
    private readonly Options options;
    private readonly long started;
    private readonly IDisposable claim;
    private readonly Host host;
    private readonly DiagnosticLog errorLog;
    private readonly FileProgressStore store;
    private readonly string playerSettings;
    private readonly RaylibPlatform platform;
    private readonly WindowMode window;
    private readonly JitterPhysicsWorld physics;
    private readonly RaylibAudio audio;
    private bool loopEnded, closed;

    private GameApp(Options options, long started, IDisposable claim, Host host, DiagnosticLog errorLog, FileProgressStore store,
        string playerSettings, RaylibPlatform platform, WindowMode window, JitterPhysicsWorld physics, RaylibAudio audio)
    {
        this.options = options;
        this.started = started;
        this.claim = claim;
        this.host = host;
        this.errorLog = errorLog;
        this.store = store;
        this.playerSettings = playerSettings;
        this.platform = platform;
        this.window = window;
        this.physics = physics;
        this.audio = audio;
    }

    internal static void Say(string line) => Console.Error.WriteLine($"{Program.Name}: {line}");

    /// <summary>
    /// Checks the options, the data folder (and claims it), the screenshot folder, the scene, the window
    /// library and the display, then opens the window with the game's first scene in it.
    /// </summary>
    /// <param name="started">When the process's own code started, for the start time it logs.</param>
    public static (GameApp? App, StartFailure? Failure) Open(Options options, long started, Machine? machine = null)
    {
        machine ??= new Machine();
        // A code that cannot be played is refused before anything is claimed, opened or written.
        LevelMap? handed = null;
        if (options.PlayCode is { } code)
        {
            var fromCode = ShareCode.Open(code);
            if (!fromCode.Ok) return (null, new StartFailure(2, "cannot play the code: " + fromCode.Message));
            handed = fromCode.Map;
        }
        _ = GameScenes.WarmUp();
        StartClock.Mark("warm-up started");
        // Only asked for once the arguments and folders are found good, but it can start now.
        var displayCheck = machine.ProbeDisplay();

        string dataDir;
        try
        {
            var chosen = options.DataDir ?? machine.DefaultDataFolder();
            if (options.DataDir == null && StartupChecks.DefaultDataFolderProblem(chosen) is { } homeProblem)
                return (null, new StartFailure(2, homeProblem));
            dataDir = Path.GetFullPath(chosen);
            if (options.ShotDir != null) options = options with { ShotDir = Path.GetFullPath(options.ShotDir) };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return (null, new StartFailure(2, $"cannot use the data folder: {ex.Message}"));
        }
        if (StartupChecks.DataFolderProblem(dataDir) is { } dataProblem)
            return (null, new StartFailure(2, $"cannot use the data folder: {dataProblem}"));
        // Held until the store has drained, in Close: a second game must not start writing before.
        var (claim, inUse) = machine.ClaimDataFolder(dataDir);
        if (claim == null) return (null, new StartFailure(2, inUse!));

        StartClock.Mark("data folder claimed");
        var opened = OpenClaimed(options, started, machine, dataDir, claim, displayCheck, handed);
        if (opened.App == null) claim.Dispose();
        return opened;
    }

    private static (GameApp? App, StartFailure? Failure) OpenClaimed(Options options, long started, Machine machine,
        string dataDir, IDisposable claim, Task<DisplayProbe.Result> displayCheck, LevelMap? handed)
    {
        if (options.ShotDir != null && StartupChecks.ShotFolderProblem(options.ShotDir) is { } shotProblem)
            return (null, new StartFailure(2, $"cannot use the screenshot folder: {shotProblem}"));

        // The settings and the player's keys are read on a worker while the scenes, the log and the store
        // are made: the first read of such a file sets up the JSON reader, a good part of the start before
        // the window. Their warnings wait for the log.
        var playerSettings = Path.Combine(dataDir, "window.json");
        var settingsWarnings = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var settingsReady = Task.Run(() => (Settings.Load(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), playerSettings, settingsWarnings.Enqueue),
            ControlsFile.Load(Path.Combine(dataDir, ControlsFile.FileName), settingsWarnings.Enqueue)));

        var host = new Host();
        GameScenes.RegisterAll(host);
        StartClock.Mark("scenes registered");
        var first = options.Scene ?? GameScenes.FirstScene;
        if (!host.HasScene(first)) return (null, new StartFailure(2, $"there is no scene '{first}'"));
        Replay? replay = null;
        if (options.Replay != null)
        {
            if (ReplayCommands.Read(options.Replay, out replay) is { } unreadable) return (null, new StartFailure(2, unreadable));
            if (ReplayPlayback.Refusal(replay!) is { } refused) return (null, new StartFailure(2, $"{options.Replay}: {refused}"));
        }

        host.Log.Heading = Program.VersionLine;
        host.Log.AttachFile(Path.Combine(dataDir, "rollrecall.log"));
        host.Log.DebugEnabled = options.DebugLog;
        void Warn(string line)
        {
            Say(line);
            host.Log.Line(line);
        }
        // A failing hook repeats every frame; say each distinct failure once.
        var reported = new HashSet<string>(StringComparer.Ordinal);
        var errorLog = new DiagnosticLog { Heading = Program.VersionLine };
        errorLog.AttachFile(Path.Combine(dataDir, "errors.log"));
        host.Errors.Sink = failure =>
        {
            if (reported.Count < 500 && reported.Add(failure.Message)) errorLog.Line($"{DateTime.UtcNow:O} {failure.Message}");
        };
        var store = new FileProgressStore(dataDir, Warn);
        host.Store = store;
        // Every run's replay goes to the data folder, written by a thread of its own.
        var replays = new ReplayFolder(dataDir, Warn);
        host.AddSystem(replays);
        ReplayRecording.Attach(host, run => replays.Add(run, store.Snapshot()));
        CollectBetweenScenes.Attach(host);

        StartClock.Mark("log+store+replays");
        var (settings, bindings) = settingsReady.Result;
        host.Bindings = bindings;
        foreach (var line in settingsWarnings) Warn(line);
        host.Settings[SceneNames.BuildSettings.AdvertisingGameId] = settings.AdvertisingGameId;
        host.Settings[SceneNames.BuildSettings.DataFolder] = dataDir;

        StartFailure? Fail(StartFailure failure)
        {
            replays.Dispose();
            store.Dispose();
            host.Log.Close();
            errorLog.Close();
            return failure;
        }
        StartClock.Mark("settings joined");
        if (machine.WindowLibraryProblem() is { } noLibrary)
        {
            host.Log.Line(noLibrary);
            return (null, Fail(new StartFailure(3, noLibrary)));
        }
        StartClock.Mark("window library");
        var display = displayCheck.Result;
        if (display.Problem != null) return (null, Fail(new StartFailure(3, display.Problem)));
        StartClock.Mark("display");

        NativeLogs.RouteTo(host.Log.Line);
        NativeLogs.QuietSoundLibrary();
        KeepLibraryScreenshotsIn(dataDir);
        StartClock.Mark("native logs");
        var (width, height) = StartupChecks.WindowSize(options, settings, display.ScreenWidth, display.ScreenHeight, Warn);
        // The physics world and the sound device need no window, so they are made on workers while the
        // window opens; the warm-up has compiled the physics code by then.
        var physicsReady = Task.Run(() => new JitterPhysicsWorld(host));
        var audioReady = Task.Run(() => new RaylibAudio(Warn));
        var (platform, why) = machine.OpenWindow(new WindowOptions { Title = Program.Name, Width = width, Height = height, Quality = store.GetInt(Keys.Quality), IconPngs = IconPngs() });
        if (platform == null)
        {
            audioReady.Result.Dispose();
            physicsReady.Result.Dispose();
            return (null, Fail(new StartFailure(3, why)));
        }
        StartClock.Mark("window open");
        var physics = physicsReady.Result;
        host.Physics = physics;

        var window = new WindowMode(platform);
        window.FitToMonitor();
        window.SetFullscreen(StartupChecks.StartsFullscreen(options, settings));

        var audio = audioReady.Result;
        StartClock.Mark("physics+fullscreen+sound");
        var app = new GameApp(options, started, claim, host, errorLog, store, playerSettings, platform, window, physics, audio);
        try
        {
            platform.Attach(host);
            host.AudioDevice = audio;
            StartClock.Mark("attached");
            var ads = new LocalAdvertising(Warn, new LocalAdvertisingOptions
            {
                Supported = settings.AdvertisingSupported,
                Title = HouseAdvert.Title, Tagline = HouseAdvert.Tagline, PaintPicture = () => HouseAdvert.Picture,
            });
            ads.Attach(host);
            SaveNotice.Attach(host, () => store.SaveProblem);
            if (replay != null) ReplayWatch.Start(host, replay);
            // A code's map opens at once, with the menu behind it; --scene says otherwise.
            else if (handed != null && options.Scene == null) SharedMaps.Play(host, handed);
            else host.LoadScene(first);
            StartClock.Mark("adverts+first scene");
        }
        catch
        {
            app.Close();
            throw;
        }
        return (app, null);
    }

    /// <summary>
    /// The window library saves its own screenshot on F12 into the working folder: keep those in the data
    /// folder rather than wherever the game was started from.
    /// </summary>
    private static void KeepLibraryScreenshotsIn(string dataDir)
    {
        try
        {
            var pictures = Path.Combine(dataDir, "screenshots");
            Directory.CreateDirectory(pictures);
            Environment.CurrentDirectory = pictures;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Say($"screenshots stay in {Environment.CurrentDirectory}: {ex.Message}");
        }
    }

    private static byte[][] IconPngs() => [Resource("RollRecall.Icon.256.png"), Resource("RollRecall.Icon.64.png")];

    private static byte[] Resource(string name)
    {
        using var s = typeof(GameApp).Assembly.GetManifestResourceStream(name)!;
        var bytes = new byte[s.Length];
        s.ReadExactly(bytes);
        return bytes;
    }

    private void Warn(string line)
    {
        Say(line);
        host.Log.Line(line);
    }

    /// <summary>Plays frames until the window is closed (Esc, the window's close button, SIGTERM); the exit code.</summary>
    public int Run()
    {
        int shot = 0;
        bool drawnOnce = false;
        int mainThread = Environment.CurrentManagedThreadId;
        while (!platform.ShouldClose)
        {
            host.WindowFocused = platform.Focused;
            // A replay being watched runs its own recorded frames; the player's keys only steer the watching.
            if (ReplayWatch.Of(host) is { Active: true } watch) watch.RealFrame(MathF.Min(platform.FrameTime, 0.1f), platform.Input);
            else host.Frame(MathF.Min(platform.FrameTime, 0.1f));
            if (!drawnOnce)
            {
                StartClock.Mark("first frame");
                // How long a start takes on the player's machine, from the process's start (the runtime's own part included).
                drawnOnce = true;
                double total = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                double game = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                host.Log.Line($"first frame {total:F0} ms after the start (the runtime's start {total - game:F0} ms, the game's {game:F0} ms)");
                host.Log.Line($"start steps (ms): {StartClock.Breakdown(started, mainThread)}");
            }
            if (options.DebugLog) LogMemory();
            window.HandleKeys(host.Bindings);
            // The level scene pauses on Esc and quits through its pause panel, the skin rooms step
            // back to it; elsewhere Esc quits, unless a panel took it (then it closed that panel).
            if (host.QuitRequested || (UiSystem.GameKeyPressed(host, Key.Escape) && !GameScenes.AnswersEscape(host.ActiveScene)))
                platform.RequestClose();
            // Screenshots read the window's own keys: an advert card shields the game's input, not the camera.
            if (options.ShotDir != null && platform.Input.KeyPressed(Key.F12)) Screenshot(++shot);
        }
        loopEnded = true;
        return 0;
    }

    private long nextMemoryLine;

    /// <summary>
    /// Every half minute in the debug log: the managed heap beside the process's resident memory, so a
    /// long session shows which of the two grows.
    /// </summary>
    private void LogMemory()
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (now < nextMemoryLine) return;
        nextMemoryLine = now + 30 * System.Diagnostics.Stopwatch.Frequency;
        var gc = GC.GetGCMemoryInfo();
        const double MiB = 1024 * 1024;
        host.Log.Debug($"memory: resident {Environment.WorkingSet / MiB:F1} MiB, managed heap {gc.HeapSizeBytes / MiB:F1} MiB ({GC.GetTotalMemory(false) / MiB:F1} in use, " +
                       $"{gc.TotalCommittedBytes / MiB:F1} committed), {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} collections, {GC.GetTotalAllocatedBytes() / MiB:F1} MiB allocated so far");
    }

    private void Screenshot(int number)
    {
        // A folder that went away or filled up costs the picture, never the game.
        try
        {
            Directory.CreateDirectory(options.ShotDir!);
            platform.Graphics.RequestScreenshot(Path.Combine(options.ShotDir!, $"shot-{number:000}.png"));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Warn($"screenshot: cannot write to {options.ShotDir}: {ex.Message}");
        }
    }

    /// <summary>
    /// Keeps the window's size and mode (after a loop that ended, not one that failed), drains the save
    /// writer, closes the sound and the window, and only then lets the data folder go.
    /// </summary>
    public void Close()
    {
        if (closed) return;
        closed = true;
        try
        {
            if (loopEnded)
            {
                if (!window.IsFullscreen) window.FitToMonitor();
                Settings.SaveWindow(playerSettings, window.WindowedWidth, window.WindowedHeight, Warn, window.IsFullscreen);
            }
        }
        finally
        {
            host.GetSystem<ReplayFolder>()?.Dispose();
            store.Dispose();
            audio.Close();
            platform.Close();
            host.Log.Close();
            errorLog.Close();
            audio.Dispose();
            physics.Dispose();
            claim.Dispose();
        }
    }
}
