/*
 * Checks which screen owns the keyboard when panels lie on top of each other in the shipped main
 * scene. The nested Menu class builds the scene and offers key taps, button presses and look-ups;
 * the tests then follow the focus and the state of the panels. Settings are judged by an animator
 * flag, the other panels by whether their object is active or exists. Waits after opening or
 * closing let the slides finish before the next key.
 */
using RollRecall.Engine;
using RollRecall.Engine.Animation;
using RollRecall.Engine.Platform;
using RollRecall.Engine.Ui;
using RollRecall.Game.Scenes;
using RollRecall.Game.Tests.Fixtures;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.Tests.Flow;

/// <summary>The main scene's panels, driven by keys alone: while one is up, nothing behind it acts.</summary>
public class PanelKeysTests
{
    private sealed class Menu
    {
        public readonly Host Host;
        public readonly HeadlessInput Input;
        public readonly UiSystem Ui;
        /// <summary>
        /// The default map is past the tutorial, so the main menu is up; map 0 starts on the
        /// tutorial instead.
        /// </summary>
        public Menu(int map = 3)
        {
            var f = new GameFixture(s => s.Shipped(mapNumber: map));
            (Host, Input) = (f.Host, f.Input);
            Ui = UiSystem.Of(Host);
            Host.RunFrames(20);
        }
        /// <summary>
        /// Looked up again at each use, so no reference to an earlier scene's component is kept.
        /// </summary>
        public GameMenuA GMenu => Host.Find(Names.CanvasM)!.GetComponent<GameMenuA>()!;
        public PauseMenu Pause => Host.ComponentsOf<PauseMenu>().Single();
        public void Tap(Key k) { Input.Tap(k); Host.Frame(0.02f); }
        /// <summary>
        /// Opens a panel by clicking its button directly, whatever has the focus, then waits half a
        /// second. Single fails if the name is missing or used twice.
        /// </summary>
        public void Open(string button) { Host.Objects.Single(o => o.Name == button).GetComponent<Button>()!.Click(); Host.RunSeconds(0.5f); }
        public string? FocusedName => Ui.Focused?.Owner.Name;
        /// <summary>
        /// The settings object exists whether it is open or not, so the flag that drives its
        /// animation tells the two apart.
        /// </summary>
        public bool SettingsShown => Host.Find(Names.SettingsMenu)!.GetComponent<Animator>()!.GetBool(Params.ShowS);
        /// <summary>
        /// Gives up after 12 taps, so a control that cannot be reached fails with both names in the
        /// message and does not loop for ever.
        /// </summary>
        public void TabTo(string name)
        {
            for (int i = 0; i < 12 && FocusedName != name; i++) Tap(Key.Tab);
            Assert.Equal(name, FocusedName);
        }
    }

    /// <summary>
    /// Walks up the parents starting with the object itself, so the root counts as being under
    /// itself.
    /// </summary>
    private static bool Under(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }

    /// <summary>
    /// The last value is the button Enter must press when nothing is selected; null means that the
    /// panel has no such button and Enter only has to select something inside it.
    /// </summary>
    [Theory]
    [InlineData("StatsButton", MenuPanels.StatsPanelName, "Close")]
    [InlineData("Extra", "ExtraPanel", "Claim")]
    [InlineData("Settings", Names.SettingsMenu, null)]
    public void Over_a_menu_panel_the_keys_work_only_that_panel_and_Esc_closes_it(string opener, string panelName, string? enterPresses)
    {
        var m = new Menu();
        m.Open(opener);
        var panel = m.Host.Find(panelName)!;
        for (int i = 0; i < 10; i++)
        {
            // Tab and Down take turns for ten presses, so both ways of moving are tried at the
            // panel's edges, where the focus could slip to the menu behind.
            m.Tap(i % 2 == 0 ? Key.Tab : Key.Down);
            Assert.True(Under(m.Ui.Focused!.Owner, panel), $"{m.FocusedName} behind {panelName} took the selection");
        }

        // Esc closes the panel: no pause of a run that has not begun, no question.
        m.Tap(Key.Escape);
        m.Host.RunSeconds(0.5f);
        // The settings are read from their flag, the other panels from their active state.
        Assert.False(panelName == Names.SettingsMenu ? m.SettingsShown : panel.ActiveSelf);
        Assert.False(m.Pause.Paused);
        Assert.Null(m.Host.Find(PauseScreen.CanvasName));

        // Enter with nothing selected presses the panel's main button (the extra card's WATCH, the
        // statistics' close), or selects its first control; never PLAY behind it.
        m.Open(opener);
        m.Tap(Key.Enter);
        m.Host.RunSeconds(0.5f);
        Assert.False(m.GMenu.PlayGameActive, "a run started under the panel");
        if (enterPresses != null) Assert.Equal(enterPresses, m.Ui.CurrentSelectedName);
        else Assert.True(Under(m.Ui.Focused!.Owner, panel));
        Assert.Empty(m.Host.Errors.Entries);
    }

    [Fact]
    public void The_settings_looks_and_sound_switch_are_reached_by_keys()
    {
        var m = new Menu();
        m.TabTo("Settings");
        m.Tap(Key.Enter);
        m.Host.RunSeconds(0.5f);
        Assert.True(m.SettingsShown);
        m.TabTo("Best");
        m.Tap(Key.Enter);
        // The third look has index 2; pressing it must change the running quality and the stored
        // one alike.
        Assert.Equal(2, m.Host.QualityLevel);
        Assert.Equal(2, m.Host.Store.GetInt(Keys.Quality));
        m.Host.RunFrames(2);
        Assert.Equal(QualityHighlight.Hints[2], m.Host.Find(Names.SettingsMenu)!.FindPath("Card/QualityCost")!.GetComponent<TextLabel>()!.Text);
        m.TabTo("Sound");
        m.Tap(Key.Space);
        // The switch starts with sound on, so one press brings the volume to zero.
        Assert.Equal(0f, m.Host.ListenerVolume);

        m.Tap(Key.Escape);
        m.Host.RunSeconds(0.5f);
        Assert.False(m.SettingsShown);
        m.Host.RunFrames(2);
        m.Tap(Key.Tab); // the selection left with the panel; the menu's own controls are back
        m.Tap(Key.Escape); // and Esc there asks about quitting
        Assert.NotNull(m.Host.Find("QuitAsk"));
    }

    [Fact]
    public void Over_the_pause_panel_and_its_settings_Esc_steps_back_one_level_at_a_time()
    {
        var m = new Menu();
        m.Tap(Key.Enter); // PLAY
        Assert.True(m.GMenu.PlayGameActive);
        m.Host.RunSeconds(1f);
        m.Tap(Key.Escape);
        Assert.True(m.Pause.Paused);
        m.TabTo("PauseSettings");
        m.Tap(Key.Enter);
        m.Host.RunSeconds(0.5f);
        Assert.True(m.SettingsShown);
        m.TabTo("Smooth"); // the settings, not the menu beneath, have the keys
        m.Tap(Key.Escape);
        m.Host.RunSeconds(0.5f);
        Assert.False(m.SettingsShown);
        // The first Esc closed only the settings, and the run is still paused beneath; the second
        // one resumes it.
        Assert.True(m.Pause.Paused);
        Assert.NotNull(m.Host.Find("PauseResume"));
        m.Tap(Key.Escape);
        Assert.False(m.Pause.Paused);
        Assert.Null(m.Host.Find(PauseScreen.CanvasName));
    }

    [Fact]
    public void On_the_tutorial_Esc_pauses_nothing_and_Enter_goes_through_it()
    {
        var m = new Menu(map: 0);
        // The tutorial is up and no run has begun, so Esc must neither pause nor open the quit
        // question, and the first panel stays.
        m.Tap(Key.Escape);
        Assert.False(m.Pause.Paused);
        Assert.Null(m.Host.Find(PauseScreen.CanvasName));
        Assert.NotNull(m.Host.Find("Tut1panel"));
        m.Tap(Key.Enter);
        m.Host.RunSeconds(0.5f);
        m.Tap(Key.Enter);
        // The longer wait lets the tutorial canvas go; the Enter that closed it must not count as
        // PLAY as well.
        m.Host.RunSeconds(2f);
        Assert.Null(m.Host.Find("TutorialCanvas"));
        Assert.False(m.GMenu.PlayGameActive);
    }
}
