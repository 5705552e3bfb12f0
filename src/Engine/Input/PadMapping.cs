using System.Numerics;
using RollRecall.Engine.Platform;

namespace RollRecall.Engine.Input;

/// <summary>
/// Turns a game pad into the keys the game already knows, so a pad needs nothing of its own further
/// in. The left stick pushed into a diagonal rolls that way once per push; the face buttons roll as
/// the arrows do, turned by 45 degrees (up rolls up-right); the pad's cross is the arrows, so it
/// rolls the same way and also walks a panel's controls (and moves a selected bar); the bottom face
/// button (A) also presses the selected control, and Start pauses (and resumes) as Esc does. Back
/// (Select) and the right shoulder are Tab: without them a pad could not reach a screen's buttons
/// before one was selected, since the cross only walks on from a selection.
/// </summary>
public sealed class PadMapping
{
    /// <summary>The stick counts as pushed past this much of its travel, and as back once under <see cref="ReleaseAt"/>.</summary>
    public float PushAt = 0.6f;
    public float ReleaseAt = 0.3f;
    /// <summary>Width in degrees of each diagonal's sector; pushes straight along an axis roll nothing.</summary>
    public float DiagonalSectorDegrees = 60f;

    private PadButtons held;
    private Key stickKey = Key.None;

    private static readonly (PadButtons button, Key key)[] Buttons =
    {
        (PadButtons.FaceUp, Key.E), (PadButtons.FaceRight, Key.C), (PadButtons.FaceDown, Key.Z), (PadButtons.FaceLeft, Key.Q),
        (PadButtons.DpadUp, Key.Up), (PadButtons.DpadRight, Key.Right), (PadButtons.DpadDown, Key.Down), (PadButtons.DpadLeft, Key.Left),
        (PadButtons.FaceDown, Key.Enter), (PadButtons.Start, Key.Escape),
        (PadButtons.Select, Key.Tab), (PadButtons.RightShoulder, Key.Tab),
    };

    /// <summary>
    /// Reads the pad as it is now (stick x right, y down, each -1 to 1) and adds the keys pressed since
    /// the last reading to <paramref name="presses"/>, in a fixed order.
    /// </summary>
    public void Read(Vector2 stick, PadButtons buttons, List<Key> presses)
    {
        var fresh = buttons & ~held;
        held = buttons;
        foreach (var (button, mapped) in Buttons)
            if ((fresh & button) != 0) presses.Add(mapped);

        if (!float.IsFinite(stick.X) || !float.IsFinite(stick.Y)) stick = Vector2.Zero;
        float push = stick.Length();
        if (push < ReleaseAt) { stickKey = Key.None; return; }
        if (push < PushAt) return;
        var key = StickKey(stick);
        if (key == stickKey) return;
        stickKey = key;
        if (key != Key.None) presses.Add(key);
    }

    /// <summary>Forgets what was held (the pad went away).</summary>
    public void Reset()
    {
        held = PadButtons.None;
        stickKey = Key.None;
    }

    private Key StickKey(Vector2 stick)
    {
        var d = SwipeDetector.Classify(new Vector2(stick.X, stick.Y), 0f, DiagonalSectorDegrees);
        return d switch
        {
            SwipeDirection.UpRight => Key.E,
            SwipeDirection.UpLeft => Key.Q,
            SwipeDirection.DownRight => Key.C,
            SwipeDirection.DownLeft => Key.Z,
            _ => Key.None,
        };
    }
}
