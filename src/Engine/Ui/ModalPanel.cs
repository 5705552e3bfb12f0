namespace RollRecall.Engine.Ui;

/// <summary>
/// Makes an element a panel that owns the player's hands while it is shown (active and not faded
/// out), wherever it sits on its canvas: the pointer reaches only its controls and what is drawn over
/// it; Tab and the arrows walk its buttons, Enter and Space press the selected one (or its main
/// button); Esc presses <see cref="Cancel"/> or runs <see cref="OnCancel"/>. No key pressed while it
/// is shown counts for the game beneath (see <see cref="UiSystem.Took"/>). Of several shown panels,
/// the one drawn last is in charge.
/// </summary>
public sealed class ModalPanel : Component
{
    /// <summary>The panel's close control: Esc clicks it, sound and all.</summary>
    public Button? Cancel { get; set; }

    /// <summary>What Esc does on a panel without a close control (after clicking one, if there is).</summary>
    public readonly List<Action> OnCancel = new();

    /// <summary>Binds an Esc handler; bind a component's method, so a cloned panel calls its own copy.</summary>
    public ModalPanel Bind(Action onCancel) { OnCancel.Add(onCancel); return this; }
}
