using RollRecall.Engine;
using RollRecall.Engine.Physics;
using RollRecall.Engine.Platform;
using RollRecall.Engine.Rendering;
using RollRecall.Game.Levels;
using RollRecall.Game.Replays;
using RollRecall.Game.Tests.Fixtures;
using RollRecall.Game.TestSupport;

namespace RollRecall.Game.Tests.Flow;

/// <summary>
/// The view of where a run went wrong, in the game's main scene with real physics: a road of three
/// with the crystal at its end, ground and a hole below it.
/// </summary>
public class WhereItWentWrongTests
{
    private const string Board = """
        name: Wrong turns
        pace: 1
        S##C
        _...
        """;

    private static readonly LevelMap Map = MapParser.Parse(Board, "wrong-turns.txt");

    public enum End { Spike, Fall, Timeout, Laser }

    private static GameFixture Scene(int mapNumber = 3, params (string key, int value)[] stored) => new(s =>
    {
        s.Map = Board;
        s.Physics = true;
        s.AdsSupported = false;
        s.AdGameId = null;
        s.Stored[Keys.MapNumber] = mapNumber;
        foreach (var (k, v) in stored) s.Stored[k] = v;
    });

    private static WhereItWentWrong View(GameFixture f) => WhereItWentWrong.Of(f.Host)!;

    /// <summary>A roll by key towards a neighbouring cell, awaited until it is over (or the run is).</summary>
    private static void Roll(GameFixture f, Cell from, Cell to)
    {
        var key = LevelBot.KeyFor(LevelBot.SwipeFor(Map.CellToWorld(to) - Map.CellToWorld(from)));
        var cube = f.Player.GetComponent<RollCube>()!;
        var player = f.PlayerM;
        int rolls = cube.RunRolls;
        f.KeySwipe(key);
        Assert.Equal(rolls + 1, cube.RunRolls);
        Watch(f, 1f, () => !cube.IsRolling || player.RunOver);
        // The landing is a contact of the next physics steps.
        Watch(f, 0.1f, () => player.RunOver);
    }

    /// <summary>
    /// Runs frames for up to <paramref name="seconds"/> or until <paramref name="done"/>, checking at every
    /// frame that the view never shows while the run is on.
    /// </summary>
    private static void Watch(GameFixture f, float seconds, Func<bool> done)
    {
        var view = View(f);
        for (float t = 0; t < seconds && !done(); t += GameFixture.Dt)
        {
            f.Frames(1);
            var player = f.Host.ComponentsOf<PlayerManager>().FirstOrDefault();
            Assert.False(view.Showing && player is { RunOver: false }, "the view shows only once the run has ended");
        }
    }

    /// <summary>Plays the board to the end asked for; returns the cells the cube was sent onto.</summary>
    private static List<Cell> DieBy(GameFixture f, End end)
    {
        f.Play();
        Watch(f, 2.2f, () => false); // steering opens two seconds after play
        var cells = new List<Cell> { Map.Start };
        void Go(Cell to) { Roll(f, cells[^1], to); cells.Add(to); }
        switch (end)
        {
            case End.Spike: Go(new Cell(1, 0)); Go(new Cell(1, 1)); break;
            case End.Fall: Go(new Cell(1, 0)); Go(new Cell(0, 0)); Go(new Cell(0, 1)); break;
            case End.Timeout: Go(new Cell(1, 0)); f.Manage.TimerTime = LevelRules.TimeoutSeconds - 0.05f; break;
            case End.Laser: Go(new Cell(1, 0)); Go(new Cell(2, 0)); f.Enter(Beam(f)); break;
        }
        Watch(f, 4f, () => View(f).Showing || View(f).Over);
        return cells;
    }

    /// <summary>A hazard's deadly part as the hazards make theirs: a trigger that names its cause.</summary>
    private static SceneObject Beam(GameFixture f)
    {
        var beam = f.Host.CreateObject("Beam");
        beam.Tag = SceneNames.Tags.Spike;
        beam.AddComponent<BoxCollider>(c => c.IsTrigger = true);
        beam.AddComponent<Hazard>(h => h.Cause = DeathCause.Laser);
        return beam;
    }

    [Theory]
    [InlineData(End.Laser, false)]
    [InlineData(End.Spike, false)]
    [InlineData(End.Fall, false)]
    [InlineData(End.Timeout, false)]
    [InlineData(End.Spike, true)]
    [InlineData(End.Fall, true)]
    public void After_a_death_the_whole_road_lights_for_its_time_with_the_rolls_and_the_cell_it_ended_on(End end, bool reducedMotion)
    {
        using var f = Scene(3, (Keys.ReducedMotion, reducedMotion ? 1 : 0));
        var cells = DieBy(f, end);
        var view = View(f);

        Assert.True(view.Showing, $"the view follows the {end}");
        Assert.Equal(cells, view.Rolled);
        Assert.Equal(cells[^1], view.WrongCell);
        var camera = f.MainCamera.Transform.Position;
        var road = f.Blocks.Where(b => b.B_Road && !b.B_Bonus).ToList();
        Assert.Equal(Map.Road.Length, road.Count);
        while (view.Showing)
        {
            Assert.All(road, b => Assert.Same(f.Road, GameFixture.Shown(b)));
            Assert.All(road, b => Assert.True(b.GetComponent<RoadMark>()!.Mark.Visible, $"{b.Owner.Name}'s stud shows with its light"));
            Assert.Null(f.Host.Find(LevelBot.EndCanvasName)?.GetComponent<ReloadLevelAtEnd>()?.EndGameCanva is { ActiveSelf: true } ? "panel" : null);
            Assert.True(view.ShownFor < WhereItWentWrong.Seconds + 2 * GameFixture.Dt, $"still up after {view.ShownFor:F2} s");
            Assert.True(Vector3Near(camera, f.MainCamera.Transform.Position), $"the camera holds at {view.ShownFor:F2} s: {camera} then {f.MainCamera.Transform.Position}");
            var drawing = f.Host.Find("WhereItWentWrongDrawing")!;
            // A dot per cell, a bar per roll, and the cross's two bars in each of its three layers.
            Assert.Equal(2 * cells.Count - 1 + 6, drawing.GetComponentsInChildren<MeshRenderer>().Count());
            f.Frames(1);
        }
        Assert.InRange(view.ShownFor, WhereItWentWrong.Seconds - GameFixture.Dt, WhereItWentWrong.Seconds + GameFixture.Dt);
        Assert.False(view.Skipped);

        // Then the run ends as it always did: the road as the run left it, the panel, the same map again.
        f.Frames(3);
        Assert.Null(f.Host.Find("WhereItWentWrongDrawing"));
        Assert.True(f.Host.Find(LevelBot.EndCanvasName)!.GetComponent<ReloadLevelAtEnd>()!.EndGameCanva.ActiveSelf, "the panel follows the view");
        int builds = f.Builds;
        f.Seconds(1.5f);
        Assert.Equal(builds + 1, f.Builds);
        Assert.Equal(3, f.Store.GetInt(Keys.MapNumber));
    }

    private static bool Vector3Near(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.Distance(a, b) < 0.01f;

    [Theory]
    [InlineData(3, 0, true)]    // never switched: on
    [InlineData(3, 1, true)]
    [InlineData(3, -1, false)]  // switched off
    [InlineData(1, -1, true)]   // the tutorial's maps show it all the same
    public void The_setting_decides_outside_the_tutorial(int mapNumber, int stored, bool shown)
    {
        using var f = Scene(mapNumber, (Keys.WhereItWentWrong, stored));
        DieBy(f, End.Spike);
        var view = View(f);
        Assert.Equal(shown, view.Showing);
        Assert.True(view.Over || view.Showing, "the run has ended");
        if (shown) return;
        // Without the view the end keeps its old beat: a moment for the death, then the panel.
        var panel = f.Host.Find(LevelBot.EndCanvasName)!.GetComponent<ReloadLevelAtEnd>()!.EndGameCanva;
        f.Seconds(1.4f);
        Assert.False(panel.ActiveSelf);
        f.Seconds(0.2f);
        Assert.True(panel.ActiveSelf);
    }

    [Fact]
    public void A_win_shows_no_view()
    {
        using var f = Scene();
        f.Play();
        Watch(f, 2.2f, () => false);
        Roll(f, new Cell(0, 0), new Cell(1, 0));
        Roll(f, new Cell(1, 0), new Cell(2, 0));
        Roll(f, new Cell(2, 0), new Cell(3, 0));
        Watch(f, 3f, () => f.Host.Find(LevelBot.EndCanvasName) != null);
        f.Frames(5);
        Assert.False(View(f).Showing || View(f).Over);
        Assert.Null(f.Host.Find("WhereItWentWrongDrawing"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_key_or_a_tap_ends_the_view_but_not_one_made_as_the_run_ended(bool tap)
    {
        using var f = Scene();
        DieBy(f, End.Spike);
        var view = View(f);
        void Press()
        {
            if (tap) f.Input.Press(new System.Numerics.Vector2(300, 300));
            else f.Input.Tap(Key.Space);
            f.Frames(1);
            if (tap) { f.Input.Release(); f.Frames(1); }
        }
        // The next roll, pressed just as the cube died, was meant for the run.
        Press();
        Assert.True(view.Showing, "a press in the first moments keeps the view");
        while (view.ShownFor <= WhereItWentWrong.DeafSeconds) f.Frames(1);
        // A screenshot or fullscreen is the window's business: the player keeps looking.
        foreach (var key in new[] { Key.F12, Key.F11 }) { f.Input.Tap(key); f.Frames(1); }
        Assert.True(view.Showing, "the window's own keys keep the view");
        Press();
        Assert.False(view.Showing);
        Assert.True(view.Skipped);
        Assert.True(view.ShownFor < 0.5f);
        f.Frames(2);
        Assert.True(f.Host.Find(LevelBot.EndCanvasName)!.GetComponent<ReloadLevelAtEnd>()!.EndGameCanva.ActiveSelf, "a skip brings the panel at once");
    }

    [Fact]
    public void The_settings_switch_flips_the_stored_setting_and_says_so()
    {
        using var f = Scene();
        var setting = f.Host.ComponentsOf<WhereItWentWrongSetting>().Single();
        Assert.Equal("ON", setting.Text.Text);
        f.Button("WentWrongView").Click();
        f.Frames(1);
        Assert.Equal((-1, "OFF"), (f.Store.GetInt(Keys.WhereItWentWrong), setting.Text.Text));
        f.Button("WentWrongView").Click();
        f.Frames(1);
        Assert.Equal((1, "ON"), (f.Store.GetInt(Keys.WhereItWentWrong), setting.Text.Text));
    }

    [Fact]
    public void A_replay_of_a_death_on_map_4_ends_as_recorded_with_the_view_after_it()
    {
        var map = MapLibrary.Get(4);
        using var bot = new LevelBot(4, new BotOptions { MistakeAtMove = 3 });
        var runs = new List<RecordedRun>();
        ReplayRecording.Attach(bot.Host, runs.Add);
        var result = bot.Run();
        Assert.Equal(BotOutcome.Died, result.Outcome);
        var view = WhereItWentWrong.Of(bot.Host)!;
        Assert.True(view.Showing);
        var wrong = LevelBot.OffRoadBeside(map, 3)!.Value;
        Assert.Equal(wrong, view.WrongCell);
        Assert.Equal(map.Road.Take(4).Select(r => r.Cell).Append(wrong), view.Rolled);
        // A key pressed during the view, after the recorded end, is no input of the run.
        bot.Host.RunFrames(15, GameFixture.Dt);
        bot.Input.Tap(Key.Space);
        bot.Host.RunFrames(5, GameFixture.Dt);
        Assert.True(view.Skipped);
        bot.Host.RunFrames(100, GameFixture.Dt);
        var replay = Assert.Single(runs).Replay;
        Assert.Equal(ReplayOutcome.Spiked, replay.End.Outcome);
        var check = ReplayVerifier.Verify(replay);
        Assert.True(check.AsRecorded, check.Line);
    }
}
