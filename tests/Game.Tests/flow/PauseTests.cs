using RollRecall.Engine;
using RollRecall.Engine.Platform;
using RollRecall.Engine.Ui;
using RollRecall.Game.Levels;
using RollRecall.Game.Scenes;
using RollRecall.Game.Tests.Fixtures;
using RollRecall.Game.TestSupport;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.Tests.Flow;

/// <summary>The pause panel of the real level scene, driven headless.</summary>
public class PauseTests
{
    private sealed class Level
    {
        public readonly Host Host;
        public readonly HeadlessInput Input;
        public Level(bool play = true)
        {
            var f = new GameFixture(s => s.Shipped(mapNumber: 3));
            (Host, Input) = (f.Host, f.Input);
            Host.RunFrames(20);
            if (!play) return;
            Button("Play").Click();
            Host.RunSeconds(2.2f);
            // The first roll, along the road, starts the timer.
            Tap(LevelBot.KeyFor(LevelBot.SwipeFor(MapLibrary.Get(3).RoadMoves()[0])));
            Host.RunSeconds(0.5f);
        }
        public GameManage Manage => Host.Find(Names.GameManager)!.GetComponent<GameManage>()!;
        public PauseMenu Pause => Host.ComponentsOf<PauseMenu>().Single();
        public SceneObject Cube => Host.FindWithTag(Tags.PlayerHolder)!;
        public Button Button(string name) => Host.Objects.Single(o => o.Name == name && o.GetComponent<Button>() != null).GetComponent<Button>()!;
        public void Tap(Key k) { Input.Tap(k); Host.Frame(0.02f); }
        public bool PanelShown => Host.Find(PauseScreen.CanvasName) != null;
    }

    [Fact]
    public void Esc_holds_the_timer_time_and_the_cube_until_Esc_again()
    {
        var l = new Level();
        l.Tap(Key.Escape);
        Assert.True(l.PanelShown);
        Assert.Equal(0f, l.Host.Time.TimeScale);
        float t = l.Manage.TimerTime;
        var at = l.Cube.Transform.Position;
        l.Tap(Key.E); // a roll asked for under the panel is not taken
        // The host steps through a full minute, yet at time scale 0 neither the timer nor the roll
        // may advance.
        l.Host.RunSeconds(60f);
        Assert.Equal(t, l.Manage.TimerTime);
        Assert.Equal(at, l.Cube.Transform.Position);
        Assert.True(l.Cube.ActiveSelf, "no timeout spike while paused");

        l.Tap(Key.Escape);
        Assert.False(l.PanelShown);
        Assert.Equal(1f, l.Host.Time.TimeScale);
        l.Host.RunSeconds(1f);
        Assert.True(l.Manage.TimerTime > t);
    }

    [Fact]
    public void The_play_bar_button_and_losing_the_window_pause_and_Resume_carries_on()
    {
        var l = new Level();
        l.Button("Pause").Click();
        Assert.True(l.PanelShown);
        l.Button("PauseResume").Click();
        Assert.False(l.PanelShown);
        Assert.Equal(1f, l.Host.Time.TimeScale);

        l.Host.WindowFocused = false;
        // Losing focus is noticed while frames run, not when the property is set.
        l.Host.RunFrames(2);
        Assert.True(l.Pause.Paused);
        l.Host.WindowFocused = true; // coming back shows the panel; the player resumes
        l.Host.RunFrames(2);
        Assert.True(l.Pause.Paused);
    }

    [Fact]
    public void Quitting_a_run_asks_once_and_Esc_on_the_menu_asks_whether_to_quit_the_game()
    {
        var l = new Level();
        l.Tap(Key.Escape);
        l.Button("PauseQuit").Click();
        Assert.False(l.Host.QuitRequested);
        Assert.NotNull(l.Host.Find("Confirm"));
        l.Tap(Key.Escape); // Esc backs out of the question, not out of the pause
        Assert.Null(l.Host.Find("Confirm"));
        Assert.True(l.Pause.Paused);
        l.Button("PauseQuit").Click();
        l.Button("QuitYes").Click();
        Assert.True(l.Host.QuitRequested);

        // No run, nothing to pause: Esc on the menu asks to quit, Esc again takes the question back,
        // Enter answers it. Losing the window on the menu pauses nothing either.
        var menu = new Level(play: false);
        menu.Host.WindowFocused = false;
        menu.Host.RunFrames(2);
        menu.Host.WindowFocused = true;
        menu.Host.RunFrames(2);
        Assert.False(menu.PanelShown);
        menu.Tap(Key.Escape);
        Assert.False(menu.Pause.Paused);
        Assert.Null(menu.Host.Find("PauseResume"));
        Assert.NotNull(menu.Host.Find("QuitAsk"));
        Assert.Equal(1f, menu.Host.Time.TimeScale);
        menu.Tap(Key.Escape);
        Assert.False(menu.PanelShown);
        Assert.False(menu.Host.QuitRequested);
        menu.Tap(Key.Escape);
        menu.Tap(Key.Enter);
        Assert.True(menu.Host.QuitRequested);
    }

    [Fact]
    public void Restart_and_settings_work_from_the_pause_panel()
    {
        var l = new Level();
        l.Tap(Key.Escape);
        l.Button("PauseSettings").Click();
        // Scaled time stands still during a pause, so a slide that used it would never arrive.
        l.Host.RunSeconds(0.5f); // the settings slide in on real time
        var settings = l.Host.Find(Names.SettingsMenu)!;
        Assert.Equal(0f, settings.Transform.LocalPosition.Y, 1);
        // The panel is away while the game is still paused: PanelShown and Paused are separate
        // states, and closing the settings brings the panel back.
        Assert.False(l.PanelShown, "the modal pause panel would keep the pointer from the settings");
        settings.FindPath("Card/Close")!.GetComponent<Button>()!.Click();
        l.Host.RunSeconds(0.5f);
        Assert.True(l.PanelShown); // the pause panel is back
        Assert.True(l.Pause.Paused);

        l.Button("PauseRestart").Click();
        l.Host.RunFrames(3);
        Assert.Equal(1f, l.Host.Time.TimeScale); // the time scale outlives the scene: it is put back
        // Manage now finds the reloaded scene's manager, whose timer has not started.
        Assert.Equal(0f, l.Manage.TimerTime);
        Assert.False(l.PanelShown);
    }
}
