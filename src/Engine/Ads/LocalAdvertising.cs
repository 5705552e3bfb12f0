using System.Drawing;
using System.Globalization;
using System.Numerics;
using System.Text;
using RollRecall.Engine.Rendering;
using RollRecall.Engine.Ui;

namespace RollRecall.Engine.Ads;

/// <summary>
/// The desktop build's advertising service. There is no advertising network: a shown advert is a
/// full-screen card for the game itself with a countdown and a close control, drawn on top of
/// whatever scene is up. Nothing leaves the machine and nothing about the player is recorded.
/// <para>
/// The card is an interface canvas that belongs to the service, not to a scene: it is persistent, so
/// it stays up across scene loads, and it sorts above every game canvas and is modal, so no game
/// control beneath takes the pointer. Raw readers of the input (the swipe detector, key handlers) are
/// kept out by the <see cref="AdvertInputShield"/> that <see cref="Attach"/> wraps around the host's
/// input (attach after the platform input is installed on the host); the card's close button and its
/// keys read the unfiltered input.
/// </para>
/// </summary>
public sealed class LocalAdvertising : IAdvertising, IHostSystem
{
    public const string Video = "video";
    public const string RewardedVideo = "rewardedVideo";

    private static readonly Vector2 FallbackScreen = new(1280, 720);

    private readonly LocalAdvertisingOptions options;
    private Action<string>? log;
    private Host? host;
    private AdvertInputShield? shield;
    private bool failed;
    private bool toldSwitchedOff;
    private float loadLeft;
    private bool loaded;
    private float shownFor;
    private float duration;
    private float skippableAfter;

    public LocalAdvertising(Action<string>? log = null, LocalAdvertisingOptions? options = null)
    {
        this.options = options ?? new LocalAdvertisingOptions();
        Check(this.options.LoadSeconds, nameof(LocalAdvertisingOptions.LoadSeconds));
        Check(this.options.VideoSeconds, nameof(LocalAdvertisingOptions.VideoSeconds));
        Check(this.options.VideoSkippableAfter, nameof(LocalAdvertisingOptions.VideoSkippableAfter));
        Check(this.options.RewardedSeconds, nameof(LocalAdvertisingOptions.RewardedSeconds));
        Check(this.options.RewardedSkippableAfter, nameof(LocalAdvertisingOptions.RewardedSkippableAfter));
        this.log = log;
    }

    private static void Check(float seconds, string name)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
            throw new ArgumentOutOfRangeException(name, seconds, "a duration must be a finite number of seconds, 0 or more");
    }

    // ------------------------------------------------------------------ state

    public bool IsSupported => options.Supported && !failed;
    public bool IsInitialized { get; private set; }
    public string? GameId { get; private set; }
    public bool TestMode { get; private set; }
    public bool IsShowing { get; private set; }
    /// <summary>The placement of the card that is up, or null.</summary>
    public string? Placement { get; private set; }
    /// <summary>Seconds until the card's countdown ends; 0 when it has ended or no card is up.</summary>
    public float SecondsLeft => IsShowing ? MathF.Max(0f, duration - shownFor) : 0f;
    /// <summary>The card's close control works: the countdown has passed the skippable point.</summary>
    public bool CanClose => IsShowing && shownFor + 1e-4f >= skippableAfter;
    /// <summary>Cards shown since the service was made.</summary>
    public int ShownCount { get; private set; }

    /// <summary>While a card is up the pointer is the card's: no drag beneath it is a swipe.</summary>
    bool IHostSystem.HoldsPointer => IsShowing;

    // ------------------------------------------------------------------ wiring

    /// <summary>
    /// Makes this the host's advertising service, which puts its cards on the host's interface, and
    /// shields the host's current input. Without a log sink of its own the service writes to the host's log.
    /// </summary>
    public void Attach(Host target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (host != null && host != target) throw new InvalidOperationException("the advertising service is already attached to another host");
        target.Ads = this;
        if (host == target) return;
        host = target;
        target.AddSystem(this);
        log ??= target.Log.Line;
        shield = target.Input as AdvertInputShield ?? new AdvertInputShield(target.Input);
        target.Input = shield;
    }

    // ------------------------------------------------------------------ the four operations

    public void Initialize(string gameId, bool testMode)
    {
        if (failed) return;
        if (!options.Supported)
        {
            if (!toldSwitchedOff) Say("adverts: switched off in the settings; not initialised");
            toldSwitchedOff = true;
            return;
        }
        gameId ??= "";
        if (!IsSevenDigits(gameId))
        {
            failed = true;
            Say($"adverts: game identifier must be seven digits, got {Quote(gameId)}; adverts are off");
            return;
        }
        if (IsInitialized)
        {
            // Every level start initialises again; the first identifier stays and the load goes on.
            if (gameId != GameId) Say($"adverts: already initialised with {Quote(GameId!)}; {Quote(gameId)} ignored");
            return;
        }
        IsInitialized = true;
        GameId = gameId;
        TestMode = testMode;
        StartLoad();
    }

    public bool IsReady() => IsSupported && IsInitialized && loaded && !IsShowing;

    public void Show(string placement)
    {
        placement ??= "";
        if (!IsSupported || !IsInitialized)
        {
            Say($"adverts: not available; {Quote(placement)} not shown");
            return;
        }
        if (placement != Video && placement != RewardedVideo)
        {
            Say($"adverts: unknown placement {Quote(placement)}; nothing shown");
            return;
        }
        if (IsShowing)
        {
            Say($"adverts: an advert is already showing; {Quote(placement)} not shown");
            return;
        }
        if (!loaded)
        {
            Say($"adverts: no advert loaded yet; {Quote(placement)} not shown");
            return;
        }
        bool rewarded = placement == RewardedVideo;
        duration = rewarded ? options.RewardedSeconds : options.VideoSeconds;
        skippableAfter = Math.Min(duration, rewarded ? options.RewardedSkippableAfter : options.VideoSkippableAfter);
        shownFor = 0f;
        loaded = false;
        IsShowing = true;
        Placement = placement;
        ShownCount++;
        if (shield != null) shield.Blocking = true;
        ShowCard();
    }

    /// <summary>Closes the card if its close control works yet; answers whether it closed.</summary>
    public bool Close()
    {
        if (!IsShowing || !CanClose) return false;
        IsShowing = false;
        Placement = null;
        if (shield != null) shield.Blocking = false;
        HideCard();
        StartLoad();
        return true;
    }

    public void Tick(float unscaledDt)
    {
        float dt = float.IsFinite(unscaledDt) && unscaledDt > 0f ? unscaledDt : 0f;
        if (IsShowing)
        {
            shownFor = Math.Min(shownFor + dt, duration);
            HandleCardKeys();
            // Brought back if the game destroyed or hid it: the shield is up, so the card must be too.
            if (IsShowing) ShowCard();
            return;
        }
        if (IsInitialized && IsSupported && !loaded)
        {
            loadLeft -= dt;
            if (loadLeft <= 1e-5f) loaded = true;
        }
    }

    private void StartLoad()
    {
        loaded = false;
        loadLeft = options.LoadSeconds;
    }

    // ------------------------------------------------------------------ the card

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
        var input = shield?.Inner ?? host?.Input;
        if (input == null) return;
        if (input.KeyPressed(Platform.Key.Escape) || input.KeyPressed(Platform.Key.Enter)) Close();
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
        cardPanel = panel.Owner.GetComponent<UiRect>();
        var c = panel.Owner;

        kindLabel = c.AddLabel("Kind", "", 20f, Anchor.TopLeft, new Vector2(200f, 20f), new Vector2(Pad, Pad), Soft, TextAlign.Left);
        WideLabel(c, "Title", options.Title, 64f, Ink, TextAlign.Center, Anchor.Top, 70f);
        WideLabel(c, "Tagline", options.Tagline, 26f, Ink, TextAlign.Center, Anchor.Top, 150f);
        if (options.Picture is { } picture)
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
        var text = closeButton.Owner.CreateChild("Text");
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

    // ------------------------------------------------------------------ helpers

    private static bool IsSevenDigits(string s)
    {
        if (s.Length != 7) return false;
        foreach (var c in s) if (!char.IsAsciiDigit(c)) return false;
        return true;
    }

    /// <summary>Quotes outside text for the log with control and format characters escaped, so it cannot forge lines.</summary>
    private static string Quote(string s)
    {
        const int Max = 40;
        var b = new StringBuilder("'");
        int n = 0;
        foreach (var c in s)
        {
            if (n++ == Max) { b.Append("..."); break; }
            var cat = char.GetUnicodeCategory(c);
            if (c < ' ' || c == '\'' || c == '\\' || cat is UnicodeCategory.Control or UnicodeCategory.Format
                or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate)
                b.Append(c == '\'' ? "\\'" : c == '\\' ? "\\\\" : $"\\u{(int)c:x4}");
            else b.Append(c);
        }
        return b.Append('\'').ToString();
    }

    private void Say(string line) => log?.Invoke(line);
}
