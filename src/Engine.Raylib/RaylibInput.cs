using System.Numerics;
using System.Text;
using Raylib_cs;
using RollRecall.Engine.Input;
using RollRecall.Engine.Platform;
using RL = Raylib_cs.Raylib;

namespace RollRecall.Engine.Raylib;

/// <summary>
/// Mouse, touch and keyboard of the window as the engine's <see cref="IInput"/>. raylib reads the
/// devices when a frame is shown; this keeps every edge seen since the last frame, so a key tapped
/// between two frames is still reported once, and a press and release that fall between the same two
/// frames arrive on two frames (pressed, then released), never as a release without a press.
/// </summary>
public sealed class RaylibInput : IInput
{
    private static readonly (Key key, KeyboardKey device)[] KeyMap = BuildKeyMap();
    private const int MaxQueuedPointerEdges = 8;

    private readonly RaylibPlatform platform;
    private readonly bool[] deviceKeyDown = new bool[KeyMap.Length];
    private readonly bool[] down = new bool[KeyMap.Length];
    private readonly bool[] pressedSince = new bool[KeyMap.Length];
    private readonly bool[] pressed = new bool[KeyMap.Length];
    private readonly int[][] slotsOf;
    private readonly Queue<bool> pointerEdges = new();
    private static readonly Dictionary<KeyboardKey, Key> KeyOfDevice = BuildDeviceLookup();
    // raylib keeps every key press of a poll in a queue, even a press and release that fell between
    // the same two polls, where its key state never shows the key down. That queue is the source here.
    private readonly List<Key> pressesSince = new();
    private readonly List<Key> presses = new();
    private readonly StringBuilder typedSince = new();
    private bool deviceDown, reportedDown, pointerPressed, pointerReleased, deviceSecondaryDown;
    private bool sampledSinceFrame;
    private bool closeAsked, awaySinceFrame;
    private int hiddenSeen;
    private float wheelSince;
    private Vector2 devicePointer;

    internal RaylibInput(RaylibPlatform platform)
    {
        this.platform = platform;
        // Plain loops: this runs on the way to the window, where each generic query costs its compile.
        int keys = 0;
        foreach (var (key, _) in KeyMap) keys = Math.Max(keys, (int)key + 1);
        var counts = new int[keys];
        foreach (var (key, _) in KeyMap) counts[(int)key]++;
        slotsOf = new int[keys][];
        for (int k = 0; k < keys; k++) slotsOf[k] = counts[k] == 0 ? [] : new int[counts[k]];
        Array.Clear(counts);
        for (int i = 0; i < KeyMap.Length; i++)
        {
            int k = (int)KeyMap[i].key;
            slotsOf[k][counts[k]++] = i;
        }
    }

    public Vector2 PointerPosition { get; private set; }
    public bool PointerDown => reportedDown;
    public bool PointerPressed => pointerPressed;
    public bool PointerReleased => pointerReleased;
    public bool SecondaryPointerDown { get; private set; }
    public float Wheel { get; private set; }
    public string TextTyped { get; private set; } = "";
    public Vector2 ScreenSize { get; private set; }

    /// <summary>Down now; a key tapped and let go between two frames counts as down in the frame it is pressed.</summary>
    public bool KeyDown(Key key)
    {
        foreach (var i in Slots(key)) if (down[i] || pressed[i]) return true;
        return false;
    }

    public bool KeyPressed(Key key)
    {
        foreach (var i in Slots(key)) if (pressed[i]) return true;
        return false;
    }

    public IReadOnlyList<Key> KeyPresses => presses;
    public IReadOnlyList<Key> PadPresses => padFrame;

    private int[] Slots(Key key) => (uint)key < (uint)slotsOf.Length ? slotsOf[(int)key] : Array.Empty<int>();

    /// <summary>
    /// The window's close button (or the window manager's close) was used at some poll. raylib forgets a
    /// close request at its next poll and a frame polls more than once, so it is kept here.
    /// </summary>
    internal bool CloseAsked => closeAsked;

    internal void ForgetClose() => closeAsked = false;

    /// <summary>
    /// Some poll since the frame began found the window without the keyboard or minimised. raylib waits
    /// inside its poll while the window is minimised, so a minimise and the restore can both fall within
    /// one frame's polls and the window would look as if it had never gone.
    /// </summary>
    internal bool AwaySinceFrame => awaySinceFrame;

    /// <summary>Reads the devices as raylib last polled them. Called after every poll.</summary>
    internal void Sample()
    {
        if (!platform.IsOpen) return;
        sampledSinceFrame = true;
        if (RL.WindowShouldClose()) closeAsked = true;
        if (!RL.IsWindowFocused() || RL.IsWindowMinimized()) awaySinceFrame = true;
        int hidden = platform.TimesHidden;
        if (hidden != hiddenSeen)
        {
            hiddenSeen = hidden;
            awaySinceFrame = true;
        }
        for (int i = 0; i < KeyMap.Length; i++)
            deviceKeyDown[i] = RL.IsKeyDown(KeyMap[i].device);
        for (int code = RL.GetKeyPressed(); code != 0; code = RL.GetKeyPressed())
        {
            if (!KeyOfDevice.TryGetValue((KeyboardKey)code, out var key)) continue;
            pressesSince.Add(key);
            foreach (var i in Slots(key))
                if (KeyMap[i].device == (KeyboardKey)code) pressedSince[i] = true;
        }
        ReadPad();
        int touches = RL.GetTouchPointCount();
        bool nowDown = RL.IsMouseButtonDown(MouseButton.Left) || touches > 0;
        deviceSecondaryDown = RL.IsMouseButtonDown(MouseButton.Right);
        devicePointer = touches > 0 ? RL.GetTouchPosition(0) : RL.GetMousePosition();
        // Screen coordinates to drawing pixels, for displays that scale the window.
        int sw = RL.GetScreenWidth(), sh = RL.GetScreenHeight();
        int rw = RL.GetRenderWidth(), rh = RL.GetRenderHeight();
        if (sw > 0 && sh > 0 && (sw != rw || sh != rh))
            devicePointer *= new Vector2((float)rw / sw, (float)rh / sh);
        if (nowDown != deviceDown)
        {
            deviceDown = nowDown;
            if (pointerEdges.Count < MaxQueuedPointerEdges) pointerEdges.Enqueue(nowDown);
            if (nowDown) reportedPresses++;
            missedPolls = 0;
        }
        else CatchMissedClick(nowDown);
        CatchMissedRightClick();
        wheelSince += RL.GetMouseWheelMove();
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            if (Rune.IsValid(c) && !Rune.IsControl(new Rune(c))) typedSince.Append(new Rune(c).ToString());
        ScreenSize = new Vector2(rw, rh);
    }

    private PointerSampler? sampler;
    private bool samplerTried;
    private int reportedPresses, missedPolls;

    /// <summary>
    /// A click pressed and let go between two polls leaves raylib's button state as it was; the X
    /// server's own count of presses shows it. Such a click is reported as a press, then a release.
    /// </summary>
    private void CatchMissedClick(bool nowDown)
    {
        if (!samplerTried)
        {
            samplerTried = true;
            sampler = PointerSampler.TryStart();
            reportedPresses = sampler?.Presses ?? 0;
        }
        if (sampler == null) return;
        int seen = sampler.Presses;
        // Presses while the window is not the one in front and under the pointer are not the game's.
        if (!RL.IsWindowFocused() || !RL.IsCursorOnScreen()) { reportedPresses = seen; missedPolls = 0; return; }
        if (nowDown || sampler.Down || seen <= reportedPresses) { missedPolls = 0; return; }
        // The server may show a press a moment before raylib reads its event: wait for a second poll.
        if (++missedPolls < 2) return;
        missedPolls = 0;
        reportedPresses++;
        if (pointerEdges.Count + 2 <= MaxQueuedPointerEdges)
        {
            pointerEdges.Enqueue(true);
            pointerEdges.Enqueue(false);
        }
    }

    private int reportedSecondaryPresses = -1, missedSecondaryPolls;
    private bool secondaryTap;

    /// <summary>The same for the right button: a quick right click (a touchpad's two-finger tap) counts.</summary>
    private void CatchMissedRightClick()
    {
        if (sampler == null) return;
        int seen = sampler.SecondaryPresses;
        if (reportedSecondaryPresses < 0 || deviceSecondaryDown || !RL.IsWindowFocused() || !RL.IsCursorOnScreen())
        {
            reportedSecondaryPresses = seen;
            missedSecondaryPolls = 0;
            return;
        }
        if (seen <= reportedSecondaryPresses) { missedSecondaryPolls = 0; return; }
        if (++missedSecondaryPolls < 2) return;
        missedSecondaryPolls = 0;
        reportedSecondaryPresses = seen;
        secondaryTap = true;
    }

    /// <summary>Stops reading the devices (the window is closing).</summary>
    internal void Shutdown()
    {
        sampler?.Dispose();
        sampler = null;
    }

    /// <summary>Polls the devices now, between the frames' own polls; nothing read so far is lost.</summary>
    internal void PollNow()
    {
        if (!platform.IsOpen) return;
        RL.PollInputEvents();
        Sample();
    }

    private readonly PadMapping pad = new();
    private readonly List<Key> padPresses = new();
    private readonly List<Key> padSince = new();
    private readonly List<Key> padFrame = new();

    /// <summary>The first game pad, as keys the game knows.</summary>
    private void ReadPad()
    {
        if (!RL.IsGamepadAvailable(0)) { pad.Reset(); return; }
        var stick = new Vector2(RL.GetGamepadAxisMovement(0, GamepadAxis.LeftX), RL.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        var b = PadButtons.None;
        if (RL.IsGamepadButtonDown(0, GamepadButton.RightFaceUp)) b |= PadButtons.FaceUp;
        if (RL.IsGamepadButtonDown(0, GamepadButton.RightFaceRight)) b |= PadButtons.FaceRight;
        if (RL.IsGamepadButtonDown(0, GamepadButton.RightFaceDown)) b |= PadButtons.FaceDown;
        if (RL.IsGamepadButtonDown(0, GamepadButton.RightFaceLeft)) b |= PadButtons.FaceLeft;
        if (RL.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp)) b |= PadButtons.DpadUp;
        if (RL.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight)) b |= PadButtons.DpadRight;
        if (RL.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown)) b |= PadButtons.DpadDown;
        if (RL.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft)) b |= PadButtons.DpadLeft;
        if (RL.IsGamepadButtonDown(0, GamepadButton.MiddleRight)) b |= PadButtons.Start;
        if (RL.IsGamepadButtonDown(0, GamepadButton.MiddleLeft)) b |= PadButtons.Select;
        if (RL.IsGamepadButtonDown(0, GamepadButton.RightTrigger1)) b |= PadButtons.RightShoulder;
        padPresses.Clear();
        pad.Read(stick, b, padPresses);
        foreach (var key in padPresses)
        {
            pressesSince.Add(key);
            padSince.Add(key);
            foreach (var i in Slots(key)) pressedSince[i] = true;
        }
    }

    public void BeginFrame()
    {
        if (!platform.IsOpen) return;
        platform.CheckThread();
        awaySinceFrame = false;
        // Without a drawn frame nothing polled the devices since the last frame: poll here.
        if (!sampledSinceFrame)
        {
            RL.PollInputEvents();
            Sample();
        }
        sampledSinceFrame = false;

        for (int i = 0; i < KeyMap.Length; i++)
        {
            pressed[i] = pressedSince[i];
            pressedSince[i] = false;
            down[i] = deviceKeyDown[i];
        }

        presses.Clear();
        presses.AddRange(pressesSince);
        pressesSince.Clear();
        padFrame.Clear();
        padFrame.AddRange(padSince);
        padSince.Clear();

        pointerPressed = pointerReleased = false;
        // One pointer edge per frame, in the order they happened.
        while (pointerEdges.Count > 0)
        {
            bool edge = pointerEdges.Dequeue();
            if (edge == reportedDown) continue;
            reportedDown = edge;
            pointerPressed = edge;
            pointerReleased = !edge;
            break;
        }
        if (pointerEdges.Count == 0 && reportedDown != deviceDown)
        {
            // The queue overflowed: settle on what the device says now.
            if (!pointerPressed && !pointerReleased)
            {
                reportedDown = deviceDown;
                pointerPressed = deviceDown;
                pointerReleased = !deviceDown;
            }
        }
        PointerPosition = devicePointer;
        // A right click missed between polls is down for this one frame, so it still erases.
        SecondaryPointerDown = deviceSecondaryDown || secondaryTap;
        secondaryTap = false;
        Wheel = wheelSince;
        wheelSince = 0f;
        TextTyped = typedSince.ToString();
        typedSince.Clear();
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Enter, KeyboardKey.KpEnter),
            (Key.Space, KeyboardKey.Space), (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        };
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.D0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Keypad0 + i, KeyboardKey.Kp0 + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        list.Add((Key.Alt, KeyboardKey.LeftAlt));
        list.Add((Key.Alt, KeyboardKey.RightAlt));
        list.Add((Key.Control, KeyboardKey.LeftControl));
        list.Add((Key.Control, KeyboardKey.RightControl));
        list.Add((Key.Delete, KeyboardKey.Delete));
        list.Add((Key.Shift, KeyboardKey.LeftShift));
        list.Add((Key.Shift, KeyboardKey.RightShift));
        return list.ToArray();
    }

    private static Dictionary<KeyboardKey, Key> BuildDeviceLookup()
    {
        var map = new Dictionary<KeyboardKey, Key>();
        foreach (var (key, device) in KeyMap) map[device] = key;
        return map;
    }

    /// <summary>The device keys that report an engine key (for tests of the mapping).</summary>
    internal static IEnumerable<KeyboardKey> DeviceKeysOf(Key key) => KeyMap.Where(m => m.key == key).Select(m => m.device);
}
