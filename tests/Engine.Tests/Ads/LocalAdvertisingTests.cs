using System.Numerics;
using RollRecall.Engine.Ads;
using RollRecall.Engine.Platform;
using RollRecall.Engine.Rendering;

namespace RollRecall.Engine.Tests.Ads;

public class LocalAdvertisingTests
{
    private const string GameId = "1234567";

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
        Assert.False(ads.IsReady());

        ads.Tick(2f);
        Assert.Equal(3f, ads.SecondsLeft, 3);
        Assert.False(ads.CanClose);
        Assert.False(ads.Close());
        Assert.True(ads.IsShowing);

        ads.Tick(1f);
        Assert.True(ads.CanClose);
        Assert.True(ads.Close());
        Assert.False(ads.IsShowing);
        Assert.Null(ads.Placement);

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
        ads.Tick(7.9f);
        Assert.False(ads.Close());
        ads.Tick(0.1f);
        Assert.Equal(0f, ads.SecondsLeft);
        Assert.True(ads.Close());
    }

    [Fact]
    public void Durations_are_options()
    {
        var ads = Loaded(options: new LocalAdvertisingOptions { LoadSeconds = 0.5f, VideoSeconds = 1f, VideoSkippableAfter = 9f });
        ads.Show("video");
        Assert.Equal(1f, ads.SecondsLeft);
        ads.Tick(1f);
        Assert.True(ads.Close()); // a skip point past the end is the end
        ads.Tick(0.5f);
        Assert.True(ads.IsReady());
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
        Assert.False(ads.IsSupported);
        ads.Initialize(GameId, false);
        ads.Tick(10f);
        Assert.False(ads.IsReady());
        ads.Show("video");
        Assert.False(ads.IsShowing);
    }
}

/// <summary>The card on a host: drawn over every scene, across loads, and in the way of the game's input.</summary>
public class AdvertCardOnHostTests
{
    private sealed class RecordingGraphics : IGraphics
    {
        public int Width => 1280;
        public int Height => 720;
        public List<UiDraw> LastUi = new();
        public int LastItems;
        public void Draw(RenderFrame frame) { LastUi = frame.Ui.ToList(); LastItems = frame.Items.Count; }
    }

    /// <summary>Stands in for the game's input readers (swipe detector, buttons).</summary>
    private sealed class InputProbe : Component
    {
        public int Presses, Releases, Keys;
        protected internal override void OnInput()
        {
            var input = Host.Input;
            if (input.PointerPressed) Presses++;
            if (input.PointerReleased) Releases++;
            if (input.KeyPressed(Key.Escape) || input.KeyPressed(Key.Enter) || input.KeyPressed(Key.Up)) Keys++;
        }
    }

    /// <summary>Puts its own interface on screen, after the advertising service has hooked the renderer.</summary>
    private sealed class LateInterface : Component
    {
        private void Add(Host h, RenderFrame f) => f.Ui.Add(new UiDraw { Kind = UiDrawKind.Text, Text = "LEVEL 3" });
        protected internal override void OnStart() => Host.Renderer.Contributors += Add;
        protected internal override void OnDestroyed() => Host.Renderer.Contributors -= Add;
    }

    private static (Host host, LocalAdvertising ads, HeadlessInput input, RecordingGraphics gfx) Fixture()
    {
        var host = new Host(seed: 1);
        var input = new HeadlessInput();
        host.Input = input;
        var gfx = new RecordingGraphics();
        host.Graphics = gfx;
        host.RegisterScene("Game", h =>
        {
            h.CreateObject("Probe").AddComponent<InputProbe>();
            h.CreateObject("Canvas").AddComponent<LateInterface>();
        });
        host.RegisterScene("SkinGenerator", h => h.CreateObject("Probe").AddComponent<InputProbe>());
        var ads = new LocalAdvertising();
        ads.Attach(host);
        host.LoadScene("Game");
        host.RunFrames(1);
        ads.Initialize("1234567", false);
        host.RunSeconds(1.6f);
        Assert.True(ads.IsReady());
        return (host, ads, input, gfx);
    }

    private static InputProbe Probe(Host host) => host.Find("Probe")!.GetComponent<InputProbe>()!;

    [Fact]
    public void Attach_makes_it_the_hosts_service_and_shields_the_hosts_input()
    {
        var (host, ads, input, _) = Fixture();
        Assert.Same(ads, host.Ads);
        var shield = Assert.IsType<AdvertInputShield>(host.Input);
        Assert.Same(input, shield.Inner);
        Assert.DoesNotContain(host.Log.Lines, l => l.StartsWith("adverts:", StringComparison.Ordinal));
    }

    [Fact]
    public void The_card_stays_up_and_on_top_across_a_scene_load_with_game_time_stopped()
    {
        var (host, ads, _, gfx) = Fixture();
        Assert.DoesNotContain(gfx.LastUi, u => u.Text == "RollRecall");

        ads.Show("rewardedVideo");
        host.LoadScene("SkinGenerator");
        host.Time.TimeScale = 0f;
        host.RunFrames(10);

        Assert.Equal("SkinGenerator", host.ActiveScene);
        Assert.True(ads.IsShowing);
        Assert.True(host.PointerOverInterface);
        var backdrop = gfx.LastUi.First(u => u.Kind == UiDrawKind.Rect);
        Assert.Equal((0f, 0f, 1280f, 720f), (backdrop.X, backdrop.Y, backdrop.Width, backdrop.Height));
        Assert.Contains(gfx.LastUi, u => u.Kind == UiDrawKind.Text && u.Text == "RollRecall");

        // Real time passes while game time stands still, and the card can then be closed.
        host.RunSeconds(8f);
        Assert.True(ads.CanClose);
        Assert.True(ads.Close());
        host.RunFrames(1);
        Assert.DoesNotContain(gfx.LastUi, u => u.Text == "RollRecall");
        Assert.False(host.PointerOverInterface);
    }

    [Fact]
    public void The_card_is_drawn_after_interface_added_later()
    {
        var (host, ads, _, gfx) = Fixture();
        ads.Show("video");
        host.RunFrames(2);
        int level = gfx.LastUi.FindIndex(u => u.Text == "LEVEL 3");
        int card = gfx.LastUi.FindIndex(u => u.Text == "RollRecall");
        Assert.True(level >= 0 && card > level, $"interface at {level}, card at {card}");
    }

    [Fact]
    public void While_the_card_is_up_the_game_sees_no_press_and_the_closing_click_never_reaches_it()
    {
        var (host, ads, input, _) = Fixture();
        var probe = Probe(host);
        ads.Show("video");
        host.RunFrames(1);

        input.Press(new Vector2(300, 300));
        input.Tap(Key.Up);
        host.RunFrames(1);
        input.Release(new Vector2(900, 300));
        host.RunFrames(1);
        Assert.Equal((0, 0, 0), (probe.Presses, probe.Releases, probe.Keys));
        Assert.Equal(new Vector2(900, 300), host.Input.PointerPosition); // the pointer still moves

        // Clicking the close control before it is skippable does nothing.
        var b = ads.CloseButtonBounds;
        var centre = new Vector2(b.X + b.Width / 2, b.Y + b.Height / 2);
        input.Press(centre); host.RunFrames(1);
        input.Release(centre); host.RunFrames(1);
        Assert.True(ads.IsShowing);

        host.RunSeconds(3f);
        input.Press(centre); host.RunFrames(1);
        input.Release(centre); host.RunFrames(1);
        Assert.False(ads.IsShowing);
        host.RunFrames(3);
        Assert.Equal((0, 0, 0), (probe.Presses, probe.Releases, probe.Keys));

        // Afterwards the game hears the player again.
        input.Press(centre); host.RunFrames(1);
        input.Release(centre); input.Tap(Key.Up); host.RunFrames(1);
        Assert.Equal((1, 1, 1), (probe.Presses, probe.Releases, probe.Keys));
    }

    [Fact]
    public void Escape_or_enter_close_the_card_once_skippable_without_reaching_the_game()
    {
        var (host, ads, input, _) = Fixture();
        var probe = Probe(host);
        ads.Show("video");
        host.RunFrames(1);
        input.Tap(Key.Escape);
        host.RunFrames(1);
        Assert.True(ads.IsShowing);

        host.RunSeconds(3f);
        input.Tap(Key.Enter);
        host.RunFrames(1);
        Assert.False(ads.IsShowing);

        // A pointer held down when the card closed stays the card's until it is let go.
        ads.Tick(1.5f);
        ads.Show("video");
        host.RunSeconds(3.1f);
        input.Press(new Vector2(10, 10));
        host.RunFrames(1);
        Assert.True(ads.Close());
        host.RunFrames(2);
        input.Release();
        host.RunFrames(2);
        Assert.Equal((0, 0, 0), (probe.Presses, probe.Releases, probe.Keys));
    }
}
