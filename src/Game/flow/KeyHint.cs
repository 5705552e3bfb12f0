using RollRecall.Engine;
using RollRecall.Engine.Input;
using RollRecall.Engine.Platform;
using RollRecall.Engine.Ui;

namespace RollRecall.Game;

/// <summary>
/// A label that names keys, written from the player's bindings: <c>{rolls}</c> in the template
/// becomes the roll keys ("Q E Z C / arrows"), <c>{pause}</c> the pause keys, <c>{sides}</c> the
/// select-left and -right keys. It writes itself again whenever a binding changes, so a hint never
/// names a key that no longer does what it says.
/// </summary>
public sealed class KeyHint : Component
{
    public TextLabel Label;
    public string Template = "";

    private KeyBindings? seen;
    private int seenVersion = -1;
    private float fullFont;
    private int fitsChars;

    protected override void OnFrame() => Refresh();

    /// <summary>Writes the label now (the scene builder does, so the first frame shows it) and remembers for which keys.</summary>
    public void Write(KeyBindings keys)
    {
        seen = keys;
        seenVersion = keys.Version;
        if (Label == null) return;
        // The label was laid out for the default keys: longer key names shrink the text to the same width.
        if (fitsChars == 0)
        {
            fullFont = Label.FontSize;
            fitsChars = Math.Max(1, Fill(Template, KeyBindings.Defaults()).Length);
        }
        var text = Fill(Template, keys);
        Label.Text = text;
        Label.FontSize = fullFont * Math.Min(1f, fitsChars / (float)Math.Max(1, text.Length));
    }

    private void Refresh()
    {
        var keys = Host.Bindings;
        if (keys != seen || keys.Version != seenVersion) Write(keys);
    }

    public static string Fill(string template, KeyBindings keys) =>
        template.Replace("{rolls}", Rolls(keys), StringComparison.Ordinal)
            .Replace("{pause}", keys.Describe(KeyAction.Pause), StringComparison.Ordinal)
            .Replace("{sides}", Sides(keys), StringComparison.Ordinal);

    /// <summary>The select-left and select-right keys, "arrow keys" while they are the default Left and Right.</summary>
    public static string Sides(KeyBindings keys)
    {
        var names = new List<string>(4);
        bool arrows = true;
        foreach (var side in new[] { KeyAction.SelectLeft, KeyAction.SelectRight })
            for (int s = 0; s < KeyBindings.SlotsPerAction; s++)
            {
                var k = keys.Get(side, s);
                arrows &= k == KeyBindings.DefaultKey(side, s);
                if (k != Key.None) names.Add(Short(k));
            }
        return arrows ? "arrow keys" : string.Join(' ', names);
    }

    private static readonly KeyAction[] RollOrder = { KeyAction.RollUpLeft, KeyAction.RollUpRight, KeyAction.RollDownLeft, KeyAction.RollDownRight };

    /// <summary>The rolls' first keys in the order of the keyboard's corners, then their second keys ("arrows" when they are the default arrows).</summary>
    public static string Rolls(KeyBindings keys)
    {
        var first = new List<string>(4);
        var second = new List<string>(4);
        bool arrows = true;
        foreach (var r in RollOrder)
        {
            first.Add(Short(keys.Get(r, 0)));
            if (keys.Get(r, 1) != Key.None) second.Add(Short(keys.Get(r, 1)));
            arrows &= keys.Get(r, 1) == KeyBindings.DefaultKey(r, 1);
        }
        string text = string.Join(' ', first);
        if (arrows) return text + " / arrows";
        return second.Count == 0 ? text : text + " / " + string.Join(' ', second);
    }

    // A hint has room for a few characters a key.
    private static string Short(Key key) => key switch
    {
        Key.None => "-",
        >= Key.Keypad0 and <= Key.Keypad9 => "KP" + (int)(key - Key.Keypad0),
        _ => KeyBindings.KeyName(key),
    };
}
