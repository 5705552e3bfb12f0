using System.Numerics;

namespace RollRecall.Engine.Platform;

/// <summary>Keys the game listens to; the backend turns its own key codes into these.</summary>
public enum Key
{
    None, Escape, Enter, Space, Backspace, Tab,
    Up, Down, Left, Right,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    /// <summary>Either Alt key.</summary>
    Alt,
}

/// <summary>
/// What the player's hands do this frame. Mouse and touch both arrive as the one pointer: touch
/// backends report the first finger as the pointer.
/// </summary>
public interface IInput
{
    /// <summary>Pointer position in window pixels, origin top-left, y down.</summary>
    Vector2 PointerPosition { get; }
    bool PointerDown { get; }
    bool PointerPressed { get; }
    bool PointerReleased { get; }
    float Wheel { get; }
    bool KeyDown(Key key);
    bool KeyPressed(Key key);
    /// <summary>
    /// Every key press since the last frame, in the order they happened: a key tapped and let go
    /// between two frames is here, and a key tapped twice is here twice.
    /// </summary>
    IReadOnlyList<Key> KeyPresses { get; }
    /// <summary>Characters typed this frame.</summary>
    string TextTyped { get; }
    /// <summary>Window size in pixels.</summary>
    Vector2 ScreenSize { get; }
    /// <summary>Called by the host at the start of every frame.</summary>
    void BeginFrame();
}

/// <summary>
/// An input that hides part of what the player does from the game's own readers while a modal piece
/// of interface owns the screen (an advert card). The interface reads <see cref="Unfiltered"/>, so the
/// controls on that modal canvas still work; its modality already keeps the pointer and the keyboard
/// from every control beneath it.
/// </summary>
public interface IFilteredInput : IInput
{
    IInput Unfiltered { get; }
}

/// <summary>Scripted input for tests and the headless runner: set it before a frame, it reports edges.</summary>
public sealed class HeadlessInput : IInput
{
    private readonly HashSet<Key> down = new();
    private readonly List<Key> pressedNext = new();
    private readonly List<Key> pressed = new();
    private bool pointerDownNext, pointerDown, pointerWasDown;
    private Vector2 pointerNext;
    private string textNext = "", text = "";

    public Vector2 ScreenSize { get; set; } = new(1280, 720);
    public Vector2 PointerPosition { get; private set; }
    public bool PointerDown => pointerDown;
    public bool PointerPressed => pointerDown && !pointerWasDown;
    public bool PointerReleased => !pointerDown && pointerWasDown;
    public float Wheel { get; set; }
    public string TextTyped => text;

    public void MovePointer(Vector2 position) => pointerNext = position;
    public void Press(Vector2 position) { pointerNext = position; pointerDownNext = true; }
    public void Release() => pointerDownNext = false;
    public void Release(Vector2 position) { pointerNext = position; pointerDownNext = false; }
    public void Type(string s) => textNext += s;

    /// <summary>A key tap reported as pressed in the next frame only.</summary>
    public void Tap(Key key) => pressedNext.Add(key);
    public void Hold(Key key) { down.Add(key); pressedNext.Add(key); }
    public void Lift(Key key) => down.Remove(key);

    public bool KeyDown(Key key) => down.Contains(key) || pressed.Contains(key);
    public bool KeyPressed(Key key) => pressed.Contains(key);
    public IReadOnlyList<Key> KeyPresses => pressed;

    public void BeginFrame()
    {
        pressed.Clear();
        pressed.AddRange(pressedNext);
        pressedNext.Clear();
        pointerWasDown = pointerDown;
        pointerDown = pointerDownNext;
        PointerPosition = pointerNext;
        text = textNext;
        textNext = "";
    }
}
