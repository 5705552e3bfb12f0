using System.Numerics;
using RollRecall.Engine.Rendering;

namespace RollRecall.Engine.Ui;

/// <summary>
/// Short forms for scene builders. Each makes a child object with a <see cref="UiRect"/> placed by an
/// anchor preset (size and offset in canvas units, y down) and returns its main component; the object
/// is the component's <c>Owner</c>. Everything they set can be changed afterwards.
/// </summary>
public static class UiBuild
{
    /// <summary>A top-level canvas object (1080 x 1920 reference, fitted to the window).</summary>
    public static Canvas CreateCanvas(this Host host, string name, int sortOrder = 0, bool blocksInput = false)
    {
        var o = host.CreateObject(name);
        return o.AddComponent<Canvas>(c => { c.SortOrder = sortOrder; c.BlocksInput = blocksInput; });
    }

    /// <summary>A plain child element: a group to place, fade or animate other elements by.</summary>
    public static UiRect AddGroup(this SceneObject parent, string name, Anchor anchor, Vector2 size, Vector2 offset = default)
    {
        var o = parent.CreateChild(name);
        return o.AddComponent<UiRect>(r => r.Place(anchor, size, offset));
    }

    /// <summary>A child element that fills its parent, inset by a margin: a full-screen group or backdrop.</summary>
    public static UiRect AddFill(this SceneObject parent, string name, float margin = 0f)
    {
        var o = parent.CreateChild(name);
        return o.AddComponent<UiRect>(r => r.Stretch(margin, margin, margin, margin));
    }

    /// <summary>A filled, rounded rectangle that shields what lies behind it from the pointer.</summary>
    public static Image AddPanel(this SceneObject parent, string name, Anchor anchor, Vector2 size, Vector2 offset,
        Color color, float cornerRadius = 32f)
    {
        var o = parent.CreateChild(name);
        o.AddComponent<UiRect>(r => r.Place(anchor, size, offset));
        return o.AddComponent<Image>(i => { i.Color = color; i.CornerRadius = cornerRadius; });
    }

    public static TextLabel AddLabel(this SceneObject parent, string name, string text, float fontSize,
        Anchor anchor, Vector2 size, Vector2 offset = default, Color? color = null, TextAlign align = TextAlign.Center)
    {
        var o = parent.CreateChild(name);
        o.AddComponent<UiRect>(r => r.Place(anchor, size, offset));
        return o.AddComponent<TextLabel>(t =>
        {
            t.Text = text; t.FontSize = fontSize; t.Color = color ?? Color.White; t.Alignment = align;
        });
    }

    /// <summary>A sprite, decoration only unless <paramref name="takesPointer"/> is set.</summary>
    public static Image AddImage(this SceneObject parent, string name, Sprite? sprite, Anchor anchor, Vector2 size,
        Vector2 offset = default, Color? tint = null, bool takesPointer = false)
    {
        var o = parent.CreateChild(name);
        o.AddComponent<UiRect>(r => r.Place(anchor, size, offset));
        return o.AddComponent<Image>(i =>
        {
            i.Sprite = sprite; i.Color = tint ?? Color.White; i.PreserveAspect = true; i.RaycastTarget = takesPointer;
        });
    }

    /// <summary>
    /// A button drawing a rounded background of <paramref name="color"/> (lighter on hover, darker when
    /// held), with an optional centred label child "Text" and an optional icon child "Icon". The handler,
    /// when given, is bound first; bind more with <see cref="Button.Bind"/>. Bind a component's method
    /// (<c>menu.Play</c>) rather than a lambda, so a cloned button calls the clone's component.
    /// </summary>
    public const string LabelChild = "Text";
    public const string IconChild = "Icon";

    public static Button AddButton(this SceneObject parent, string name, Anchor anchor, Vector2 size, Vector2 offset,
        Color color, Action? onClick = null, string? text = null, float fontSize = 56f, Color? textColor = null,
        Sprite? icon = null, float iconSize = 0f, float cornerRadius = 32f)
    {
        var o = parent.CreateChild(name);
        o.AddComponent<UiRect>(r => r.Place(anchor, size, offset));
        var b = o.AddComponent<Button>(b => { b.SetColors(color); b.CornerRadius = cornerRadius; });
        if (onClick != null) b.OnClick.Add(onClick);
        if (icon != null)
        {
            float s = iconSize > 0f ? iconSize : MathF.Min(size.X, size.Y) * 0.7f;
            o.AddImage(IconChild, icon, Anchor.Center, new Vector2(s, s), tint: textColor);
        }
        if (text != null)
        {
            var t = o.CreateChild(LabelChild);
            t.AddComponent<UiRect>(r => r.Stretch());
            t.AddComponent<TextLabel>(l => { l.Text = text; l.FontSize = fontSize; l.Color = textColor ?? Color.White; });
        }
        return b;
    }
}
