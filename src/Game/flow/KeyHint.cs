using RollRecall.Engine;
using RollRecall.Engine.Input;
using RollRecall.Engine.Platform;
using RollRecall.Engine.Ui;

namespace RollRecall.Game;

/// <summary>
/// A label that names keys, written from the player's bindings: <c>{rolls}</c> in the template
/// becomes the roll keys ("Q E Z C / arrows"), <c>{pause}</c> the pause keys. It writes itself again
/// whenever a binding changes, so a hint never names a key that no longer does what it says.
/// </summary>
public sealed class KeyHint : Component
{
    public TextLabel Label;
    public string Template = "";

    private KeyBindings? seen;
    private int seenVersion = -1;

    protected override void OnFrame() => Refresh();

    /// <summary>Writes the label now (the scene builder does, so the first frame shows it) and remembers for which keys.</summary>
    public void Write(KeyBindings keys)
    {
        seen = keys;
        seenVersion = keys.Version;
        if (Label != null) Label.Text = Fill(Template, keys);
    }

    private void Refresh()
    {
        var keys = Host.Bindings;
        if (keys != seen || keys.Version != seenVersion) Write(keys);
    }

    public static string Fill(string template, KeyBindings keys) =>
        template.Replace("{rolls}", Rolls(keys), StringComparison.Ordinal)
            .Replace("{pause}", keys.Describe(KeyAction.Pause), StringComparison.Ordinal);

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
