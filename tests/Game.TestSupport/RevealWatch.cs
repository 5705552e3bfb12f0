using RollRecall.Engine;
using RollRecall.Engine.Rendering;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.TestSupport;

/// <summary>What a player who only watches the reveal in the real scene sees at its fullest.</summary>
/// <param name="MostLit">Most road blocks other than the start showing the road colour in one frame.</param>
/// <param name="WholeWayAt">Seconds after play of the first frame that showed every road block between
/// the start and the crystal at once, or null when no frame did.</param>
public sealed record RevealView(int MapNumber, int MostLit, double? WholeWayAt);

/// <summary>
/// Presses play on a map in the main scene, never rolls, and counts the lit road blocks frame by frame
/// until the reveal is over. The start is left out: the cube stands on it, so it keeps the road colour.
/// </summary>
public static class RevealWatch
{
    public static RevealView Watch(int mapNumber, float frameSeconds = TimeState.PhysicsStep)
    {
        using var bot = new LevelBot(mapNumber, new BotOptions { FrameSeconds = frameSeconds });
        var host = bot.Host;
        var map = bot.Map;
        void Frame() => host.Frame(frameSeconds);

        host.LoadScene(SceneNames.Scenes.Game);
        Frame();
        if (mapNumber == 0)
        {
            ChaseBot.Press(host, LevelBot.TutorialOk1Path, Frame);
            ChaseBot.Press(host, LevelBot.TutorialOk2Path, Frame);
        }
        if (!ChaseBot.Press(host, LevelBot.PlayPath, Frame)) throw new InvalidOperationException($"map {mapNumber}: the play button could not be pressed");
        double playedAt = host.Time.Time;

        var mapRoot = host.ComponentsOf<Block_M>().First(b => b.Owner.Parent != null).Owner.Parent!;
        var road = new MeshRenderer[map.Road.Length];
        foreach (var b in host.ComponentsOf<Block_M>())
            if (b.Owner.Parent == mapRoot && map.WorldToCell(b.Owner.Transform.LocalPosition) is { } c && map.RoadIndexOf(c) is >= 0 and int i)
                road[i] = b.GetComponent<MeshRenderer>()!;
        var lit = host.Find(Names.BlockManager)!.GetComponent<BlockManager>()!.roadShowColor;

        int most = 0;
        double? whole = null;
        while (host.Time.Time < playedAt + map.RevealSeconds + 0.5)
        {
            Frame();
            int now = 0;
            bool way = true;
            for (int i = 1; i < road.Length; i++)
            {
                bool on = ReferenceEquals(road[i].SharedMaterial, lit);
                if (on) now++;
                else if (i < road.Length - 1) way = false;
            }
            most = Math.Max(most, now);
            if (way && whole == null) whole = host.Time.Time - playedAt;
        }
        return new RevealView(mapNumber, most, whole);
    }
}
