using System.Numerics;

namespace RollRecall.Engine.Platform;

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
    /// <summary>The second mouse button (right for most hands) is held: the editor clears with it.</summary>
    bool SecondaryPointerDown => false;
    float Wheel { get; }
    bool KeyDown(Key key);
    bool KeyPressed(Key key);
    /// <summary>
    /// Every key press since the last frame, in the order they happened: a key tapped and let go
    /// between two frames is here, and a key tapped twice is here twice.
    /// </summary>
    IReadOnlyList<Key> KeyPresses { get; }
    /// <summary>
    /// The presses of <see cref="KeyPresses"/> that a game pad made (it speaks in keys): the player's
    /// key bindings leave these alone, so a pad works the same whatever keys are chosen.
    /// </summary>
    IReadOnlyList<Key> PadPresses => Array.Empty<Key>();
    /// <summary>Characters typed this frame.</summary>
    string TextTyped { get; }
    /// <summary>Window size in pixels.</summary>
    Vector2 ScreenSize { get; }
    /// <summary>Called by the host at the start of every frame.</summary>
    void BeginFrame();
}
