/*
 * Describes one tween, which ClipPlayback samples onto its target.
 */
using System.Numerics;

namespace RollRecall.Engine.Animation;

internal sealed class Track
{
    public TrackKind Kind;
    public string Path = "";
    public float Start, End;
    public Ease Ease;
    /// <summary>
    /// When false, the target's value at first sampling replaces From.
    /// </summary>
    public bool HasFrom;
    public Vector4 From, To;
}
