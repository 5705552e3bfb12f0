using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Input;
using RollRecall.Engine.Rendering;
using RollRecall.Engine.Ui;
using RollRecall.Game.Content;

namespace RollRecall.Game.Scenes;

/// <summary>
/// The controls page over the settings: a row for each action with its two key boxes, the line that
/// says what a change did, the keys that stay fixed, and DEFAULTS. Reached by the CONTROLS button
/// beside PROGRESS at the foot of the settings card.
/// </summary>
public static class ControlsScreen
{
    public const string PanelName = "ControlsPanel";
    public const string OpenButtonName = "Controls";
    public const string DefaultsButtonName = "ControlsDefaults";
    public const string FixedKeysText = "Fixed: Esc goes back, closes and pauses; Alt+Enter is fullscreen too.";

    /// <summary>The box of one action's slot: "Bind" + the action + the slot (0 or 1).</summary>
    public static string SlotName(KeyAction action, int slot) => $"Bind{action}{slot}";

    private const float RowPitch = 100f, FirstRow = 170f;

    /// <summary>
    /// The CONTROLS button on the settings card. The page it opens (on the same canvas, above the card)
    /// is built at its first opening: few players open it, and its eighty objects would otherwise sit in
    /// every level scene.
    /// </summary>
    public static void AddTo(SceneObject settingsCard, SceneObject canvas, GameManage game, float y)
    {
        settingsCard.AddButton(OpenButtonName, Anchor.Top, new Vector2(380, 110), new Vector2(210, y), GameLook.Secondary,
            () => Open(canvas, game), "CONTROLS", 48, GameLook.Text, cornerRadius: 55f).Bind(game.OnButtonClickSound);
    }

    /// <summary>Shows the page, building it first if this scene has not yet.</summary>
    public static ControlsPage Open(SceneObject canvas, GameManage game)
    {
        var page = canvas.FindChild(PanelName)?.GetComponent<ControlsPage>() ?? Build(canvas, game);
        page.Panel.SetActive(true);
        return page;
    }

    private static ControlsPage Build(SceneObject canvas, GameManage game)
    {
        var panel = canvas.AddFill(PanelName).Owner;
        panel.AddComponent<Image>(i => i.Color = new Color(0f, 0f, 0f, 0.6f));
        var rows = KeyBindings.Actions.Length;
        float height = FirstRow + rows * RowPitch + 300f;
        var card = panel.AddPanel("Card", Anchor.Center, new Vector2(960, height), Vector2.Zero, GameLook.Panel.WithAlpha(1f), 56f).FitsCard().Owner;
        var page = panel.AddComponent<ControlsPage>();
        page.Panel = panel;
        card.AddLabel("Title", "CONTROLS", 80, Anchor.Top, new Vector2(800, 120), new Vector2(0, 40), GameLook.Text);
        for (int r = 0; r < rows; r++)
        {
            var action = KeyBindings.Actions[r];
            float y = FirstRow + r * RowPitch;
            card.AddLabel("Row" + action, KeyBindings.Title(action), 42, Anchor.Top, new Vector2(420, 84), new Vector2(-230, y), GameLook.Text, TextAlign.Left);
            for (int s = 0; s < KeyBindings.SlotsPerAction; s++)
            {
                int slot = s;
                var box = card.AddButton(SlotName(action, s), Anchor.Top, new Vector2(210, 84), new Vector2(130 + 230 * s, y), GameLook.Secondary,
                    () => page.Listen(action, slot), "-", 40, GameLook.Text, cornerRadius: 30f).Bind(game.OnButtonClickSound);
                page.SlotTexts.Add(box.Owner.FindChild(UiBuild.LabelChild)!.GetComponent<TextLabel>()!);
            }
        }
        float below = FirstRow + rows * RowPitch;
        page.Status = card.AddLabel("Status", ControlsPage.Idle, 32, Anchor.Top, new Vector2(900, 56), new Vector2(0, below + 4), GameLook.Text);
        card.AddLabel("Fixed", FixedKeysText, 30, Anchor.Top, new Vector2(900, 50), new Vector2(0, below + 64), GameLook.MutedText);
        card.AddButton(DefaultsButtonName, Anchor.Bottom, new Vector2(420, 120), new Vector2(0, -40), GameLook.Secondary,
            page.OnButtonDefaults, "DEFAULTS", 52, GameLook.Text, cornerRadius: 60f).Bind(game.OnButtonClickSound);
        var close = card.AddButton("Close", Anchor.TopRight, new Vector2(110, 110), new Vector2(-30, 30), GameLook.PanelLight,
            page.OnButtonClose, icon: Icons.Close, iconSize: 64, textColor: GameLook.Text, cornerRadius: 55f).Bind(game.OnButtonClickSound);
        // It owns the keys while shown: Tab and the arrows walk the boxes, Esc closes (unless a box waits).
        panel.AddComponent<ModalPanel>(p => p.Cancel = close);
        panel.SetActive(false);
        return page;
    }
}
