/*
 * Adds two side buttons to the main menu and builds what each one opens. Build creates the
 * statistics panel first, because the first button's handler captures it, then a full-screen fade
 * whose clip loads the classic scene. Both the panel and the fade are left inactive, and a button
 * only switches its object on. The panel goes away again through its close button, while the fade
 * ends in a scene load.
 */
using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Animation;
using RollRecall.Engine.Rendering;
using RollRecall.Engine.Ui;
using RollRecall.Game.Content;

namespace RollRecall.Game.Scenes;

/// <summary>
/// The main menu's side panels: the lifetime statistics, and the way into the classic boards.
/// </summary>
public static class MenuPanels
{
    public const string StatsPanelName = "StatsPanel";
    /// <summary>
    /// These paths repeat the object names given in Build, "Side" and the button names, below the
    /// canvas and menu passed in, so a rename on one side must be made on the other.
    /// </summary>
    public const string StatsButtonPath = "Canvas_M/GameMenu/Side/StatsButton";
    public const string ClassicButtonPath = "Canvas_M/GameMenu/Side/ClassicButton";

    /// <summary>Two pill buttons down the menu's left edge, with the panel the first one opens.</summary>
    public static void Build(Host host, SceneObject canvas, SceneObject menu, GameManage game)
    {
        var stats = BuildStats(canvas, game);
        var side = menu.AddGroup("Side", Anchor.TopLeft, new Vector2(300, 300), new Vector2(40, 40)).Owner;
        side.AddButton("StatsButton", Anchor.TopLeft, new Vector2(260, 100), new Vector2(0, 0), GameLook.PanelLight,
            () => stats.SetActive(true), "STATS", 46, GameLook.Text, cornerRadius: 50f).Bind(game.OnButtonClickSound);

        // A canvas of its own, so the fade does not depend on the menu's layout; blocksInput is
        // set for the time it is up.
        var fade = host.CreateCanvas("ClassicFade", sortOrder: 60, blocksInput: true).Owner;
        var loader = fade.AddComponent<LoadChLevel>(l => l.LoadThisLevel = ClassicScene.Name);
        fade.AddFill("Black").Owner.AddComponent<Image>(i => i.Color = new Color(0.02f, 0.02f, 0.04f, 1f));
        // The load event sits at 0.35, the clip's full length, so the scene changes only once the
        // black is opaque. Change both numbers together.
        fade.AddComponent<ClipPlayer>(p => p.PlayOnStart = true)
            .AddClip(new AnimClip("FadeIn", 0.35f).Fade(0f, 1f).Event(0.35f, loader.LoadLevel));
        fade.SetActive(false);
        // The offset of 120 is the first button's height of 100 plus a gap of 20.
        side.AddButton("ClassicButton", Anchor.TopLeft, new Vector2(260, 100), new Vector2(0, 120), GameLook.PanelLight,
            () => fade.SetActive(true), "CLASSIC", 46, GameLook.Text, cornerRadius: 50f).Bind(game.OnButtonClickSound);
    }

    private static SceneObject BuildStats(SceneObject canvas, GameManage game)
    {
        var panel = canvas.AddFill(StatsPanelName).Owner;
        panel.AddComponent<Image>(i => i.Color = new Color(0f, 0f, 0f, 0.55f));
        // Six rows at a pitch of 130: in a landscape window the card still fits with room around it.
        var card = panel.AddPanel("Card", Anchor.Center, new Vector2(880, 1150), Vector2.Zero, GameLook.Panel.WithAlpha(0.97f), 56f).FitsCard().Owner;
        card.AddLabel("Title", "STATISTICS", 80, Anchor.Top, new Vector2(800, 120), new Vector2(0, 50), GameLook.Text);
        var coins = Row(card, "Crystals", "Crystals", 200, Icons.Crystal, tint: false);
        var deaths = Row(card, "Deaths", "Runs lost", 330, Icons.Restart);
        var moves = Row(card, "Moves", "Rolls made", 460, Icons.Play);
        var wins = Row(card, "Wins", "Levels won", 590, Icons.Star);
        var streak = Row(card, "BestStreak", "Best streak", 720, Icons.Check);
        var time = Row(card, "PlayTime", "Time played", 850, Icons.Pause);
        // Comes after the rows, since it links the value labels that Row returned.
        panel.AddComponent<Stats>(s =>
        {
            s.CoinText = coins; s.DeathText = deaths; s.MoveText = moves;
            s.WinText = wins; s.StreakText = streak; s.PlayTimeText = time;
        });
        var close = card.AddButton("Close", Anchor.TopRight, new Vector2(110, 110), new Vector2(-30, 30), GameLook.PanelLight,
            () => panel.SetActive(false), icon: Icons.Close, iconSize: 64, textColor: GameLook.Text, cornerRadius: 55f)
            .Bind(game.OnButtonClickSound);
        close.IsDefault = true; // Enter closes, as Esc does; Tab reaches WATCH
        // The last row starts at 850 and is 110 high, so it ends at 960 and leaves 30 above this
        // button. Another row would need both this offset and the card's height raised.
        GameTemplates.WatchButton(card, anyMap: true, Anchor.Top, new Vector2(0, 990)).Bind(game.OnButtonClickSound);
        panel.AddComponent<ModalPanel>(p => p.Cancel = close);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Returns the value label, not the row, so the caller can link it. With tint false the icon
    /// gets no colour, as for the crystal.
    /// </summary>
    private static TextLabel Row(SceneObject card, string name, string caption, float y, Sprite icon, bool tint = true)
    {
        var row = card.AddPanel(name, Anchor.Top, new Vector2(760, 110), new Vector2(0, y), GameLook.PanelLight, 40f).Owner;
        row.AddImage("Icon", icon, Anchor.Left, new Vector2(76, 76), new Vector2(30, 0), tint ? GameLook.Accent : null);
        row.AddLabel("Caption", caption, 50, Anchor.Left, new Vector2(400, 90), new Vector2(130, 0), GameLook.MutedText, TextAlign.Left);
        return row.AddLabel("Value", "0", 60, Anchor.Right, new Vector2(320, 90), new Vector2(-36, 0), GameLook.Text, TextAlign.Right);
    }
}
