namespace RollRecall.Engine.Ui;

/// <summary>Where an element hangs in its parent, and which of its own points hangs there.</summary>
public enum Anchor { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }
