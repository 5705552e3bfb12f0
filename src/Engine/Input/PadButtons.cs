namespace RollRecall.Engine.Input;

/// <summary>The buttons of a game pad that the game reads, named by their place.</summary>
[Flags]
public enum PadButtons
{
    None = 0,
    FaceUp = 1, FaceRight = 2, FaceDown = 4, FaceLeft = 8,
    DpadUp = 16, DpadRight = 32, DpadDown = 64, DpadLeft = 128,
    Start = 256,
    Select = 512, RightShoulder = 1024,
}
