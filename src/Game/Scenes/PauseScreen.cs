using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Animation;
using RollRecall.Engine.Ui;
using RollRecall.Game.Content;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.Scenes;

/// <summary>
/// The pause panel over the level and over the end-of-run and bonus panels (beneath only the fades
/// to other scenes and the advert card), and the pause button beside the play bar's restart.
/// </summary>
public static class PauseScreen
{
    public const string CanvasName = "PauseCanvas";

    public static PauseMenu Build(Host host, GameManage game, SceneObject canvasM)
    {
        var canvas = host.CreateCanvas(CanvasName, sortOrder: 50, blocksInput: true).Owner;
        // The manager sits beside the panel, not on it: it must hear Esc while the panel is hidden.
        var pause = host.CreateObject("PauseManager").AddComponent<PauseMenu>();
        canvas.AddFill("Shade").Owner.AddComponent<Image>(i => i.Color = new Color(0.01f, 0.02f, 0.04f, 0.62f));

        var card = canvas.AddPanel("Card", Anchor.Center, new Vector2(820, 900), Vector2.Zero, GameLook.Panel.WithAlpha(1f), 56f).FitsCard().Owner;
        card.AddLabel("Title", "PAUSED", 90, Anchor.Top, new Vector2(760, 130), new Vector2(0, 50), GameLook.Text);
        string[] names = { "Resume", "Restart", "Settings", "Quit" };
        Action[] handlers = { pause.Resume, pause.Restart, pause.OpenSettings, pause.Quit };
        for (int i = 0; i < names.Length; i++)
        {
            var colour = i == 0 ? GameLook.Accent : GameLook.Secondary;
            var text = i == 0 ? GameLook.AccentText : GameLook.Text;
            var button = card.AddButton("Pause" + names[i], Anchor.Top, new Vector2(560, 130), new Vector2(0, 220 + 160 * i), colour,
                handlers[i], names[i].ToUpperInvariant(), 56, text, cornerRadius: 65f).Bind(game.OnButtonClickSound);
            button.IsDefault = i == 0; // Enter resumes
        }

        var confirm = canvas.AddPanel("Confirm", Anchor.Center, new Vector2(820, 560), Vector2.Zero, GameLook.Panel.WithAlpha(1f), 56f).FitsCard().Owner;
        confirm.AddLabel("Title", "Leave this run?", 76, Anchor.Top, new Vector2(760, 120), new Vector2(0, 60), GameLook.Text);
        confirm.AddLabel("Text", "The road so far is lost.", 46, Anchor.Top, new Vector2(760, 70), new Vector2(0, 190), GameLook.MutedText);
        confirm.AddButton("QuitYes", Anchor.Bottom, new Vector2(330, 130), new Vector2(-185, -60), GameLook.Death,
            pause.QuitConfirmed, "QUIT", 54, GameLook.Text, cornerRadius: 65f);
        confirm.AddButton("QuitNo", Anchor.Bottom, new Vector2(330, 130), new Vector2(185, -60), GameLook.Accent,
            pause.KeepPlaying, "KEEP PLAYING", 44, GameLook.AccentText, cornerRadius: 65f).Bind(game.OnButtonClickSound).IsDefault = true;
        confirm.SetActive(false);

        // Esc on the menu, where no run is under way: nothing is lost by quitting, so Enter says yes.
        var quit = canvas.AddPanel("QuitAsk", Anchor.Center, new Vector2(820, 560), Vector2.Zero, GameLook.Panel.WithAlpha(1f), 56f).FitsCard().Owner;
        quit.AddLabel("Title", "Quit RollRecall?", 76, Anchor.Top, new Vector2(760, 120), new Vector2(0, 60), GameLook.Text);
        quit.AddLabel("Text", "Your progress is saved.", 46, Anchor.Top, new Vector2(760, 70), new Vector2(0, 190), GameLook.MutedText);
        quit.AddButton("QuitGameYes", Anchor.Bottom, new Vector2(330, 130), new Vector2(-185, -60), GameLook.Accent,
            pause.QuitConfirmed, "QUIT", 54, GameLook.AccentText, cornerRadius: 65f).IsDefault = true;
        quit.AddButton("QuitGameNo", Anchor.Bottom, new Vector2(330, 130), new Vector2(185, -60), GameLook.Secondary,
            pause.StayInGame, "STAY", 54, GameLook.Text, cornerRadius: 65f).Bind(game.OnButtonClickSound);
        quit.SetActive(false);
        // The panel owns the keys while it is up; Esc steps back one level at a time.
        canvas.AddComponent<ModalPanel>().Bind(pause.Back);

        pause.Panel = canvas;
        pause.Card = card;
        pause.Confirm = confirm;
        pause.QuitAsk = quit;
        pause.Game = game;
        pause.GMenu = canvasM.GetComponent<GameMenuA>()!;

        // Beside the restart button of the play bar.
        var playCanvas = canvasM.FindChild(Names.PlayCanvas);
        playCanvas?.AddButton("Pause", Anchor.TopLeft, new Vector2(130, 130), new Vector2(190, 40), GameLook.Panel,
            pause.Pause, icon: Icons.Pause, iconSize: 84, textColor: GameLook.Text, cornerRadius: 65f);

        // The settings slide in and out while the level is paused, so their clip runs on real time.
        var settings = canvasM.FindChild(Names.SettingsMenu)?.GetComponent<Animator>();
        if (settings != null) settings.UnscaledTime = true;
        return pause;
    }
}
