using RollRecall.Engine;

namespace RollRecall.Game.Scenes;

/// <summary>
/// The one rule for failures the host's guard may catch while the game's scenes run as they are
/// meant to: the bot, the scene tests and the benchmarks all judge a run by it. Look-ups that miss
/// by design (the manager's look-up of the cube before it is spawned) end their hook without a
/// failure, so none is expected: every failure is a finding.
/// </summary>
public static class ExpectedFailures
{
    public static bool Covers(Host host, EngineFailure failure) => false;

    /// <summary>The failures of a host that the rule does not cover.</summary>
    public static List<EngineFailure> Unexpected(Host host) =>
        host.Errors.Entries.Where(f => !Covers(host, f)).ToList();
}
