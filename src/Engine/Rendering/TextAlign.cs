/*
 * Places UiDraw text across its width; an unset Align means Left.
 */
namespace RollRecall.Engine.Rendering;

public enum TextAlign { Left, Center, Right }
