namespace RollRecall.Engine.Input;

/// <summary>
/// What a key can be bound to. The names are written to the player's controls file, so they stay as
/// they are once shipped; a new action goes at the end.
/// </summary>
public enum KeyAction
{
    RollUpRight, RollUpLeft, RollDownRight, RollDownLeft,
    Pause,
    /// <summary>Presses the selected button (or the screen's main one).</summary>
    Press,
    /// <summary>Moves the selection to the next button, from anywhere (Tab).</summary>
    SelectNext,
    /// <summary>Walk the selection on a panel, or once a button is selected; a selected bar takes left and right.</summary>
    SelectUp, SelectDown, SelectLeft, SelectRight,
    Fullscreen,
}
