using System.Collections.Concurrent;
using RollRecall.Engine.Raylib;
using Xunit.Sdk;

namespace RollRecall.Engine.Tests.Window;

/// <summary>
/// A test that needs a real window: skipped, with the reason, where no display is set or a tool it
/// <see cref="Needs"/> is missing (with CI=true it runs and fails instead). Its class, or the test,
/// carries [Trait("Category", "Window")]; without it the test fails where found (see <see cref="WindowTrait"/>).
/// </summary>
[XunitTestCaseDiscoverer("RollRecall.Tests.Shared.WindowFactDiscoverer", "RollRecall.Engine.WindowTests")]
public sealed class WindowFactAttribute : FactAttribute
{
    private string needs = "";

    public WindowFactAttribute()
    {
        if (RaylibPlatform.MissingDisplay() is { } why) Skip = WindowTrait.SkipUnlessCi(why + " (window tests run under xvfb-run)");
    }

    /// <summary>The tools the test runs besides the window, separated by spaces (e.g. "xdotool").</summary>
    public string Needs
    {
        get => needs;
        set
        {
            needs = value;
            Skip ??= WindowTrait.SkipUnlessCi(WindowTrait.MissingTool(value));
        }
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "window";
}

/// <summary>
/// One window for every window test, owned by a thread of its own: raylib's drawing belongs to the
/// thread that opened the window, and test methods may run on any thread.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 1280, Height = 720;
    private readonly BlockingCollection<Action> work = new();
    private readonly Thread thread;
    private readonly object gate = new();
    private bool opened;
    private RaylibPlatform? platform;
    private string? openError;

    public WindowFixture()
    {
        shots = new TestFolder("rr-window-tests");
        ShotDir = shots.Path;
        thread = new Thread(Loop) { IsBackground = true, Name = "window" };
        thread.Start();
    }

    private readonly TestFolder shots;

    /// <summary>Where the pictures go; every one kept is also copied to <see cref="LookDir"/> to look at.</summary>
    public string ShotDir { get; }

    /// <summary>This run's folder of pictures to look at (see <see cref="LookFolder"/>).</summary>
    public static string LookDir => LookFolder.Path;

    public RaylibPlatform Platform
    {
        get
        {
            Open();
            return platform ?? throw new InvalidOperationException("the test window did not open: " + openError);
        }
    }

    // The window opens at its first use, by a test that carries the window trait, and not before: a test
    // without it must never bring a window onto a desktop.
    private void Open()
    {
        // On the window's thread, the test's own call to Run has opened it already.
        if (Thread.CurrentThread == thread) return;
        WindowTrait.RequireOfCaller();
        lock (gate)
        {
            if (opened) return;
            opened = true;
            openError = RaylibPlatform.MissingDisplay();
            if (openError == null)
                OnThread(() =>
                {
                    RaylibPlatform.TryOpen(new WindowOptions { Title = "RollRecall tests", Width = Width, Height = Height, VSync = false, TargetFps = 0, Quality = 0 },
                        out platform, out openError);
                    return 0;
                });
        }
    }

    private void Loop()
    {
        foreach (var a in work.GetConsumingEnumerable()) a();
    }

    public T Run<T>(Func<T> f)
    {
        Open();
        return OnThread(f);
    }

    private T OnThread<T>(Func<T> f)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        work.Add(() =>
        {
            try { done.SetResult(f()); }
            catch (Exception ex) { done.SetException(ex); }
        });
        return done.Task.GetAwaiter().GetResult();
    }

    public void Run(Action a) => Run(() => { a(); return 0; });

    /// <summary>Reads a PNG back.</summary>
    public static Picture Load(string path)
    {
        var (w, h, rgba) = ImageFiles.ReadRgba(path);
        return new Picture(w, h, rgba);
    }

    /// <summary>Keeps a copy of a picture where a person can look at it.</summary>
    public void Keep(string path)
    {
        File.Copy(path, Path.Combine(LookDir, Path.GetFileName(path)), overwrite: true);
    }

    public void Dispose()
    {
        if (platform != null) OnThread(() => { platform.Close(); return 0; });
        work.CompleteAdding();
        thread.Join(TimeSpan.FromSeconds(10));
        shots.Dispose();
    }
}

/// <summary>An RGBA picture with the few measurements the tests make.</summary>
public sealed class Picture(int width, int height, byte[] rgba)
{
    private readonly byte[] rgba = rgba;
    public int Width { get; } = width;
    public int Height { get; } = height;

    public (int r, int g, int b) At(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1); y = Math.Clamp(y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    public (int r, int g, int b) At(System.Numerics.Vector2 p) => At((int)MathF.Round(p.X), (int)MathF.Round(p.Y));

    /// <summary>Mean colour of the square of the given half-size around a point.</summary>
    public (double r, double g, double b) Mean(System.Numerics.Vector2 centre, int half)
    {
        double r = 0, g = 0, b = 0; int n = 0;
        for (int y = (int)centre.Y - half; y <= (int)centre.Y + half; y++)
            for (int x = (int)centre.X - half; x <= (int)centre.X + half; x++)
            {
                var c = At(x, y); r += c.r; g += c.g; b += c.b; n++;
            }
        return (r / n, g / n, b / n);
    }

    public static double Brightness((double r, double g, double b) c) => (c.r + c.g + c.b) / 3.0;

    /// <summary>Pixels of a rectangle that pass a test.</summary>
    public List<(int x, int y)> Where(int x0, int y0, int w, int h, Func<(int r, int g, int b), bool> test)
    {
        var list = new List<(int, int)>();
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y0 + h); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x0 + w); x++)
                if (test(At(x, y))) list.Add((x, y));
        return list;
    }

    /// <summary>Mean absolute difference per channel against another picture of the same size, 0..255.</summary>
    public double MeanDifference(Picture other)
    {
        if (other.Width != Width || other.Height != Height) throw new ArgumentException("pictures differ in size");
        long sum = 0;
        for (int i = 0; i < rgba.Length; i += 4)
            sum += Math.Abs(rgba[i] - other.rgba[i]) + Math.Abs(rgba[i + 1] - other.rgba[i + 1]) + Math.Abs(rgba[i + 2] - other.rgba[i + 2]);
        return sum / (rgba.Length / 4 * 3.0);
    }
}
