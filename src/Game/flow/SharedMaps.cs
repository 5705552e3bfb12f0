using RollRecall.Engine;
using RollRecall.Game.Levels;

namespace RollRecall.Game;

/// <summary>
/// Maps that came in as share codes: played as a custom run named for the map, paying nothing (a
/// code can be made for any map, so it must not be a way to crystals), and opened off the game thread.
/// </summary>
public static class SharedMaps
{
    /// <summary>The run of a code's map: back to <paramref name="returnScene"/> after a win or BACK.</summary>
    public static CustomRun RunOf(LevelMap map, string returnScene = SceneNames.Scenes.Game) => new(map, map.Name, returnScene);

    /// <summary>Plays a code's map from the next frame on.</summary>
    public static void Play(Host host, LevelMap map, string returnScene = SceneNames.Scenes.Game) => CustomRuns.Play(host, RunOf(map, returnScene));
}
