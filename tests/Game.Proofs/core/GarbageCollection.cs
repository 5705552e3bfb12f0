namespace RollRecall.Game.Tests.Core;

/// <summary>
/// Keeps the garbage counts apart from the other tests: while they run, the runtime keeps compiling new
/// code and holds hot methods at their first, unoptimised tier, whose allocations an idle process drops.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GarbageCollection
{
    public const string Name = "Garbage counts";
}
