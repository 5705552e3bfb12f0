/*
 * Adds the DAILY and PASTE buttons to the main menu and builds the hidden panels they lead to.
 * Build lays out the row, then has BuildPaste and BuildDailyCard make their panels and the
 * components that drive them, and only then binds the row's buttons to those components. The share
 * panel comes last and is handed to the daily card, which needs it for SHARE. Panels hang on the
 * canvas, while the refusal note hangs on the menu.
 */
using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Ui;
using RollRecall.Game.Content;

namespace RollRecall.Game.Scenes;

/// <summary>
/// The main menu's ways to maps beyond the levels: DAILY (today's map, with its card) and PASTE (a
/// friend's code from the clipboard; Ctrl+V does the same), with the line that says why a code was
/// refused, the offer of a good one (to play or to edit), and the share panel the daily card's SHARE opens.
/// </summary>
public static class ShareMenus
{
    public const string DailyButton = "Daily";
    public const string PasteButton = "Paste";

    /// <summary>
    /// The menu must already hold its tagline pill, which BuildPaste looks up by name. The three
    /// components are returned so that the caller can reach them without searching the scene.
    /// </summary>
    public static (PasteCode Paste, DailyCard Daily, ShareCard Share) Build(SceneObject canvas, SceneObject menu, GameMenuA menuA, GameManage game)
    {
        // Under the tagline, above the board.
        var row = menu.AddGroup("ShareRow", Anchor.Top, new Vector2(900, 100), new Vector2(0, 695)).Owner;
        // Made without an action, since the daily card does not exist yet. Bind adds a handler
        // rather than replacing one, so the click sound bound here and the action bound later both
        // run on a press. The two buttons cover -320 to -20 and 20 to 320, a gap of 40.
        var daily = row.AddButton(DailyButton, Anchor.Center, new Vector2(300, 100), new Vector2(-170, 0), GameLook.PanelLight,
            null, "DAILY", 46, GameLook.Text, cornerRadius: 50f).Bind(game.OnButtonClickSound);
        var paste = row.AddButton(PasteButton, Anchor.Center, new Vector2(300, 100), new Vector2(170, 0), GameLook.PanelLight,
            null, "PASTE", 46, GameLook.Text, cornerRadius: 50f).Bind(game.OnButtonClickSound);

        var pasteCode = BuildPaste(canvas, menu, menuA, game);
        paste.Bind(pasteCode.OnButtonPaste);
        var card = BuildDailyCard(canvas, game);
        daily.Bind(card.OnButtonDaily);
        var share = ShareCardPanel.Build(canvas, game.OnButtonClickSound);
        // Needed before SHARE on the daily card is pressed, as the card opens this panel rather
        // than one of its own.
        card.Share = share;
        return (pasteCode, card, share);
    }

    /// <summary>
    /// Builds the refusal note and the offer panel, then the PasteCode that switches between them.
    /// The offer's buttons are bound last because their handlers belong to that component.
    /// </summary>
    private static PasteCode BuildPaste(SceneObject canvas, SceneObject menu, GameMenuA menuA, GameManage game)
    {
        // The refusal takes the tagline's place for a few seconds, just above the PASTE that asked: clear
        // of the board shown below the menu and of every button. Its width follows the window (see PasteCode).
        var note = menu.AddPanel("PasteNote", Anchor.Top, new Vector2(PasteCode.NoteUnits.X, PasteCode.NoteUnits.Y), new Vector2(0, 585), GameLook.Panel.WithAlpha(0.95f), 40f);
        // The note is there to be read only; presses pass through it to whatever lies beneath.
        note.RaycastTarget = false;
        // The text box is the note less the padding on both sides and 10 units of height, so it
        // follows if the note's units change.
        var noteText = note.Owner.AddLabel("Text", "", PasteCode.NoteFontMost, Anchor.Center, PasteCode.NoteUnits - new Vector2(2 * PasteCode.NotePadding, 10), Vector2.Zero, GameLook.Text);

        var offer = canvas.AddFill("PasteOffer").Owner;
        offer.AddComponent<Image>(i => i.Color = new Color(0f, 0f, 0f, 0.55f));
        var card = offer.AddPanel("Card", Anchor.Center, new Vector2(900, 640), Vector2.Zero, GameLook.Panel.WithAlpha(1f), 48f).FitsCard().Owner;
        card.AddLabel("Heading", "A SHARED MAP", 50, Anchor.Top, new Vector2(800, 70), new Vector2(0, 50), GameLook.MutedText);
        var name = card.AddLabel("MapName", "", 72, Anchor.Top, new Vector2(820, 110), new Vector2(0, 130), GameLook.Text);
        var size = card.AddLabel("MapSize", "", 36, Anchor.Top, new Vector2(840, 60), new Vector2(0, 260), GameLook.MutedText);
        // Fixed text, so it is true only if the pasted map has passed that check before the offer
        // is shown. Keep the check ahead of opening the panel.
        card.AddLabel("Proof", "Checked: it can be won", 36, Anchor.Top, new Vector2(840, 60), new Vector2(0, 320), GameLook.Accent);
        // Centred at -150 and 440 wide, PLAY covers -370 to 70; EDIT, centred at 230 and 260 wide,
        // covers 100 to 360. That leaves 30 between them on a card reaching 450 each way.
        var play = card.AddButton("PlayShared", Anchor.Bottom, new Vector2(440, 150), new Vector2(-150, -60), GameLook.Accent,
            null, "PLAY", 70, GameLook.AccentText, cornerRadius: 75f).Bind(game.OnButtonClickSound);
        play.IsDefault = true;
        var edit = card.AddButton("EditShared", Anchor.Bottom, new Vector2(260, 150), new Vector2(230, -60), GameLook.Secondary,
            null, "EDIT", 52, GameLook.Text, cornerRadius: 75f).Bind(game.OnButtonClickSound);
        var close = card.AddButton("Close", Anchor.TopRight, new Vector2(100, 100), new Vector2(-26, 26), GameLook.PanelLight,
            null, icon: Icons.Close, iconSize: 60, textColor: GameLook.Text, cornerRadius: 50f).Bind(game.OnButtonClickSound);
        offer.AddComponent<ModalPanel>(p => p.Cancel = close);

        // On the canvas rather than on the offer, so it stays active while the offer and the note
        // are both switched off.
        var pasteCode = canvas.AddComponent<PasteCode>(p =>
        {
            p.Menu = menu; p.GMenu = menuA; p.NotePill = note.Owner; p.Note = noteText;
            // FindChild gives null when the name is missing and the mark here only silences the
            // compiler, so renaming the pill in the menu breaks this without an error at build
            // time.
            p.Tagline = menu.FindChild("TaglinePill")!;
            p.Offer = offer; p.OfferName = name; p.OfferSize = size;
        });
        play.Bind(pasteCode.OnButtonPlayOffered);
        edit.Bind(pasteCode.OnButtonEditOffered);
        close.Bind(pasteCode.CloseOffer);
        note.Owner.SetActive(false);
        offer.SetActive(false);
        return pasteCode;
    }

    /// <summary>
    /// Builds the daily card hidden and returns its driver. The date, day, best and streak labels
    /// start empty and are passed to DailyCard, which owns their text.
    /// </summary>
    private static DailyCard BuildDailyCard(SceneObject canvas, GameManage game)
    {
        var panel = canvas.AddFill("DailyCard").Owner;
        panel.AddComponent<Image>(i => i.Color = new Color(0f, 0f, 0f, 0.55f));
        var card = panel.AddPanel("Card", Anchor.Center, new Vector2(900, 900), Vector2.Zero, GameLook.Panel.WithAlpha(1f), 48f).FitsCard().Owner;
        card.AddImage("Star", Icons.Star, Anchor.Top, new Vector2(120, 120), new Vector2(0, 40), GameLook.Accent);
        card.AddLabel("Title", "DAILY MAP", 80, Anchor.Top, new Vector2(800, 110), new Vector2(0, 170), GameLook.Text);
        var date = card.AddLabel("Date", "", 50, Anchor.Top, new Vector2(840, 70), new Vector2(0, 285), GameLook.Accent);
        var day = card.AddLabel("Day", "", 34, Anchor.Top, new Vector2(840, 60), new Vector2(0, 365), GameLook.MutedText);
        var best = card.AddLabel("Best", "", 46, Anchor.Top, new Vector2(840, 70), new Vector2(0, 450), GameLook.Text);
        var streak = card.AddLabel("Streak", "", 46, Anchor.Top, new Vector2(840, 70), new Vector2(0, 530), GameLook.Text);
        var play = card.AddButton("PlayDaily", Anchor.Bottom, new Vector2(440, 150), new Vector2(-150, -60), GameLook.Accent,
            null, "PLAY", 70, GameLook.AccentText, cornerRadius: 75f).Bind(game.OnButtonClickSound);
        // Enter plays the map; Esc, through the modal panel, closes the card instead.
        play.IsDefault = true;
        var share = card.AddButton("ShareDaily", Anchor.Bottom, new Vector2(260, 150), new Vector2(230, -60), GameLook.Secondary,
            null, "SHARE", 52, GameLook.Text, cornerRadius: 75f).Bind(game.OnButtonClickSound);
        var close = card.AddButton("Close", Anchor.TopRight, new Vector2(100, 100), new Vector2(-26, 26), GameLook.PanelLight,
            null, icon: Icons.Close, iconSize: 60, textColor: GameLook.Text, cornerRadius: 50f).Bind(game.OnButtonClickSound);
        panel.AddComponent<ModalPanel>(p => p.Cancel = close);

        // Kept on the canvas so that DAILY can reach it while the panel is switched off.
        var daily = canvas.AddComponent<DailyCard>(d =>
        {
            d.Panel = panel; d.Date = date; d.Day = day; d.Best = best; d.Streak = streak;
        });
        play.Bind(daily.OnButtonPlayDaily);
        share.Bind(daily.OnButtonShareDaily);
        close.Bind(daily.Close);
        panel.SetActive(false);
        return daily;
    }
}
