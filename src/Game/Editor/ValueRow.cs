using RollRecall.Engine;
using RollRecall.Engine.Ui;

namespace RollRecall.Game.Editor;

/// <summary>One line of the values panel: what the value is, what it is now, and a step down and up.</summary>
public sealed class ValueRow : Component
{
    public TextLabel Caption;
    public TextLabel Value;
    public Button Minus;
    public Button Plus;

    public void Show(string caption, string value, Action down, Action up)
    {
        Owner.SetActive(true);
        Caption.Text = caption;
        Value.Text = value;
        Minus.OnClick.Clear();
        Minus.Bind(down);
        Plus.OnClick.Clear();
        Plus.Bind(up);
    }

    public void Hide() => Owner.SetActive(false);
}
