namespace RollRecall.Game.Tests.EndToEnd;

/// <summary>A test that needs a display and xdotool; skipped, with the reason, where they are missing.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        var why = AppDriver.WhyUnavailable();
        if (why != null) Skip = why;
    }
}

/// <summary>A table of window cases; skipped, with the reason, where a display or xdotool is missing.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        var why = AppDriver.WhyUnavailable();
        if (why != null) Skip = why;
    }
}
