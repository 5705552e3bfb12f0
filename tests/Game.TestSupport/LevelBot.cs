using System.Globalization;
using System.Numerics;
using System.Text;
using RollRecall.Engine;
using RollRecall.Engine.Input;
using RollRecall.Engine.Physics;
using RollRecall.Engine.Platform;
using RollRecall.Engine.Store;
using RollRecall.Engine.Ui;
using RollRecall.Game.Levels;
using RollRecall.Game.Scenes;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.TestSupport;

/// <summary>How a bot run ended.</summary>
public enum BotOutcome
{
    /// <summary>The crystal was taken and the win was saved: next map number, twelve more crystals.</summary>
    Completed,
    /// <summary>The cube was switched off: a spike got it.</summary>
    Died,
    /// <summary>The cube dropped off the board.</summary>
    Fell,
    /// <summary>Something the bot waited for did not happen in time.</summary>
    Stuck,
    /// <summary>The crystal was taken but the saved map number or crystal balance is not what a win gives.</summary>
    WrongReward,
}

/// <summary>How the bot swipes.</summary>
public enum BotSwipes
{
    /// <summary>Q, E, Z, C through the swipe detector.</summary>
    Keys,
    /// <summary>Pointer drags through the swipe detector.</summary>
    Drags,
    /// <summary>Keys and drags by turns, starting with a drag.</summary>
    Mixed,
}

/// <summary>What a bot run does besides rolling the road.</summary>
public sealed class BotOptions
{
    public BotSwipes Swipes { get; init; } = BotSwipes.Keys;

    /// <summary>
    /// At this move (0 for the first roll) the bot rolls onto a ground block beside the road instead,
    /// and then waits to see what the game does about it.
    /// </summary>
    public int? MistakeAtMove { get; init; }

    /// <summary>
    /// What the wrong step lands on: <see cref="CellKind.Ground"/> (a plain block, which raises a
    /// spike) or <see cref="CellKind.Hole"/> (no block, or off the board's edge: a fall).
    /// </summary>
    public CellKind MistakeOnto { get; init; } = CellKind.Ground;

    /// <summary>Wait for the whole road reveal before the first roll, as a player watching it would.</summary>
    public bool WatchReveal { get; init; }

    /// <summary>
    /// Seconds the bot stands still before each roll, as a player recalling the next block does (the
    /// map validator reckons 0.4 s). At 0 it swipes as soon as the cube is at rest.
    /// </summary>
    public float ThinkSeconds { get; init; }

    /// <summary>Real seconds per frame: 0.02 gives one physics step a frame, 1/60 gives none in some.</summary>
    public float FrameSeconds { get; init; } = TimeState.PhysicsStep;

    /// <summary>Longest wait for one roll to end on its cell (and, after a wrong step, for the spike).</summary>
    public float MoveTimeoutSeconds { get; init; } = 2f;

    /// <summary>Longest wait for a button to be reachable and do its job, and for steering after play.</summary>
    public float StepTimeoutSeconds { get; init; } = 6f;

    /// <summary>Seed of the host's random numbers (sky and colour set only).</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Saved values besides the map number, written before the scene loads.</summary>
    public IReadOnlyDictionary<string, int>? Stored { get; init; }

    /// <summary>The headless window's size in pixels.</summary>
    public Vector2 ScreenSize { get; init; } = new(1280, 720);

    /// <summary>
    /// Plays as someone who never looks at the hazards: no waiting for a laser or a sword, and the
    /// usual thinking time even on a trap's plate. Such a player should die by a spike.
    /// </summary>
    public bool IgnoreHazards { get; init; }

    /// <summary>
    /// Plays this handed map instead of the map number's: the run is started as a custom run (no
    /// menu, no tutorial), and a win must leave the saved map number as it was and pay <see cref="HandedPay"/>.
    /// </summary>
    public CustomRun? Handed { get; init; }

    /// <summary>The crystals a win of <see cref="Handed"/> must pay.</summary>
    public int HandedPay { get; init; }
}

/// <summary>What a bot run saw. <see cref="Message"/> says where a failed run stopped.</summary>
public sealed record BotResult
{
    public required int MapNumber { get; init; }
    public required BotOutcome Outcome { get; init; }
    public required string Message { get; init; }
    /// <summary>Rolls the road needs from start to crystal.</summary>
    public required int MovesPlanned { get; init; }
    /// <summary>Rolls along the road that ended on their cell (a wrong step is not one).</summary>
    public required int MovesMade { get; init; }
    /// <summary>Both tutorial panels were there and were clicked through.</summary>
    public required bool TutorialClickedThrough { get; init; }
    public required int StoredMapNumber { get; init; }
    public required int StoredDeath { get; init; }
    public required int CrystalsBefore { get; init; }
    public required int CrystalsAfter { get; init; }
    /// <summary>An "EndOfRun(Clone)" canvas was in the scene when the run ended.</summary>
    public required bool EndCanvasCloned { get; init; }
    /// <summary>Spikes standing in the scene when the run ended.</summary>
    public required int Spikes { get; init; }
    /// <summary>The level timer when the run ended, in seconds (spikes everywhere at 50).</summary>
    public required float LevelTimer { get; init; }
    public required double SimulatedSeconds { get; init; }
    public required long Frames { get; init; }
    /// <summary>Host error lines other than the known, designed-in ones, each once with its count.</summary>
    public required IReadOnlyList<string> UnexpectedErrors { get; init; }
    /// <summary>How many failures came that <see cref="ExpectedFailures"/> allows.</summary>
    public required int ExpectedErrors { get; init; }

    public override string ToString()
    {
        var s = new StringBuilder();
        s.Append(CultureInfo.InvariantCulture, $"map {MapNumber}: {Outcome}, {MovesMade}/{MovesPlanned} moves, timer {LevelTimer:0.00} s, {SimulatedSeconds:0.00} s simulated: {Message}");
        foreach (var e in UnexpectedErrors) s.Append("\n  error: ").Append(e);
        return s.ToString();
    }
}

/// <summary>
/// Plays one map headlessly through the real main scene, as a player who remembered the road would:
/// clicks through the tutorial on the first map, presses play with the pointer, waits for steering,
/// then swipes each roll of the road and waits for the cube to come to rest on the next cell.
/// Optionally it steps off the road once, to see the game punish it.
/// </summary>
public sealed class LevelBot : IDisposable
{
    public const string TutorialOk1Path = "TutorialCanvas/Tut1panel/Card/Ok";
    public const string TutorialOk2Path = "TutorialCanvas/Tut2panel/Card/Ok";
    public const string PlayPath = "Canvas_M/GameMenu/Play";
    public const string EndCanvasName = "EndOfRun(Clone)";

    /// <summary>Frames the bot lets pass on a cell after a roll, so the landing's events are all in.</summary>
    private const int SettleFrames = 2;

    /// <summary>Below this height the cube's centre is lower than any block's top: it is falling.</summary>
    private const float FallenY = LevelMap.BlockTopY - 0.2f;

    private readonly BotOptions options;
    private readonly Dictionary<string, int> unexpected = new(StringComparer.Ordinal);
    private readonly List<string> unexpectedOrder = new();
    private int expectedErrors;
    private bool ran;

    private SceneObject? player;
    private RollCube? roll;
    private PlayerManager? outcome;
    private SceneObject? mapRoot;
    private int movesMade;
    private double hazardOrigin;
    private int furthestBlock;
    private bool tutorial;
    private int crystalsBefore;

    public LevelBot(int mapNumber, BotOptions? options = null)
    {
        this.options = options ?? new BotOptions();
        if (mapNumber != MapLibrary.Normalize(mapNumber))
            throw new ArgumentOutOfRangeException(nameof(mapNumber), mapNumber, $"maps are 0 to {MapLibrary.MaxMapNumber}");
        if (!(this.options.FrameSeconds > 0f && this.options.FrameSeconds <= 0.1f))
            throw new ArgumentOutOfRangeException(nameof(options), this.options.FrameSeconds, "a frame lasts more than 0 and at most 0.1 s");
        if (!(this.options.ThinkSeconds >= 0f && float.IsFinite(this.options.ThinkSeconds)))
            throw new ArgumentOutOfRangeException(nameof(options), this.options.ThinkSeconds, "thinking takes 0 s or more");
        if (!(this.options.MoveTimeoutSeconds > 0f && this.options.StepTimeoutSeconds > 0f))
            throw new ArgumentOutOfRangeException(nameof(options), "timeouts are longer than 0 s");
        MapNumber = mapNumber;
        Map = this.options.Handed?.Map ?? MapLibrary.Get(MapNumber);
        if (this.options.MistakeAtMove is { } k)
        {
            int moves = Map.Road.Length - 1;
            if (k < 0 || k >= moves)
                throw new ArgumentOutOfRangeException(nameof(options), k, $"map {MapNumber} has moves 0 to {moves - 1}");
            if (this.options.MistakeOnto is not (CellKind.Ground or CellKind.Hole))
                throw new ArgumentOutOfRangeException(nameof(options), this.options.MistakeOnto, "a wrong step lands on ground or in a hole");
            if (OffRoadBeside(Map, k, this.options.MistakeOnto) == null)
                throw new ArgumentException($"map {MapNumber} has no {this.options.MistakeOnto} cell beside road cell {k} {Map.Road[k].Cell}", nameof(options));
        }

        Store = new MemoryProgressStore();
        if (this.options.Stored != null)
            foreach (var (key, value) in this.options.Stored) Store.SetInt(key, value);
        Store.SetInt(Keys.MapNumber, MapNumber);
        game = new HeadlessGame(Store, this.options.Seed, screenSize: this.options.ScreenSize, errors: OnError);
    }

    private readonly HeadlessGame game;

    public int MapNumber { get; }
    public LevelMap Map { get; }
    public Host Host => game.Host;
    public MemoryProgressStore Store { get; }
    public HeadlessInput Input => game.Input;
    public JitterPhysicsWorld Physics => game.Physics!;

    /// <summary>Plays a map once and tells how it went.</summary>
    public static BotResult Play(int mapNumber, BotOptions? options = null)
    {
        using var bot = new LevelBot(mapNumber, options);
        return bot.Run();
    }

    /// <summary>
    /// Where a wrong step from road cell <paramref name="move"/> lands: the first neighbour that is plain
    /// ground (no feature, not the bonus) or, for <see cref="CellKind.Hole"/>, a hole or off the board.
    /// Null when there is none.
    /// </summary>
    public static Cell? OffRoadBeside(LevelMap map, int move, CellKind onto = CellKind.Ground)
    {
        var from = map.Road[move].Cell;
        foreach (var c in from.Neighbours())
        {
            var kind = map.KindAt(c);
            if (onto == CellKind.Ground && kind == CellKind.Ground && map.FeatureAt(c) == null) return c;
            if (onto == CellKind.Hole && kind == CellKind.Hole) return c;
        }
        return null;
    }

    /// <summary>The swipe that rolls the cube one cell along a world direction.</summary>
    public static SwipeDirection SwipeFor(Vector3 move) =>
        MathF.Abs(move.X) > MathF.Abs(move.Z)
            ? (move.X > 0f ? SwipeDirection.UpRight : SwipeDirection.DownLeft)
            : (move.Z > 0f ? SwipeDirection.UpLeft : SwipeDirection.DownRight);

    /// <summary>The key the swipe detector reads as that swipe.</summary>
    public static Key KeyFor(SwipeDirection d) => d switch
    {
        SwipeDirection.UpRight => Key.E,
        SwipeDirection.UpLeft => Key.Q,
        SwipeDirection.DownLeft => Key.Z,
        SwipeDirection.DownRight => Key.C,
        _ => throw new ArgumentOutOfRangeException(nameof(d), d, "only the diagonals roll the cube"),
    };

    /// <summary>A drag on screen (pixels, y down) that the detector reads as that swipe.</summary>
    public static Vector2 DragFor(SwipeDirection d, float length) => (d switch
    {
        SwipeDirection.UpRight => new Vector2(1f, -1f),
        SwipeDirection.UpLeft => new Vector2(-1f, -1f),
        SwipeDirection.DownLeft => new Vector2(-1f, 1f),
        SwipeDirection.DownRight => new Vector2(1f, 1f),
        _ => throw new ArgumentOutOfRangeException(nameof(d), d, "only the diagonals roll the cube"),
    }) * (length / MathF.Sqrt(2f));

    public BotResult Run()
    {
        if (ran) throw new InvalidOperationException("a bot plays its map once");
        ran = true;
        crystalsBefore = Store.GetInt(Keys.CrystalCoin);
        if (options.Handed is { } handed) CustomRuns.Play(Host, handed);
        else Host.LoadScene(GameScene.Name);
        Frame();

        mapRoot = Host.ComponentsOf<Block_M>().FirstOrDefault(b => b.Owner.Parent != null)?.Owner.Parent;
        // The lasers and swords of the map start their cycles as it appears.
        hazardOrigin = Host.Time.Time;
        if (mapRoot == null) return End(BotOutcome.Stuck, "the scene has no board");
        if (mapRoot.Name != $"Map {Map.Name}(Clone)")
            return End(BotOutcome.Stuck, $"the scene built '{mapRoot.Name}', not map '{Map.Name}'");

        if (MapNumber == 0 && options.Handed == null)
        {
            if (!Click(TutorialOk1Path, () => Active(TutorialOk2Path), out var why)) return End(BotOutcome.Stuck, "tutorial, first OK: " + why);
            if (!Click(TutorialOk2Path, () => Active(PlayPath), out why)) return End(BotOutcome.Stuck, "tutorial, second OK: " + why);
            tutorial = true;
        }

        var menu = Host.Find(Names.CanvasM)?.GetComponent<GameMenuA>();
        if (menu == null) return End(BotOutcome.Stuck, "there is no main menu");
        if (options.Handed != null)
        {
            if (!WaitUntil(options.StepTimeoutSeconds, () => menu.PlayGameActive)) return End(BotOutcome.Stuck, "a handed map's run did not start by itself");
        }
        else if (!Click(PlayPath, () => menu.PlayGameActive, out var playWhy)) return End(BotOutcome.Stuck, "play button: " + playWhy);
        double playedAt = Host.Time.Time;

        var steering = Host.Find(Names.MainCamera)?.GetComponent<SwipeBlockContoll>();
        var detector = Host.Find(Names.SwipeController)?.GetComponent<SwipeDetector>();
        if (steering == null || detector == null) return End(BotOutcome.Stuck, "there is no steering");
        bool ready = WaitUntil(options.StepTimeoutSeconds, () =>
        {
            FindPlayer();
            return steering.Enabled && detector.HasCallback && roll != null && !roll.IsRolling && CubeCell() == Map.Start;
        });
        if (!ready)
        {
            string where = player == null ? "no cube was spawned" : $"the cube is at {Describe()}";
            return End(BotOutcome.Stuck, $"steering was not on {options.StepTimeoutSeconds:0.#} s after play (enabled {steering.Enabled}, listening {detector.HasCallback}); {where}");
        }

        if (options.WatchReveal)
        {
            double until = playedAt + Map.RevealSeconds;
            while (Host.Time.Time < until)
            {
                Frame();
                if (Over() is { } early) return Conclude(early, "watching the reveal");
            }
        }

        if (!PlanWay(out var plan, out var planWhy)) return End(BotOutcome.Stuck, planWhy);
        for (int m = 0; m < plan.Count; m++)
        {
            int i = plan[m].From;
            bool mistake = options.MistakeAtMove == i && plan[m].To == i + 1;
            var from = Map.Road[i].Cell;
            var to = mistake ? OffRoadBeside(Map, i, options.MistakeOnto)!.Value : Map.Road[plan[m].To].Cell;
            var step = Map.CellToWorld(to) - Map.CellToWorld(from);
            var swipe = SwipeFor(step);
            bool drag = options.Swipes == BotSwipes.Drags || (options.Swipes == BotSwipes.Mixed && i % 2 == 0);
            string what = $"move {i} ({swipe} by {(drag ? "drag" : "key")}) from {from} to {to}{(mistake ? " off the road" : "")}";

            // Rolls take a little longer than the plan reckons (the frame of the tap, the landing),
            // so a bot that also pauses falls behind the hazards' phases move by move. Once it is
            // behind the plan's time it looks at the hazards again from where it stands, as a person
            // who watched would; where no new way shows it keeps to the old one.
            double think = options.ThinkSeconds;
            if (!mistake && plan[m].Time is { } plannedAt && Host.Time.Time + think > plannedAt + LateSeconds
                && PlanWay(out var rest, out _, i) && rest.Count > 0 && rest[0].From == i)
            {
                think = 0;
                plan.RemoveRange(m, plan.Count - m);
                plan.AddRange(rest);
                to = Map.Road[plan[m].To].Cell;
                step = Map.CellToWorld(to) - Map.CellToWorld(from);
                swipe = SwipeFor(step);
                what = $"move {i} ({swipe} by {(drag ? "drag" : "key")}) from {from} to {to}";
            }

            if (think > 0f)
            {
                double until = Host.Time.Time + think;
                while (Host.Time.Time < until)
                {
                    Frame();
                    if (Over() is { } early) return Conclude(early, $"before {what}");
                }
            }

            // Waiting for a laser to switch off or a sword to pass, on a cell the plan holds safe.
            while (plan[m].Time is { } departAt && Host.Time.Time < departAt)
            {
                Frame();
                if (Over() is { } early) return Conclude(early, $"waiting before {what}");
            }

            if (drag)
            {
                if (!Drag(swipe, out var why)) return End(BotOutcome.Stuck, $"{what}: {why}");
            }
            else
            {
                Input.Tap(KeyFor(swipe));
                Frame();
            }

            bool started = false;
            double deadline = Host.Time.Time + options.MoveTimeoutSeconds;
            while (true)
            {
                // The crystal is taken while the cube rolls onto its cell; the roll still ends there.
                var over = Over();
                if (over is { How: not BotOutcome.Completed }) return Conclude(over.Value, what);
                started |= roll!.IsRolling;
                if (started && !roll.IsRolling && CubeCell() == to) break;
                if (over is { } won && !roll.IsRolling) return Conclude(won, what);
                if (Host.Time.Time >= deadline)
                {
                    string state = started ? (roll.IsRolling ? "still rolling" : "not on its cell") : "it never started rolling";
                    return End(BotOutcome.Stuck, $"{what}: after {options.MoveTimeoutSeconds:0.#} s {state}; the cube is at {Describe()}");
                }
                Frame();
            }
            // Steps back to wait and forward again do not count twice: a move takes the cube further.
            if (!mistake && plan[m].To > furthestBlock) { furthestBlock = plan[m].To; movesMade++; }
            for (int f = 0; f < SettleFrames; f++)
            {
                Frame();
                if (Over() is { How: not BotOutcome.Completed } over) return Conclude(over, what);
            }

            if (mistake)
            {
                return WaitUntil(options.MoveTimeoutSeconds, () => Over() != null)
                    ? Conclude(Over()!.Value, what)
                    : End(BotOutcome.Stuck, $"{what}: nothing happened for {options.MoveTimeoutSeconds:0.#} s; the cube is at {Describe()}");
            }
        }

        if (!WaitUntil(options.MoveTimeoutSeconds, () => Over() != null))
            return End(BotOutcome.Stuck, $"the cube stands on the crystal's cell {Map.Crystal} but the crystal was not taken; the cube is at {Describe()}");
        return Conclude(Over()!.Value);
    }

    /// <summary>Setting off later than this behind the plan's time means planning again.</summary>
    private const double LateSeconds = HazardTimeline.MarginSeconds / 2;

    /// <summary>One roll of the bot's way: from road block From to To (or off the road), not before Time.</summary>
    private readonly record struct Step(int From, int To, double? Time);

    /// <summary>
    /// The rolls to make. On a board with hazards the bot does what a person who watched them would:
    /// it plans its way through their cycles from this moment and waits where the plan waits.
    /// </summary>
    private bool PlanWay(out List<Step> plan, out string why, int fromIndex = 0)
    {
        why = "";
        plan = new List<Step>();
        if (options.IgnoreHazards || !HazardSearch.HasTimedHazards(Map))
        {
            for (int i = fromIndex; i + 1 < Map.Road.Length; i++) plan.Add(new Step(i, i + 1, null));
            return true;
        }
        float now = (float)(Host.Time.Time - hazardOrigin);
        // A little slack for the frame that starts the roll and the thinking the options ask for.
        var timeline = new HazardTimeline(Map, now + LevelRules.TimeoutSeconds + 5f);
        int start = HazardTimeline.ToTicks(now + 0.1f);
        var way = HazardSearch.Find(Map, timeline, fromIndex, start, start + HazardTimeline.ToTicks(LevelRules.TimeoutSeconds - 5f));
        if (!way.Found)
        {
            why = $"no safe way past road block {way.FurthestIndex + 1}: {way.Blocked}";
            return false;
        }
        foreach (var move in way.Moves) plan.Add(new Step(move.From, move.To, hazardOrigin + move.Seconds));
        return true;
    }

    public void Dispose() => game.Dispose();

    // ------------------------------------------------------------------ watching the run

    /// <summary>How the run ended, once it has (crystal, spike or fall), else null.</summary>
    private (BotOutcome How, string Why)? Over()
    {
        FindPlayer();
        if (player == null) return null;
        if (outcome!.CrystalCollected) return (BotOutcome.Completed, $"took the crystal, the cube at {Describe()}");
        if (!player.ActiveSelf)
        {
            int spikes = Host.FindAllWithTag(Tags.Spike).Count();
            string cause = Timer() >= 50f ? "the level timer ran out and every block raised a spike" : $"a spike rose ({spikes} standing)";
            return (BotOutcome.Died, $"the cube died at {Describe()}: {cause}");
        }
        if (player.Transform.Position.Y < FallenY || Host.Find(EndCanvasName) != null)
            return (BotOutcome.Fell, $"the cube fell at {Describe()}");
        return null;
    }

    /// <summary>
    /// Sees an ended run through: a win's reward is saved at once and its end canvas follows a second
    /// later; a fall ends in the kill volume under the board.
    /// </summary>
    private BotResult Conclude((BotOutcome How, string Why) over, string? what = null)
    {
        string prefix = what == null ? "" : what + ": ";
        switch (over.How)
        {
            case BotOutcome.Completed:
            {
                WaitUntil(2f, () => Host.Find(EndCanvasName) != null);
                int number = Store.GetInt(Keys.MapNumber), crystals = Store.GetInt(Keys.CrystalCoin);
                var wrong = new List<string>();
                int nextNumber = options.Handed == null ? MapNumber + 1 : MapNumber;
                int pay = options.Handed == null ? 12 : options.HandedPay;
                if (number != nextNumber) wrong.Add($"the saved map number is {number}, not {nextNumber}");
                if (crystals != crystalsBefore + pay) wrong.Add($"the crystals are {crystals}, not {crystalsBefore} + {pay}");
                if (Host.Find(EndCanvasName) == null) wrong.Add("no end-of-run canvas followed");
                return wrong.Count == 0
                    ? End(BotOutcome.Completed, prefix + over.Why)
                    : End(BotOutcome.WrongReward, prefix + over.Why + ", but " + string.Join("; ", wrong));
            }
            case BotOutcome.Fell:
                WaitUntil(3f, () => Host.Find(EndCanvasName) != null);
                return End(BotOutcome.Fell, prefix + over.Why);
            default:
                return End(over.How, prefix + over.Why);
        }
    }

    private BotResult End(BotOutcome how, string message)
    {
        var errors = unexpectedOrder.Select(e => unexpected[e] == 1 ? e : $"{e} (x{unexpected[e]})").ToList();
        return new BotResult
        {
            MapNumber = MapNumber,
            Outcome = how,
            Message = message,
            MovesPlanned = Map.Road.Length - 1,
            MovesMade = movesMade,
            TutorialClickedThrough = tutorial,
            StoredMapNumber = Store.GetInt(Keys.MapNumber),
            StoredDeath = Store.GetInt(Keys.Death),
            CrystalsBefore = crystalsBefore,
            CrystalsAfter = Store.GetInt(Keys.CrystalCoin),
            EndCanvasCloned = Host.Find(EndCanvasName) != null,
            Spikes = Host.FindAllWithTag(Tags.Spike).Count(),
            LevelTimer = Timer(),
            SimulatedSeconds = Host.Time.Time,
            Frames = Host.Time.FrameCount,
            UnexpectedErrors = errors,
            ExpectedErrors = expectedErrors,
        };
    }

    private float Timer() => Host.Find(Names.GameManager)?.GetComponent<GameManage>()?.TimerTime ?? 0f;

    /// <summary>The cube, once spawned; it stays known after it is switched off.</summary>
    private void FindPlayer()
    {
        if (player is { IsDestroyed: false }) return;
        player = Host.FindWithTag(Tags.PlayerHolder);
        roll = player?.GetComponent<RollCube>();
        outcome = player?.GetComponent<PlayerManager>();
        if (roll == null || outcome == null) player = null;
    }

    private Cell? CubeCell() =>
        player == null || mapRoot == null ? null : Map.WorldToCell(mapRoot.Transform.InverseTransformPoint(player.Transform.Position));

    private string Describe()
    {
        if (player == null) return "nowhere (no cube)";
        var p = player.Transform.Position;
        var cell = CubeCell();
        string kind = cell is { } c ? $"{c} ({Map.KindAt(c)}{(Map.IsRoad(c) ? $", road block {Map.RoadIndexOf(c)}" : "")})" : "off the grid";
        return string.Create(CultureInfo.InvariantCulture, $"{kind}, position ({p.X:0.00}, {p.Y:0.00}, {p.Z:0.00})");
    }

    private void Frame() => Host.Frame(options.FrameSeconds);

    /// <summary>Runs frames until the condition holds (checked before each) or the time is up.</summary>
    private bool WaitUntil(float seconds, Func<bool> done)
    {
        double deadline = Host.Time.Time + seconds;
        while (!done())
        {
            if (Host.Time.Time >= deadline) return false;
            Frame();
        }
        return true;
    }

    // ------------------------------------------------------------------ hands

    private SceneObject? Resolve(string path)
    {
        int slash = path.IndexOf('/', StringComparison.Ordinal);
        var root = Host.Find(slash < 0 ? path : path[..slash]);
        return slash < 0 ? root : root?.FindPath(path[(slash + 1)..]);
    }

    private bool Active(string path) => Resolve(path) is { ActiveInHierarchy: true };

    /// <summary>
    /// Taps a button with the pointer once it is on screen and nothing covers its centre, then waits
    /// for the tap's effect. A tap that does nothing is tried twice more, as a person would.
    /// </summary>
    private bool Click(string path, Func<bool> effect, out string why)
    {
        var ui = UiSystem.Of(Host);
        for (int attempt = 0; attempt < 3; attempt++)
        {
            Vector2 at = default;
            SceneObject? button = null;
            bool reachable = WaitUntil(options.StepTimeoutSeconds, () =>
            {
                button = Resolve(path);
                if (button is not { ActiveInHierarchy: true } || button.GetComponent<UiRect>() is not { } rect) return false;
                ui.LayoutNow();
                at = rect.PixelRect.Center;
                return Within(ui.HitTest(at), button);
            });
            if (!reachable)
            {
                why = button is not { ActiveInHierarchy: true }
                    ? $"'{path}' is not shown"
                    : $"'{path}' is covered at {at} by '{ui.HitTest(at)?.Name ?? "nothing"}'";
                return false;
            }
            Input.Press(at);
            Frame();
            Input.Release(at);
            Frame();
            if (WaitUntil(0.5f, effect)) { why = ""; return true; }
        }
        why = $"'{path}' was tapped three times and did nothing";
        return false;
    }

    private static bool Within(SceneObject? hit, SceneObject button)
    {
        for (var o = hit; o != null; o = o.Parent)
            if (o == button) return true;
        return false;
    }

    /// <summary>Drags across an empty part of the screen, over a few frames, and lets go.</summary>
    private bool Drag(SwipeDirection swipe, out string why)
    {
        var ui = UiSystem.Of(Host);
        var size = Input.ScreenSize;
        float length = MathF.Min(size.X, size.Y) * 0.2f;
        var delta = DragFor(swipe, length);
        Vector2[] starts = { size / 2f, new(size.X * 0.5f, size.Y * 0.65f), new(size.X * 0.3f, size.Y * 0.5f), new(size.X * 0.7f, size.Y * 0.5f) };
        foreach (var start in starts)
        {
            if (ui.HitTest(start) != null) continue;
            Input.Press(start);
            Frame();
            const int Steps = 3;
            for (int s = 1; s < Steps; s++)
            {
                Input.MovePointer(start + delta * s / Steps);
                Frame();
            }
            Input.Release(start + delta);
            Frame();
            why = "";
            return true;
        }
        why = "the interface covers every place to start a drag";
        return false;
    }

    // ------------------------------------------------------------------ the host's errors

    /// <summary>Every failure the host's guard catches is a finding, unless the scenes expect it.</summary>
    private void OnError(EngineFailure failure)
    {
        if (ExpectedFailures.Covers(Host, failure))
        {
            expectedErrors++;
            return;
        }
        var line = failure.Message;
        if (unexpected.TryGetValue(line, out int n)) unexpected[line] = n + 1;
        else { unexpected[line] = 1; unexpectedOrder.Add(line); }
    }
}
