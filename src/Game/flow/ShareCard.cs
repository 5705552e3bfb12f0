using System.Globalization;
using RollRecall.Engine;
using RollRecall.Engine.Ui;
using RollRecall.Game.Levels;

namespace RollRecall.Game;

/// <summary>
/// The share panel: a map's code shown, and COPY to put it on the clipboard for a chat line or a
/// friend's PASTE. Any scene with a canvas can have one (built by <c>Scenes/ShareCardPanel.Build</c>);
/// <see cref="Show(string, string)"/> opens it.
/// </summary>
public sealed class ShareCard : Component
{
    /// <summary>Lines of the code the panel shows; a longer code ends in an ellipsis (COPY takes it whole).</summary>
    public const int CodeLines = 7;

    public SceneObject Panel;
    public TextLabel Title;
    public TextLabel CodeText;
    public TextLabel Length;
    public TextLabel CopyText;

    /// <summary>The code on show, or null while the panel is closed.</summary>
    public string? Code { get; private set; }

    protected override void OnStart()
    {
        if (Code == null) Panel.SetActive(false);
    }

    /// <summary>Opens the panel on a map's code.</summary>
    public void Show(string code, string mapName)
    {
        ArgumentNullException.ThrowIfNull(code);
        Code = code;
        Title.Text = CustomRunStart.Fit(mapName);
        CodeText.Text = TextWrap.Wrap(code, TextWrap.CharsPerLine(880f, CodeText.FontSize), CodeLines);
        Length.Text = string.Create(CultureInfo.InvariantCulture, $"{code.Length} characters: a friend pastes it on the menu");
        CopyText.Text = "COPY";
        Panel.SetActive(true);
    }

    /// <summary>Opens the panel on a map: its code is made here (a map is small; the deflate takes no time to speak of).</summary>
    public void Show(LevelMap map)
    {
        ArgumentNullException.ThrowIfNull(map);
        Show(ShareCode.Encode(map.ToText()), map.Name);
    }

    public void OnButtonCopy()
    {
        if (Code == null) return;
        Host.Clipboard.SetText(Code);
        CopyText.Text = "COPIED";
        Host.Log.Line("a share code was copied to the clipboard");
    }

    public void Close()
    {
        Code = null;
        Panel.SetActive(false);
    }
}
