using RollRecall.Engine;
using RollRecall.Engine.Input;
using RollRecall.Engine.Platform;
using RollRecall.Engine.Ui;

namespace RollRecall.Game;

/// <summary>
/// The controls page: two key boxes for each action. Pressing a box (click, Enter or the pad's press
/// button) makes it wait for a key; the next key pressed is bound there, Backspace empties the box and
/// Esc (or the pad's Start) leaves it as it was. A key that another action had moves here, and the
/// line under the boxes says so. Every change is kept in the data folder at once.
/// </summary>
public sealed class ControlsPage : Component
{
    /// <summary>The two boxes of each action, in the order of <see cref="KeyBindings.Actions"/>.</summary>
    public List<TextLabel> SlotTexts = new();
    /// <summary>Says what the last change did.</summary>
    public TextLabel Status;
    public SceneObject Panel;

    public const string Idle = "Press a box, then the new key. Backspace empties it, Esc keeps it.";

    private float statusFont;
    private int listening = -1;
    private long listenFrom;
    private KeyBindings? seen;
    private int seenVersion = -1;

    /// <summary>The box waiting for a key (action times two plus the slot), or -1.</summary>
    public int ListeningSlot => listening;

    protected override void OnEnable()
    {
        seen = null;
        Say(Idle);
    }

    protected override void OnDisable() => StopListening();

    // A scene that goes while a box waits must not leave every other screen's keys asleep.
    protected override void OnDestroyed() => StopListening();

    protected override void OnInput()
    {
        if (listening < 0 || Host.Time.FrameCount < listenFrom) return;
        var input = Host.Input;
        var presses = input.KeyPresses;
        for (int i = 0; i < presses.Count; i++)
        {
            var key = presses[i];
            if (key == Key.Escape) { Say(Idle); StopListening(); return; }
            // A pad cannot name a key of the keyboard.
            if (KeyBindings.FromPad(input, i)) continue;
            var action = (KeyAction)(listening / KeyBindings.SlotsPerAction);
            int slot = listening % KeyBindings.SlotsPerAction;
            var outcome = key == Key.Backspace ? Host.Bindings.Clear(action, slot) : Host.Bindings.Bind(action, slot, key);
            Say(outcome.Message);
            if (outcome.Changed)
            {
                ControlsFile.Save(Host.Bindings);
                Host.Log.Line($"controls: {outcome.Message}");
            }
            StopListening();
            return;
        }
    }

    protected override void OnFrame()
    {
        var keys = Host.Bindings;
        if (keys == seen && keys.Version == seenVersion) return;
        seen = keys;
        seenVersion = keys.Version;
        Refresh();
    }

    /// <summary>Makes a box wait for the next key; from the next frame, so the press that chose it is not taken.</summary>
    public void Listen(KeyAction action, int slot)
    {
        StopListening();
        listening = (int)action * KeyBindings.SlotsPerAction + slot;
        listenFrom = Host.Time.FrameCount + 1;
        Host.Bindings.Listening = true;
        Host.Log.Line($"controls: waiting for the key of {KeyBindings.Title(action)}");
        Say($"Press the key for {KeyBindings.Title(action)} (Esc keeps {KeyBindings.KeyName(Host.Bindings.Get(action, slot))})");
        Refresh();
    }

    public void OnButtonDefaults()
    {
        StopListening();
        var outcome = Host.Bindings.RestoreDefaults();
        Say(outcome.Message);
        if (outcome.Changed)
        {
            ControlsFile.Save(Host.Bindings);
            Host.Log.Line("controls: the default keys are back");
        }
    }

    public void OnButtonClose()
    {
        StopListening();
        Panel.SetActive(false);
    }

    private void StopListening()
    {
        if (listening < 0) return;
        listening = -1;
        if (Host != null) Host.Bindings.Listening = false;
        Refresh();
    }

    private void Say(string line)
    {
        if (Status == null) return;
        // The line was laid out for the idle text, the longest one line of the card holds at its size:
        // a longer one (a move between long key and action names) shrinks to the same width rather
        // than run off the card.
        if (statusFont == 0f) statusFont = Status.FontSize;
        Status.Text = line;
        Status.FontSize = statusFont * Math.Min(1f, Idle.Length / (float)Math.Max(1, line.Length));
    }

    private void Refresh()
    {
        var keys = Host.Bindings;
        for (int i = 0; i < SlotTexts.Count; i++)
        {
            var action = (KeyAction)(i / KeyBindings.SlotsPerAction);
            SlotTexts[i].Text = i == listening ? "press a key" : KeyBindings.KeyName(keys.Get(action, i % KeyBindings.SlotsPerAction));
        }
    }
}
