/*
 * Scripted calls write to a pending set of fields, and BeginFrame moves that set into the one the
 * readers see, so pointer moves, presses, taps and typed text show only from the next frame. Held
 * keys, the wheel, the secondary button and the screen size skip that step and show at once. Taps
 * and text last one frame, while the pointer's state carries over until changed.
 */
using System.Numerics;

namespace RollRecall.Engine.Platform;

/// <summary>Scripted input for tests and the headless runner: set it before a frame, it reports edges.</summary>
public sealed class HeadlessInput : IInput
{
    private readonly HashSet<Key> down = new();
    private readonly List<Key> pressedNext = new();
    private readonly List<Key> pressed = new();
    private readonly List<Key> padNext = new();
    private readonly List<Key> pad = new();
    private bool pointerDownNext, pointerDown, pointerWasDown;
    private Vector2 pointerNext;
    private string textNext = "", text = "";

    public Vector2 ScreenSize { get; set; } = new(1280, 720);
    public Vector2 PointerPosition { get; private set; }
    public bool PointerDown => pointerDown;
    public bool PointerPressed => pointerDown && !pointerWasDown;
    public bool PointerReleased => !pointerDown && pointerWasDown;
    public float Wheel { get; set; }
    public bool SecondaryPointerDown { get; set; }
    public string TextTyped => text;

    public void MovePointer(Vector2 position) => pointerNext = position;
    public void Press(Vector2 position) { pointerNext = position; pointerDownNext = true; }
    /// <summary>
    /// A press and release with no BeginFrame between them leave no edge, as only the last state is
    /// kept.
    /// </summary>
    public void Release() => pointerDownNext = false;
    public void Release(Vector2 position) { pointerNext = position; pointerDownNext = false; }
    public void Type(string s) => textNext += s;

    /// <summary>A key tap reported as pressed in the next frame only.</summary>
    public void Tap(Key key) => pressedNext.Add(key);
    /// <summary>A pad's button, as the key it stands for, reported in the next frame only.</summary>
    public void TapPad(Key key) { pressedNext.Add(key); padNext.Add(key); }
    /// <summary>
    /// KeyDown is true at once, but KeyPressed waits for BeginFrame; holding again queues another
    /// press.
    /// </summary>
    public void Hold(Key key) { down.Add(key); pressedNext.Add(key); }
    public void Lift(Key key) => down.Remove(key);

    /// <summary>
    /// A tapped key never enters the held set, so its one frame as down comes from the presses.
    /// </summary>
    public bool KeyDown(Key key) => down.Contains(key) || pressed.Contains(key);
    public bool KeyPressed(Key key) => pressed.Contains(key);
    /// <summary>
    /// The same list is refilled each frame, so a caller that keeps it sees it change.
    /// </summary>
    public IReadOnlyList<Key> KeyPresses => pressed;
    public IReadOnlyList<Key> PadPresses => pad;

    public void BeginFrame()
    {
        pressed.Clear();
        pressed.AddRange(pressedNext);
        pressedNext.Clear();
        pad.Clear();
        pad.AddRange(padNext);
        padNext.Clear();
        // Saved before the overwrite: after Press, two frames give up-to-down, then down-to-down,
        // so PointerPressed is true only in the first.
        pointerWasDown = pointerDown;
        pointerDown = pointerDownNext;
        PointerPosition = pointerNext;
        text = textNext;
        textNext = "";
    }
}
