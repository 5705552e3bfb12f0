using RollRecall.Engine;
using RollRecall.Engine.Ui;
using RollRecall.Game.Levels;

namespace RollRecall.Game.Editor;

/// <summary>
/// A proven map's share code, shown whole and put on the clipboard, so it can be pasted into a chat line
/// and opened by another player's PASTE.
/// </summary>
public sealed class SharePanel : Component
{
    public const string CopiedText = "Copied to the clipboard: paste it to a friend.";

    public TextLabel Title;
    public TextLabel CodeText;
    public TextLabel Status;

    public bool IsOpen => Owner.ActiveSelf;

    /// <summary>The code of the last map shown.</summary>
    public string Code { get; private set; } = "";

    public void Show(string name, string mapText)
    {
        Code = ShareCode.Encode(mapText);
        Host.Clipboard.SetText(Code);
        Title.Text = name.Length > 0 ? $"SHARE \"{name}\"" : "SHARE";
        // A code has no blanks to break at: cut it into even lines that fill the card.
        const int perLine = 36;
        var lines = new List<string>();
        for (int i = 0; i < Code.Length; i += perLine) lines.Add(Code.Substring(i, Math.Min(perLine, Code.Length - i)));
        CodeText.Text = string.Join('\n', lines.Take(9)) + (lines.Count > 9 ? "..." : "");
        Status.Text = CopiedText;
        Host.Log.Line($"editor: share code {Code}");
        Owner.SetActive(true);
    }

    public void Close()
    {
        Owner.SetActive(false);
        Host.Log.Line("editor: share card closed");
    }
}
