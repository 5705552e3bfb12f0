using static RollRecall.Game.SceneNames;

namespace RollRecall.Game;

/// <summary>
/// Map numbers fall into four camera tiers: bigger maps need the camera further out. Both camera
/// rigs read the tier from here so their framing cannot drift apart.
/// </summary>
public static class CameraTiers
{
    /// <summary>Name of the scene object that holds the tier's camera placement.</summary>
    public static string Target(int mapNum) =>
        mapNum <= 25 ? Names.TargetRotateCam
        : mapNum <= 46 ? Names.TargetRotateCam2
        : mapNum <= 89 ? Names.TargetRotateCam3
        : Names.TargetRotateCam4;

    /// <summary>Orthographic size of the main camera for the tier.</summary>
    public static float OrthographicSize(int mapNum) =>
        mapNum <= 25 ? 11f
        : mapNum <= 46 ? 11.25f
        : mapNum <= 89 ? 11.75f
        : 12f;
}
