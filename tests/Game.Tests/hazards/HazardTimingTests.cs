using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Physics;
using RollRecall.Game.Levels;
using RollRecall.Game.Scenes;

namespace RollRecall.Game.Tests.Hazards;

/// <summary>
/// The real laser emitters and swords, run headless over a whole level's horizon, against the timeline
/// the validator and the bot plan on: wherever a hazard's volume would kill a cube standing on a cell,
/// the timeline has the cell dangerous, and away from the moments a hazard changes the two agree.
/// Frames come at an uneven rate, as on a real machine.
/// </summary>
public class HazardTimingTests
{
    private const int Size = 7;
    private static readonly Cell Hub = new(3, 3);

    /// <summary>
    /// Moments closer than this to a change of a hazard are checked one way only: the timeline's slack,
    /// and a tick on either side for its rounding to ticks and ours.
    /// </summary>
    private const double Near = HazardTimeline.MarginSeconds + 2 * HazardTimeline.TickSeconds;

    private static LevelMap Map(char feature, string values)
    {
        var rows = new List<string>();
        for (int r = 0; r < Size; r++)
        {
            var row = new string('.', Size).ToCharArray();
            if (r == Hub.Row) row[Hub.Column] = feature;
            if (r == Size - 1) { row[0] = 'S'; row[1] = 'C'; }
            rows.Add(new string(row));
        }
        return MapParser.Parse($"{values}\n{string.Join('\n', rows)}\n", "timing.txt");
    }

    /// <summary>Whether a live hazard volume overlaps the cube's box standing on the cell.</summary>
    private static bool Kills(IEnumerable<(Vector3 centre, Vector3 right, Vector3 forward, Vector2 half)> volumes, LevelMap map, Cell cell)
    {
        var c = map.CellToWorld(cell);
        const float cube = GameTemplates.ColliderSize / 2f;
        foreach (var (centre, right, forward, half) in volumes)
        {
            if (MathF.Abs(centre.Y - LevelMap.CubeRestY) > cube + 0.15f) continue;
            var d = new Vector2(centre.X - c.X, centre.Z - c.Z);
            var u = new Vector2(right.X, right.Z);
            var v = new Vector2(forward.X, forward.Z);
            bool apart = false;
            foreach (var axis in new[] { Vector2.UnitX, Vector2.UnitY, u, v })
            {
                float boxRadius = cube * (MathF.Abs(axis.X) + MathF.Abs(axis.Y));
                float volumeRadius = half.X * MathF.Abs(Vector2.Dot(u, axis)) + half.Y * MathF.Abs(Vector2.Dot(v, axis));
                if (MathF.Abs(Vector2.Dot(d, axis)) > boxRadius + volumeRadius + 1e-4f) { apart = true; break; }
            }
            if (!apart) return true;
        }
        return false;
    }

    private static List<(Vector3, Vector3, Vector3, Vector2)> LiveVolumes(Host host) =>
        host.Objects.Where(o => o.ActiveInHierarchy && o.GetComponent<Hazard>() != null)
            .Select(o =>
            {
                var box = o.GetComponent<BoxCollider>()!;
                var rotation = o.Transform.Rotation;
                return (o.Transform.Position + Vector3.Transform(box.Center, rotation),
                    Vector3.Transform(Vector3.UnitX, rotation), Vector3.Transform(Vector3.UnitZ, rotation),
                    new Vector2(box.Size.X / 2f, box.Size.Z / 2f));
            }).ToList();

    /// <summary>
    /// Runs the map's one hazard frame by frame to the validator's horizon. At every frame a cell the
    /// hazard would kill on must be dangerous in the timeline; <paramref name="expect"/> says, for a
    /// moment, whether the two must agree there, or that the component is harmless while the timeline
    /// counts the cell (null: checked one way only).
    /// </summary>
    private static (int agreed, int stricter, int kills) RunAgainstTimeline(LevelMap map, Func<double, Cell, Relation> expect)
    {
        var host = new Host(seed: 1);
        var pieces = new HazardPieces(host);
        var block = host.CreateObject("Block");
        block.Transform.LocalPosition = map.CellToWorld(Hub);
        pieces.AddFeature(host.CreateObject("Board"), block, map, map.BlockAt(Hub)!.Value);
        var timeline = new HazardTimeline(map, MapValidator.HazardHorizonSeconds);
        var cells = new List<Cell>();
        for (int r = 0; r < Size; r++)
            for (int c = 0; c < Size; c++)
                if (new Cell(c, r) != Hub) cells.Add(new Cell(c, r));

        var random = new Random(5);
        int agreed = 0, stricter = 0, killing = 0;
        while (host.Time.Time < MapValidator.HazardHorizonSeconds - 1.0)
        {
            host.Frame(1f / 90f + (float)random.NextDouble() * (1f / 30f - 1f / 90f));
            double t = host.Time.Time;
            int from = (int)Math.Floor(t / HazardTimeline.TickSeconds), to = (int)Math.Ceiling(t / HazardTimeline.TickSeconds);
            var volumes = LiveVolumes(host);
            foreach (var cell in cells)
            {
                bool kills = Kills(volumes, map, cell), dangerous = timeline.Dangerous(cell, from, to);
                if (kills) killing++;
                Assert.False(kills && !dangerous, $"at {t:0.000} s the hazard kills on {HazardTimeline.Where(cell)}, which the timeline has safe");
                switch (expect(t, cell))
                {
                    case Relation.Same:
                        Assert.True(kills == dangerous, $"at {t:0.000} s {HazardTimeline.Where(cell)}: the hazard {(kills ? "kills" : "is harmless")}, the timeline has it {(dangerous ? "dangerous" : "safe")}");
                        agreed++;
                        break;
                    case Relation.TimelineStricter:
                        Assert.True(!kills && dangerous, $"at {t:0.000} s {HazardTimeline.Where(cell)}: a warming beam kills={kills}, timeline dangerous={dangerous}");
                        stricter++;
                        break;
                }
            }
        }
        return (agreed, stricter, killing);
    }

    private enum Relation { OneWay, Same, TimelineStricter }

    public static TheoryData<string, float, float> Lasers => new()
    {
        // directions, waiting phase, firing phase: the defaults, the hand-made maps' own, one shorter
        // than the warm-up, one with no wait (always on) and one that never fires.
        { "right", HazardTiming.LaserOffSeconds, HazardTiming.LaserOnSeconds },
        { "right,up", 2.5f, 1.25f },
        { "left,down", 3f, 1.25f },
        { "right,left,up,down", 1.3f, 0.7f },
        { "up", 0.5f, 0.3f },
        { "down", 0f, 1f },
        { "left", 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(Lasers))]
    public void A_laser_fires_when_the_timeline_says_and_burns_only_once_warmed_up(string directions, float off, float on)
    {
        var map = Map('L', string.Create(System.Globalization.CultureInfo.InvariantCulture, $"laser: 4,4 {directions} off={off} on={on}"));
        var values = map.Values.LaserAt(Hub);
        bool OnLine(Cell c) =>
            c.Row == Hub.Row && (c.Column > Hub.Column ? values.Directions.HasFlag(GridDirections.Right) : values.Directions.HasFlag(GridDirections.Left))
            || c.Column == Hub.Column && (c.Row < Hub.Row ? values.Directions.HasFlag(GridDirections.Up) : values.Directions.HasFlag(GridDirections.Down));

        var (agreed, stricter, kills) = RunAgainstTimeline(map, (t, cell) =>
        {
            if (!OnLine(cell)) return Relation.Same;
            if (on <= 0f) return Relation.Same;
            for (int phase = 0; ; phase += 2)
            {
                double start = HazardTiming.LaserPhaseEnd(phase, off, on), end = HazardTiming.LaserPhaseEnd(phase + 1, off, on);
                double warm = start + HazardTiming.LaserWarmUpSeconds;
                if (t < start - Near) return Relation.Same; // waiting: both safe
                if (t <= end + Near)
                {
                    if (Math.Abs(t - start) < Near || Math.Abs(t - end) < Near || Math.Abs(t - warm) < Near) return Relation.OneWay;
                    // The timeline counts the flicker before a beam burns as firing: stricter than the beam.
                    return t < warm ? Relation.TimelineStricter : Relation.Same;
                }
            }
        });
        Assert.True(agreed > 0, "moments away from every change were compared both ways");
        if (on > HazardTiming.LaserWarmUpSeconds) Assert.True(stricter > 0 && kills > 0, "a warming beam and a burning one were met");
        else Assert.True(kills == 0, "a beam switched off before it has warmed up never burns");
    }

    public static TheoryData<float, int, bool> Swords => new()
    {
        // speed, the step held for the first second, turning the other way
        { HazardTiming.SwordSpeed, 0, false },
        { HazardTiming.SwordSpeed, 2, true },
        { 12f, 3, false },
        { 7f, 1, true },
        { 100f, 0, false },
        { 4f, -1, false },
        { 2f, 7, true },
        { 0f, 2, false },
    };

    [Theory]
    [MemberData(nameof(Swords))]
    public void A_sword_blade_sweeps_the_cells_the_timeline_has_dangerous(float speed, int step, bool reverse)
    {
        var map = Map('W', string.Create(System.Globalization.CultureInfo.InvariantCulture, $"sword: 4,4 speed={speed} step={step}{(reverse ? " reverse" : "")}"));
        float settle = speed > 0f ? HazardTimeline.SwordSettleSeconds(speed) : 0f;
        int settledMoments = 0;
        RunAgainstTimeline(map, (t, cell) =>
        {
            if (Math.Max(Math.Abs(cell.Column - Hub.Column), Math.Abs(cell.Row - Hub.Row)) > 1) return Relation.Same;
            // A still blade stays where it was placed; a slow one may be anywhere round the hub, which
            // the timeline counts whole, and one not much faster never settles for long.
            if (speed > 0f && speed < HazardTimeline.SlowSwordSpeed) return Relation.OneWay;
            double into = t % HazardTiming.SwordStepSeconds;
            bool settled = speed <= 0f
                || t > HazardTiming.SwordStepSeconds && into > settle + Near && into < HazardTiming.SwordStepSeconds - Near;
            if (!settled) return Relation.OneWay;
            settledMoments++;
            return Relation.Same;
        });
        if (speed <= 0f || settle + 2 * Near < HazardTiming.SwordStepSeconds)
            Assert.True(settledMoments > 0, "moments with the blade settled were compared both ways");
    }
}
