using System.Globalization;

namespace RollRecall.Game.Levels;

public static partial class MapValidator
{
    /// <summary>Latest moment after the level appears at which the search lets play start.</summary>
    public const float LatestPlaySeconds = 30f;

    /// <summary>Step between the moments of play the search tries.</summary>
    public const float PlayStepSeconds = 0.5f;

    /// <summary>The timeline horizon that covers every tried start and its whole time budget.</summary>
    public static float HazardHorizonSeconds => LatestPlaySeconds + LevelRules.TimeBudgetSeconds + 1f;

    /// <summary>
    /// Proves the road can be walked past the map's hazards: the crystal is out of every hazard's reach
    /// (the cube stays there after the win), and for each moment at which play may start, a careful
    /// player who watches the whole reveal finds a way within the time budget.
    /// </summary>
    /// <summary>
    /// The opening stretch, the start and the road blocks a player who chases the light reaches
    /// before it has gone dark, is out of every hazard's reach and holds no falling piece: there the
    /// light alone decides, so a chaser is stranded by it and not killed first.
    /// </summary>
    private static void CheckCalmOpening(LevelMap map, Action<Cell?, string> report)
    {
        if (ChaseRule.OpeningEnd(map) is not { } end) return;
        var timeline = HazardSearch.HasTimedHazards(map) ? new HazardTimeline(map, HazardHorizonSeconds) : null;
        for (int i = 1; i <= end && i < map.Road.Length; i++)
        {
            var cell = map.Road[i].Cell;
            string? what = map.FeatureAt(cell) == FeatureKind.FallingPiece ? "a falling road piece"
                : timeline != null && timeline.EverReached(cell) ? $"in reach of {timeline.Cause(cell)}"
                : null;
            if (what == null) continue;
            report(cell, string.Create(CultureInfo.InvariantCulture,
                $"road block {i} is {what}: the first {end} road blocks, those a player can reach by chasing the light, must be free of hazards"));
            return;
        }
    }

    private static void CheckHazardWay(LevelMap map, Action<Cell?, string> report)
    {
        if (!HazardSearch.HasTimedHazards(map)) return;
        var timeline = new HazardTimeline(map, HazardHorizonSeconds);
        if (timeline.EverReached(map.Crystal))
        {
            report(map.Crystal, $"the crystal is in reach of {timeline.Cause(map.Crystal)}: the cube stays there after the win");
            return;
        }
        if (timeline.EverReached(map.Start))
        {
            report(map.Start, $"the start is in reach of {timeline.Cause(map.Start)}: the cube waits there through the reveal");
            return;
        }

        for (float play = 0f; play <= LatestPlaySeconds; play += PlayStepSeconds)
        {
            int start = HazardTimeline.ToTicks(play + map.RevealSeconds);
            int deadline = HazardTimeline.ToTicks(play + LevelRules.TimeBudgetSeconds);
            var way = HazardSearch.Find(map, timeline, 0, start, deadline);
            if (way.Found) continue;
            var cell = map.Road[Math.Min(way.FurthestIndex + 1, map.Road.Length - 1)].Cell;
            report(cell, string.Create(CultureInfo.InvariantCulture,
                $"the road is closed here for a careful player (play {play:0.#} s after the level appears): {way.Blocked}"));
            return;
        }
    }
}
