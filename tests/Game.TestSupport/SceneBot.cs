using System.Globalization;
using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Store;
using RollRecall.Engine.Ui;
using RollRecall.Game.Levels;
using RollRecall.Game.Scenes;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.TestSupport;

/// <summary>How a run of the extra scene or of the classic boards went, as a player would see it.</summary>
public sealed record SceneBotResult
{
    public required BotOutcome Outcome { get; init; }
    public required string Message { get; init; }
    public required int MovesMade { get; init; }
    /// <summary>Coins the player's cube counted (extra scene).</summary>
    public int CoinsTaken { get; init; }
    /// <summary>Coins still standing on the board (extra scene).</summary>
    public int CoinsLeft { get; init; }
    /// <summary>Prize clones in the scene (extra scene).</summary>
    public int Prizes { get; init; }
    /// <summary>Whether the prize was already there when the cube rolled onto its cell (extra scene).</summary>
    public bool PrizeBeforeLastRoll { get; init; }
    public required int StoredMapNumber { get; init; }
    public required int CrystalsAfter { get; init; }
    /// <summary>The panel or canvas that took the run on ("EndGameUI", "WinPanel", "EndOfRun(Clone)"), if any.</summary>
    public string? Panel { get; init; }
    /// <summary>What the crystal counter on screen says at the end.</summary>
    public string? Counter { get; init; }
    public required IReadOnlyList<string> UnexpectedErrors { get; init; }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture,
            $"{Outcome}: {Message}; moves {MovesMade}, coins {CoinsTaken} taken {CoinsLeft} left, prizes {Prizes}, map number {StoredMapNumber}, crystals {CrystalsAfter}, panel {Panel ?? "none"}")
        + (UnexpectedErrors.Count == 0 ? "" : "; errors: " + string.Join(" | ", UnexpectedErrors));
}

/// <summary>
/// Plays the extra scene's maps and the classic boards headlessly through the real scenes: it taps GO
/// with the pointer, waits for steering and rolls the road by keys, one roll at a time, watching
/// what a player would see (coins, the prize, the panels) and the store.
/// </summary>
public sealed class SceneBot : IDisposable
{
    private const float Dt = TimeState.PhysicsStep;
    private readonly List<string> errors = new();
    private readonly MemoryProgressStore store = new();
    public const int ScreenWidth = 720, ScreenHeight = 1280;
    private readonly HeadlessGame game;

    public SceneBot(int mapNumber, int crystals, int seed = 1)
    {
        store.SetInt(Keys.MapNumber, mapNumber);
        store.SetInt(Keys.CrystalCoin, crystals);
        game = new HeadlessGame(store, seed, screenSize: new Vector2(ScreenWidth, ScreenHeight), errors: OnError);
    }

    public Host Host => game.Host;
    public IProgressStore Store => store;

    public void Dispose() => game.Dispose();

    /// <summary>Plays extra map <paramref name="index"/>: every coin along the road, then the prize.</summary>
    public static SceneBotResult PlayExtra(int index, int mapNumber = 3, int crystals = 40)
    {
        using var bot = new SceneBot(mapNumber, crystals);
        return bot.RunExtra(index);
    }

    /// <summary>Plays the classic board of a map number; with <paramref name="mistakeAt"/> it steps off the road there.</summary>
    public static SceneBotResult PlayClassic(int mapNumber, int? mistakeAt = null, int crystals = 40, CellKind onto = CellKind.Ground)
    {
        using var bot = new SceneBot(mapNumber, crystals);
        return bot.RunClassic(mapNumber, mistakeAt, onto);
    }

    public SceneBotResult RunExtra(int index)
    {
        if (index < 0 || index >= ExtraMapLibrary.Count) throw new ArgumentOutOfRangeException(nameof(index));
        var extra = ExtraMapLibrary.Get(index);
        // The scene draws its map at random; load it again until it draws this one.
        ExtraLevel? level = null;
        for (int attempt = 0; attempt < 400 && level?.extraInt != index; attempt++)
        {
            Host.LoadScene(ExtraScene.Name);
            Host.Frame(Dt);
            level = Host.ComponentsOf<ExtraLevel>().FirstOrDefault();
        }
        if (level?.extraInt != index) return End(BotOutcome.Stuck, $"the scene never drew extra map {index}", 0);
        var root = level.ExtraMaps[index];
        int moves = 0;

        if (!Tap(LevelSceneKit.StartButtonPath, out var why)) return End(BotOutcome.Stuck, "GO: " + why, 0);
        SceneObject? cube = null;
        var steering = Host.Find(Names.MainCamera)!.GetComponent<SwipeBlockContoll>()!;
        if (!WaitUntil(6f, () => (cube = Host.FindWithTag(Tags.PlayerHolder)) != null && steering.Enabled && CellOf(extra.Map, root, cube) == extra.Map.Start))
            return End(BotOutcome.Stuck, "no cube on the start with steering on", 0);
        var outcome = cube!.GetComponent<PlayerManager>()!;
        var roll = cube.GetComponent<RollCube>()!;

        var road = extra.Map.Road;
        bool prizeBefore = false;
        for (int i = 1; i < road.Length; i++)
        {
            if (i == road.Length - 1) prizeBefore = Host.Find(ExtraScene.PrizeName + "(Clone)") != null;
            var step = extra.Map.CellToWorld(road[i].Cell) - extra.Map.CellToWorld(road[i - 1].Cell);
            if (!Roll(roll, () => CellOf(extra.Map, root, cube) == road[i].Cell, step, out why))
                return End(BotOutcome.Stuck, $"move {i - 1}: {why}", moves);
            moves++;
            if (!cube.ActiveSelf) return ExtraEnd(BotOutcome.Died, $"the cube died rolling onto {road[i].Cell}", moves, outcome, prizeBefore);
        }
        if (!WaitUntil(2f, () => outcome.CrystalCollected))
            return ExtraEnd(BotOutcome.Stuck, "the cube stands on the prize's cell but took no prize", moves, outcome, prizeBefore);
        WaitUntil(2f, () => Host.Find(LevelBot.EndCanvasName) != null);
        return ExtraEnd(BotOutcome.Completed, "took every coin and the prize", moves, outcome, prizeBefore);
    }

    private SceneBotResult ExtraEnd(BotOutcome how, string message, int moves, PlayerManager outcome, bool prizeBefore) =>
        End(how, message, moves) with
        {
            CoinsTaken = outcome.collectedCoins,
            CoinsLeft = Host.FindAllWithTag(Tags.Coin).Count(),
            Prizes = Host.Objects.Count(o => !o.IsDestroyed && o.Name == ExtraScene.PrizeName + "(Clone)"),
            PrizeBeforeLastRoll = prizeBefore,
            Panel = Host.Find(LevelBot.EndCanvasName) != null ? LevelBot.EndCanvasName : null,
        };

    public SceneBotResult RunClassic(int mapNumber, int? mistakeAt, CellKind onto = CellKind.Ground)
    {
        var map = MapLibrary.Get(mapNumber);
        Host.LoadScene(ClassicScene.Name);
        Host.Frame(Dt);
        var cube = Host.FindWithTag(Tags.Player);
        var root = Host.ComponentsOf<BlockCont>().FirstOrDefault()?.Owner.Parent;
        if (cube == null || root == null) return End(BotOutcome.Stuck, "the scene has no cube or no board", 0);
        var outcome = cube.GetComponent<PlayerManage>()!;
        var roll = cube.GetComponent<RollCube>()!;
        var run = Host.ComponentsOf<ClassicRun>().First();
        if (!Tap(LevelSceneKit.StartButtonPath, out var why)) return End(BotOutcome.Stuck, "GO: " + why, 0);
        if (!WaitUntil(6f, () => run.Steering.Enabled && !roll.IsRolling && CellOf(map, root, cube) == map.Start))
            return End(BotOutcome.Stuck, "steering was not on with the cube on the start", 0);

        int moves = 0;
        for (int i = 0; i < map.Road.Length - 1; i++)
        {
            var from = map.Road[i].Cell;
            var to = mistakeAt == i ? LevelBot.OffRoadBeside(map, i, onto) ?? throw new ArgumentException($"no {onto} beside road block {i}") : map.Road[i + 1].Cell;
            var step = map.CellToWorld(to) - map.CellToWorld(from);
            // A roll into a hole ends off the grid: the cube is on its way down.
            Func<bool> arrived = onto == CellKind.Hole && mistakeAt == i ? () => CellOf(map, root, cube) != from : () => !cube.ActiveSelf || CellOf(map, root, cube) == to;
            if (!Roll(roll, arrived, step, out why))
                return End(BotOutcome.Stuck, $"move {i}: {why}", moves);
            moves++;
            if (mistakeAt == i) break;
        }
        if (!WaitUntil(4f, () => run.Over))
            return End(BotOutcome.Stuck, "no panel took the run on", moves);
        var panel = run.WinPanel.ActiveSelf ? "WinPanel" : run.EndPanel.ActiveSelf ? Names.EndGameUI : null;
        var how = outcome.ThisCamEndZoom ? BotOutcome.Completed : !cube.ActiveSelf ? BotOutcome.Died : BotOutcome.Fell;
        return End(how, $"the run ended with {panel ?? "no panel"} ({run.EndTitle.Text})", moves) with { Panel = panel, Counter = run.Counter.Text };
    }

    // ------------------------------------------------------------------ hands and eyes

    private static Cell? CellOf(LevelMap map, SceneObject root, SceneObject cube) =>
        map.WorldToCell(root.Transform.InverseTransformPoint(cube.Transform.Position));

    private bool Roll(RollCube roll, Func<bool> arrived, Vector3 step, out string why)
    {
        game.Input.Tap(LevelBot.KeyFor(LevelBot.SwipeFor(step)));
        Host.Frame(Dt);
        bool started = false;
        bool done = WaitUntil(2f, () =>
        {
            started |= roll.IsRolling || !roll.Owner.ActiveSelf;
            // A cube switched off on landing stops where it is.
            return !roll.Owner.ActiveSelf || (started && !roll.IsRolling && arrived());
        });
        why = done ? "" : started ? "the roll did not end on its cell" : "the cube never rolled";
        // Two frames for the landing's contact to be heard.
        Host.Frame(Dt);
        Host.Frame(Dt);
        return done;
    }

    private bool Tap(string path, out string why)
    {
        var ui = UiSystem.Of(Host);
        SceneObject? button = null;
        Vector2 at = default;
        bool shown = WaitUntil(6f, () =>
        {
            int slash = path.IndexOf('/', StringComparison.Ordinal);
            button = Host.Find(path[..slash])?.FindPath(path[(slash + 1)..]);
            if (button is not { ActiveInHierarchy: true } || button.GetComponent<UiRect>() is not { } rect) return false;
            ui.LayoutNow();
            at = rect.PixelRect.Center;
            for (var o = ui.HitTest(at); o != null; o = o.Parent)
                if (o == button) return true;
            return false;
        });
        why = shown ? "" : $"'{path}' is not shown or is covered";
        if (!shown) return false;
        game.Input.Press(at);
        Host.Frame(Dt);
        game.Input.Release(at);
        Host.Frame(Dt);
        return true;
    }

    private bool WaitUntil(float seconds, Func<bool> done)
    {
        double deadline = Host.Time.Time + seconds;
        while (!done())
        {
            if (Host.Time.Time >= deadline) return false;
            Host.Frame(Dt);
        }
        return true;
    }

    private SceneBotResult End(BotOutcome how, string message, int moves) => new()
    {
        Outcome = how,
        Message = message,
        MovesMade = moves,
        StoredMapNumber = store.GetInt(Keys.MapNumber),
        CrystalsAfter = store.GetInt(Keys.CrystalCoin),
        UnexpectedErrors = errors.Distinct().ToList(),
    };

    /// <summary>
    /// Before the cube is spawned the managers' every-step look-up of it fails in the host's guard, by
    /// design; every other error is a finding.
    /// </summary>
    private void OnError(EngineFailure failure)
    {
        if (!ExpectedFailures.Covers(Host, failure)) errors.Add(failure.Message);
    }
}
