using System.Globalization;
using RollRecall.Engine;
using RollRecall.Engine.Rendering;
using RollRecall.Game.Levels;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.TestSupport;

/// <summary>How a chase went: to the crystal, or stranded after some rolls.</summary>
public sealed record ChaseResult(int MapNumber, bool Completed, int Rolls, int MovesPlanned, string Message)
{
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"map {MapNumber}: {(Completed ? "completed" : "stranded")} after {Rolls}/{MovesPlanned} rolls: {Message}");
}

/// <summary>
/// Plays a map in the real main scene as a player who remembers nothing would: after play it rolls,
/// as fast as a person can, onto whichever block next to the cube is lit and not yet visited, and
/// otherwise waits. It ends on the crystal, on a death, or stranded: once the block beside it that
/// was lit has gone dark again, or once the reveal is over with no lit block beside it.
/// </summary>
public static class ChaseBot
{
    /// <summary>A person sees the light and swipes this long after it shows (or after landing).</summary>
    public const float ReactionSeconds = 0.1f;

    public static ChaseResult Play(int mapNumber, float frameSeconds = TimeState.PhysicsStep)
    {
        using var bot = new LevelBot(mapNumber, new BotOptions { FrameSeconds = frameSeconds });
        var host = bot.Host;
        var map = bot.Map;
        int planned = map.Road.Length - 1;
        void Frame() => host.Frame(frameSeconds);
        ChaseResult Result(bool done, int rolls, string why) => new(mapNumber, done, rolls, planned, why);

        host.LoadScene(SceneNames.Scenes.Game);
        Frame();
        if (mapNumber == 0)
        {
            Press(host, LevelBot.TutorialOk1Path, Frame);
            Press(host, LevelBot.TutorialOk2Path, Frame);
        }
        if (!Press(host, LevelBot.PlayPath, Frame)) return Result(false, 0, "the play button could not be pressed");
        double playedAt = host.Time.Time;

        var mapRoot = host.ComponentsOf<Block_M>().First(b => b.Owner.Parent != null).Owner.Parent!;
        var blocks = new Dictionary<Cell, MeshRenderer>();
        foreach (var b in host.ComponentsOf<Block_M>())
            if (b.Owner.Parent == mapRoot && map.WorldToCell(b.Owner.Transform.LocalPosition) is { } c)
                blocks[c] = b.GetComponent<MeshRenderer>()!;
        var lit = host.Find(Names.BlockManager)!.GetComponent<BlockManager>()!.roadShowColor;
        var steering = host.Find(Names.MainCamera)!.GetComponent<SwipeBlockContoll>()!;

        var visited = new HashSet<Cell> { map.Start };
        // Blocks the chaser has seen lit: one beside it that has gone dark again was the way on.
        var seenLit = new HashSet<Cell>();
        int rolls = 0;
        double? seenAt = null;
        double giveUpAt = playedAt + map.RevealSeconds + 1.0;
        while (host.Time.Time < playedAt + 60.0)
        {
            Frame();
            foreach (var (c, r) in blocks)
                if (ReferenceEquals(r.SharedMaterial, lit)) seenLit.Add(c);
            var cube = host.FindWithTag(Tags.PlayerHolder);
            var player = host.Objects.FirstOrDefault(o => !o.IsDestroyed && o.CompareTag(Tags.PlayerHolder));
            var outcome = player?.GetComponent<PlayerManager>();
            if (outcome is { CrystalCollected: true }) return Result(true, rolls, "took the crystal by following the light");
            if (player is { ActiveSelf: false })
            {
                var where = map.WorldToCell(mapRoot.Transform.InverseTransformPoint(player.Transform.Position));
                return Result(false, rolls, string.Create(CultureInfo.InvariantCulture,
                    $"died on {where?.ToString() ?? "no cell"} {host.Time.Time - playedAt:0.00} s after play"));
            }
            var roll = cube?.GetComponent<RollCube>();
            if (cube == null || roll == null || !steering.Enabled || roll.IsRolling) { seenAt = null; continue; }
            if (map.WorldToCell(mapRoot.Transform.InverseTransformPoint(cube.Transform.Position)) is not { } at) continue;

            Cell? next = null;
            foreach (var n in at.Neighbours())
                if (!visited.Contains(n) && blocks.TryGetValue(n, out var r) && ReferenceEquals(r.SharedMaterial, lit)) { next = n; break; }
            if (next is not { } to)
            {
                seenAt = null;
                // The road never touches itself, so the only unvisited road block beside the cube is
                // the next one: once it has shown and gone dark nothing will tell the way again.
                if (at.Neighbours().Any(n => !visited.Contains(n) && seenLit.Contains(n)))
                    return Result(false, rolls, $"stranded on {at}: the block beside it that was lit has gone dark");
                if (host.Time.Time > giveUpAt)
                    return Result(false, rolls, $"stranded on {at}: no lit block beside it and the reveal is over");
                continue;
            }
            seenAt ??= host.Time.Time;
            if (host.Time.Time - seenAt < ReactionSeconds) continue;
            var swipe = LevelBot.SwipeFor(map.CellToWorld(to) - map.CellToWorld(at));
            bot.Input.Tap(LevelBot.KeyFor(swipe));
            visited.Add(to);
            rolls++;
            seenAt = null;
            // Let the roll begin before looking again.
            for (int i = 0; i < 3; i++) Frame();
        }
        return Result(false, rolls, "still there after a minute");
    }

    internal static bool Press(Host host, string path, Action frame)
    {
        for (int i = 0; i < 300; i++)
        {
            var button = Resolve(host, path)?.GetComponent<Engine.Ui.Button>();
            if (button != null && button.Click()) { frame(); return true; }
            frame();
        }
        return false;
    }

    private static SceneObject? Resolve(Host host, string path)
    {
        var parts = path.Split('/', 2);
        var root = host.Find(parts[0]);
        return parts.Length == 1 ? root : root?.FindPath(parts[1]);
    }
}
