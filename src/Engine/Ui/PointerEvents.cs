namespace RollRecall.Engine.Ui;

/// <summary>Pointer-down and pointer-up events of a control, for handlers bound by the scene.</summary>
/// <remarks>
/// Down is raised when a press starts on the control (or on an element under it); up is raised on the
/// same control when that press ends, wherever the pointer is then.
/// </remarks>
public sealed class PointerEvents : Component
{
    public readonly List<Action> OnPointerDown = new();
    public readonly List<Action> OnPointerUp = new();

    /// <summary>True between this control's pointer-down and pointer-up.</summary>
    public bool IsPressed { get; internal set; }

    internal override void AfterClone(Component source) => IsPressed = false;
}
