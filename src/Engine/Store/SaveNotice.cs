using System.Numerics;
using RollRecall.Engine.Ui;

namespace RollRecall.Engine.Store;

/// <summary>
/// A small strip along the bottom of the window that stays, over every scene, while saved progress is not
/// reaching the device, and says why (and whether it is retried, or how to mend it). The strip goes when a
/// save gets through.
/// It never takes the pointer, so the game plays on under it.
/// </summary>
public sealed class SaveNotice : Component
{
    public const string CanvasName = "SaveNotice";
    /// <summary>Above the game's canvases, below the advert card.</summary>
    public const int SortOrder = 900;
    public const string Headline = "Progress is not being saved";

    private const float ReasonFont = 22f, ReasonWidth = 930f, LineHeight = 28f, StripHeight = 86f;
    private const int MaxReasonLines = 4;

    private Func<string?> problem = () => null;
    private SceneObject? strip;
    private TextLabel? reasonLabel;
    private string? shown;

    /// <summary>The text on the strip now, or null while it is hidden.</summary>
    public string? Shown => shown;

    /// <summary>Puts the notice on a host for the life of the process; <paramref name="problem"/> is polled each frame.</summary>
    public static SaveNotice Attach(Host host, Func<string?> problem)
    {
        var canvas = host.CreateCanvas(CanvasName, SortOrder);
        // Laid out on a square reference so the text stays readable in a wide or a tall window.
        canvas.ReferenceWidth = 1000f;
        canvas.ReferenceHeight = 1000f;
        canvas.ScaleMode = CanvasScaleMode.Fit;
        var root = canvas.Owner;
        host.MarkPersistent(root);
        var panel = root.AddPanel("Strip", Anchor.Bottom, new Vector2(960f, StripHeight), new Vector2(0f, -12f), new Color(0.55f, 0.08f, 0.06f, 0.92f), 14f);
        panel.RaycastTarget = false;
        var strip = panel.Owner;
        strip.AddLabel("Headline", Headline, 30f, Anchor.Top, new Vector2(930f, 34f), new Vector2(0f, 8f), Color.White);
        var reason = strip.AddLabel("Reason", "", ReasonFont, Anchor.Bottom, new Vector2(ReasonWidth, LineHeight), new Vector2(0f, -10f), new Color(1f, 0.88f, 0.85f, 1f));
        reason.RaycastTarget = false;
        var notice = root.AddComponent<SaveNotice>(n => { n.problem = problem; n.strip = strip; n.reasonLabel = reason; });
        strip.SetActive(false);
        return notice;
    }

    protected internal override void OnFrame()
    {
        var now = problem();
        if (now == shown)
            return;
        shown = now;
        if (now != null)
        {
            // A reason can be long (a path, the system's message): it is broken into lines and the
            // strip grows upwards to hold them, rather than running off both ends.
            var text = TextWrap.Wrap(now, TextWrap.CharsPerLine(ReasonWidth, ReasonFont), MaxReasonLines);
            int lines = 1 + text.Count(c => c == '\n');
            reasonLabel!.Text = text;
            reasonLabel.Owner.GetComponent<UiRect>()!.SizeDelta = new Vector2(ReasonWidth, LineHeight * lines);
            strip!.GetComponent<UiRect>()!.SizeDelta = new Vector2(960f, StripHeight + LineHeight * (lines - 1));
        }
        strip!.SetActive(now != null);
    }
}
