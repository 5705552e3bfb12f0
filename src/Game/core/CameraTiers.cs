using RollRecall.Game.Levels;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game;

/// <summary>
/// Map numbers fall into four camera tiers (<see cref="LevelRules.CameraTier"/>): bigger maps need the camera further out. Both camera
/// rigs read the tier from here so their framing cannot drift apart.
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

    /// <summary>Orthographic size of the main camera for the tier.</summary>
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
