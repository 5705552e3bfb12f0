/*
 * Runs the game against a private null sink and compares the peak of one click at three volumes,
 * driving everything by keyboard. Focus is walked from PLAY to the gear, into the settings and on
 * to the sound switch, which is the resting place for the rest of the test. Heard toggles the
 * switch and records it; SetBy goes down to the bar, changes the volume and comes back. Both rely
 * on the ring standing on the switch when they are called.
 */
using RollRecall.Engine.Ui;
using Xunit.Abstractions;

namespace RollRecall.Game.Tests.EndToEnd;

/// <summary>A window test that also needs a private sound server; skipped, with the reason, without one.</summary>
public sealed class SoundWindowFactAttribute : FactAttribute
{
    public SoundWindowFactAttribute()
    {
        // The sound server is asked about only when the window driver has no complaint, so the
        // first reason found is the one shown; null from both leaves the test to run.
        var why = AppDriver.WhyUnavailable() ?? NullSink.WhyUnavailable();
        if (why != null) Skip = why;
    }
}

/// <summary>The volume bar heard through a null sink: the same click, measured at 100, 50 and 0 %.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class SoundVolumeWindowTests(ITestOutputHelper output)
{
    private const int W = 720, H = 1000;

    [SoundWindowFact]
    public void Set_by_keys_the_volume_at_50_is_clearly_quieter_than_at_100_and_at_0_silent()
    {
        using var seeded = AppDriver.SeededData("volume", (Keys.MapNumber, 3));
        var data = seeded.Path; // past the tutorial
        var screen = new GameScreen(W, H);
        var ui = screen.Ui;
        using var sink = new NullSink();
        AppDriver started;
        // The route is in force only while the game starts. The sink is declared before the app,
        // so it is disposed after it.
        using (sink.Route()) started = new AppDriver("volume", W, H, data);
        using var app = started;
        Assert.True(app.ShotUntil("menu", screen.ShowsMenu, AppDriver.StartBound).found, "the main menu shows");

        bool Ringed(Picture p, PixelRect r) => MenuKeysWindowTests.Ringed(p, ui, r);
        // Takes the ring on the target as the state to reach and the ring on the start as the
        // state to leave, so each call must name where the ring stands now.
        void Walk(string key, PixelRect from, PixelRect to, string what) =>
            Assert.True(app.KeyUntil("ring-" + what, key, p => Ringed(p, to), p => Ringed(p, from)).found, $"{key} reaches {what}");

        var play = ui.PlayButton;
        var gear = ui.Place(ui.MenuRow, Anchor.Center, 170, 170, -330, 0);
        var card = ui.Place(ui.Window, Anchor.Center, RollRecall.Game.Scenes.GameMenus.SettingsCardSize.X, RollRecall.Game.Scenes.GameMenus.SettingsCardSize.Y);
        var plain = ui.Place(card, Anchor.Top, 250, 130, -270, 310);
        var smooth = ui.Place(card, Anchor.Top, 250, 130, 0, 310);
        var best = ui.Place(card, Anchor.Top, 250, 130, 270, 310);
        var sound = ui.Place(card, Anchor.Top, 180, 180, -320, 630);
        var down = ui.Place(card, Anchor.Top, 100, 100, -160, 670);
        var bar = ui.Place(card, Anchor.Top, 360, 80, 90, 680);
        Assert.True(app.KeyUntil("ring-play", "Tab", p => Ringed(p, play), p => !Ringed(p, play)).found, "Tab rings PLAY");
        Walk("Tab", play, gear, "the gear");
        bool SettingsUp(Picture p) => p.Fraction(Colours.Dark, card.Inset(0.1f)) > 0.5 && p.Fraction(Colours.Accent, plain.Inset(0.2f)) > 0.5;
        Assert.True(app.KeyUntil("settings", "Return", SettingsUp, p => Ringed(p, gear)).found, "Enter on the gear slides the settings in");
        Assert.True(app.KeyUntil("ring-plain", "Tab", p => Ringed(p, plain), p => !Ringed(p, plain)).found, "Tab reaches Plain");
        Walk("Tab", plain, smooth, "Smooth");
        Walk("Tab", smooth, best, "Best");
        Walk("Tab", best, sound, "the switch");

        // The same click each time: the switch's own, as it turns sound back on at the volume set.
        double Heard(string what)
        {
            // Sound goes off before the recorder opens, so the recording covers the switch-on; the
            // stored 1 afterwards lets the next call start from on.
            Assert.Equal(-1, app.KeyUntilStored("space", Keys.SoundOnOff, -1));
            using var rec = sink.Record();
            Assert.Equal(1, app.KeyUntilStored("space", Keys.SoundOnOff, 1));
            rec.RecordFor(1.5); // the click and the sound server's latency, well covered
            output.WriteLine($"{what}: peak {rec.Peak:F4} of full scale in {rec.Seconds:F1} s");
            return rec.Peak;
        }
        void SetBy(string key, int from, int to)
        {
            Walk("Down", sound, down, "the - button");
            Walk("Down", down, bar, "the bar");
            // Steps by 10 and awaits each stored value: 100 to 50 is five presses (90, 80, 70, 60,
            // 50). The gap must be a multiple of 10 in the key's direction, or the loop never
            // meets its end.
            for (int v = from; v != to;)
            {
                v += key == "Right" ? 10 : -10;
                Assert.Equal(v, app.KeyUntilStored(key, Keys.SoundVolume, v));
            }
            app.Shot($"bar-at-{to}");
            Walk("Up", bar, down, "the - button again");
            Walk("Up", down, sound, "the switch again");
        }

        double full = Heard("100 %");
        SetBy("Left", 100, 50);
        double half = Heard("50 %");
        SetBy("Left", 50, 0);
        double none = Heard("0 %");

        Assert.True(full > 0.05, $"the click is heard at full volume (peak {full:F4})");
        // A ratio, so the sink's absolute level does not matter: a full peak of 0.2 allows 0.06 to
        // 0.14. The check above rules out a zero divisor.
        Assert.InRange(half / full, 0.3, 0.7);
        Assert.True(none < 0.001, $"at 0 % nothing is heard (peak {none:F4})");
        Assert.Equal(0, app.Close());
        output.WriteLine(app.Retries.Count == 0 ? "no action had to be made again" : string.Join("\n", app.Retries));
    }
}
