using System.Drawing;
using System.Globalization;
using System.Numerics;
using RollRecall.Engine.Input;
using RollRecall.Engine.Rendering;
using RollRecall.Engine.Ui;

namespace RollRecall.Engine.Ads;

// The card an advert shows: built on the host's interface, fitted to the window, counting down to its close control.
public sealed partial class LocalAdvertising
{
    /// <summary>The name of the card's canvas object.</summary>
    public const string CardName = "AdvertCard";
    /// <summary>The card's canvas sorts above every canvas the game makes.</summary>
    public const int CardSortOrder = 1000;

    private Canvas? card;
    private UiRect? cardPanel, progressFill;
    private TextLabel? kindLabel, footerLabel, closeLabel;
    private Button? closeButton;

    /// <summary>The card's canvas while it exists (built on the first advert shown on a host).</summary>
    public Canvas? Card => card is { IsDestroyed: false } ? card : null;

    private void HandleCardKeys()
    {
        var input = host?.UnfilteredInput;
        if (input == null) return;
        if (input.KeyPressed(Platform.Key.Escape) || host!.Bindings.Pressed(input, KeyAction.Press)) Close();
    }

    private void ShowCard()
    {
        if (host == null) return;
        if (Card == null) BuildCard(host);
        if (!card!.Owner.ActiveSelf) card.Owner.SetActive(true);
        RefreshCard();
    }

    private void HideCard()
    {
        if (Card is { } c) c.Owner.SetActive(false);
    }

    private void CloseClicked() => Close();

    private Vector2 ScreenSize()
    {
        var s = host == null ? FallbackScreen : UiSystem.Of(host).ScreenSize;
        return s.X > 0 && s.Y > 0 ? s : FallbackScreen;
    }

    private static readonly Color Backdrop = new(0.05f, 0.06f, 0.12f, 0.97f);
    private static readonly Color CardColor = new(0.98f, 0.96f, 0.9f, 1f);
    private static readonly Color Ink = new(0.14f, 0.15f, 0.22f, 1f);
    private static readonly Color Soft = new(0.42f, 0.43f, 0.5f, 1f);
    private static readonly Color Track = new(0.8f, 0.8f, 0.84f, 1f);
    private static readonly Color Progress = new(0.33f, 0.72f, 0.93f, 1f);
    private static readonly Color ButtonOn = new(0.2f, 0.62f, 0.36f, 1f);
    private static readonly Color ButtonOff = new(0.72f, 0.73f, 0.76f, 1f);

    // The card is laid out for 760 x 500 units; RefreshCard sizes the canvas so that a unit is the
    // card's scale in pixels, and stretches the card itself to the room the window leaves.
    private const float Pad = 28f, ButtonWidth = 190f, ButtonHeight = 60f;

    /// <summary>The room the card gives its picture, in card units (the card is 760 x 500).</summary>
    public static readonly Vector2 PictureSize = new(274f, 114f);

    private void BuildCard(Host h)
    {
        card = h.CreateCanvas(CardName, CardSortOrder, blocksInput: true);
        var root = card.Owner;
        h.MarkPersistent(root);

        root.AddFill("Backdrop").Owner.AddComponent<Image>(i => { i.Color = Backdrop; i.CornerRadius = 0f; });
        var panel = root.AddPanel("Card", Anchor.Center, new Vector2(760f, 500f), Vector2.Zero, CardColor, 24f);
        cardPanel = panel.Owner.GetComponent<UiRect>()!;
        // Sized to the window at the usual interface size; a larger one grows it only as far as the window holds it.
        cardPanel.FitMargin = Pad;
        var c = panel.Owner;

        kindLabel = c.AddLabel("Kind", "", 20f, Anchor.TopLeft, new Vector2(200f, 20f), new Vector2(Pad, Pad), Soft, TextAlign.Left);
        WideLabel(c, "Title", options.Title, 64f, Ink, TextAlign.Center, Anchor.Top, 70f);
        WideLabel(c, "Tagline", options.Tagline, 26f, Ink, TextAlign.Center, Anchor.Top, 150f);
        if ((options.Picture ?? options.PaintPicture?.Invoke()) is { } picture)
        {
            var o = c.CreateChild("Picture");
            o.AddComponent<UiRect>(r => r.Place(Anchor.Top, PictureSize, new Vector2(0f, 205f)));
            o.AddComponent<Image>(i => { i.Sprite = picture; i.PreserveAspect = true; i.RaycastTarget = false; });
        }

        // The footer runs from the card's left edge to just short of the close button, level with it.
        footerLabel = WideLabel(c, "Footer", "", 20f, Soft, TextAlign.Left, Anchor.Bottom,
            -(Pad + (ButtonHeight - 20f) / 2f), Pad, 2 * Pad + ButtonWidth);

        // Progress of the countdown along the card's foot.
        var track = c.CreateChild("Progress");
        track.AddComponent<UiRect>(r => r.StretchWidth(3f, Anchor.Bottom, Pad, Pad, -5f));
        track.AddComponent<Image>(i => { i.Color = Track; i.CornerRadius = 1.5f; i.RaycastTarget = false; });
        var fill = track.CreateChild("Fill");
        progressFill = fill.AddComponent<UiRect>(r => r.Stretch());
        fill.AddComponent<Image>(i => { i.Color = Progress; i.CornerRadius = 1.5f; i.RaycastTarget = false; });

        closeButton = c.AddButton("Close", Anchor.BottomRight, new Vector2(ButtonWidth, ButtonHeight), new Vector2(-Pad, -Pad),
            ButtonOn, CloseClicked, cornerRadius: 14f);
        closeButton.DisabledColor = ButtonOff;
        var text = closeButton.Owner.CreateChild(UiBuild.LabelChild);
        text.AddComponent<UiRect>(r => r.StretchWidth(26f, Anchor.Center));
        closeLabel = text.AddComponent<TextLabel>(l => { l.FontSize = 26f; l.Alignment = TextAlign.Center; });
    }

    private static TextLabel WideLabel(SceneObject parent, string name, string text, float size, Color color, TextAlign align,
        Anchor edge, float offsetY, float left = 0f, float right = 0f)
    {
        var o = parent.CreateChild(name);
        o.AddComponent<UiRect>(r => r.StretchWidth(size, edge, left, right, offsetY));
        return o.AddComponent<TextLabel>(t => { t.Text = text; t.FontSize = size; t.Color = color; t.Alignment = align; });
    }

    /// <summary>Fits the card to the window and brings its countdown, progress and close control up to date.</summary>
    private void RefreshCard()
    {
        if (Card == null) return;
        var screen = ScreenSize();
        float w = MathF.Min(screen.X * 0.86f, 760f);
        float h = MathF.Min(screen.Y * 0.8f, 500f);
        float k = MathF.Min(w / 760f, h / 500f);
        card!.ScaleMode = CanvasScaleMode.Fit;
        card.ReferenceWidth = screen.X / k;
        card.ReferenceHeight = screen.Y / k;
        cardPanel!.SizeDelta = new Vector2(w / k, h / k);

        kindLabel!.Text = TestMode ? "Test advert" : "Advert";
        // One countdown only, on the close control; the bar along the foot shows the rest of the advert.
        footerLabel!.Text = Placement == RewardedVideo
            ? "Thanks for watching: your reward comes next."
            : "A house advert: nothing is tracked or sent anywhere.";
        float progress = duration > 0f ? Math.Clamp(shownFor / duration, 0f, 1f) : 1f;
        progressFill!.AnchorMax = new Vector2(progress, 1f);

        bool canClose = CanClose;
        closeButton!.Interactable = canClose;
        closeLabel!.Text = canClose ? "Close" : "Close in " + Seconds(skippableAfter - shownFor);
        closeLabel.Color = canClose ? Color.White : Soft;
    }

    /// <summary>
    /// Where the card's close control is, in window pixels: the button's rectangle as laid out now while
    /// the card is up, otherwise where it was last; empty before any card was shown on a host.
    /// </summary>
    public RectangleF CloseButtonBounds
    {
        get
        {
            if (closeButton == null || Card == null || host == null) return RectangleF.Empty;
            if (IsShowing)
            {
                RefreshCard();
                UiSystem.Of(host).LayoutNow();
            }
            var r = closeButton.Owner.GetComponent<UiRect>()!.PixelRect;
            return new RectangleF(r.X, r.Y, r.Width, r.Height);
        }
    }

    private static string Seconds(float s) => ((int)MathF.Ceiling(MathF.Max(0f, s) - 1e-4f)).ToString(CultureInfo.InvariantCulture);
}
