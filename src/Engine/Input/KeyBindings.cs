using RollRecall.Engine.Platform;

namespace RollRecall.Engine.Input;

/// <summary>What came of asking for a binding: whether the table changed, and a line for the player.</summary>
public readonly record struct BindOutcome(bool Changed, string Message);

/// <summary>
/// The keys of every <see cref="KeyAction"/>: up to <see cref="SlotsPerAction"/> each, chosen by the
/// player. Every reader of the keyboard asks here rather than naming keys, so a binding changed on the
/// controls page holds everywhere at once. A game pad is not the player's to rebind: its presses
/// (<see cref="IInput.PadPresses"/>) always mean what they mean with the default keys.
/// </summary>
/// <remarks>
/// Two rules keep the table playable. A key may serve a roll and a selection move at once (the arrows
/// do by default: they roll in play and walk the buttons on a panel, where the panel takes them);
/// any other second use of a key is a clash, settled by moving the key. And no action is ever left
/// without a key, so a player can always get back to the page and mend it.
/// </remarks>
public sealed class KeyBindings
{
    public const int SlotsPerAction = 2;
    public static readonly KeyAction[] Actions = Enum.GetValues<KeyAction>();
    private static readonly int KeyCount = Enum.GetValues<Key>().Max(k => (int)k) + 1;

    private static readonly Key[] DefaultTable =
    {
        Key.E, Key.Up,          // RollUpRight
        Key.Q, Key.Left,        // RollUpLeft
        Key.C, Key.Right,       // RollDownRight
        Key.Z, Key.Down,        // RollDownLeft
        Key.P, Key.None,        // Pause (Esc too, always)
        Key.Enter, Key.Space,   // Press
        Key.Tab, Key.None,      // SelectNext
        Key.Up, Key.None,       // SelectUp
        Key.Down, Key.None,     // SelectDown
        Key.Left, Key.None,     // SelectLeft
        Key.Right, Key.None,    // SelectRight
        Key.F11, Key.None,      // Fullscreen (Alt+Enter too, always)
    };
    private static readonly int[] DefaultActionsOf = ActionsOfTable(DefaultTable);

    private readonly Key[] keys = (Key[])DefaultTable.Clone();
    private int[] actionsOf = (int[])DefaultActionsOf.Clone();

    /// <summary>Counts every change, so a label naming a key can tell cheaply when to write itself again.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// While set, the controls page is waiting for the key to bind: the interface and the window's own
    /// keys leave every press alone, so the key chosen does nothing else.
    /// </summary>
    public bool Listening { get; set; }

    /// <summary>Where the table is kept between starts; null keeps it for this run only.</summary>
    public string? FilePath { get; set; }

    /// <summary>Told a line when the table cannot be saved.</summary>
    public Action<string>? Warn { get; set; }

    public static KeyBindings Defaults() => new();

    public Key Get(KeyAction action, int slot) => keys[Index(action, slot)];

    public bool IsDefault => keys.AsSpan().SequenceEqual(DefaultTable);

    public static Key DefaultKey(KeyAction action, int slot) => DefaultTable[Index(action, slot)];

    /// <summary>The keys no action may take: Esc backs out of everything, Alt makes Alt+Enter, F12 takes pictures.</summary>
    public static bool Reserved(Key key) => key is Key.None or Key.Escape or Key.Alt or Key.F12 or Key.Backspace;

    /// <summary>Rolls and selection moves may share a key: a panel, or a selection, takes it from the rolls.</summary>
    public static bool MayShare(KeyAction a, KeyAction b) => (IsRoll(a) && IsMove(b)) || (IsMove(a) && IsRoll(b));

    public static bool IsRoll(KeyAction a) => a <= KeyAction.RollDownLeft;

    public static bool IsMove(KeyAction a) => a is >= KeyAction.SelectUp and <= KeyAction.SelectRight;

    /// <summary>Whether the player's table binds the key to the action.</summary>
    public bool Binds(Key key, KeyAction action) => (uint)key < (uint)KeyCount && (actionsOf[(int)key] & (1 << (int)action)) != 0;

    /// <summary>Whether the default table binds the key to the action: what a pad's press means.</summary>
    public static bool DefaultBinds(Key key, KeyAction action) =>
        (uint)key < (uint)KeyCount && (DefaultActionsOf[(int)key] & (1 << (int)action)) != 0;

    // ------------------------------------------------------------------ reading presses

    /// <summary>Whether any press of this frame is one of the action's.</summary>
    public bool Pressed(IInput input, KeyAction action)
    {
        var presses = input.KeyPresses;
        for (int i = 0; i < presses.Count; i++)
            if (PressIs(input, i, action)) return true;
        return false;
    }

    /// <summary>
    /// Whether the frame's press number <paramref name="index"/> (of <see cref="IInput.KeyPresses"/>) is
    /// one of the action's: a keyboard's by the player's table, a pad's by the default one.
    /// </summary>
    public bool PressIs(IInput input, int index, KeyAction action)
    {
        var key = input.KeyPresses[index];
        return FromPad(input, index) ? DefaultBinds(key, action) : Binds(key, action);
    }

    /// <summary>
    /// Whether the frame's press number <paramref name="index"/> came from a pad. The pad's presses are
    /// among the frame's presses too; of several presses of one key, the last ones count as the pad's
    /// (the order within a frame means nothing to either reader).
    /// </summary>
    public static bool FromPad(IInput input, int index)
    {
        var pad = input.PadPresses;
        if (pad.Count == 0) return false;
        var presses = input.KeyPresses;
        var key = presses[index];
        int fromPad = 0, before = 0, all = 0;
        for (int i = 0; i < pad.Count; i++) if (pad[i] == key) fromPad++;
        if (fromPad == 0) return false;
        for (int i = 0; i < presses.Count; i++)
        {
            if (presses[i] != key) continue;
            if (i < index) before++;
            all++;
        }
        return before >= all - fromPad;
    }

    // ------------------------------------------------------------------ changing the table

    /// <summary>
    /// Binds the key to the action's slot. A key that clashes with another action is moved from it, and
    /// that action gets the key this slot had in its place (when that clashes with nothing); a change
    /// that would leave an action without a key is refused. The message says what happened.
    /// </summary>
    public BindOutcome Bind(KeyAction action, int slot, Key key)
    {
        int at = Index(action, slot);
        if (Reserved(key))
            return new(false, key == Key.Escape ? "Esc always goes back, closes and pauses: it cannot be bound"
                : $"{KeyName(key)} is kept for the game itself and cannot be bound");
        if (keys[at] == key) return new(false, $"{KeyName(key)} already does {Title(action)}");
        var next = (Key[])keys.Clone();
        var old = next[at];
        int other = Index(action, 1 - slot);
        if (next[other] == key)
        {
            // The other slot of the same action: the two trade places.
            next[other] = old;
            next[at] = key;
            return Apply(next, $"{Title(action)}: {Describe(next, action)}");
        }
        next[at] = key;
        var moved = new List<string>();
        foreach (var b in Actions)
        {
            if (b == action || MayShare(action, b)) continue;
            for (int s = 0; s < SlotsPerAction; s++)
            {
                int bs = Index(b, s);
                if (next[bs] != key) continue;
                next[bs] = Key.None;
                if (old != Key.None && Fits(next, b, old)) next[bs] = old;
                moved.Add(next[bs] == Key.None
                    ? $"{KeyName(key)} moved here from {Title(b)}"
                    : $"{KeyName(key)} moved here from {Title(b)}, which takes {KeyName(old)}");
            }
        }
        foreach (var b in Actions)
            if (Empty(next, b))
                return new(false, $"{KeyName(key)} is {Title(b)}'s only key: give {Title(b)} another key first");
        string line = $"{Title(action)}: {Describe(next, action)}";
        return Apply(next, moved.Count == 0 ? line : line + " (" + string.Join("; ", moved) + ")");
    }

    /// <summary>Empties the slot, unless it holds the action's last key.</summary>
    public BindOutcome Clear(KeyAction action, int slot)
    {
        int at = Index(action, slot);
        if (keys[at] == Key.None) return new(false, $"{Title(action)}: {Describe(keys, action)}");
        var next = (Key[])keys.Clone();
        next[at] = Key.None;
        if (Empty(next, action)) return new(false, $"{Title(action)} needs a key: it keeps {KeyName(keys[at])}");
        return Apply(next, $"{Title(action)}: {Describe(next, action)}");
    }

    public BindOutcome RestoreDefaults()
    {
        if (IsDefault) return new(false, "The keys are the defaults");
        return Apply((Key[])DefaultTable.Clone(), "Every key is back to its default");
    }

    /// <summary>
    /// Takes a whole table (read from a file): null when it breaks a rule (a reserved key, a key twice
    /// where it may not be, an action without a key), which is then named.
    /// </summary>
    internal string? TrySet(Key[] table)
    {
        if (table.Length != keys.Length) return "it does not hold every action";
        foreach (var a in Actions)
        {
            if (Empty(table, a)) return $"{a} has no key";
            for (int s = 0; s < SlotsPerAction; s++)
            {
                var k = table[Index(a, s)];
                if (k == Key.None) continue;
                if (Reserved(k)) return $"{a} has {k}, which cannot be bound";
                foreach (var b in Actions)
                    for (int t = 0; t < SlotsPerAction; t++)
                        if ((b != a || t != s) && table[Index(b, t)] == k && (b == a || !MayShare(a, b)))
                            return $"{k} is bound to both {a} and {b}";
            }
        }
        Apply(table, "");
        return null;
    }

    private BindOutcome Apply(Key[] next, string message)
    {
        next.CopyTo(keys, 0);
        actionsOf = ActionsOfTable(keys);
        Version++;
        return new(true, message);
    }

    private static bool Fits(Key[] table, KeyAction action, Key key)
    {
        foreach (var b in Actions)
            for (int s = 0; s < SlotsPerAction; s++)
                if (table[Index(b, s)] == key && (b == action || !MayShare(action, b))) return false;
        return true;
    }

    private static bool Empty(Key[] table, KeyAction action)
    {
        for (int s = 0; s < SlotsPerAction; s++)
            if (table[Index(action, s)] != Key.None) return false;
        return true;
    }

    private static int Index(KeyAction action, int slot)
    {
        if ((uint)slot >= SlotsPerAction) throw new ArgumentOutOfRangeException(nameof(slot));
        return (int)action * SlotsPerAction + slot;
    }

    private static int[] ActionsOfTable(Key[] table)
    {
        var map = new int[KeyCount];
        for (int i = 0; i < table.Length; i++)
            if (table[i] != Key.None) map[(int)table[i]] |= 1 << (i / SlotsPerAction);
        return map;
    }

    // ------------------------------------------------------------------ words

    /// <summary>The action's keys for a hint: "E or Up"; the fixed keys of pause and fullscreen included.</summary>
    public string Describe(KeyAction action) => Describe(keys, action);

    private static string Describe(Key[] table, KeyAction action)
    {
        var names = new List<string>(3);
        if (action == KeyAction.Pause) names.Add("Esc");
        for (int s = 0; s < SlotsPerAction; s++)
            if (table[Index(action, s)] is var k and not Key.None) names.Add(KeyName(k));
        if (action == KeyAction.Fullscreen) names.Add("Alt+Enter");
        return string.Join(" or ", names);
    }

    public static string Title(KeyAction action) => action switch
    {
        KeyAction.RollUpRight => "Roll up-right",
        KeyAction.RollUpLeft => "Roll up-left",
        KeyAction.RollDownRight => "Roll down-right",
        KeyAction.RollDownLeft => "Roll down-left",
        KeyAction.Pause => "Pause",
        KeyAction.Press => "Press button",
        KeyAction.SelectNext => "Next button",
        KeyAction.SelectUp => "Select up",
        KeyAction.SelectDown => "Select down",
        KeyAction.SelectLeft => "Select left",
        KeyAction.SelectRight => "Select right",
        KeyAction.Fullscreen => "Fullscreen",
        _ => action.ToString(),
    };

    /// <summary>A key as a player reads it on the keyboard.</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.None => "-",
        Key.Escape => "Esc",
        >= Key.D0 and <= Key.D9 => ((int)(key - Key.D0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        >= Key.Keypad0 and <= Key.Keypad9 => "Keypad " + (int)(key - Key.Keypad0),
        _ => key.ToString(),
    };
}
