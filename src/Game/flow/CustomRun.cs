using RollRecall.Engine.Store;
using RollRecall.Game.Levels;

namespace RollRecall.Game;

/// <summary>
/// A map handed to the level scene in place of the saved map number's: a shared code's map, the
/// editor's play test, the daily map, a replay's map. Such a run leaves the player's way through the
/// levels alone (no next map, no map record, no crystals unless <see cref="OnWin"/> pays them); a death
/// brings the same map back, and a win or the pause panel's quit goes back to <see cref="ReturnScene"/>.
/// Start one with <see cref="CustomRuns.Play"/>.
/// </summary>
/// <param name="Map">The board to play; it is not checked again, so hand only maps the validator passed.</param>
/// <param name="Label">What the level pill says instead of the level number (the map's name, "DAILY 3 JAN").</param>
/// <param name="ReturnScene">Where a win and a quit lead: "Game" is the main menu.</param>
public sealed record CustomRun(LevelMap Map, string Label, string ReturnScene = SceneNames.Scenes.Game)
{
    /// <summary>
    /// What a win keeps beyond the lifetime counts, once per won run, on the game thread, before the
    /// run's one save; it returns the crystals the win pays (0 for none).
    /// </summary>
    public Func<CustomRunWin, int>? OnWin { get; init; }
}

/// <summary>A won custom run as its <see cref="CustomRun.OnWin"/> sees it.</summary>
/// <param name="Store">The saved progress, to keep what the win earned in (saved by the caller).</param>
/// <param name="Hundredths">The level timer at the crystal, in hundredths of a second.</param>
/// <param name="Rolls">The rolls of the run.</param>
public readonly record struct CustomRunWin(IProgressStore Store, int Hundredths, int Rolls);
