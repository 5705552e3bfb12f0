using System.Drawing;
using System.Globalization;
using System.Numerics;
using System.Text;
using RollRecall.Engine.Rendering;

namespace RollRecall.Engine.Ads;

/// <summary>How long the local adverts take. Durations are seconds of real (unscaled) time.</summary>
public sealed record LocalAdvertisingOptions
{
    /// <summary>The build setting that turns adverts on; when off the service reports unsupported.</summary>
    public bool Supported { get; init; } = true;
    /// <summary>From initialisation, or from the end of the last card, until the next advert is ready.</summary>
    public float LoadSeconds { get; init; } = 1.5f;
    public float VideoSeconds { get; init; } = 5f;
    public float VideoSkippableAfter { get; init; } = 3f;
    public float RewardedSeconds { get; init; } = 8f;
    /// <summary>A rewarded advert is watched to the end before it can be closed.</summary>
    public float RewardedSkippableAfter { get; init; } = 8f;
}

/// <summary>
/// The desktop build's advertising service. There is no advertising network: a shown advert is a
/// full-screen card for the game itself with a countdown and a close control, drawn on top of
/// whatever scene is up. Nothing leaves the machine and nothing about the player is recorded.
/// <para>
/// The card belongs to the service, not to a scene, so it stays up across scene loads. While it is up
/// the game beneath gets no presses: <see cref="Attach"/> wraps the host's input in an
/// <see cref="AdvertInputShield"/> (attach after the platform input is installed on the host) and the
/// service marks the pointer as over the interface. The card itself reads the unfiltered input.
/// </para>
/// </summary>
public sealed class LocalAdvertising : IAdvertising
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
    private bool armedOnButton;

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
    public AdvertInputShield? Shield => shield;

    // ------------------------------------------------------------------ wiring

    /// <summary>
    /// Makes this the host's advertising service, draws the card through the host's renderer and
    /// shields the host's current input. Without a log sink of its own the service writes to the host's log.
    /// </summary>
    public void Attach(Host target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (host != null && host != target) throw new InvalidOperationException("the advertising service is already attached to another host");
        target.Ads = this;
        if (host == target) return;
        host = target;
        log ??= target.Log.Line;
        target.Renderer.Contributors += Contribute;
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
        armedOnButton = false;
        IsShowing = true;
        Placement = placement;
        ShownCount++;
        if (shield != null) shield.Blocking = true;
        if (host != null) host.PointerOverInterface = true;
    }

    /// <summary>Closes the card if its close control works yet; answers whether it closed.</summary>
    public bool Close()
    {
        if (!IsShowing || !CanClose) return false;
        IsShowing = false;
        Placement = null;
        if (shield != null) shield.Blocking = false;
        if (host != null) host.PointerOverInterface = false;
        StartLoad();
        return true;
    }

    public void Tick(float unscaledDt)
    {
        float dt = float.IsFinite(unscaledDt) && unscaledDt > 0f ? unscaledDt : 0f;
        if (IsShowing)
        {
            shownFor = Math.Min(shownFor + dt, duration);
            if (host != null)
            {
                host.PointerOverInterface = true;
                // Keeps the card's drawing last, over whatever contributors joined since.
                host.Renderer.Contributors -= Contribute;
                host.Renderer.Contributors += Contribute;
            }
            HandleCardInput();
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

    private void HandleCardInput()
    {
        var input = shield?.Inner ?? host?.Input;
        if (input == null) return;
        var button = CloseButtonBounds;
        var p = input.PointerPosition;
        bool onButton = button.Contains(p.X, p.Y);
        if (input.PointerPressed) armedOnButton = onButton;
        bool clicked = input.PointerReleased && armedOnButton && onButton;
        if (input.PointerReleased) armedOnButton = false;
        if (clicked || input.KeyPressed(Platform.Key.Escape) || input.KeyPressed(Platform.Key.Enter)) Close();
    }

    private Vector2 ScreenSize()
    {
        if (host?.Graphics is { Width: > 0, Height: > 0 } g) return new Vector2(g.Width, g.Height);
        var s = host?.Input.ScreenSize ?? FallbackScreen;
        return s.X > 0 && s.Y > 0 ? s : FallbackScreen;
    }

    private readonly record struct CardLayout(RectangleF Card, RectangleF Button, float Scale);

    private CardLayout Layout()
    {
        var screen = ScreenSize();
        float w = MathF.Min(screen.X * 0.86f, 760f);
        float h = MathF.Min(screen.Y * 0.8f, 500f);
        float scale = MathF.Min(w / 760f, h / 500f);
        var card = new RectangleF((screen.X - w) / 2f, (screen.Y - h) / 2f, w, h);
        float bw = 190f * scale, bh = 60f * scale, pad = 28f * scale;
        var button = new RectangleF(card.Right - pad - bw, card.Bottom - pad - bh, bw, bh);
        return new CardLayout(card, button, scale);
    }

    /// <summary>Where the card's close control is, in window pixels.</summary>
    public RectangleF CloseButtonBounds => Layout().Button;

    private static readonly Color Backdrop = new(0.05f, 0.06f, 0.12f, 0.97f);
    private static readonly Color CardColor = new(0.98f, 0.96f, 0.9f, 1f);
    private static readonly Color Ink = new(0.14f, 0.15f, 0.22f, 1f);
    private static readonly Color Soft = new(0.42f, 0.43f, 0.5f, 1f);
    private static readonly Color Road = new(0.33f, 0.72f, 0.93f, 1f);
    private static readonly Color Ground = new(0.8f, 0.8f, 0.84f, 1f);
    private static readonly Color ButtonOn = new(0.2f, 0.62f, 0.36f, 1f);
    private static readonly Color ButtonOff = new(0.72f, 0.73f, 0.76f, 1f);

    private static readonly bool[,] BoardRoad =
    {
        { true, true, false, false, false, false, false },
        { false, true, true, true, false, false, false },
        { false, false, false, true, true, true, true },
    };

    private void Contribute(Host h, RenderFrame frame)
    {
        if (!IsShowing) return;
        var screen = ScreenSize();
        var (card, button, k) = Layout();
        var ui = frame.Ui;
        ui.Add(Rect(0, 0, screen.X, screen.Y, Backdrop, 0));
        ui.Add(Rect(card.X, card.Y, card.Width, card.Height, CardColor, 24f * k));

        float pad = 28f * k;
        ui.Add(Text(TestMode ? "Test advert" : "Advert", card.X + pad, card.Y + pad, 200f * k, 20f * k, Soft, TextAlign.Left));
        if (SecondsLeft > 0f)
            ui.Add(Text(Seconds(SecondsLeft), card.Right - pad - 120f * k, card.Y + pad, 120f * k, 22f * k, Soft, TextAlign.Right));

        ui.Add(Text("RollRecall", card.X, card.Y + 70f * k, card.Width, 64f * k, Ink, TextAlign.Center));
        ui.Add(Text("Watch the road light up. Remember it. Roll.", card.X, card.Y + 150f * k, card.Width, 26f * k, Ink, TextAlign.Center));

        // A little board: a diagonal road of tiles among ground tiles, the cube on the last one.
        float tile = 34f * k, gap = 6f * k;
        float boardW = 7 * tile + 6 * gap;
        float bx = card.X + (card.Width - boardW) / 2f, by = card.Y + 205f * k;
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 7; col++)
            {
                var colour = BoardRoad[row, col] ? Road : Ground;
                ui.Add(Rect(bx + col * (tile + gap), by + row * (tile + gap), tile, tile, colour, 6f * k));
            }
        ui.Add(Rect(bx + 6 * (tile + gap) + tile * 0.15f, by + 2 * (tile + gap) + tile * 0.15f, tile * 0.7f, tile * 0.7f, Color.Yellow, 4f * k));

        string footer = Placement == RewardedVideo
            ? "Thanks for watching: your reward comes next."
            : "A house advert: nothing is tracked or sent anywhere.";
        ui.Add(Text(footer, card.X + pad, button.Y + (button.Height - 20f * k) / 2f, button.X - card.X - 2 * pad, 20f * k, Soft, TextAlign.Left));

        // Progress of the countdown along the card's foot.
        float progress = duration > 0f ? Math.Clamp(shownFor / duration, 0f, 1f) : 1f;
        float barY = card.Bottom - 8f * k;
        ui.Add(Rect(card.X + pad, barY, (card.Width - 2 * pad), 3f * k, Ground, 1.5f * k));
        ui.Add(Rect(card.X + pad, barY, (card.Width - 2 * pad) * progress, 3f * k, Road, 1.5f * k));

        bool canClose = CanClose;
        ui.Add(Rect(button.X, button.Y, button.Width, button.Height, canClose ? ButtonOn : ButtonOff, 14f * k));
        string label = canClose ? "Close" : "Close in " + Seconds(skippableAfter - shownFor);
        ui.Add(Text(label, button.X, button.Y + (button.Height - 26f * k) / 2f, button.Width, 26f * k, canClose ? Color.White : Soft, TextAlign.Center));
    }

    private static string Seconds(float s) => ((int)MathF.Ceiling(MathF.Max(0f, s) - 1e-4f)).ToString(CultureInfo.InvariantCulture);

    private static UiDraw Rect(float x, float y, float w, float h, Color c, float radius) =>
        new() { Kind = UiDrawKind.Rect, X = x, Y = y, Width = w, Height = h, Color = c, Radius = radius };

    private static UiDraw Text(string text, float x, float y, float w, float size, Color c, TextAlign align) =>
        new() { Kind = UiDrawKind.Text, X = x, Y = y, Width = w, Height = size, Color = c, Text = text, FontSize = size, Align = align };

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
