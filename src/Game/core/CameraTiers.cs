using RollRecall.Game.Levels;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game;

/// <summary>
/// Map numbers fall into four camera tiers (<see cref="LevelRules.CameraTier"/>). A tier names the
/// placement that both camera rigs turn to and an orthographic size: the size the main camera opens a
/// level at, and the budget behind the largest board a map of the tier may have (FORMAT.md).
/// From the first frame on, what the player sees is <see cref="BoardFraming"/>'s: it fits the
/// view to the board and to the window, which one fixed size per tier cannot do for the smaller boards
/// of a tier or for a window of another shape than a phone's. The framing is the tiers' successor for
/// the zoom, so the scenes give the four tiers one and the same placement: one viewing angle for every
/// map, with the fitting left to the framing. Both rigs read the tier from here so they cannot disagree.
/// </summary>
public static class CameraTiers
{
    /// <summary>The placement objects' names, tier 1 first: every scene with a camera rig makes all four.</summary>
    public static readonly IReadOnlyList<string> Targets = new[]
    {
        Names.TargetRotateCam, Names.TargetRotateCam2, Names.TargetRotateCam3, Names.TargetRotateCam4,
    };

    /// <summary>Name of the scene object that holds the tier's camera placement.</summary>
    public static string Target(int mapNum) => Targets[LevelRules.CameraTier(mapNum) - 1];

    /// <summary>Orthographic size of the main camera for the tier, as a level opens (the framing takes over from its first frame).</summary>
    public static float OrthographicSize(int mapNum) => LevelRules.CameraTier(mapNum) switch
    {
        1 => FirstTierSize,
        2 => 11.25f,
        3 => 11.75f,
        _ => 12f,
    };

    /// <summary>The first tier's size, which a scene's camera starts at before its map is known.</summary>
    public const float FirstTierSize = 11f;
}
