using RollRecall.Engine;
using RollRecall.Engine.Animation;
using RollRecall.Engine.Input;
using RollRecall.Engine.Platform;
using RollRecall.Engine.Ui;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game;

/// <summary>
/// Holds the level still while the player is away: once play has started, Esc, the pause button, or
/// the window losing the keyboard or going to the task bar stop all scaled time (the level timer,
/// rolls, reveals and the reload after a run) and show the pause panel. Esc again, or Resume, carries
/// on (the player's pause keys do as Esc does, in a run). Quitting in the middle of a run asks once (a handed map's run quits to where it came from). Before play there is nothing to hold: Esc on the
/// menu asks whether to quit the game (in fullscreen there is no other way out). Esc over another
/// panel is that panel's and closes it.
/// </summary>
public sealed class PauseMenu : Component
{
    /// <summary>The pause canvas; shown while paused.</summary>
    public SceneObject Panel;
    /// <summary>Resume, Restart, Settings, Quit.</summary>
    public SceneObject Card;
    /// <summary>"Leave this run?" with its two answers.</summary>
    public SceneObject Confirm;
    /// <summary>"Quit the game?", asked by Esc on the menu.</summary>
    public SceneObject QuitAsk;
    public GameManage Game;
    public GameMenuA GMenu;
    public bool Paused;

    private SwipeDetector? swipe;
    private bool swipeWasEnabled;
    private float scaleBefore = 1f;
    private bool settingsOpen;
    private bool wasFocused;

    protected override void OnStart()
    {
        Panel.SetActive(false);
        wasFocused = Host.WindowFocused;
    }

    protected override void OnFrame()
    {
        // Only a change pauses: a window that never had the keyboard (a bare display) is not "away".
        bool focused = Host.WindowFocused;
        if (wasFocused && !focused && !Paused && PlayStarted) Pause();
        wasFocused = focused;

        // An Esc that a panel took (this one's among them) closed that panel and never gets here.
        if (UiSystem.GameKeyPressed(Host, Key.Escape))
        {
            if (Paused || QuitAsk.ActiveSelf) Back();
            else if (PlayStarted) Pause();
            else AskQuit();
        }
        // The player's pause keys beside Esc: they pause, and on the pause card (which takes every key) resume.
        else if (PlayStarted && !Paused && UiSystem.GameActionPressed(Host, KeyAction.Pause)) Pause();
        else if (Paused && Card.ActiveSelf && !settingsOpen && !Host.Bindings.Listening && Host.Bindings.Pressed(Host.Input, KeyAction.Pause)) Resume();
        // Back from the settings to the pause card once they slid away.
        if (Paused && settingsOpen && !SettingsShown)
        {
            settingsOpen = false;
            Panel.SetActive(true);
            Card.SetActive(true);
        }
    }

    private bool SettingsShown => Find(Names.SettingsMenu)?.GetComponent<Animator>()?.GetBool(Params.ShowS) ?? false;

    public void Pause()
    {
        if (Paused) return;
        Paused = true;
        scaleBefore = Host.Time.TimeScale > 0f ? Host.Time.TimeScale : 1f;
        Host.Time.TimeScale = 0f;
        // The cube must not take a roll that was asked for under the panel.
        swipe = Find(Names.SwipeController)?.GetComponent<SwipeDetector>();
        if (swipe != null)
        {
            swipeWasEnabled = swipe.Enabled;
            swipe.Enabled = false;
        }
        Panel.SetActive(true);
        Card.SetActive(true);
        Confirm.SetActive(false);
        QuitAsk.SetActive(false);
    }

    /// <summary>Esc on the panel: one step back (the question, the settings, then the pause itself).</summary>
    public void Back()
    {
        if (QuitAsk.ActiveSelf) StayInGame();
        else if (Confirm.ActiveSelf) KeepPlaying();
        else if (settingsOpen) Game.CloseSettings();
        else Resume();
    }

    /// <summary>Asks whether to quit the game; the menu stays live behind the question.</summary>
    public void AskQuit()
    {
        if (Paused) return;
        Panel.SetActive(true);
        Card.SetActive(false);
        Confirm.SetActive(false);
        QuitAsk.SetActive(true);
    }

    public void StayInGame()
    {
        QuitAsk.SetActive(false);
        if (!Paused) Panel.SetActive(false);
    }

    public void Resume()
    {
        if (!Paused) return;
        Paused = false;
        Host.Time.TimeScale = scaleBefore;
        if (swipe != null && !swipe.IsDestroyed) swipe.Enabled = swipeWasEnabled;
        if (settingsOpen) Game.CloseSettings();
        settingsOpen = false;
        Panel.SetActive(false);
    }

    public void Restart()
    {
        // The time scale outlives the scene: the new run starts at normal speed.
        Resume();
        Host.LoadScene(SceneNames.Scenes.Game);
    }

    public void OpenSettings()
    {
        // The settings sit on the menu canvas beneath: the modal pause panel steps aside for them.
        settingsOpen = true;
        Panel.SetActive(false);
        Game.ShowSettings();
    }

    /// <summary>A run under way is lost by quitting: that is asked once; from the menu it just quits.</summary>
    public void Quit()
    {
        if (RunUnderWay && !Confirm.ActiveSelf)
        {
            Card.SetActive(false);
            Confirm.SetActive(true);
            return;
        }
        QuitConfirmed();
    }

    /// <summary>Quits the game; a handed map's run goes back where it came from instead.</summary>
    public void QuitConfirmed()
    {
        if (Paused && CustomRuns.CurrentOf(Host) != null)
        {
            Resume();
            CustomRuns.Leave(Host);
            return;
        }
        Host.RequestQuit();
    }

    public void KeepPlaying()
    {
        Confirm.SetActive(false);
        Card.SetActive(true);
    }

    private bool PlayStarted => GMenu != null && GMenu.PlayGameActive;

    private bool RunUnderWay
    {
        get
        {
            if (GMenu == null || !GMenu.PlayGameActive) return false;
            var player = Game.Player_M;
            return player == null || !player.RunOver;
        }
    }
}
