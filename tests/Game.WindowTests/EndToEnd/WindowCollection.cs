namespace RollRecall.Game.Tests.EndToEnd;

/// <summary>
/// The window tests run one at a time. Each game has a virtual display of its own (see
/// <see cref="AppDriver"/>), so no pointer or key reaches another test's game; what they share is the
/// machine, and a whole game drawn in software beside another would slow both past their waits.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
