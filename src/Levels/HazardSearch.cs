using System.Collections.Immutable;
using System.Globalization;

namespace RollRecall.Game.Levels;

/// <summary>One move of a way through a map's hazards: roll from road block Index to To, starting at Tick.</summary>
public readonly record struct PlannedMove(int From, int To, int Tick)
{
    public float Seconds => Tick * HazardTimeline.TickSeconds;
}

/// <summary>What a search found: a way to the crystal, or the furthest road block and why it ends there.</summary>
public sealed record HazardWay(ImmutableArray<PlannedMove> Moves, int ArrivalTick, int FurthestIndex, string? Blocked)
{
    public bool Found => Blocked == null;
}

/// <summary>
/// Searches road block and time together for a careful player's way to the crystal past lasers,
/// swords, spike-trap plates and falling pieces. A careful player rolls in
/// <see cref="HazardTiming.RollSeconds"/>, takes <see cref="LevelRules.RecallSecondsPerMove"/> on each
/// block before the next roll, may wait on any block that is safe, never waits on a trap's plate or a
/// falling piece, and never goes back onto one it has left (the plate may have armed, the piece has
/// dropped). Off the road is never an option: the road is what the player remembers.
/// </summary>
public static class HazardSearch
{
    public static readonly int RollTicks = HazardTimeline.ToTicks(HazardTiming.RollSeconds);
    public static readonly int ThinkTicks = HazardTimeline.ToTicks(LevelRules.RecallSecondsPerMove);

    /// <summary>Spare time a plate must leave after a careful crossing.</summary>
    public const float PlateMarginSeconds = 0.25f;

    /// <summary>Seconds a careful player spends on a plate: roll on, recall, roll off.</summary>
    public static float PlateCrossingSeconds => 2 * HazardTiming.RollSeconds + LevelRules.RecallSecondsPerMove;

    /// <summary>
    /// The earliest way from road block <paramref name="fromIndex"/>, free to move at
    /// <paramref name="startTick"/>, to the crystal by <paramref name="deadlineTick"/>. A slower
    /// player than the careful one gives its own roll and thinking times.
    /// </summary>
    public static HazardWay Find(LevelMap map, HazardTimeline timeline, int fromIndex, int startTick, int deadlineTick,
        float rollSeconds = HazardTiming.RollSeconds, float thinkSeconds = LevelRules.RecallSecondsPerMove)
    {
        int rollTicks = HazardTimeline.ToTicks(rollSeconds), thinkTicks = HazardTimeline.ToTicks(thinkSeconds);
        var road = map.Road;
        int n = road.Length;
        int last = Math.Min(deadlineTick, timeline.Ticks - 1);
        if (startTick > last) return new HazardWay(ImmutableArray<PlannedMove>.Empty, -1, fromIndex, "no time left");

        // came[t * n + i]: how the player came to stand on road block i, free to move, at tick t
        // (0: not reached; otherwise 1 + the previous state, negated for a roll).
        var came = new int[(last + 1) * n];
        const int Origin = int.MaxValue;
        void Reach(int i, int t, int from)
        {
            if (t > last || came[t * n + i] != 0) return;
            came[t * n + i] = from;
        }

        bool IsPlate(int i) => timeline.PlateDelay(road[i].Cell) != null;
        bool NoReturn(int i) => IsPlate(i) || map.FeatureAt(road[i].Cell) == FeatureKind.FallingPiece;
        bool PlateOk(int i) => timeline.PlateDelay(road[i].Cell) is not { } d || d >= PlateCrossingSeconds + PlateMarginSeconds;

        Reach(fromIndex, startTick, Origin);
        int furthest = fromIndex;
        for (int t = startTick; t <= last; t++)
        {
            for (int i = n - 1; i >= 0; i--)
            {
                if (came[t * n + i] == 0) continue;
                var here = road[i].Cell;
                furthest = Math.Max(furthest, i);
                if (i == n - 1) return Build(came, n, i, t, furthest);
                int state = t * n + i + 1;

                // Wait a tick where it is safe to stand.
                if (!NoReturn(i) && !timeline.Dangerous(here, t, t + 1)) Reach(i, t + 1, state);

                for (int j = i + 1; j >= i - 1; j -= 2)
                {
                    if (j < 0 || j >= n) continue;
                    // Stepping back off a plate or a piece would mean crossing it a second time.
                    if (j < i && (NoReturn(j) || NoReturn(i))) continue;
                    if (j > i && !PlateOk(j)) continue;
                    var there = road[j].Cell;
                    int end = t + rollTicks;
                    if (timeline.Dangerous(here, t, end) || timeline.Dangerous(there, t, end)) continue;
                    // The crystal ends the level on arrival; anywhere else the player stays to recall.
                    int free = j == n - 1 ? end : end + thinkTicks;
                    if (j != n - 1 && timeline.Dangerous(there, end, free)) continue;
                    Reach(j, free, -state);
                }
            }
        }

        int next = Math.Min(furthest + 1, n - 1);
        var cell = road[next].Cell;
        // Where the next block has no hazard of its own, the one the player cannot wait on is to blame.
        if (timeline.Cause(cell) == null && timeline.Cause(road[furthest].Cell) != null) cell = road[furthest].Cell;
        string why = timeline.Cause(cell) is { } c
            ? (timeline.PlateDelay(cell) is { } d && !PlateOk(next)
                ? string.Create(CultureInfo.InvariantCulture, $"{c} arms after {d} s, too soon to cross it (a careful crossing takes {PlateCrossingSeconds + PlateMarginSeconds:0.##} s)")
                : $"{c} never leaves a careful player time to pass")
            : "the way on is never safe";
        return new HazardWay(ImmutableArray<PlannedMove>.Empty, -1, furthest, why);
    }

    private static HazardWay Build(int[] came, int n, int i, int t, int furthest)
    {
        var moves = new List<PlannedMove>();
        int arrival = t;
        while (came[t * n + i] is var from && from != int.MaxValue)
        {
            int previous = Math.Abs(from) - 1;
            int pi = previous % n, pt = previous / n;
            if (from < 0) moves.Add(new PlannedMove(pi, i, pt));
            (i, t) = (pi, pt);
        }
        moves.Reverse();
        return new HazardWay(moves.ToImmutableArray(), arrival, furthest, null);
    }

    /// <summary>True when a map has anything that the search must plan around.</summary>
    public static bool HasTimedHazards(LevelMap map) =>
        map.Features.Any(f => f.Kind is FeatureKind.LaserEmitter or FeatureKind.Sword or FeatureKind.SpikeTrap);
}
