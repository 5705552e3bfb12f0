using System.Numerics;
using RollRecall.Engine.Input;
using RollRecall.Engine.Platform;

namespace RollRecall.Engine.Tests.Input;

public class PadMappingTests
{
    /// <summary>
    /// A new list is passed on each call, so the result holds only the presses of that read.
    /// </summary>
    private static List<Key> Read(PadMapping pad, Vector2 stick, PadButtons buttons = PadButtons.None)
    {
        var presses = new List<Key>();
        pad.Read(stick, buttons, presses);
        return presses;
    }

    [Theory]
    [InlineData(0.8f, -0.8f, Key.E)]  // up and to the right (y grows downwards)
    [InlineData(-0.8f, -0.8f, Key.Q)]
    [InlineData(0.8f, 0.8f, Key.C)]
    [InlineData(-0.8f, 0.8f, Key.Z)]
    [InlineData(1f, 0f, Key.None)]    // straight along an axis rolls nothing
    [InlineData(0f, -1f, Key.None)]
    [InlineData(0.3f, -0.3f, Key.None)] // not pushed far enough
    public void The_left_stick_rolls_along_its_diagonals(float x, float y, Key expected)
    {
        // A new mapping per case keeps an earlier push from hiding this one.
        var presses = Read(new PadMapping(), new Vector2(x, y));
        Assert.Equal(expected == Key.None ? Array.Empty<Key>() : new[] { expected }, presses);
    }

    [Fact]
    public void A_stick_held_over_frames_rolls_once_until_it_comes_back_or_turns()
    {
        var pad = new PadMapping();
        var upRight = new Vector2(0.7f, -0.7f);
        Assert.Equal(new[] { Key.E }, Read(pad, upRight));
        Assert.Empty(Read(pad, upRight));
        // About 0.49 on both axes: low enough to count as eased off, but not as a return to the
        // centre that would allow another roll.
        Assert.Empty(Read(pad, upRight * 0.7f)); // eased off but not back: no second roll
        Assert.Equal(new[] { Key.C }, Read(pad, new Vector2(0.7f, 0.7f))); // turned to another diagonal
        Assert.Empty(Read(pad, Vector2.Zero));
        Assert.Equal(new[] { Key.C }, Read(pad, new Vector2(0.7f, 0.7f))); // a fresh push
        Assert.Empty(Read(pad, new Vector2(float.NaN, 1f)));
    }

    [Fact]
    public void Face_buttons_and_the_cross_roll_like_the_arrows_A_confirms_and_Start_pauses()
    {
        var pad = new PadMapping();
        Assert.Equal(new[] { Key.E }, Read(pad, default, PadButtons.FaceUp));
        Assert.Empty(Read(pad, default, PadButtons.FaceUp)); // held: once
        Assert.Equal(new[] { Key.C }, Read(pad, default, PadButtons.FaceUp | PadButtons.FaceRight));
        Assert.Equal(new[] { Key.Z, Key.Enter }, Read(pad, default, PadButtons.FaceDown));
        // The cross is the arrows: it rolls as they do and walks a panel's controls as they do.
        Assert.Equal(new[] { Key.Left }, Read(pad, default, PadButtons.DpadLeft));
        Assert.Equal(new[] { Key.Up }, Read(pad, default, PadButtons.DpadUp));
        Assert.Equal(new[] { Key.Escape }, Read(pad, default, PadButtons.Start));
        // Back and the right shoulder are Tab, so a screen's buttons are reached with none selected.
        Assert.Equal(new[] { Key.Tab }, Read(pad, default, PadButtons.Select));
        Assert.Equal(new[] { Key.Tab }, Read(pad, default, PadButtons.RightShoulder));
        pad.Reset();
        Assert.Equal(new[] { Key.Escape }, Read(pad, default, PadButtons.Start)); // a pad plugged in again starts afresh
    }
}
