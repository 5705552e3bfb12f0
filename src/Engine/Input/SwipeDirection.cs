namespace RollRecall.Engine.Input;

/// <summary>The nine gesture classes, numbered as the steering expects them.</summary>
public enum SwipeDirection
{
    Up = 0, Down = 1, Left = 2, Right = 3,
    UpRight = 4, DownRight = 5, DownLeft = 6, UpLeft = 7,
    Touch = 8,
}
