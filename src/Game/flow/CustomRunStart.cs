using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Ui;

namespace RollRecall.Game;

/// <summary>
/// A handed map was chosen on purpose, so its run skips the main menu: at the scene's first frame
/// (once every start has run, the menu's among them) play begins, and the level pill names the map.
/// </summary>
public sealed class CustomRunStart : Component
{
    /// <summary>The level pill's width can grow to this and no further: the crystal counter sits beside it.</summary>
    public const float MaxPillWidth = 440f;
    /// <summary>A label longer than this is cut, with an ellipsis, so the pill's text stays readable.</summary>
    public const int MaxLabelLength = 22;

    public string Label = "";
    public GameMenuA Menu;
    public CameraRotate Rig;
    public TextLabel LevelLabel;
    public UiRect? LevelPill;
    private bool started;

    protected override void OnFrame()
    {
        if (started) return;
        started = true;
        ShowLabel();
        Menu.OnButtonPlay();
        Rig.OnButtonStartPlay();
        // No fade: the menu never showed for this run.
        Menu.GameMenuCanvas.SetActive(false);
        Host.Log.Line($"playing a handed map: \"{Label}\"");
        Enabled = false;
    }

    /// <summary>A name too long for one line of a readable size goes on two.</summary>
    public const float MinOneLineFont = 44f;

    private void ShowLabel()
    {
        string text = Fit(Label);
        // A glyph is about 0.62 of the font size wide; the pill grows first, then the font shrinks.
        float width = Math.Clamp(text.Length * 0.62f * LevelLabel.FontSize + 40f, 380f, MaxPillWidth);
        float room = width - 40f;
        float oneLine = room / (Math.Max(1, text.Length) * 0.62f);
        if (oneLine < MinOneLineFont && TextWrap.Wrap(text, (text.Length + 1) / 2 + 2, 2) is var two && two.Contains('\n'))
        {
            text = two;
            int longest = two.Split('\n').Max(l => l.Length);
            LevelLabel.FontSize = MathF.Min(MinOneLineFont, room / (longest * 0.62f));
        }
        else LevelLabel.FontSize = MathF.Min(LevelLabel.FontSize, oneLine);
        LevelLabel.Text = text;
        if (LevelPill != null) LevelPill.SizeDelta = new Vector2(width, LevelPill.SizeDelta.Y);
        if (LevelLabel.Owner.GetComponent<UiRect>() is { } rect) rect.SizeDelta = new Vector2(width - 20f, rect.SizeDelta.Y);
    }

    /// <summary>The label as the pill shows it: at most <see cref="MaxLabelLength"/> characters.</summary>
    public static string Fit(string label)
    {
        string trimmed = label.Trim();
        return trimmed.Length <= MaxLabelLength ? trimmed : string.Concat(trimmed.AsSpan(0, MaxLabelLength - 1).TrimEnd(), "\u2026");
    }
}
