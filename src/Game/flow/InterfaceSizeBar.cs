using RollRecall.Engine;
using RollRecall.Engine.Ui;

namespace RollRecall.Game;

/// <summary>The settings row for the interface size: shows the stored size and keeps the player's moves.</summary>
public sealed class InterfaceSizeBar : Component
{
    public Slider Bar;
    public TextLabel ValueText;

    protected override void OnStart() => Show(InterfaceSize.Percent(Store));

    /// <summary>Bound to the bar: a press, a drag or a key moved it.</summary>
    public void OnChanged()
    {
        InterfaceSize.Set(Host, Bar.Value);
        Show(Bar.Value);
    }

    public void OnButtonSmaller() => Bar.Move(-1);

    public void OnButtonLarger() => Bar.Move(1);

    private void Show(int percent)
    {
        if (Bar != null) Bar.Value = percent;
        if (ValueText != null) ValueText.Text = InterfaceSize.Text(percent);
    }
}
