/*
 * Gives scene names that have no scene of their own a plain card with an icon, a title and a way
 * back. Register walks the All table and hands the host a builder for each row, and that builder
 * calls Build with the row's title and icon.
 */
using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Rendering;
using RollRecall.Engine.Ui;
using RollRecall.Game.Content;

namespace RollRecall.Game.Scenes;

/// <summary>
/// Scenes the main menu already leads to whose content comes later: each says so and leads back to
/// the main scene, so no button strands the player.
/// </summary>
public static class PlaceholderScenes
{
    /// <summary>
    /// A row holds the scene name to register, then the card's heading and icon. With no rows,
    /// Register adds nothing.
    /// </summary>
    public static readonly (string scene, string title, Sprite icon)[] All =
    {
    };

    public static void Register(Host host)
    {
        // A name the host already has is skipped, so scenes registered before this call keep their
        // own builder.
        foreach (var (scene, title, icon) in All)
            if (!host.HasScene(scene)) host.RegisterScene(scene, h => Build(h, title, icon));
    }

    private static void Build(Host host, string title, Sprite icon)
    {
        host.CreateObject("Main Camera").AddComponent<Camera>(c => c.Background = GameLook.Hex(0x141826));
        host.CreateObject("Sky").AddComponent<GradientSky>(g => { g.Top = GameLook.Skies[2].top; g.Bottom = GameLook.Skies[2].bottom; });
        var canvas = host.CreateCanvas("Canvas").Owner;
        // Made before the card because the BACK button is handed its LoadLevel method.
        var back = canvas.AddComponent<LoadChLevel>(l => l.LoadThisLevel = SceneNames.Scenes.Game);
        var card = canvas.AddPanel("Card", Anchor.Center, new Vector2(880, 760), Vector2.Zero, GameLook.Panel, 56f).Owner;
        card.AddImage("Icon", icon, Anchor.Top, new Vector2(170, 170), new Vector2(0, 60), GameLook.Accent);
        card.AddLabel("Title", title, 84, Anchor.Top, new Vector2(820, 120), new Vector2(0, 250), GameLook.Text);
        card.AddLabel("Text", "Coming soon", 56, Anchor.Top, new Vector2(820, 80), new Vector2(0, 390), GameLook.MutedText);
        card.AddButton("Back", Anchor.Bottom, new Vector2(520, 140), new Vector2(0, -70), GameLook.Accent, back.LoadLevel, "BACK", 60, GameLook.AccentText);
    }
}
