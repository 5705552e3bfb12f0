namespace RollRecall.Engine.Platform;

/// <summary>Keys the game listens to; the backend turns its own key codes into these.</summary>
public enum Key
{
    None, Escape, Enter, Space, Backspace, Tab,
    Up, Down, Left, Right,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    /// <summary>Either Alt key.</summary>
    Alt,
    /// <summary>Either Ctrl key, for the editor's shortcuts (undo, redo, paste).</summary>
    Control,
    Delete,
    /// <summary>Either Shift key: Shift+Tab walks the selection back.</summary>
    Shift,
}
