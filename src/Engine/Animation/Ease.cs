namespace RollRecall.Engine.Animation;

/// <summary>How a tween moves from its start value to its end value.</summary>
public enum Ease { Linear, InQuad, OutQuad, InOutQuad, InCubic, OutCubic, InOutCubic, OutBack, SmoothStep }
