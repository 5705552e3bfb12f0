using RollRecall.Game.Levels;
using RollRecall.Game.TestSupport;

namespace RollRecall.Soak;

internal enum RunKind { Win, Fall, Spike }

/// <summary>
/// Plays one run in the real window as a player who remembered the road: PLAY, then the road roll by
/// roll, each roll awaited through the saved move count. On a board with lasers, swords or trap plates
/// it plans its way through their cycles with the same search the level bots use, reckoned from when
/// the board appeared, and waits where the plan waits. A fall or a spike death leaves the road at the
/// first block with a hole, or plain ground, beside it.
/// </summary>
internal sealed class Player(Desktop desk, Watch watch, Action<double> pause, Func<Func<bool>, double, bool> until,
    Func<bool> closeAdvert, Action<string> note, Func<double> now)
{
    private const int W = 540, H = 960;
    // Slack the plan leaves around every roll, for the board's start seen through the saved progress,
    // the key's way through the X server and a slow frame: tried widest first.
    private static readonly double[] Slacks = { 0.3, 0.15, 0 };
    // From a landing to the next key: the save seen, the key pressed.
    private const float ThinkSeconds = 0.1f;
    private const double LateSeconds = 0.05;
    // A run whose hands have stopped still ends by the level's clock, 50 s after its first roll.
    private const double RunEndSeconds = LevelRules.TimeoutSeconds + 5;

    private readonly record struct Step(int From, int To, double? PressAt);

    private static int PlayY() => (int)(H - (470 + 95) * Math.Min(W / 1080.0, H / 1920.0));

    /// <summary>Plays a run to its end; answers whether it ended as planned.</summary>
    public bool PlayOnce(RunKind kind)
    {
        int map = watch.Now.MapNumber, ends0 = watch.Ends, wins0 = watch.Wins;
        var level = MapLibrary.Get(map);
        int leaveAt = -1;
        Cell? target = null;
        if (kind != RunKind.Win)
        {
            for (int k = 0; k + 1 < level.Road.Length && target == null; k++)
                if (LevelBot.OffRoadBeside(level, k, kind == RunKind.Fall ? CellKind.Hole : CellKind.Ground) is { } c) { leaveAt = k; target = c; }
            if (target == null) kind = RunKind.Win;
        }
        bool Ended() => watch.Ends != ends0;
        bool Finish()
        {
            bool won = watch.Wins > wins0;
            bool asPlanned = won == (kind == RunKind.Win);
            if (!asPlanned) note($"{now() / 60:F1} min, map {map}: a planned {kind.ToString().ToLowerInvariant()} ended in a {(won ? "win" : "death")}");
            return asPlanned;
        }
        bool WaitForEnd(string why)
        {
            if (until(Ended, 6)) return Finish();
            note($"{now() / 60:F1} min, map {map}: {why}; waiting for the level's clock to end the run");
            return until(Ended, RunEndSeconds) && Finish();
        }

        if (watch.AdvertDue)
        {
            // The card comes with the death and can be closed 3 s later.
            watch.AdvertDue = false;
            pause(Math.Max(0, watch.LastEndSeconds + 3.2 - now()));
            closeAdvert();
        }
        // The menu is up a moment after the board.
        if (watch.BoardShownAt is { } shown) pause(Math.Max(0, shown + 1.5 - now()));

        var plates = new HazardTimeline(level, 1f);
        for (int attempt = 0; attempt < 3; attempt++)
        {
            // A card over the menu takes the clicks: one that did nothing is looked at.
            if (attempt > 0) closeAdvert();
            desk.Click(W / 2, PlayY());
            pause(2.3); // steering comes 2 s after PLAY
            if (Ended()) return Finish();

            int at = 0, m = 0;
            bool started = false;
            var plan = Plan(level, 0);
            while (true)
            {
                if (Ended()) return Finish();
                var here = level.Road[at].Cell;
                Cell to;
                if (kind != RunKind.Win && at == leaveAt)
                {
                    to = target!.Value;
                }
                else
                {
                    if (m >= plan.Count) return WaitForEnd($"the cube is on the crystal's cell {level.Crystal} and no win was saved");
                    if (plan[m].From != at || (plan[m].PressAt is { } t && now() > t + LateSeconds))
                    {
                        // Behind the plan (a slow roll, a late key): plan again from where the cube stands.
                        plan = Plan(level, at);
                        m = 0;
                        if (plan.Count == 0 || plan[0].From != at) return WaitForEnd($"no way on from road block {at}");
                    }
                    // On a trap's plate or a falling piece there is no waiting: straight on, as the plan means.
                    bool noWait = plates.PlateDelay(here) != null || level.FeatureAt(here) == FeatureKind.FallingPiece;
                    if (!noWait && plan[m].PressAt is { } pressAt) pause(Math.Max(0, pressAt - now()));
                    if (Ended()) return Finish();
                    to = level.Road[plan[m].To].Cell;
                }

                string key = LevelBot.KeyFor(LevelBot.SwipeFor(level.CellToWorld(to) - level.CellToWorld(here))).ToString().ToLowerInvariant();
                int moves0 = watch.Now.Move;
                bool landed = false;
                // A key down and up within one long frame is never seen: pressed again, held longer.
                foreach (var hold in new[] { 0.08, 0.25, 0.5 })
                {
                    desk.Key(key, hold);
                    if (until(() => watch.Now.Move > moves0 || Ended(), 2.5)) { landed = true; break; }
                }
                if (Ended()) return Finish();
                if (!landed)
                {
                    if (!started) break; // PLAY did not take: try it again
                    return WaitForEnd($"the roll from road block {at} to {to} never landed");
                }
                if (to == target) return WaitForEnd($"the wrong step off road block {at} brought no {(kind == RunKind.Fall ? "fall" : "spike")}");
                started = true;
                at = plan[m].To;
                m++;
            }
        }
        // No roll was made, so the level's clock is not running: the next run clicks PLAY again.
        note($"{now() / 60:F1} min, map {map}: PLAY was clicked three times and no roll landed");
        return false;
    }

    private bool toldNoStart;

    /// <summary>The rolls from road block <paramref name="from"/>, each with the moment to press its key.</summary>
    private List<Step> Plan(LevelMap level, int from)
    {
        var road = new List<Step>();
        for (int i = from; i + 1 < level.Road.Length; i++) road.Add(new Step(i, i + 1, null));
        if (!HazardSearch.HasTimedHazards(level)) return road;
        if (watch.BoardShownAt is not { } shown)
        {
            if (!toldNoStart) note($"map {watch.Now.MapNumber}: the board was there before the soak began, so its hazards' phase is unknown; rolling the road as it is");
            toldNoStart = true;
            return road;
        }
        float t = (float)(now() - shown);
        string? why = null;
        foreach (var slack in Slacks)
        {
            var timeline = new HazardTimeline(level, t + LevelRules.TimeoutSeconds + 5f);
            int start = HazardTimeline.ToTicks(t + 0.1f);
            var way = HazardSearch.Find(level, timeline, from, start, start + HazardTimeline.ToTicks(LevelRules.TimeoutSeconds - 5f),
                HazardTiming.RollSeconds + 2 * (float)slack, ThinkSeconds);
            // The roll is planned 2 x slack long and its key pressed slack into it: early or late by up
            // to the slack, the cube still rolls inside the planned span.
            if (way.Found) return way.Moves.Select(mv => new Step(mv.From, mv.To, shown + mv.Seconds + slack)).ToList();
            why ??= way.Blocked;
        }
        note($"{now() / 60:F1} min, map {watch.Now.MapNumber}: no safe way from road block {from} ({why}); rolling the road as it is");
        return road;
    }
}
