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
        // Only asked for once the arguments and folders are found good, but they can start now, on a
        // thread of their own: the first task of the process also sets up the worker pool, some
        // milliseconds this thread need not wait for.
        var (displayCheck, libraryCheck) = StartChecks(machine);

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
        // Nothing writes to the folder before it is claimed.
        var (claim, inUse) = machine.ClaimDataFolder(dataDir);
        if (claim == null) return (null, new StartFailure(2, inUse!));

        StartClock.Mark("data folder claimed");
        var opened = OpenClaimed(options, started, dataDir, claim, displayCheck, libraryCheck, handed, machine.OpenWindow);
        if (opened.App == null) claim.Dispose();
        return opened;
    }

    /// <summary>
    /// Asks the display and the window library, and makes the window's objects once for practice, while
    /// the display answers (its round trip is the longest of the three).
    /// </summary>
    private static (Task<DisplayProbe.Result> Display, Task<string?> Library) StartChecks(Machine machine)
    {
        var display = new TaskCompletionSource<DisplayProbe.Result>(TaskCreationOptions.RunContinuationsAsynchronously);
        var library = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
        new Thread(() =>
        {
            Task<DisplayProbe.Result>? probe = null;
            try { probe = machine.ProbeDisplay(); }
            catch (Exception e) { display.SetException(e); }
            try { library.SetResult(machine.WindowLibraryProblem()); }
            catch (Exception e) { library.SetException(e); }
            // Only a head start: the window's own opening meets any fault of these objects itself.
#pragma warning disable CA1031
            try { RaylibPlatform.Rehearse(); }
            catch (Exception) { }
#pragma warning restore CA1031
            if (probe == null) return;
            try { display.SetResult(probe.GetAwaiter().GetResult()); }
            catch (Exception e) { display.SetException(e); }
        })
        { IsBackground = true, Name = "start checks" }.Start();
        return (display.Task, library.Task);
    }

    /// <summary>
    /// Up to the window this thread does only what decides the window (the store, for its quality; the
    /// player's window file; the checks). The rest (the host with its scenes and logs, the build's
    /// settings and the keys, the warm-up, physics and sound) is made on workers while the window opens,
    /// when this thread waits on the display and the graphics driver.
    /// </summary>
    private static (GameApp? App, StartFailure? Failure) OpenClaimed(Options options, long started, string dataDir, IDisposable claim,
        Task<DisplayProbe.Result> displayCheck, Task<string?> libraryCheck, LevelMap? handed,
        Func<WindowOptions, (RaylibPlatform? Platform, string Problem)> openWindow)
    {
        if (options.ShotDir != null && StartupChecks.ShotFolderProblem(options.ShotDir) is { } shotProblem)
            return (null, new StartFailure(2, $"cannot use the screenshot folder: {shotProblem}"));

        var first = options.Scene ?? GameScenes.FirstScene;
        var early = new EarlyLog();
        // A scene or a replay named on the command line may be refused: then the host is made here, so
        // that the refusal comes before the store is read and the window is asked for.
        Parts? made = null;
        if (options.Scene != null || options.Replay != null)
        {
            var (checkedParts, refused) = Parts.Make(options, dataDir, first, early);
            if (checkedParts == null) return (null, refused);
            made = checkedParts;
        }
        // The store (for the quality, which decides the window's multisampling) is read on a worker
        // while this thread reads the kept window size.
        var storeReady = Task.Run(() => new FileProgressStore(dataDir, early.Warn));
        var playerSettings = Path.Combine(dataDir, "window.json");
        var window = Settings.ReadWindow(playerSettings, early.Warn);
        StartClock.Mark("window file");
        var store = storeReady.GetAwaiter().GetResult();
        StartClock.Mark("store");
        var noLibrary = libraryCheck.GetAwaiter().GetResult();
        var display = displayCheck.GetAwaiter().GetResult();
        StartClock.Mark("library and display");
        if (noLibrary != null || display.Problem != null)
        {
            var parts = made ?? Parts.Make(options, dataDir, first, early).Parts!;
            parts.Attach(store);
            if (noLibrary != null) parts.Host.Log.Line(noLibrary);
            parts.Dispose();
            return (null, new StartFailure(3, noLibrary ?? display.Problem!));
        }

        NativeLogs.RouteTo(early.Line);
        NativeLogs.QuietSoundLibrary();
        StartClock.Mark("native logs");
        var (width, height) = StartupChecks.WindowSize(options, window, display.ScreenWidth, display.ScreenHeight, early.Warn);

        // Made while the window opens, once this thread's own way to it is done (the workers would
        // otherwise hold up its first calls): the warm-up compiles the first frame's code, and the rest
        // needs no window.
        Task<Parts>? partsReady = null;
        Task<Kept>? settingsReady = null;
        Task<JitterPhysicsWorld>? physicsReady = null;
        Task<RaylibAudio>? audioReady = null;
        void StartWorkers()
        {
            if (partsReady != null) return;
            _ = GameScenes.WarmUp();
            partsReady = made != null ? Task.FromResult(made) : Task.Run(() => Parts.Make(options, dataDir, first, early).Parts!);
            settingsReady = Task.Run(() => new Kept(Settings.WithWindow(Settings.LoadBuild(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), early.Warn), window),
                ControlsFile.Load(Path.Combine(dataDir, ControlsFile.FileName), early.Warn)));
            physicsReady = partsReady.ContinueWith(p => new JitterPhysicsWorld(p.GetAwaiter().GetResult().Host), TaskScheduler.Default);
            audioReady = Task.Run(() => new RaylibAudio(early.Warn));
            StartClock.Mark("workers started");
        }
        var (platform, why) = openWindow(new WindowOptions
        {
            Title = Program.Name, Width = width, Height = height, Quality = store.GetInt(Keys.Quality), IconPngs = IconPngs(), Opening = StartWorkers,
        });
        // A window that did not get as far as opening still leaves them to be made, and let go of.
        StartWorkers();
        // The physics world is made from the host on its worker: the host is touched here only after.
        var ready = partsReady!.GetAwaiter().GetResult();
        var physics = physicsReady!.GetAwaiter().GetResult();
        ready.Attach(store);
        var host = ready.Host;
        if (platform == null)
        {
            audioReady!.GetAwaiter().GetResult().Dispose();
            physics.Dispose();
            ready.Dispose();
            return (null, new StartFailure(3, why));
        }
        host.Physics = physics;
        KeepLibraryScreenshotsIn(dataDir);
        StartClock.Mark("window open");
        var (settings, bindings) = settingsReady!.GetAwaiter().GetResult();
        host.Bindings = bindings;
        host.Settings[SceneNames.BuildSettings.AdvertisingGameId] = settings.AdvertisingGameId;
        host.Settings[SceneNames.BuildSettings.DataFolder] = dataDir;

        var mode = new WindowMode(platform);
        mode.FitToMonitor();
        mode.SetFullscreen(StartupChecks.StartsFullscreen(options, settings));

        var audio = audioReady!.GetAwaiter().GetResult();
        StartClock.Mark("settings+fullscreen+sound");
        var app = new GameApp(options, started, claim, host, ready.ErrorLog, store, playerSettings, platform, mode, physics, audio);
        try
        {
            platform.Attach(host);
            host.AudioDevice = audio;
            StartClock.Mark("attached");
            var ads = new LocalAdvertising(early.Warn, new LocalAdvertisingOptions
            {
                Supported = settings.AdvertisingSupported,
                Title = HouseAdvert.Title, Tagline = HouseAdvert.Tagline, PaintPicture = () => HouseAdvert.Picture,
            });
            ads.Attach(host);
            SaveNotice.Attach(host, () => store.SaveProblem);
            if (ready.Replay != null) ReplayWatch.Start(host, ready.Replay);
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

    /// <summary>The build's settings with the kept window, and the player's keys.</summary>
    private sealed record Kept(Settings Settings, KeyBindings Bindings);

    /// <summary>
    /// The start's warnings and the window library's lines before the log file is open: kept, in order,
    /// and written there once it is; from then on they go straight to it. Warnings reach the terminal at once.
    /// </summary>
    private sealed class EarlyLog
    {
        private readonly Lock gate = new();
        private readonly List<string> kept = new();
        private DiagnosticLog? log;

        public void Warn(string line)
        {
            Say(line);
            Line(line);
        }

        public void Line(string line)
        {
            lock (gate)
            {
                if (log == null) { kept.Add(line); return; }
            }
            log.Line(line);
        }

        public void WriteTo(DiagnosticLog to)
        {
            lock (gate)
            {
                foreach (var line in kept) to.Line(line);
                kept.Clear();
                log = to;
            }
        }
    }

    /// <summary>
    /// The host with the game's scenes, its two logs and the replay folder: what a start needs neither
    /// the window nor the store for, made on a worker while the window opens.
    /// </summary>
    private sealed class Parts : IDisposable
    {
        public required Host Host { get; init; }
        public required DiagnosticLog ErrorLog { get; init; }
        public required ReplayFolder Replays { get; init; }
        public Replay? Replay { get; init; }
        private FileProgressStore? store;

        /// <summary>
        /// The parts, or why the start stops: a scene or a replay that cannot be used is refused before
        /// either log is opened.
        /// </summary>
        public static (Parts? Parts, StartFailure? Failure) Make(Options options, string dataDir, string first, EarlyLog early)
        {
            var host = new Host();
            GameScenes.RegisterAll(host);
            StartClock.Mark("scenes registered");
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
            early.WriteTo(host.Log);
            // A failing hook repeats every frame; say each distinct failure once.
            var reported = new HashSet<string>(StringComparer.Ordinal);
            var errorLog = new DiagnosticLog { Heading = Program.VersionLine };
            errorLog.AttachFile(Path.Combine(dataDir, "errors.log"));
            host.Errors.Sink = failure =>
            {
                if (reported.Count < 500 && reported.Add(failure.Message)) errorLog.Line($"{DateTime.UtcNow:O} {failure.Message}");
            };
            // Every run's replay goes to the data folder, written by a thread of its own.
            var replays = new ReplayFolder(dataDir, early.Warn);
            host.AddSystem(replays);
            var parts = new Parts { Host = host, ErrorLog = errorLog, Replays = replays, Replay = replay };
            ReplayRecording.Attach(host, run => replays.Add(run, parts.store!.Snapshot()));
            StartClock.Mark("logs+replays");
            return (parts, null);
        }

        /// <summary>Gives the host the store, read meanwhile on the way to the window.</summary>
        public void Attach(FileProgressStore progress)
        {
            store = progress;
            Host.Store = progress;
        }

        /// <summary>Lets go of what was made (the store too), for a start that stops before the game runs.</summary>
        public void Dispose()
        {
            Replays.Dispose();
            store?.Dispose();
            Host.Log.Close();
            ErrorLog.Close();
        }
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
                var cpu = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
                host.Log.Line($"first frame {total:F0} ms after the start (the runtime's start {total - game:F0} ms, the game's {game:F0} ms; {cpu:F0} ms of processor time on all threads, " +
                    $"{System.Runtime.JitInfo.GetCompiledMethodCount():D} methods compiled at run time)");
                host.Log.Line($"start steps (ms): {StartClock.Breakdown(started, mainThread)}");
                // Attached once the first scene is built, so the first frame does not wait for a
                // collection: the start's garbage goes with the next change of scene.
                CollectBetweenScenes.Attach(host);
            }
            if (options.DebugLog) LogMemory();
            window.HandleKeys(host.Bindings);
            // The level scene pauses on Esc in a run and asks first on its menu; the skin rooms, the
            // editor, the bonus round, the classic and demo boards step back to the menu; only the
            // splash quits on Esc, unless a panel took it (then it closed that panel).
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
