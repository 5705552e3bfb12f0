using System.Numerics;
using RollRecall.Engine;

namespace RollRecall.Game;

/// <summary>
/// Puts the level map of the saved map number on the board and, on the very first map, shows the
/// tutorial in place of the main menu.
/// </summary>
public sealed class MapManager : Component
{
    public List<SceneObject> LevelMap;
    public int MapNum;
    public SceneObject tutPanel;
    public SceneObject GameMenu;
    public SceneObject tutCanva;

    protected override void OnStart()
    {
        MapNum = Store.GetInt(Keys.MapNumber);
        Instantiate(LevelMap[MapIndex(MapNum, LevelMap.Count)], Transform.Position, Quaternion.Identity);
        // A handed map is no first map, whatever the saved number: its run starts at once.
        if (MapNum == 0 && CustomRuns.CurrentOf(Host) == null)
        {
            tutCanva.SetActive(true);
            GameMenu.SetActive(false);
            tutPanel.SetActive(true);
        }
    }

    /// <summary>
    /// The list entry for a map number. Every crystal raises the number, so a player can go past the
    /// last map in the list; an empty board would then kill them on every run for ever. Past the end
    /// the maps after the tutorial map come round again, in order.
    /// </summary>
    internal static int MapIndex(int mapNum, int count)
    {
        if (mapNum >= 0 && mapNum < count) return mapNum;
        if (count <= 1) return 0;
        long cycle = count - 1;
        long k = ((long)mapNum - 1) % cycle;
        if (k < 0) k += cycle;
        return (int)(1 + k);
    }
}
