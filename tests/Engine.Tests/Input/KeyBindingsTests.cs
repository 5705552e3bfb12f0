using RollRecall.Engine.Input;
using RollRecall.Engine.Platform;

namespace RollRecall.Engine.Tests.Input;

/// <summary>The table of the player's keys: moves on a clash, refusals, restoring, and pads unaffected.</summary>
public class KeyBindingsTests
{
    private static Key[] Table(KeyBindings b) =>
        KeyBindings.Actions.SelectMany(a => Enumerable.Range(0, KeyBindings.SlotsPerAction).Select(s => b.Get(a, s))).ToArray();

    // The action, slot and key bound; the keys of the actions the move touched, as they end; the
    // actions the message must say the key came from.
    public static TheoryData<KeyAction, int, Key, string, string> Clashes => new()
    {
        // The old key (none) has nothing to fill the place with: Roll up-right keeps Up alone.
        { KeyAction.Pause, 1, Key.E, "Pause=P,E RollUpRight=-,Up", "Roll up-right" },
        // The old key of this slot fills the place the moved key left: a swap.
        { KeyAction.RollUpRight, 0, Key.Q, "RollUpRight=Q,Up RollUpLeft=E,Left", "Roll up-left" },
        // A roll may share with a move: Down leaves the other roll only, and Select down keeps it.
        { KeyAction.RollUpRight, 0, Key.Down, "RollUpRight=Down,Up RollDownLeft=Z,E SelectDown=Down,-", "Roll down-left" },
        // Both holders of a shared key give it up to an action that may share with neither.
        { KeyAction.Press, 0, Key.Up, "Press=Up,Space RollUpRight=E,Enter SelectUp=Enter,-", "Roll up-right,Select up" },
        // The action's own other slot: the two trade places.
        { KeyAction.RollUpRight, 0, Key.Up, "RollUpRight=Up,E SelectUp=Up,-", "" },
    };

    [Theory]
    [MemberData(nameof(Clashes))]
    public void A_key_bound_elsewhere_moves_here_and_the_message_says_from_where(KeyAction action, int slot, Key key, string expected, string from)
    {
        var b = KeyBindings.Defaults();
        var outcome = b.Bind(action, slot, key);
        Assert.True(outcome.Changed, outcome.Message);
        var touched = expected.Split(' ').Select(p => Enum.Parse<KeyAction>(p.Split('=')[0]));
        Assert.Equal(expected, string.Join(' ', touched.Select(a => $"{a}={Name(b.Get(a, 0))},{Name(b.Get(a, 1))}")));
        foreach (var title in from.Split(',', StringSplitOptions.RemoveEmptyEntries)) Assert.Contains("from " + title, outcome.Message);
        Assert.Equal(1, b.Version);
    }

    private static string Name(Key k) => k == Key.None ? "-" : k.ToString();

    [Theory]
    [InlineData(KeyAction.Pause, 1, Key.Tab)]     // Next button's only key, and Pause has none to give back
    [InlineData(KeyAction.RollUpRight, 0, Key.Escape)]
    [InlineData(KeyAction.Fullscreen, 0, Key.F12)]
    [InlineData(KeyAction.Press, 1, Key.Alt)]
    [InlineData(KeyAction.Press, 1, Key.Backspace)]
    [InlineData(KeyAction.Press, 1, Key.None)]
    public void A_bind_that_would_leave_an_action_keyless_or_take_a_reserved_key_changes_nothing(KeyAction action, int slot, Key key)
    {
        var b = KeyBindings.Defaults();
        var outcome = b.Bind(action, slot, key);
        Assert.False(outcome.Changed);
        Assert.NotEmpty(outcome.Message);
        Assert.True(b.IsDefault);
        Assert.Equal(0, b.Version);
    }

    [Fact]
    public void Clearing_empties_a_slot_but_never_an_actions_last_key_and_defaults_bring_all_back()
    {
        var b = KeyBindings.Defaults();
        Assert.True(b.Clear(KeyAction.RollUpRight, 1).Changed);
        Assert.False(b.Clear(KeyAction.RollUpRight, 0).Changed);
        Assert.Equal(Key.E, b.Get(KeyAction.RollUpRight, 0));
        Assert.False(b.Clear(KeyAction.Pause, 0).Changed);
        b.Bind(KeyAction.Pause, 0, Key.K);
        Assert.False(b.IsDefault);
        Assert.True(b.RestoreDefaults().Changed);
        Assert.True(b.IsDefault);
        Assert.False(b.RestoreDefaults().Changed);
    }

    [Fact]
    public void No_run_of_binds_and_clears_breaks_the_rules_of_the_table()
    {
        var random = new Random(25);
        var keys = Enum.GetValues<Key>();
        var b = KeyBindings.Defaults();
        for (int i = 0; i < 5000; i++)
        {
            var action = KeyBindings.Actions[random.Next(KeyBindings.Actions.Length)];
            int slot = random.Next(KeyBindings.SlotsPerAction);
            if (random.Next(8) == 0) b.Clear(action, slot);
            else b.Bind(action, slot, keys[random.Next(keys.Length)]);
            // The file reader's check: every action keyed, nothing reserved, no key twice where it may not be.
            var copy = KeyBindings.Defaults();
            Assert.Null(copy.TrySet(Table(b)));
        }
    }

    [Fact]
    public void The_player_keys_decide_what_a_keyboard_press_means_and_the_defaults_what_a_pad_press_means()
    {
        var b = KeyBindings.Defaults();
        b.Bind(KeyAction.RollUpRight, 0, Key.K);
        b.Bind(KeyAction.Pause, 0, Key.E);
        var input = new HeadlessInput();
        input.Tap(Key.E);
        input.TapPad(Key.E);
        input.BeginFrame();
        Assert.True(b.PressIs(input, 0, KeyAction.Pause));
        Assert.True(b.PressIs(input, 1, KeyAction.RollUpRight));
        Assert.False(b.PressIs(input, 1, KeyAction.Pause));
        Assert.Equal([false, true], new[] { KeyBindings.FromPad(input, 0), KeyBindings.FromPad(input, 1) });

        input.Tap(Key.K);
        input.BeginFrame();
        Assert.True(b.Pressed(input, KeyAction.RollUpRight));
        Assert.False(b.Pressed(input, KeyAction.Pause));
    }
}
