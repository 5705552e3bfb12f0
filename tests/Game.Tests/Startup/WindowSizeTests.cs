/*
 * Checks how the opening size and mode are chosen by StartupChecks. Each case parses a real
 * command line with Options.Parse, puts the kept values into a Settings object and passes both on,
 * with the screen size where it matters. A size from the command line comes before a kept one, and
 * a kept one before the default of 720x1000.
 */
using RollRecall.App;

namespace RollRecall.Game.Tests.Startup;

/// <summary>The size and mode the window opens in, from the command line, window.json and the screen.</summary>
public class WindowSizeTests
{
    /// <summary>
    /// A kept size is first checked against 200 to 16384, then shrunk to the screen with its shape
    /// held. For 4000x1000 on 1600x1200 the scale is the smaller of 0.4 and 1.2, giving 1600x400.
    /// 10000x300 on 1000x1000 scales to 1000x30, and the height is then raised to 200. Zero for
    /// both sides means nothing was kept and stays silent, but 0x700 is out of range and warns. An
    /// unknown screen skips the shrinking, not the range check.
    /// </summary>
    public static TheoryData<string, string[], int, int, int, int, int, int, string?> Sizes() => new()
    {
        // what, arguments, kept width and height (0 = none kept), screen (0 = unknown), expected, warning
        { "first start", [], 0, 0, 1920, 1080, 720, 1000, null },
        { "kept size", [], 900, 700, 1920, 1080, 900, 700, null },
        { "kept size as large as the screen", [], 1920, 1080, 1920, 1080, 1920, 1080, null },
        { "command line over kept size", ["--windowed", "1280x720"], 900, 700, 1920, 1080, 1280, 720, null },
        // The window itself fits a size asked for on the command line once it is open.
        { "command line larger than the screen", ["--windowed", "4000x3000"], 0, 0, 1600, 1200, 4000, 3000, null },
        { "kept size with --fullscreen", ["--fullscreen"], 900, 700, 1920, 1080, 900, 700, null },
        { "kept size larger than the screen", [], 3000, 2000, 1500, 1000, 1500, 1000, "larger than the screen (1500x1000); using 1500x1000" },
        { "kept size too wide for the screen", [], 4000, 1000, 1600, 1200, 1600, 400, "larger than the screen (1600x1200); using 1600x400" },
        { "kept size too tall for the screen", [], 720, 2400, 1600, 1200, 360, 1200, "larger than the screen (1600x1200); using 360x1200" },
        { "fitted size held to the smallest window", [], 10000, 300, 1000, 1000, 1000, 200, "using 1000x200" },
        { "kept size larger than an unknown screen", [], 3000, 2000, 0, 0, 3000, 2000, null },
        { "kept size too small", [], 100, 100, 1920, 1080, 720, 1000, "the kept window size 100x100 is outside 200 to 16384 pixels; using 720x1000" },
        { "kept width only", [], 0, 700, 1920, 1080, 720, 1000, "outside" },
        { "kept size negative", [], -5, 700, 1920, 1080, 720, 1000, "outside" },
        { "kept size too large", [], 16385, 500, 1920, 1080, 720, 1000, "outside" },
        { "kept size too large, screen unknown", [], 32767, 32767, 0, 0, 720, 1000, "outside" },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_window_opens_in_the_size_the_rules_give(string what, string[] args, int keptW, int keptH, int screenW, int screenH, int w, int h, string? warning)
    {
        var (options, _) = Options.Parse(args);
        var warnings = new List<string>();
        var size = StartupChecks.WindowSize(options!, new Settings { WindowWidth = keptW, WindowHeight = keptH }, screenW, screenH, warnings.Add);
        Assert.True((w, h) == size, $"{what}: {size}");
        // Assert.Single hands back the one warning and fails if there are more, so a case may not
        // warn twice.
        if (warning == null) Assert.Empty(warnings);
        else Assert.Contains(warning, Assert.Single(warnings), StringComparison.Ordinal);
    }

    /// <summary>
    /// The columns are arguments, kept mode, expected mode. With no arguments the kept mode
    /// decides; otherwise the last of --windowed and --fullscreen does, even against the kept one.
    /// </summary>
    [Theory]
    [InlineData(new string[0], false, false)]
    [InlineData(new string[0], true, true)]
    [InlineData(new[] { "--fullscreen" }, false, true)]
    [InlineData(new[] { "--windowed", "800x600" }, true, false)]
    [InlineData(new[] { "--windowed", "800x600", "--fullscreen" }, false, true)]
    [InlineData(new[] { "--fullscreen", "--windowed", "800x600" }, true, false)]
    public void Fullscreen_comes_from_the_command_line_else_from_last_time(string[] args, bool keptFullscreen, bool fullscreen)
    {
        var (options, _) = Options.Parse(args);
        Assert.Equal(fullscreen, StartupChecks.StartsFullscreen(options!, new Settings { Fullscreen = keptFullscreen }));
    }
}
