namespace RollRecall.Engine;

/// <summary>
/// Shared data held by a component (an animation clip, say) that refers into its object tree. A clone
/// asks it for a copy whose references point into the cloned tree; it may return itself when nothing
/// of it needs to change.
/// </summary>
internal interface ICloneRemappable
{
    object RemapForClone(Func<object, object> map);
}
