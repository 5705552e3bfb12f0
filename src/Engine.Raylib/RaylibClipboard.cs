using RollRecall.Engine.Platform;
using RL = Raylib_cs.Raylib;

namespace RollRecall.Engine.Raylib;

/// <summary>The window's clipboard; used on the game thread, as the window is.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string? GetText()
    {
        var text = RL.GetClipboardText_();
        return string.IsNullOrEmpty(text) ? null : text;
    }

    public void SetText(string text) => RL.SetClipboardText(text);
}
