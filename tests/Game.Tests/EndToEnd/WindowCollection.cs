namespace RollRecall.Game.Tests.EndToEnd;

/// <summary>
/// The window tests share one display, one mouse pointer and one keyboard focus, so they run one at a
/// time: a drag in one game's window must never land in another's.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
