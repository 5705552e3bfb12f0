using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Ui;
using RollRecall.Game.Content;

namespace RollRecall.Game.Scenes;

/// <summary>
/// The share panel on any canvas laid out for the phone-shaped 1080 x 1920 units: a map's code in
/// lines, its length, COPY and a close button. Open it with <see cref="ShareCard.Show(LevelMap)"/>
/// (or with a code in hand); Esc closes it.
/// </summary>
public static class ShareCardPanel
{
    public const string Name = "SharePanel";

    /// <param name="click">Played by its buttons, as the menu's own are (null: silent).</param>
    public static ShareCard Build(SceneObject canvas, Action? click = null)
    {
        var panel = canvas.AddFill(Name).Owner;
        panel.AddComponent<Image>(i => i.Color = new Color(0f, 0f, 0f, 0.55f));
        var card = panel.AddPanel("Card", Anchor.Center, new Vector2(960, 1040), Vector2.Zero, GameLook.Panel.WithAlpha(1f), 48f).FitsCard().Owner;
        card.AddLabel("Heading", "SHARE THIS MAP", 64, Anchor.Top, new Vector2(820, 90), new Vector2(0, 50), GameLook.Text);
        var title = card.AddLabel("MapName", "", 50, Anchor.Top, new Vector2(880, 70), new Vector2(0, 150), GameLook.Accent);
        var codeBox = card.AddPanel("CodeBox", Anchor.Top, new Vector2(900, 520), new Vector2(0, 240), GameLook.PanelLight, 28f).Owner;
        var code = codeBox.AddLabel("Code", "", 38, Anchor.Center, new Vector2(880, 500), Vector2.Zero, GameLook.Text);
        var length = card.AddLabel("Length", "", 36, Anchor.Top, new Vector2(880, 60), new Vector2(0, 780), GameLook.MutedText);
        var copy = card.AddButton("Copy", Anchor.Bottom, new Vector2(520, 140), new Vector2(0, -60), GameLook.Accent,
            null, "COPY", 60, GameLook.AccentText, cornerRadius: 70f);
        var close = card.AddButton("Close", Anchor.TopRight, new Vector2(100, 100), new Vector2(-26, 26), GameLook.PanelLight,
            null, icon: Icons.Close, iconSize: 60, textColor: GameLook.Text, cornerRadius: 50f);

        var share = panel.AddComponent<ShareCard>(s =>
        {
            s.Panel = panel; s.Title = title; s.CodeText = code; s.Length = length;
            s.CopyText = copy.Owner.FindChild(UiBuild.LabelChild)!.GetComponent<TextLabel>()!;
        });
        copy.Bind(share.OnButtonCopy).IsDefault = true;
        close.Bind(share.Close);
        if (click != null)
        {
            copy.Bind(click);
            close.Bind(click);
        }
        panel.AddComponent<ModalPanel>(p => p.Cancel = close);
        panel.SetActive(false);
        return share;
    }
}
