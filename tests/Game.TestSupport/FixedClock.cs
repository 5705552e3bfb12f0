namespace RollRecall.Game.TestSupport;

/// <summary>A clock that stands at one moment until moved, for the host's <c>Calendar</c> in tests of what goes by the date.</summary>
public sealed class FixedClock(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;

    public override DateTimeOffset GetUtcNow() => Now;
}
