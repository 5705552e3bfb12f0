namespace RollRecall.Engine.Ui;

/// <summary>Text shown in the world, facing the way its object faces.</summary>
public sealed class TextLabel3D : Component
{
    public string Text { get; set; } = "";
    /// <summary>Line height in world units.</summary>
    public float Size { get; set; } = 1f;
    public Color Color { get; set; } = Color.White;

    internal override void EnteredScene() => UiSystem.Of(Owner.Host);
}
