/*
 * Selects which UiDraw fields matter; an unset Kind means Rect.
 */
namespace RollRecall.Engine.Rendering;

public enum UiDrawKind { Rect, Text, Image }
