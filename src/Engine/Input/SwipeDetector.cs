using System.Numerics;
using RollRecall.Engine.Ui;

namespace RollRecall.Engine.Input;

/// <summary>
/// Turns a finished pointer drag into one of nine classes (a short press is a touch) and reports
/// the four diagonals from keys too, to its single registered callback. Reports nothing while its
/// object is inactive.
/// </summary>
public sealed class SwipeDetector : Component
{
    /// <summary>A drag shorter than this share of the window's smaller side is a touch.</summary>
    public float MinSwipeFraction = 0.035f;
    /// <summary>Minimum drag in pixels, whatever the window size.</summary>
    public float MinSwipePixels = 18f;
    /// <summary>Width in degrees of each diagonal's sector; the straight classes share what is left.</summary>
    public float DiagonalSectorDegrees = 60f;

    private Action<SwipeDirection>? callback;
    private bool tracking;
    private Vector2 pressAt;

    // The keys of each roll are the player's (Host.Bindings); the arrows are turned by 45 degrees by
    // default, so that "up" rolls up-right on screen.
    private static readonly (KeyAction action, SwipeDirection dir)[] rolls =
    {
        (KeyAction.RollUpLeft, SwipeDirection.UpLeft), (KeyAction.RollUpRight, SwipeDirection.UpRight),
        (KeyAction.RollDownLeft, SwipeDirection.DownLeft), (KeyAction.RollDownRight, SwipeDirection.DownRight),
    };

    /// <summary>Registers the one callback; a later registration replaces it.</summary>
    public void SetCallback(Action<SwipeDirection>? onSwipe) => callback = onSwipe;

    public bool HasCallback => callback != null;

    protected internal override void OnDisable() => tracking = false;

    protected internal override void OnInput()
    {
        var input = Host.Input;
        if (input.PointerPressed && !Host.PointerOverInterface)
        {
            tracking = true;
            pressAt = input.PointerPosition;
        }
        if (tracking && input.PointerReleased)
        {
            tracking = false;
            var size = input.ScreenSize;
            float min = MathF.Max(MinSwipePixels, MinSwipeFraction * MathF.Min(size.X, size.Y));
            Report(Classify(input.PointerPosition - pressAt, min, DiagonalSectorDegrees));
        }
        // Presses in the order they were made: two quick taps between slow frames are two rolls asked
        // for, in the player's order.
        // Walked by index: an interface's enumerator would be garbage every frame.
        // A key the interface used (a panel is up, or the arrows walk a selection) rolls nothing.
        var presses = input.KeyPresses;
        var ui = Host.GetSystem<UiSystem>();
        var bindings = Host.Bindings;
        for (int p = 0; p < presses.Count; p++)
        {
            if (ui != null && ui.Took(presses[p])) continue;
            foreach (var (action, dir) in rolls)
                if (bindings.PressIs(input, p, action)) { Report(dir); break; }
        }
    }

    private void Report(SwipeDirection d)
    {
        var cb = callback;
        if (cb == null) return;
        // Called directly rather than through a closure, which would be garbage at every swipe.
        try { cb(d); }
        catch (Exception ex) { Host.Errors.Add($"swipe callback: {ex.GetType().Name}: {ex.Message}"); }
    }

    /// <summary>Classifies a drag given in screen pixels (y grows downwards).</summary>
    public static SwipeDirection Classify(Vector2 drag, float minLength, float diagonalSector = 60f)
    {
        if (!float.IsFinite(drag.X) || !float.IsFinite(drag.Y) || drag.Length() < minLength) return SwipeDirection.Touch;
        float angle = MathF.Atan2(-drag.Y, drag.X) * 180f / MathF.PI; // counter-clockwise from +x, screen up positive
        if (angle < 0f) angle += 360f;
        float half = Math.Clamp(diagonalSector, 0f, 90f) / 2f;
        // Diagonals sit at 45, 135, 225 and 315 degrees.
        if (Math.Abs(angle - 45f) <= half) return SwipeDirection.UpRight;
        if (Math.Abs(angle - 135f) <= half) return SwipeDirection.UpLeft;
        if (Math.Abs(angle - 225f) <= half) return SwipeDirection.DownLeft;
        if (Math.Abs(angle - 315f) <= half) return SwipeDirection.DownRight;
        if (angle < 45f || angle > 315f) return SwipeDirection.Right;
        if (angle < 135f) return SwipeDirection.Up;
        if (angle < 225f) return SwipeDirection.Left;
        return SwipeDirection.Down;
    }
}
