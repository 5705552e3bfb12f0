using Xunit.Sdk;

namespace RollRecall.Game.Tests.EndToEnd;

/// <summary>
/// A test that needs a display and xdotool; skipped, with the reason, where they are missing or a tool
/// it <see cref="Needs"/> is (with CI=true it runs and fails instead). Its class, or the test, carries
/// [Trait("Category", "Window")]; without it the test fails where found (see <see cref="WindowTrait"/>).
/// </summary>
[XunitTestCaseDiscoverer("RollRecall.Tests.Shared.WindowFactDiscoverer", "RollRecall.Game.WindowTests")]
public class WindowFactAttribute : FactAttribute
{
    private string needs = "";

    public WindowFactAttribute() => Skip = WindowTrait.SkipUnlessCi(AppDriver.WhyUnavailable());

    /// <summary>The tools the test runs besides Xvfb and xdotool, separated by spaces (e.g. "openbox wmctrl").</summary>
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

/// <summary>A table of window cases, skipped and checked as <see cref="WindowFactAttribute"/>.</summary>
[XunitTestCaseDiscoverer("RollRecall.Tests.Shared.WindowTheoryDiscoverer", "RollRecall.Game.WindowTests")]
public class WindowTheoryAttribute : TheoryAttribute
{
    private string needs = "";

    public WindowTheoryAttribute() => Skip = WindowTrait.SkipUnlessCi(AppDriver.WhyUnavailable());

    /// <inheritdoc cref="WindowFactAttribute.Needs"/>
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
