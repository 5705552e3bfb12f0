namespace RollRecall.Engine.Animation;

/// <summary>A state of an animator and the clip it plays while in it.</summary>
public sealed class AnimState : ICloneRemappable
{
    public AnimState(string name, AnimClip? clip) { Name = name; Clip = clip; }
    public string Name { get; }
    public AnimClip? Clip { get; }

    object ICloneRemappable.RemapForClone(Func<object, object> copyOf)
    {
        if (Clip == null) return this;
        var c = (AnimClip)copyOf(Clip);
        return ReferenceEquals(c, Clip) ? this : new AnimState(Name, c);
    }
}
