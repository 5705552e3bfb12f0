/*
 * Links two states by name; Animator takes the first whose condition holds.
 */
namespace RollRecall.Engine.Animation;

internal sealed record AnimTransition(string From, string To, Func<AnimatorParameters, bool> When, bool AfterClip);
