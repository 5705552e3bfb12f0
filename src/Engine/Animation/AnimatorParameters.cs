namespace RollRecall.Engine.Animation;

/// <summary>The values of an animator's boolean parameters, as its transition conditions read them.</summary>
public sealed class AnimatorParameters
{
    private readonly Animator animator;
    internal AnimatorParameters(Animator animator) { this.animator = animator; }
    /// <summary>A parameter's value; false when it was never set.</summary>
    public bool this[string name] => animator.GetBool(name);
}
