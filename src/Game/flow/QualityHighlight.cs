using RollRecall.Engine;
using RollRecall.Engine.Ui;
using RollRecall.Game.Scenes;

namespace RollRecall.Game;

/// <summary>
/// Marks the quality button that matches the level in use, so the settings show the choice, and says
/// in plain words what that look does and when it shows.
/// </summary>
public sealed class QualityHighlight : Component
{
    public Button? Plain;
    public Button Smooth;
    public Button Best;
    public TextLabel? Hint;
    private int shown = -1;

    /// <summary>
    /// Per look. Every look's light and colours change at once; only Smooth's edge smoothing is chosen
    /// when the window opens, so it shows once the game starts at Smooth.
    /// </summary>
    public static readonly string[] Hints =
    {
        "Plain: flat light, no edge smoothing.\nThe fastest; applies at once.",
        "Smooth: softer light and shading, at once.\nEdges smoothed once the game starts at Smooth.",
        "Best: softer light, smoothed edges, richer\ncolours. The slowest; applies at once.",
    };

    protected override void OnFrame()
    {
        int level = Host.QualityLevel;
        if (level == shown) return;
        shown = level;
        // Any level the buttons do not name shows as the plainest, which is what the host falls back to.
        bool plain = level != 1 && level != 2;
        if (Plain != null)
        {
            Plain.SetColors(plain ? GameLook.Accent : GameLook.Secondary);
            SetText(Plain, plain);
        }
        Smooth.SetColors(level == 1 ? GameLook.Accent : GameLook.Secondary);
        Best.SetColors(level == 2 ? GameLook.Accent : GameLook.Secondary);
        SetText(Smooth, level == 1);
        SetText(Best, level == 2);
        if (Hint != null) Hint.Text = Hints[plain ? 0 : level];
    }

    private static void SetText(Button b, bool chosen)
    {
        var label = b.Owner.FindChild(UiBuild.LabelChild)?.GetComponent<TextLabel>();
        if (label != null) label.Color = chosen ? GameLook.AccentText : GameLook.Text;
    }
}
