using System.Globalization;
using System.Numerics;
using System.Text;

namespace RollRecall.Engine.Ads;

/// <summary>
/// The desktop build's advertising service. There is no advertising network: a shown advert is a
/// full-screen card for the game itself with a countdown and a close control, drawn on top of
/// whatever scene is up. Nothing leaves the machine and nothing about the player is recorded.
/// <para>
/// The card is an interface canvas that belongs to the service, not to a scene: it is persistent, so
/// it stays up across scene loads, and it sorts above every game canvas and is modal, so no game
/// control beneath takes the pointer. Raw readers of the input (the swipe detector, key handlers) are
/// kept out by the <see cref="AdvertInputShield"/> that <see cref="Attach"/> adds to the host's input
/// filters; the card's close button and its keys read the unfiltered input. The card counts down in
/// the host systems' clock phase.
/// </para>
/// </summary>
public sealed partial class LocalAdvertising : IAdvertising, IHostSystem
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
        shield = new AdvertInputShield(target);
        target.AddInputFilter(shield);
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

    void IHostSystem.Clock(float realSeconds) => Tick(realSeconds);

    /// <summary>Counts a shown card down, or the next advert's load; the host calls it every frame with real seconds.</summary>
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
