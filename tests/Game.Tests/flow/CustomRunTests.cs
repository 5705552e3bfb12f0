/*
 * Plays the level scene with a map handed to it as a CustomRun, and checks that the player's saved
 * progress is left as it was. Bot builds a LevelBot whose store holds a saved map and some
 * crystals; bot.Run plays to a win or a death, and the tests then run the host a few seconds more
 * to see what the scene does next. The small helpers read the level label, the board on show and
 * the buttons. The quit test does not let the bot play, but uses its host and clicks through the
 * pause panel.
 */
using RollRecall.Engine;
using RollRecall.Engine.Ui;
using RollRecall.Game.Levels;
using RollRecall.Game.Scenes;
using RollRecall.Game.TestSupport;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.Tests.Flow;

/// <summary>The level scene playing a handed map: no way through the levels moved, its own reload and its way back.</summary>
public class CustomRunTests
{
    /// <summary>
    /// The two maps differ so that a record or board of the wrong one shows up, and the purse
    /// starts above zero so that a loss would show as well as a gain.
    /// </summary>
    private const int SavedMap = 3, HandedMap = 5, Crystals = 40;

    private static LevelBot Bot(CustomRun run, int savedMap = SavedMap, int? mistakeAt = null, int pay = 0) =>
        new(savedMap, new BotOptions
        {
            Handed = run,
            HandedPay = pay,
            MistakeAtMove = mistakeAt,
            Stored = new Dictionary<string, int> { [Keys.CrystalCoin] = Crystals },
        });

    private static string LevelPill(Host host) => host.Find(Names.LevelNumber)!.GetComponent<TextLabel>()!.Text;

    /// <summary>
    /// Finds the board through the first block that has a parent, and gives null when there is
    /// none. The name carries the (Clone) ending of an instantiated map.
    /// </summary>
    private static string? Board(Host host) =>
        host.ComponentsOf<Block_M>().FirstOrDefault(b => b.Owner.Parent != null)?.Owner.Parent!.Name;

    [Fact]
    public void A_won_handed_map_keeps_the_saved_map_and_its_records_pays_nothing_and_goes_back_to_the_menu()
    {
        using var bot = Bot(new CustomRun(MapLibrary.Get(HandedMap), "Ann's map"));
        var result = bot.Run();
        Assert.True(result.Outcome == BotOutcome.Completed, result.ToString());
        Assert.Equal(1, bot.Store.GetInt(Keys.Wins));
        Assert.Equal((0, 0), (bot.Store.GetInt(Records.BestTimeKey(SavedMap)), bot.Store.GetInt(Records.BestTimeKey(HandedMap))));

        bot.Host.RunSeconds(2f);
        Assert.Equal("No crystals for this map", bot.Host.ComponentsOf<CountUpPay>().Single().Text.Text);
        // The purse is read only after this further second, so that a late payment would still be
        // caught.
        bot.Host.RunSeconds(1f);
        // The won panel's count-up pays a level's crystals on top: not for a handed map.
        Assert.Equal(Crystals, bot.Store.GetInt(Keys.CrystalCoin));
        Assert.Null(CustomRuns.CurrentOf(bot.Host));
        Assert.Equal($"Map {MapLibrary.Get(SavedMap).Name}(Clone)", Board(bot.Host));
        Assert.Equal("LEVEL 3", LevelPill(bot.Host));
        Assert.NotNull(bot.Host.Find("GameMenu"));
        Assert.False(bot.Host.Find(Names.CanvasM)!.GetComponent<GameMenuA>()!.PlayGameActive);
    }

    [Fact]
    public void A_win_pays_what_the_run_rule_says_once_and_the_rule_sees_the_time_and_rolls()
    {
        var wins = new List<CustomRunWin>();
        // Keeping the wins in a list lets Assert.Single fail on a second call, which the crystal
        // total alone might not explain.
        var run = new CustomRun(MapLibrary.Get(HandedMap), "Daily") { OnWin = w => { wins.Add(w); return 12; } };
        using var bot = Bot(run, pay: 12);
        var result = bot.Run();
        Assert.True(result.Outcome == BotOutcome.Completed, result.ToString());
        bot.Host.RunSeconds(3f);
        Assert.Equal(Crystals + 12, bot.Store.GetInt(Keys.CrystalCoin));
        var win = Assert.Single(wins);
        Assert.True(win.Hundredths > 0);
        // A road of n cells takes at least n - 1 rolls: 10 cells need 9.
        Assert.True(win.Rolls >= MapLibrary.Get(HandedMap).Road.Length - 1, $"{win.Rolls} rolls");
    }

    [Fact]
    public void A_death_brings_the_same_handed_map_back_straight_into_play_and_the_tutorial_stays_away()
    {
        var map = MapLibrary.Get(HandedMap);
        // Saved map 0 would show the tutorial: a handed map is no first map.
        using var bot = Bot(new CustomRun(map, "Ann's map"), savedMap: 0, mistakeAt: 1);
        var result = bot.Run();
        Assert.True(result.Outcome is BotOutcome.Died, result.ToString());

        bot.Host.RunSeconds(3f);
        Assert.Equal($"Map {map.Name}(Clone)", Board(bot.Host));
        Assert.Equal("Ann's map", LevelPill(bot.Host));
        // Play is already on and the menu is gone, so the player can try again without pressing
        // play.
        Assert.True(bot.Host.Find(Names.CanvasM)!.GetComponent<GameMenuA>()!.PlayGameActive);
        Assert.Null(bot.Host.Find("TutorialCanvas"));
        Assert.Null(bot.Host.Find("GameMenu"));
        Assert.Equal(0, bot.Store.GetInt(Keys.MapNumber));
    }

    [Fact]
    public void The_pause_panel_quit_goes_back_where_the_run_came_from_and_not_out_of_the_game()
    {
        using var bot = Bot(new CustomRun(MapLibrary.Get(HandedMap), "Test"));
        // Takes the place of the run the bot was built with; this one names the skin room as the
        // scene to return to.
        CustomRuns.Play(bot.Host, new CustomRun(MapLibrary.Get(HandedMap), "Test", ReturnScene: SkinRoomScene.Name));
        bot.Host.RunSeconds(3f);
        Button(bot.Host, "Pause").Click();
        Assert.Equal("BACK", Button(bot.Host, "PauseQuit").Owner.FindChild(UiBuild.LabelChild)!.GetComponent<TextLabel>()!.Text);
        // This click only asks; the run is left by the QuitYes click below.
        Button(bot.Host, "PauseQuit").Click();
        Assert.Equal("LEAVE", Button(bot.Host, "QuitYes").Owner.FindChild(UiBuild.LabelChild)!.GetComponent<TextLabel>()!.Text);
        Button(bot.Host, "QuitYes").Click();
        // A scene load waits for the end of the frame, so the new scene is checked after a second
        // one.
        bot.Host.Frame(0.02f);
        bot.Host.Frame(0.02f);
        Assert.False(bot.Host.QuitRequested);
        Assert.Equal(SkinRoomScene.Name, bot.Host.ActiveScene);
        Assert.Null(CustomRuns.CurrentOf(bot.Host));
        // The run was left from the pause panel, and the next scene must not start with time
        // slowed or stopped.
        Assert.Equal(1f, bot.Host.Time.TimeScale);
    }

    /// <summary>
    /// Single throws when no active button has the name or when two do, so a hidden panel's button
    /// is never clicked by mistake.
    /// </summary>
    private static Button Button(Host host, string name) =>
        host.Objects.Single(o => o.Name == name && o.ActiveInHierarchy && o.GetComponent<Button>() != null).GetComponent<Button>()!;
}
