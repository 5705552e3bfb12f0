/*
 * Builds the Progress page as a hidden tree of objects and returns the component that drives it.
 * Build makes the canvas and its ProgressPage first, because the buttons take that page's methods
 * as their handlers, then hands the page the labels it fills and the panel it shows. Ask runs
 * twice, once for each reset question, and hangs both under the same panel, hidden like it. The
 * page stays out of sight until its Open is called, which the settings card's PROGRESS button
 * does.
 */
using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Ui;
using RollRecall.Game.Content;

namespace RollRecall.Game.Scenes;

/// <summary>
/// The Progress page, over the settings (and over the tutorial, so it can say what an import did on the
/// first map too), with its two reset questions over it.
/// </summary>
public static class ProgressPanel
{
    public const string CanvasName = "ProgressCanvas";
    public const string PageName = "ProgressPage";
    public static readonly Vector2 CardSize = new(900, 1340);
    public static readonly Vector2 AskSize = new(820, 620);

    public static ProgressPage Build(Host host, GameManage game)
    {
        // A canvas with a higher order draws over this one, so the pause canvas at 50 covers the
        // page.
        var canvas = host.CreateCanvas(CanvasName, sortOrder: 30).Owner;
        // The page sits on the canvas, which stays active. On the panel it would be switched off
        // together with the very thing it has to open.
        var page = canvas.AddComponent<ProgressPage>();
        var panel = canvas.AddFill(PageName).Owner;
        panel.AddComponent<Image>(i => i.Color = new Color(0f, 0f, 0f, 0.6f));
        var card = panel.AddPanel("Card", Anchor.Center, CardSize, Vector2.Zero, GameLook.Panel.WithAlpha(1f), 56f).FitsCard().Owner;
        card.AddLabel("Title", "PROGRESS", 80, Anchor.Top, new Vector2(700, 120), new Vector2(0, 50), GameLook.Text);
        page.SummaryText = card.AddLabel("Summary", "", 40, Anchor.Top, new Vector2(840, 60), new Vector2(0, 180), GameLook.Text);
        card.AddLabel("NameLabel", "File name (type it)", 40, Anchor.Top, new Vector2(800, 60), new Vector2(0, 265), GameLook.MutedText);
        // Only a backing for the typed name, which the next label draws. The field spans 335 to
        // 445 units down the card and the label 340 to 440, so move them together.
        card.AddPanel("NameField", Anchor.Top, new Vector2(760, 110), new Vector2(0, 335), GameLook.PanelLight, 30f);
        page.NameText = card.AddLabel("Name", "", 48, Anchor.Top, new Vector2(720, 100), new Vector2(0, 340), GameLook.Text);
        card.AddLabel("NameHint", "Letters, digits, - and _; kept in the exports folder", 30, Anchor.Top, new Vector2(840, 50),
            new Vector2(0, 455), GameLook.MutedText);

        // Places a button by its centre in x and its top edge in y. At the default width of 380, x
        // of -200 and 200 cover -390 to -10 and 10 to 390, a gap of 20. Rows at 530 and 680 are
        // 120 high, which leaves 30 between them.
        Button Add(string name, string text, float x, float y, Color colour, Color ink, Action handler, float width = 380f) =>
            card.AddButton(name, Anchor.Top, new Vector2(width, 120), new Vector2(x, y), colour, handler, text, 50, ink, cornerRadius: 60f)
                .Bind(game.OnButtonClickSound);
        Add("Export", "EXPORT", -200, 530, GameLook.Accent, GameLook.AccentText, page.OnButtonExport);
        Add("Copy", "COPY", 200, 530, GameLook.Secondary, GameLook.Text, page.OnButtonCopy);
        Add("Import", "IMPORT", -200, 680, GameLook.Secondary, GameLook.Text, page.OnButtonImport);
        Add("Paste", "PASTE", 200, 680, GameLook.Secondary, GameLook.Text, page.OnButtonPaste);
        Add("Reset", "RESET", 0, 830, GameLook.Death, GameLook.Text, page.OnButtonReset, 500f);

        // Four short lines: a path is broken where it has slashes.
        page.MessageText = card.AddLabel("Message", "", 34, Anchor.Top, new Vector2(840, 200), new Vector2(0, 975), GameLook.Text);
        // Worked out from the same width and font size as the message label, 840 and 34. Change
        // them together, or lines broken at this count will no longer match the label.
        page.MessageWidth = TextWrap.CharsPerLine(840, 34);
        card.AddLabel("Keeps1", "EXPORT and COPY write a copy; IMPORT and PASTE", 30, Anchor.Bottom, new Vector2(840, 44), new Vector2(0, -90), GameLook.MutedText);
        card.AddLabel("Keeps2", "replace progress. Your settings always stay.", 30, Anchor.Bottom, new Vector2(840, 44), new Vector2(0, -44), GameLook.MutedText);
        var close = card.AddButton("Close", Anchor.TopRight, new Vector2(110, 110), new Vector2(-30, 30), GameLook.PanelLight,
            page.Close, icon: Icons.Close, iconSize: 64, textColor: GameLook.Text, cornerRadius: 55f).Bind(game.OnButtonClickSound);
        // Esc goes through the close button, so both ways out share one handler.
        panel.AddComponent<ModalPanel>(p => p.Cancel = close);

        // Two questions, each its own words and its own place for yes, so one hurried key or click
        // cannot answer both; Enter keeps the progress on either.
        page.AskFirst = Ask(panel, "ResetAsk", "Start over?", "Crystals, levels, skins and records", "go back to the start.",
            "START OVER", yesOnLeft: true, page.OnResetFirstYes, page.OnResetKeep, game);
        page.AskSecond = Ask(panel, "ResetSure", "Are you sure?", "A copy is kept beside the save,", "but the game starts afresh.",
            "RESET NOW", yesOnLeft: false, page.OnResetSecondYes, page.OnResetKeep, game);
        // The page gets the whole panel, dimming fill included, so showing or hiding it takes the
        // card and both questions along.
        page.Page = panel;
        panel.SetActive(false);
        return page;
    }

    /// <summary>
    /// Builds one hidden question: a dimming fill over the page, a card, and the two answers. The
    /// caller supplies the words, the handler for yes and the side it stands on; keeping the
    /// progress leads to the same handler from either question.
    /// </summary>
    private static SceneObject Ask(SceneObject panel, string name, string title, string line1, string line2, string yes, bool yesOnLeft,
        Action onYes, Action onKeep, GameManage game)
    {
        var ask = panel.AddFill(name).Owner;
        ask.AddComponent<Image>(i => i.Color = new Color(0f, 0f, 0f, 0.5f));
        var card = ask.AddPanel("Card", Anchor.Center, AskSize, Vector2.Zero, GameLook.Panel.WithAlpha(1f), 56f).FitsCard().Owner;
        card.AddLabel("Title", title, 76, Anchor.Top, new Vector2(760, 120), new Vector2(0, 60), GameLook.Text);
        card.AddLabel("Line1", line1, 44, Anchor.Top, new Vector2(760, 64), new Vector2(0, 200), GameLook.MutedText);
        card.AddLabel("Line2", line2, 44, Anchor.Top, new Vector2(760, 64), new Vector2(0, 264), GameLook.MutedText);
        // KEEP takes the opposite sign, so the pair mirrors. With yes on the left, yes covers -350
        // to -20 and KEEP 20 to 350; in the second question they swap.
        float yesX = yesOnLeft ? -185 : 185;
        card.AddButton("Yes", Anchor.Bottom, new Vector2(330, 130), new Vector2(yesX, -60), GameLook.Death,
            onYes, yes, 46, GameLook.Text, cornerRadius: 65f).Bind(game.OnButtonClickSound);
        var keep = card.AddButton("Keep", Anchor.Bottom, new Vector2(330, 130), new Vector2(-yesX, -60), GameLook.Accent,
            onKeep, "KEEP", 54, GameLook.AccentText, cornerRadius: 65f).Bind(game.OnButtonClickSound);
        keep.IsDefault = true;
        // Esc takes KEEP just as Enter does, so neither key can start a reset.
        ask.AddComponent<ModalPanel>(p => p.Cancel = keep);
        ask.SetActive(false);
        return ask;
    }
}
