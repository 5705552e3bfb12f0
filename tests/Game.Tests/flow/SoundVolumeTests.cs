using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Audio;
using RollRecall.Engine.Platform;
using RollRecall.Engine.Store;
using RollRecall.Engine.Ui;
using RollRecall.Game.Tests.Fixtures;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.Tests.Flow;

/// <summary>The volume bar of the real settings panel: kept, applied at every start, moved by keys and pointer.</summary>
public class SoundVolumeTests
{
    private sealed class Game
    {
        public readonly Host Host;
        public readonly MemoryProgressStore Store;
        public readonly HeadlessInput Input;
        public readonly UiSystem Ui;

        public Game(int? volume = null, int sound = 0)
        {
            var f = new GameFixture(s =>
            {
                s.Shipped(mapNumber: 3);
                if (volume is { } v) s.Stored[Keys.SoundVolume] = v;
                if (sound != 0) s.Stored[Keys.SoundOnOff] = sound;
            });
            (Host, Store, Input) = (f.Host, f.Store, f.Input);
            Ui = UiSystem.Of(Host);
            Host.RunFrames(20);
        }

        public GameManage Manage => Host.ComponentsOf<GameManage>().Single();
        public SceneObject Card => Host.Find(Names.SettingsMenu)!.FindChild("Card")!;
        public Slider Bar => Card.FindChild("Volume")!.GetComponent<Slider>()!;
        public string Label => Card.FindChild("VolumeValue")!.GetComponent<TextLabel>()!.Text;
        public int Clicks => ((HeadlessAudio)Host.AudioDevice).Played.Count;
        public void Tap(Key k) { Input.Tap(k); Host.Frame(0.02f); }

        public void OpenSettingsAndSelect(string control)
        {
            Host.Objects.Single(o => o.Name == "Settings").GetComponent<Button>()!.Click();
            Host.RunSeconds(0.5f);
            for (int i = 0; i < 12 && Ui.Focused?.Owner.Name != control; i++) Tap(Key.Tab);
            Assert.Equal(control, Ui.Focused?.Owner.Name);
        }

        /// <summary>What the store, the saved copy, the listener and the bar say.</summary>
        public (int stored, int saved, float listener, int bar) Now =>
            (Store.GetInt(Keys.SoundVolume), Store.Saved.GetValueOrDefault(Keys.SoundVolume, -1), Host.ListenerVolume, Bar.Value);
    }

    [Theory]
    [InlineData(null, 0, 1f, 100)] // a first start: full volume
    [InlineData(50, 0, 0.5f, 50)]
    [InlineData(0, 1, 0f, 0)] // 0 is silent, with the switch on
    [InlineData(150, 0, 1f, 100)] // a hand-edited save: the nearer end
    [InlineData(-20, 1, 0f, 0)]
    [InlineData(70, -1, 0f, 70)] // the switch off mutes whatever the volume
    public void A_start_applies_the_stored_volume_with_the_switch_and_shows_it(int? stored, int sound, float listener, int bar)
    {
        var g = new Game(stored, sound);
        Assert.Equal(listener, g.Host.ListenerVolume, 3);
        Assert.Equal(bar, g.Bar.Value);
        Assert.Equal($"{bar} %", g.Label);
        Assert.Same(listener > 0 ? g.Manage.SoundOn : g.Manage.SoundOff, g.Manage.SoundImage.Sprite); // the speaker says whether anything is heard
        // Nothing is written for the start alone: an out-of-range value stays until the player moves the bar.
        Assert.Equal(stored ?? 0, g.Store.GetInt(Keys.SoundVolume));
    }

    [Fact]
    public void The_speaker_is_struck_through_while_the_bar_is_at_0_and_comes_back_with_the_first_step_up()
    {
        var g = new Game(10, sound: 1);
        Assert.Same(g.Manage.SoundOn, g.Manage.SoundImage.Sprite);
        g.Host.Invoke(g.Manage.OnButtonVolumeDown);
        Assert.Same(g.Manage.SoundOff, g.Manage.SoundImage.Sprite);
        g.Host.Invoke(g.Manage.OnButtonVolumeUp);
        Assert.Same(g.Manage.SoundOn, g.Manage.SoundImage.Sprite);
    }

    [Fact]
    public void The_switch_turned_on_brings_back_the_stored_volume_not_full()
    {
        var g = new Game(40, sound: -1);
        Assert.Equal(0f, g.Host.ListenerVolume);
        g.Host.Invoke(g.Manage.SoundOnOff);
        Assert.Equal(0.4f, g.Host.ListenerVolume, 3);
        g.Host.Invoke(g.Manage.SoundOnOff);
        Assert.Equal(0f, g.Host.ListenerVolume);
        // Moving the bar while muted keeps it muted, and the new volume waits for the switch.
        g.Host.Invoke(g.Manage.OnButtonVolumeUp);
        Assert.Equal((50, 50, 0f, 50), g.Now);
        g.Host.Invoke(g.Manage.SoundOnOff);
        Assert.Equal(0.5f, g.Host.ListenerVolume, 3);
    }

    [Fact]
    public void Left_and_Right_on_the_selected_bar_step_by_ten_store_and_apply_at_once_and_stop_at_the_ends()
    {
        var g = new Game();
        g.OpenSettingsAndSelect("Volume");
        int clicks = g.Clicks;
        g.Tap(Key.Left);
        Assert.Equal((90, 90, 0.9f, 90), g.Now);
        Assert.Equal("90 %", g.Label);
        Assert.Equal(clicks + 1, g.Clicks); // a click at the new level, to hear it
        for (int i = 0; i < 12; i++) g.Tap(Key.Left);
        Assert.Equal((0, 0, 0f, 0), g.Now);
        g.Tap(Key.Right);
        Assert.Equal((10, 10, 0.1f, 10), g.Now);
        Assert.Equal("Volume", g.Ui.Focused?.Owner.Name); // Left and Right never walked off the bar

        // Up and Down walk on; Enter on the buttons beside the bar steps it too.
        g.Tap(Key.Down);
        Assert.Equal("VolumeUp", g.Ui.Focused?.Owner.Name);
        g.Tap(Key.Enter);
        Assert.Equal((20, 20, 0.2f, 20), g.Now);
        g.Tap(Key.Up);
        g.Tap(Key.Up);
        Assert.Equal("VolumeDown", g.Ui.Focused?.Owner.Name);
        g.Tap(Key.Enter);
        g.Tap(Key.Enter);
        g.Tap(Key.Enter);
        Assert.Equal((0, 0, 0f, 0), g.Now);
        Assert.Empty(g.Host.Errors.Entries);

        // Kept: the next start comes up at the last volume.
        var next = new Game(g.Store.Saved[Keys.SoundVolume]);
        Assert.Equal(0f, next.Host.ListenerVolume);
    }

    [Fact]
    public void A_value_between_marks_steps_to_the_nearer_mark_each_way()
    {
        var g = new Game(55);
        g.OpenSettingsAndSelect("Volume");
        g.Tap(Key.Right);
        Assert.Equal(60, g.Bar.Value);
        g.Manage.SetSoundVolume(55);
        g.Tap(Key.Left);
        Assert.Equal(50, g.Bar.Value);
    }

    [Fact]
    public void A_press_on_the_bar_sets_the_volume_there_and_a_drag_carries_it_with_one_click_on_release()
    {
        var g = new Game();
        g.Host.Objects.Single(o => o.Name == "Settings").GetComponent<Button>()!.Click();
        g.Host.RunSeconds(0.5f);
        g.Ui.LayoutNow();
        var bar = g.Bar.Owner.GetComponent<UiRect>()!.PixelRect;
        var knob = g.Bar.Fill!.PixelRect;
        float from = knob.X + knob.Height / 2f, to = bar.X + bar.Width - (knob.X - bar.X) - knob.Height / 2f;
        float y = bar.Y + bar.Height / 2f;
        int clicks = g.Clicks;

        g.Input.Press(new Vector2(from + 0.3f * (to - from), y));
        g.Host.Frame(0.02f);
        Assert.Equal((30, 30, 0.3f, 30), g.Now);
        g.Input.MovePointer(new Vector2(to + 200f, y)); // past the end: full
        g.Host.Frame(0.02f);
        Assert.Equal(100, g.Bar.Value);
        g.Input.MovePointer(new Vector2(from + 0.75f * (to - from), y));
        g.Host.Frame(0.02f);
        Assert.Equal(clicks, g.Clicks); // silent while dragging
        g.Input.Release();
        g.Host.Frame(0.02f);
        Assert.Equal((75, 75, 0.75f, 75), g.Now);
        Assert.Equal(clicks + 1, g.Clicks);
        // The knob's width follows: three quarters of the way from its own width to the bar's inside.
        g.Ui.LayoutNow();
        float inner = bar.Width - 2f * (knob.X - bar.X);
        Assert.Equal(knob.Height + 0.75f * (inner - knob.Height), g.Bar.Fill.PixelRect.Width, 1);
    }
}
