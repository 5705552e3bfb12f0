/*
 * Checks the local advert service at two levels. LocalAdvertisingTests drives it without a host,
 * passing time by calling Tick, and covers loading, countdown, closing and bad settings.
 * AdvertCardOnHostTests attaches it to a headless host with a small game scene, then reads the
 * draw list and counts the input that gets through to the game. The path is the same in both:
 * initialise, wait for the load, show, wait until the advert can be closed, close, and wait for
 * the next load.
 */
using System.Numerics;
using RollRecall.Engine.Ads;
using RollRecall.Engine.Platform;
using RollRecall.Engine.Rendering;
using RollRecall.Engine.Ui;

namespace RollRecall.Engine.Tests.Ads;

public class LocalAdvertisingTests
{
    /// <summary>
    /// Seven ASCII digits, the one form of identifier the service accepts.
    /// </summary>
    private const string GameId = "1234567";

    /// <summary>
    /// Gives a service with an advert ready to show. The tick is the default load time of 1.5
    /// seconds, so options passed in must not ask for a longer load or the assertion here fails.
    /// </summary>
    private static LocalAdvertising Loaded(List<string>? lines = null, LocalAdvertisingOptions? options = null)
    {
        var ads = new LocalAdvertising(lines == null ? null : lines.Add, options);
        ads.Initialize(GameId, testMode: false);
        ads.Tick(1.5f);
        Assert.True(ads.IsReady());
        return ads;
    }

    [Fact]
    public void Ready_only_after_initialising_and_the_load_time()
    {
        var ads = new LocalAdvertising();
        Assert.True(ads.IsSupported);
        ads.Tick(5f);
        Assert.False(ads.IsReady()); // nothing loads before initialisation

        ads.Initialize(GameId, testMode: false);
        ads.Tick(1.4f);
        Assert.False(ads.IsReady());
        // Every level start initialises again: that must neither restart nor disturb the load.
        ads.Initialize(GameId, testMode: false);
        // 1.4 and 0.1 seconds add up to the load time. Had the second call restarted the load,
        // just 0.1 would have passed and the advert would not be ready.
        ads.Tick(0.1f);
        Assert.True(ads.IsReady());
        ads.Initialize(GameId, testMode: false);
        Assert.True(ads.IsReady());
    }

    [Fact]
    public void A_video_counts_down_closes_only_once_skippable_and_then_loads_the_next()
    {
        var ads = Loaded();
        ads.Show("video");
        Assert.True(ads.IsShowing);
        Assert.Equal("video", ads.Placement);
        Assert.Equal(1, ads.ShownCount);
        Assert.Equal(5f, ads.SecondsLeft, 3);
        // Showing uses up the loaded advert, so the service stops being ready at once.
        Assert.False(ads.IsReady());

        ads.Tick(2f);
        Assert.Equal(3f, ads.SecondsLeft, 3);
        Assert.False(ads.CanClose);
        // A refused Close returns false and leaves the advert up: 2 of the 3 seconds before a
        // video can be skipped have passed.
        Assert.False(ads.Close());
        Assert.True(ads.IsShowing);

        ads.Tick(1f);
        Assert.True(ads.CanClose);
        Assert.True(ads.Close());
        Assert.False(ads.IsShowing);
        Assert.Null(ads.Placement);

        // The next load starts when the advert closes and takes the full 1.5 seconds again; the
        // time spent showing does not count towards it.
        Assert.False(ads.IsReady());
        ads.Tick(1.4f);
        Assert.False(ads.IsReady());
        ads.Tick(0.1f);
        Assert.True(ads.IsReady());
    }

    [Fact]
    public void A_rewarded_video_runs_to_its_end_before_it_can_close()
    {
        var ads = Loaded();
        ads.Show("rewardedVideo");
        // A rewarded video lasts 8 seconds and has no earlier skip point, so 7.9 is still too
        // soon.
        ads.Tick(7.9f);
        Assert.False(ads.Close());
        ads.Tick(0.1f);
        // Compared without a tolerance, so the countdown has to end on exactly zero and not on a
        // small rounding remainder.
        Assert.Equal(0f, ads.SecondsLeft);
        Assert.True(ads.Close());
    }

    [Fact]
    public void Durations_are_options()
    {
        // The skip point of 9 seconds lies beyond the 1-second video. Taken literally it would
        // leave the advert with no moment at which it could be closed.
        var ads = Loaded(options: new LocalAdvertisingOptions { LoadSeconds = 0.5f, VideoSeconds = 1f, VideoSkippableAfter = 9f });
        ads.Show("video");
        Assert.Equal(1f, ads.SecondsLeft);
        ads.Tick(1f);
        Assert.True(ads.Close()); // a skip point past the end is the end
        ads.Tick(0.5f);
        Assert.True(ads.IsReady());
        // NaN is false in every ordered comparison, so a plain test for a negative length would
        // let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => new LocalAdvertising(options: new() { VideoSeconds = float.NaN }));
    }

    [Theory]
    [InlineData("interstitial")]
    [InlineData("")]
    [InlineData("Video")]
    public void An_unknown_placement_is_ignored_with_a_message(string placement)
    {
        var lines = new List<string>();
        var ads = Loaded(lines);
        ads.Show(placement);
        Assert.False(ads.IsShowing);
        Assert.True(ads.IsReady());
        Assert.Contains(lines, l => l.Contains("unknown placement", StringComparison.Ordinal));
    }

    [Fact]
    public void Show_before_the_advert_has_loaded_or_while_one_is_up_shows_nothing_more()
    {
        var lines = new List<string>();
        var ads = new LocalAdvertising(lines.Add);
        ads.Initialize(GameId, false);
        ads.Show("video");
        Assert.False(ads.IsShowing);
        Assert.Contains(lines, l => l.Contains("no advert loaded", StringComparison.Ordinal));

        ads.Tick(1.5f);
        ads.Show("video");
        ads.Show("rewardedVideo");
        Assert.Equal("video", ads.Placement);
        // Three calls to Show but one advert counted: the call before loading and the call during
        // an advert both leave the count alone.
        Assert.Equal(1, ads.ShownCount);
    }

    [Theory]
    [InlineData("")]
    [InlineData("123456")]
    [InlineData("12345678")]
    [InlineData("12a4567")]
    [InlineData(" 1234567")]
    [InlineData("１２３４５６７")] // full-width digits are digits, but not ASCII ones
    [InlineData("123456\n")]
    public void A_bad_game_identifier_says_so_and_turns_adverts_off(string id)
    {
        var lines = new List<string>();
        var ads = new LocalAdvertising(lines.Add);
        ads.Initialize(id, testMode: false);

        var line = Assert.Single(lines);
        // Exactly one line, and no raw line break in it: the identifier that ends in a newline
        // would otherwise split the message in two.
        Assert.StartsWith("adverts: game identifier must be seven digits, got '", line);
        Assert.DoesNotContain('\n', line);
        Assert.False(ads.IsSupported);

        ads.Initialize(GameId, testMode: false); // off for good, even for a good one later
        ads.Tick(10f);
        Assert.False(ads.IsReady());
        ads.Show("video");
        Assert.False(ads.IsShowing);
    }

    [Fact]
    public void The_identifier_is_quoted_as_given_in_the_message()
    {
        var lines = new List<string>();
        new LocalAdvertising(lines.Add).Initialize("abc", false);
        Assert.Equal("adverts: game identifier must be seven digits, got 'abc'; adverts are off", Assert.Single(lines));
    }

    [Fact]
    public void Switched_off_in_the_settings_it_is_unsupported_and_never_ready()
    {
        var ads = new LocalAdvertising(options: new LocalAdvertisingOptions { Supported = false });
        // Already unsupported before Initialize, and a good identifier does not switch it on.
        Assert.False(ads.IsSupported);
        ads.Initialize(GameId, false);
        ads.Tick(10f);
        Assert.False(ads.IsReady());
        ads.Show("video");
        Assert.False(ads.IsShowing);
    }
}

/// <summary>The card on a host: a modal canvas over every scene, across loads, in the way of the game's input.</summary>
public class AdvertCardOnHostTests
{
    /// <summary>Stands in for the game's raw input readers (swipe detector, key handlers).</summary>
    private sealed class InputProbe : Component
    {
        /// <summary>
        /// Counts frames, not single keys: Keys goes up by one at most in a frame, even if several
        /// of the three keys were pressed.
        /// </summary>
        public int Presses, Releases, Keys;
        protected internal override void OnInput()
        {
            // Reads the host's filtered input, the view a game component gets. UnfilteredInput
            // would also show what the card holds back.
            var input = Host.Input;
            if (input.PointerPressed) Presses++;
            if (input.PointerReleased) Releases++;
            if (input.KeyPressed(Key.Escape) || input.KeyPressed(Key.Enter) || input.KeyPressed(Key.Up)) Keys++;
        }
    }

    private sealed class Taps : Component
    {
        public int Count;
        public void Hit() => Count++;
    }

    /// <summary>
    /// A host with a 1280 x 720 window, two scenes and a loaded advert, ready for Show. The order
    /// in the constructor matters: the service is attached before the first scene loads, and
    /// initialised after a frame of it has run.
    /// </summary>
    private sealed class Fixture
    {
        public readonly Host Host = new(seed: 1);
        public readonly HeadlessInput Input = new();
        public readonly HeadlessGraphics Window = new() { Width = 1280, Height = 720, CollectsFrames = true };
        /// <summary>
        /// The picture is 2 x 1 pixels at four bytes each. Its shape of two to one is what the
        /// layout test measures.
        /// </summary>
        public readonly LocalAdvertising Ads = new(options: new LocalAdvertisingOptions
        {
            Title = "Marble Run", Tagline = "Roll it home.", Picture = new Sprite("Wide", 2, 1, new byte[8]),
        });

        /// <param name="inputAfterAdverts">The platform's input is installed after the service is attached, not before.</param>
        public Fixture(bool inputAfterAdverts = false)
        {
            if (!inputAfterAdverts) Host.Input = Input;
            Host.Graphics = Window;
            // Each scene has a raw input reader and a modal game canvas with a full-screen button,
            // so anything that slips past the card shows up in a count.
            Host.RegisterScene("Game", h => Scene(h, "LEVEL 3", 40));
            Host.RegisterScene("SkinGenerator", h => Scene(h, "SKINS", 60));
            Ads.Attach(Host);
            if (inputAfterAdverts) Host.Input = Input;
            Host.LoadScene("Game");
            Host.RunFrames(1);
            Ads.Initialize("1234567", false);
            // A little more than the 1.5-second load, since the time passes in whole frames.
            Host.RunSeconds(1.6f);
            Assert.True(Ads.IsReady());
        }

        private static void Scene(Host h, string text, int sortOrder)
        {
            h.CreateObject("Probe").AddComponent<InputProbe>();
            var canvas = h.CreateCanvas("GameCanvas", sortOrder, blocksInput: true).Owner;
            var taps = canvas.AddComponent<Taps>();
            // Larger than any window used here, so a click that gets past the card hits it
            // wherever it lands.
            canvas.AddButton("Everywhere", Anchor.Center, new Vector2(5000, 5000), Vector2.Zero, Color.White, taps.Hit);
            canvas.AddLabel("Heading", text, 48, Anchor.Top, new Vector2(600, 60));
        }

        /// <summary>
        /// Looked up by name on each use, so after a scene load it gives the new scene's probe. A
        /// test that compares counts over time keeps the one it first got.
        /// </summary>
        public InputProbe Probe => Host.Find("Probe")!.GetComponent<InputProbe>()!;
        public Taps GameTaps => Host.Find("GameCanvas")!.GetComponent<Taps>()!;

        public Vector2 CloseCentre
        {
            // Worked out from the current bounds, so take it while the card is up and keep it if
            // the same spot is needed after closing.
            get { var b = Ads.CloseButtonBounds; return new Vector2(b.X + b.Width / 2, b.Y + b.Height / 2); }
        }

        public void Click(Vector2 at)
        {
            // Press and release go into separate frames, so the host sees one change in each, as
            // with a real click.
            Input.Press(at); Host.RunFrames(1);
            Input.Release(at); Host.RunFrames(1);
        }
    }

    /// <summary>
    /// Recognised by its look, as draws carry no name: a rectangle with an alpha of about 0.97
    /// whose four edges together are less than 0.05 pixels off the window's.
    /// </summary>
    private static bool IsBackdrop(UiDraw u, Fixture f) =>
        u.Kind == UiDrawKind.Rect && u.Color.a is > 0.96f and < 0.98f
        && MathF.Abs(u.X) + MathF.Abs(u.Y) + MathF.Abs(u.Width - f.Window.Width) + MathF.Abs(u.Height - f.Window.Height) < 0.05f;

    /// <summary>Index of the card's backdrop and of the last draw of anything else, in the frame's interface list.</summary>
    private static (int card, int lastOther) Order(Fixture f, params string[] otherTexts)
    {
        // The list is in drawing order, so a higher index lies on top. Both results are -1 when
        // nothing matches; callers that ask for game >= 0 and at > game therefore also prove that
        // the card was drawn.
        var ui = f.Host.Renderer.Build(f.Host).Ui;
        int card = ui.FindIndex(u => IsBackdrop(u, f));
        int lastOther = ui.FindLastIndex(u => u.Text != null && otherTexts.Contains(u.Text));
        return (card, lastOther);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Attach_makes_it_the_hosts_service_and_the_card_holds_the_input_whichever_was_installed_first(bool inputAfterAdverts)
    {
        var f = new Fixture(inputAfterAdverts);
        Assert.Same(f.Ads, f.Host.Ads);
        Assert.Null(f.Ads.Card); // nothing is built until an advert is shown
        Assert.DoesNotContain(f.Host.Log.Lines, l => l.StartsWith("adverts:", StringComparison.Ordinal));

        var probe = f.Probe;
        f.Ads.Show("video");
        f.Host.RunFrames(1);
        f.Input.Press(new Vector2(300, 300)); f.Input.Tap(Key.Up); f.Host.RunFrames(1);
        f.Input.Release(new Vector2(300, 300)); f.Host.RunFrames(1);
        // The press, the release and the key were all given to the platform input, yet the game's
        // reader saw none of them.
        Assert.Equal((0, 0, 0), (probe.Presses, probe.Releases, probe.Keys));

        // The card's own keys still reach it, and once it is gone the game hears the player again.
        f.Host.RunSeconds(3f);
        f.Input.Tap(Key.Escape); f.Host.RunFrames(1);
        Assert.False(f.Ads.IsShowing);
        f.Host.RunFrames(1);
        f.Input.Press(new Vector2(300, 300)); f.Input.Tap(Key.Up); f.Host.RunFrames(1);
        // One press and one key but no release, because the pointer is still down in this frame.
        Assert.Equal((1, 0, 1), (probe.Presses, probe.Releases, probe.Keys));
    }

    [Fact]
    public void The_card_is_a_persistent_modal_canvas_above_the_game_across_a_scene_load_with_game_time_stopped()
    {
        var f = new Fixture();
        f.Ads.Show("rewardedVideo");
        var card = Assert.IsType<Canvas>(f.Ads.Card);
        Assert.Same(card.Owner, f.Host.Find(LocalAdvertising.CardName));
        Assert.True(card.BlocksInput);
        Assert.True(card.IsActiveAndEnabled);

        f.Host.LoadScene("SkinGenerator");
        // Stops scaled time, as a paused game would. The countdown below must still run, or the
        // player could not get past the card.
        f.Host.Time.TimeScale = 0f;
        f.Host.RunFrames(10);
        Assert.Equal("SkinGenerator", f.Host.ActiveScene);
        Assert.True(f.Ads.IsShowing);
        Assert.Same(card, f.Ads.Card);
        Assert.False(card.IsDestroyed);
        Assert.True(card.IsActiveAndEnabled);
        Assert.True(f.Host.PointerOverInterface);
        Assert.All(f.Host.ComponentsOf<Canvas>().Where(c => c != card), c => Assert.True(c.SortOrder < card.SortOrder));
        // The heading "SKINS" belongs to the second scene, so finding it proves that the new scene
        // is drawn and lies below the card.
        var (at, game) = Order(f, "SKINS");
        Assert.True(game >= 0 && at > game, $"game canvas drawn at {game}, card at {at}");

        // Real time passes while game time stands still, and the card can then be closed.
        f.Host.RunSeconds(8f);
        Assert.True(f.Ads.CanClose);
        Assert.True(f.Ads.Close());
        // Closing switches the card off and does not destroy it, which is what lets the next
        // advert use the same canvas.
        Assert.False(card.Owner.ActiveSelf);
        f.Host.RunFrames(1);
        Assert.DoesNotContain(f.Host.Renderer.Build(f.Host).Ui, u => u.Text == "Marble Run" || IsBackdrop(u, f));

        // The next advert brings back the same card.
        f.Host.RunSeconds(1.6f);
        f.Ads.Show("video");
        Assert.Same(card, f.Ads.Card);
        Assert.True(card.IsActiveAndEnabled);
        Assert.Single(f.Host.ComponentsOf<Canvas>(), c => c.Owner.Name == LocalAdvertising.CardName);
    }

    [Fact]
    public void A_picture_painted_on_demand_is_painted_with_the_first_card_and_shown_on_it()
    {
        int painted = 0;
        var ads = new LocalAdvertising(options: new LocalAdvertisingOptions
        {
            Title = "Marble Run", PaintPicture = () => { painted++; return new Sprite("Wide", 2, 1, new byte[8]); },
        });
        var host = new Host(seed: 1) { Graphics = new HeadlessGraphics { Width = 1280, Height = 720, CollectsFrames = true } };
        ads.Attach(host);
        ads.Initialize("1234567", testMode: false);
        host.RunSeconds(1.6f);
        // Loading the advert must not paint the picture; the painting waits for the first card
        // that needs it.
        Assert.Equal(0, painted);

        ads.Show("video");
        host.RunFrames(1);
        Assert.Equal(1, painted);
        Assert.Equal("Wide", ads.Card!.Owner.FindPath("Card/Picture")?.GetComponent<Image>()?.Sprite?.Name);
    }

    [Fact]
    public void The_card_shows_one_countdown_at_a_time()
    {
        var f = new Fixture();
        f.Ads.Show("video");
        // Looks at each frame until the card goes away, or for 400 frames if nobody closes it.
        for (int i = 0; i < 400 && f.Ads.Card is { IsActiveAndEnabled: true }; i++)
        {
            f.Host.RunFrames(1);
            // Collects the texts that contain a digit. The scene's own heading, "LEVEL 3", has one
            // too and is left out, so what remains comes from the card.
            var numbers = f.Host.Renderer.Build(f.Host).Ui.Where(u => u.Kind == UiDrawKind.Text && u.Text != null && u.Text.Any(char.IsDigit) && !u.Text.StartsWith("LEVEL", StringComparison.Ordinal)).ToList();
            Assert.True(numbers.Count <= 1, string.Join(" | ", numbers.Select(n => n.Text)));
        }
    }

    [Fact]
    public void The_card_draws_over_game_canvases_made_after_it()
    {
        var f = new Fixture();
        f.Ads.Show("video");
        f.Host.RunFrames(1);
        // Made after the card and with a high sort order of 999, so neither a later creation nor a
        // large number may lift a game canvas above the card.
        var late = f.Host.CreateCanvas("LateCanvas", sortOrder: 999).Owner;
        late.AddLabel("Late", "LATE", 48, Anchor.Top, new Vector2(600, 60));
        f.Host.RunFrames(1);

        var ui = f.Host.Renderer.Build(f.Host).Ui;
        var (at, game) = Order(f, "LEVEL 3", "LATE");
        Assert.True(game >= 0 && at > game, $"game canvases drawn up to {game}, card at {at}");
        Assert.StartsWith("Close in", ui[^1].Text); // the close button's label comes last of all
    }

    public static TheoryData<int, int> Windows => new() { { 1280, 720 }, { 800, 600 }, { 1920, 1080 }, { 640, 900 } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_card_fits_the_window_as_before(int width, int height)
    {
        var f = new Fixture();
        f.Window.Width = width;
        f.Window.Height = height;
        f.Ads.Show("video");
        f.Host.RunFrames(1);

        // The card takes up to 86 % of the width and 80 % of the height, at most 760 x 500 pixels,
        // and its contents scale with the tighter of the two.
        float w = MathF.Min(width * 0.86f, 760f), h = MathF.Min(height * 0.8f, 500f), k = MathF.Min(w / 760f, h / 500f);
        float cx = (width - w) / 2f, cy = (height - h) / 2f;
        var ui = f.Host.Renderer.Build(f.Host).Ui;
        // The panel is expected as the very next draw after the backdrop, so a draw put between
        // the two breaks this test.
        var panel = ui[ui.FindIndex(u => IsBackdrop(u, f)) + 1];
        AssertClose((cx, cy, w, h), (panel.X, panel.Y, panel.Width, panel.Height));
        Assert.Equal(24f * k, panel.Radius, 3);

        var b = f.Ads.CloseButtonBounds;
        // The button keeps 28 units from the panel's right and bottom edges. At 1280 x 720 the
        // panel starts at 260, 110, so the button starts at 260 + 760 - 28 - 190 = 802 and 110 +
        // 500 - 28 - 60 = 522.
        AssertClose((cx + w - 28f * k - 190f * k, cy + h - 28f * k - 60f * k, 190f * k, 60f * k), (b.X, b.Y, b.Width, b.Height));
        var title = ui.Single(u => u.Text == "Marble Run");
        AssertClose((cx, cy + 70f * k, w, 64f * k), (title.X, title.Y, title.Width, title.FontSize));
        Assert.Single(ui, u => u.Text == "Roll it home.");
        // The game's picture, twice as wide as high, fills the height of its 274 x 114 room, centred.
        var picture = ui.Single(u => (u.Sprite as Sprite)?.Name == "Wide");
        AssertClose((cx + (w - 228f * k) / 2f, cy + 205f * k, 228f * k, 114f * k), (picture.X, picture.Y, picture.Width, picture.Height));
        var footer = ui.Single(u => u.Text != null && u.Text.StartsWith("A house advert", StringComparison.Ordinal));
        // The footer runs from the left margin to 28 units before the button: at 1280 x 720 from
        // 288 to 774, a width of 802 - 260 - 56 = 486.
        AssertClose((cx + 28f * k, b.X - cx - 56f * k), (footer.X, footer.Width));
    }

    /// <summary>
    /// Takes tuples of any length through ITuple and allows 0.05 pixels for rounding. The elements
    /// are unboxed as float, so an int or double in a tuple throws instead of being converted.
    /// </summary>
    private static void AssertClose<T>(T expected, T actual) where T : System.Runtime.CompilerServices.ITuple
    {
        for (int i = 0; i < expected.Length; i++)
            Assert.True(MathF.Abs((float)expected[i]! - (float)actual[i]!) < 0.05f, $"{expected} expected, got {actual}");
    }

    [Fact]
    public void The_close_button_takes_a_real_click_only_once_closing_is_allowed_and_nothing_reaches_the_game()
    {
        var f = new Fixture();
        var probe = f.Probe;
        var taps = f.GameTaps;
        f.Ads.Show("video");
        f.Host.RunFrames(1);
        // Kept in a variable to watch the same button change from disabled to enabled as the
        // countdown passes the skip point.
        var closeButton = f.Ads.Card!.Owner.FindPath("Card/Close")!.GetComponent<Button>()!;
        Assert.False(closeButton.Interactable);

        f.Input.Press(new Vector2(300, 300));
        f.Input.Tap(Key.Up);
        f.Host.RunFrames(1);
        f.Input.Release(new Vector2(900, 300));
        f.Host.RunFrames(1);
        Assert.Equal(new Vector2(900, 300), f.Host.Input.PointerPosition); // the pointer still moves

        // Before it is skippable the button is disabled and a click on it does nothing.
        f.Click(f.CloseCentre);
        Assert.True(f.Ads.IsShowing);
        // A press made while it was disabled is no click when released after it came on.
        f.Input.Press(f.CloseCentre);
        // The pointer stays down while the 3 seconds pass, so the press falls before the change
        // and the release after it.
        f.Host.RunSeconds(3f);
        Assert.True(closeButton.Interactable);
        Assert.Equal("Close", closeButton.Owner.GetComponentInChildren<TextLabel>()!.Text);
        f.Input.Release(f.CloseCentre);
        f.Host.RunFrames(1);
        Assert.True(f.Ads.IsShowing);

        // Pressed and let go on it, it closes the card: the toolkit sees the press the shield hides.
        var centre = f.CloseCentre;
        f.Click(centre);
        Assert.False(f.Ads.IsShowing);
        Assert.False(f.Ads.Card!.Owner.ActiveSelf);
        // A few more frames, so that input left over from closing would have time to reach the
        // game and show up in the counts.
        f.Host.RunFrames(3);
        Assert.Equal((0, 0, 0), (probe.Presses, probe.Releases, probe.Keys));
        Assert.Equal(0, taps.Count);

        // Afterwards the game hears the player again, on its raw readers and on its controls.
        f.Input.Press(centre); f.Host.RunFrames(1);
        f.Input.Release(centre); f.Input.Tap(Key.Up); f.Host.RunFrames(1);
        Assert.Equal((1, 1, 1), (probe.Presses, probe.Releases, probe.Keys));
        Assert.Equal(1, taps.Count);
    }

    [Fact]
    public void Escape_or_enter_close_the_card_once_skippable_without_reaching_the_game()
    {
        var f = new Fixture();
        var probe = f.Probe;
        f.Ads.Show("video");
        f.Host.RunFrames(1);
        // Too early to skip: the key does nothing to the card and must not fall through to the
        // game either.
        f.Input.Tap(Key.Escape);
        f.Host.RunFrames(1);
        Assert.True(f.Ads.IsShowing);

        f.Host.RunSeconds(3f);
        f.Input.Tap(Key.Enter);
        f.Host.RunFrames(1);
        Assert.False(f.Ads.IsShowing);
        Assert.False(f.Ads.Card!.Owner.ActiveSelf);

        // A pointer held down when the card closed stays the card's until it is let go.
        f.Ads.Tick(1.5f);
        f.Ads.Show("video");
        f.Host.RunSeconds(3.1f);
        // A point on the backdrop, outside the panel, so the press does not touch the close
        // button. The card is then closed by code while the pointer is still down.
        f.Input.Press(new Vector2(10, 10));
        f.Host.RunFrames(1);
        Assert.True(f.Ads.Close());
        f.Host.RunFrames(2);
        f.Input.Release();
        f.Host.RunFrames(2);
        // The release came after the card had gone, yet the game must not see it: it would be a
        // release without a press.
        Assert.Equal((0, 0, 0), (probe.Presses, probe.Releases, probe.Keys));
        Assert.Equal(0, f.GameTaps.Count);
    }

    [Fact]
    public void A_key_held_from_the_card_drops_out_of_the_games_presses_and_the_others_keep_their_order()
    {
        var f = new Fixture();
        f.Ads.Show("video");
        f.Host.RunSeconds(3.1f);
        // Held, not tapped: the key closes the card and is still down when the game gets its input
        // back.
        f.Input.Hold(Key.Enter);
        f.Host.RunFrames(1);
        Assert.False(f.Ads.IsShowing);

        // Enter is still down from the card: its repeats stay the card's, the keys around them reach the game.
        foreach (var k in new[] { Key.Up, Key.Enter, Key.E, Key.Enter }) f.Input.Tap(k);
        f.Host.RunFrames(1);
        Assert.Equal([Key.Up, Key.E], f.Host.Input.KeyPresses);
        // All four presses are still in the unfiltered list, so it is the filter that took out the
        // two Enters and not the input source.
        Assert.Equal(4, f.Host.UnfilteredInput.KeyPresses.Count);

        // Letting go ends the card's claim on the key, so the next Enter is a fresh press and
        // reaches the game in its place before Up.
        f.Input.Lift(Key.Enter);
        f.Host.RunFrames(1);
        f.Input.Tap(Key.Enter); f.Input.Tap(Key.Up);
        f.Host.RunFrames(1);
        Assert.Equal([Key.Enter, Key.Up], f.Host.Input.KeyPresses);
    }

    [Fact]
    public void A_card_the_game_destroys_comes_back_while_the_advert_is_up()
    {
        var f = new Fixture();
        f.Ads.Show("video");
        f.Host.RunFrames(1);
        // Destroys the card from the game's side without telling the service, which still counts
        // the advert as showing.
        f.Host.Destroy(f.Host.Find(LocalAdvertising.CardName));
        f.Host.RunFrames(2);
        Assert.NotNull(f.Ads.Card);
        var (at, game) = Order(f, "LEVEL 3");
        Assert.True(at > game, $"game canvas drawn at {game}, card at {at}");

        f.Host.RunSeconds(3f);
        // The rebuilt card must work as well as be drawn: its button takes the click, closes the
        // advert and lets nothing through to the game's button.
        f.Click(f.CloseCentre);
        Assert.False(f.Ads.IsShowing);
        Assert.Equal(0, f.GameTaps.Count);
    }
}
