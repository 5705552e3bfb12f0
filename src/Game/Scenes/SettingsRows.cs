using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Rendering;
using RollRecall.Engine.Ui;

namespace RollRecall.Game.Scenes;

/// <summary>Rows of the settings card beyond the looks, the sound and the motion.</summary>
public static class SettingsRows
{
    /// <summary>
    /// The interface size, laid out like the volume row: its value, then the bar between - and +.
    /// Left and Right move the selected bar a step of 25 %; a press or a drag sets it.
    /// </summary>
    public static void BuildInterfaceSize(SceneObject card, GameManage game, float y)
    {
        var row = card.AddComponent<InterfaceSizeBar>();
        card.AddLabel("SizeLabel", "Interface size", 48, Anchor.Top, new Vector2(800, 70), new Vector2(0, y), GameLook.MutedText);
        row.ValueText = card.AddLabel("SizeValue", InterfaceSize.Text(InterfaceSize.Default), 44, Anchor.Top, new Vector2(180, 60),
            new Vector2(-320, y + 100), GameLook.Text);
        card.AddButton("SizeDown", Anchor.Top, new Vector2(100, 100), new Vector2(-160, y + 80), GameLook.PanelLight,
            row.OnButtonSmaller, "-", 72, GameLook.Text, cornerRadius: 50f).Bind(game.OnButtonClickSound);
        var bar = card.AddButton("InterfaceSize", Anchor.Top, new Vector2(360, 80), new Vector2(90, y + 90), GameLook.Secondary, cornerRadius: 40f);
        var fill = bar.Owner.AddPanel("Fill", Anchor.Left, new Vector2(60, 60), new Vector2(10, 0), GameLook.Accent, 30f).Owner.GetComponent<UiRect>()!;
        row.Bar = bar.Owner.AddComponent<Slider>(s =>
        {
            s.Min = InterfaceSize.Smallest; s.Max = InterfaceSize.Largest; s.Step = InterfaceSize.Step; s.Fill = fill;
            s.Value = InterfaceSize.Default;
        });
        row.Bar.Bind(row.OnChanged).Bind(game.OnButtonClickSound);
        card.AddButton("SizeUp", Anchor.Top, new Vector2(100, 100), new Vector2(340, y + 80), GameLook.PanelLight,
            row.OnButtonLarger, "+", 72, GameLook.Text, cornerRadius: 50f).Bind(game.OnButtonClickSound);
    }

    /// <summary>The way to the Progress page, under the interface size.</summary>
    public static void BuildProgressButton(SceneObject card, GameManage game, float y)
    {
        var page = ProgressPanel.Build(card.Host, game);
        card.AddButton("Progress", Anchor.Top, new Vector2(380, 110), new Vector2(-210, y), GameLook.Secondary,
            page.Open, "PROGRESS", 48, GameLook.Text, cornerRadius: 55f).Bind(game.OnButtonClickSound);
    }

    /// <summary>The switch for the view of where a run went wrong, laid out like the reduced-motion row.</summary>
    public static void BuildWhereItWentWrong(SceneObject card, GameManage game, float y)
    {
        card.AddLabel("WentWrongLabel", "Show where it went wrong", 44, Anchor.Top, new Vector2(560, 70), new Vector2(-130, y + 10), GameLook.MutedText, TextAlign.Left);
        var toggle = card.AddButton("WentWrongView", Anchor.Top, new Vector2(220, 90), new Vector2(270, y), GameLook.Secondary,
            cornerRadius: 55f, text: "ON", fontSize: 52, textColor: GameLook.Text);
        var setting = card.AddComponent<WhereItWentWrongSetting>(w =>
        {
            w.Toggle = toggle;
            w.Text = toggle.Owner.FindChild(UiBuild.LabelChild)!.GetComponent<TextLabel>()!;
        });
        toggle.Bind(setting.OnButton).Bind(game.OnButtonClickSound);
    }
}
