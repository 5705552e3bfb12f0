/*
 * Plays one long session on the shipped scene with key taps only: through the tutorial, into a
 * run, then in and out of the pause panel. The steps build on each other, so a tap that goes
 * missing early makes the later checks fail.
 */
using RollRecall.Engine.Platform;
using RollRecall.Engine.Ui;
using RollRecall.Game.Tests.Fixtures;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.Tests.Flow;

/// <summary>The keyboard alone gets a player through the real level scene's screens.</summary>
public class KeyboardTests
{
    [Fact]
    public void Enter_goes_through_the_tutorial_and_plays_and_Tab_and_arrows_pick_a_pause_button()
    {
        var f = new GameFixture(s => s.Shipped());
        var host = f.Host;
        var input = f.Input;
        var ui = UiSystem.Of(host);
        // One frame follows each tap, so a press is handled before the next one is queued.
        void Tap(Key k) { input.Tap(k); host.Frame(0.02f); }
        host.RunFrames(20);
        var menu = host.Find(Names.CanvasM)!.GetComponent<GameMenuA>()!;

        Tap(Key.Enter); // tutorial 1 / 2
        host.RunSeconds(0.5f);
        Tap(Key.Space); // 2 / 2
        // The canvas must be gone from the scene after this wait, and the Space that closed it
        // must not have started a run.
        host.RunSeconds(2f);
        Assert.Null(host.Find("TutorialCanvas"));
        Assert.False(menu.PlayGameActive);
        Tap(Key.Enter); // PLAY
        Assert.True(menu.PlayGameActive);
        host.RunSeconds(1f);

        Tap(Key.Escape);
        var pause = host.ComponentsOf<PauseMenu>().Single();
        Assert.True(pause.Paused);
        Tap(Key.Tab);
        Assert.Equal("PauseResume", ui.Focused?.Owner.Name);
        // Resume, Restart and Settings follow one another: two steps down from Resume reach
        // Settings, one step up returns to Restart.
        Tap(Key.Down);
        Tap(Key.Down);
        Assert.Equal("PauseSettings", ui.Focused?.Owner.Name);
        Tap(Key.Up);
        Assert.Equal("PauseRestart", ui.Focused?.Owner.Name);
        Assert.True(ui.Focused!.HasFocus); // drawn with the focus ring
        Tap(Key.Escape);
        Assert.False(pause.Paused);

        // Nothing selected: Enter on the pause panel resumes.
        Tap(Key.Escape);
        Tap(Key.Enter);
        Assert.False(pause.Paused);
    }
}
