/*
 * Checks the main scene's manager object: the sky, picture quality, sound switch, run timer,
 * steering delay and menu buttons. Tests build a GameFixture, whose options set the stored values,
 * the random seed or the cube's spawn time before the start, then call button handlers through
 * Host.Invoke and step time by frames of 0.02 seconds. Timer and steering tests follow the order
 * of a real run: play, a wait of about two seconds until steering is on, then a swipe, which
 * starts the clock. Stored values are read back from the progress store beside the live state, as
 * the two must agree.
 */
using RollRecall.Engine.Platform;
using RollRecall.Engine.Store;
using RollRecall.Game.Tests.Fixtures;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.Tests.Flow;

public class GameManageTests
{
    [Fact]
    public void Start_up_shows_one_sky_writes_the_level_label_and_switches_steering_off()
    {
        var f = new GameFixture(s => s.Stored[Keys.MapNumber] = 12);
        Assert.Equal("LEVEL 12", f.LevelLabel.Text);
        Assert.InRange(f.Manage.GradientSkyNum, 0, 8);
        // Compares all nine skies, so a second one left on fails as surely as a missing one.
        for (int i = 0; i < 9; i++) Assert.Equal(i == f.Manage.GradientSkyNum, f.Skies[i].ActiveSelf);
        Assert.False(f.Swipe.Enabled);
        Assert.Same(f.Camera, f.Manage.MainCamera);
        Assert.Same(f.Menu, f.Manage.GMenu);
        Assert.Same(f.CamRotate, f.Manage.camManage);
    }

    [Fact]
    public void Every_sky_can_be_drawn()
    {
        var seen = new HashSet<int>();
        // Seeds are tried in a fixed order, so the result repeats from run to run; the loop ends
        // early once all nine skies have been seen.
        for (int seed = 0; seed < 60 && seen.Count < 9; seed++)
            seen.Add(new GameFixture(s => s.Seed = seed).Manage.GradientSkyNum);
        Assert.Equal(Enumerable.Range(0, 9), seen.Order());
    }

    [Theory]
    [InlineData(0, true, 0, true)] // first launch: level 0, the grade as the scene set it
    [InlineData(0, false, 0, false)]
    [InlineData(1, true, 1, false)]
    [InlineData(2, false, 2, true)]
    public void The_stored_quality_is_applied_on_start(int stored, bool sceneGrade, int level, bool grade)
    {
        // The grade is set before the start. For levels 1 and 2 it begins opposite to the expected
        // value, so the change must come from the manager.
        var f = new GameFixture(s => { s.Stored[Keys.Quality] = stored; s.Adjust = f => f.Grade.Enabled = sceneGrade; });
        Assert.Equal(level, f.Host.QualityLevel);
        Assert.Equal(grade, f.Grade.Enabled);
        Assert.Equal(stored, f.Manage.qualityS);
    }

    [Fact]
    public void The_quality_buttons_store_and_apply_their_level_and_the_colour_grade()
    {
        // Starts with the grade on, so that the middle level has something to switch off.
        var f = new GameFixture(s => s.Adjust = f => f.Grade.Enabled = true);
        f.Host.Invoke(f.Manage.OnButtonQualityMidlle);
        Assert.Equal((1, 1, false, 1), (f.Store.GetInt(Keys.Quality), f.Host.QualityLevel, f.Grade.Enabled, f.Manage.qualityS));
        f.Host.Invoke(f.Manage.OnButtonQualityBest);
        Assert.Equal((2, 2, true, 2), (f.Store.GetInt(Keys.Quality), f.Host.QualityLevel, f.Grade.Enabled, f.Manage.qualityS));
        // And back to the plainest level, which the first start uses.
        f.Host.Invoke(f.Manage.OnButtonQualityPlain);
        // Pressing the plain button switches the grade off, whereas a start with 0 stored leaves
        // it as the scene had it.
        Assert.Equal((0, 0, false, 0), (f.Store.GetInt(Keys.Quality), f.Host.QualityLevel, f.Grade.Enabled, f.Manage.qualityS));
    }

    [Fact]
    public void The_sound_toggle_from_an_empty_store_turns_sound_off_then_on()
    {
        var f = new GameFixture();
        int saves = f.Store.Saves;
        // Nothing stored reads as 0, which counts as sound on, so the first press goes to -1 and
        // not to 1.
        f.Host.Invoke(f.Manage.SoundOnOff);
        Assert.Same(f.SoundOffSprite, f.SoundImage.Sprite);
        Assert.Equal(0f, f.Host.ListenerVolume);
        Assert.Equal(-1, f.Store.GetInt(Keys.SoundOnOff));
        Assert.Equal(-1, f.Manage.sN);
        // One press saves twice; a change in how the switch writes its value will show here.
        Assert.Equal(saves + 2, f.Store.Saves);

        f.Host.Invoke(f.Manage.SoundOnOff);
        Assert.Same(f.SoundOnSprite, f.SoundImage.Sprite);
        Assert.Equal(1f, f.Host.ListenerVolume);
        Assert.Equal(1, f.Store.GetInt(Keys.SoundOnOff));
    }

    [Fact]
    public void A_start_and_every_reload_apply_the_stored_sound_switch_and_show_it()
    {
        var store = new MemoryProgressStore();
        store.SetInt(Keys.SoundOnOff, -1);
        var f = new GameFixture(store: store); // a fresh host: a new launch
        f.Frames(5);
        Assert.Equal(0f, f.Host.ListenerVolume);
        Assert.Same(f.SoundOffSprite, f.SoundImage.Sprite);
        // The first press turns it on at once: it does not seem to do nothing.
        f.Host.Invoke(f.Manage.SoundOnOff);
        Assert.Equal((1, 1f), (store.GetInt(Keys.SoundOnOff), f.Host.ListenerVolume));
        Assert.Same(f.SoundOnSprite, f.SoundImage.Sprite);

        f.Host.Invoke(f.Manage.SoundOnOff); // off again, then the scene reloads
        f.Host.LoadScene(SceneNames.Scenes.Game);
        f.Frames(3);
        // One build for the start and one for the reload. Without this check the muted state could
        // simply be left over from the press before it.
        Assert.Equal(2, f.Builds);
        Assert.Equal(0f, f.Host.ListenerVolume);
        Assert.Same(f.SoundOffSprite, f.SoundImage.Sprite);

        f.Host.Invoke(f.Manage.SoundOnOff);
        f.Host.LoadScene(SceneNames.Scenes.Game);
        // The same reload with the switch on, so that a start which always mutes cannot pass.
        f.Frames(3);
        Assert.Equal(1f, f.Host.ListenerVolume);
        Assert.Same(f.SoundOnSprite, f.SoundImage.Sprite);
    }

    [Fact]
    public void A_stored_sound_value_outside_the_switch_is_only_negated()
    {
        var f = new GameFixture(s => s.Stored[Keys.SoundOnOff] = 5);
        // A volume that the switch never sets itself, so any write to it would be seen.
        f.Host.ListenerVolume = 0.5f;
        f.Host.Invoke(f.Manage.SoundOnOff);
        Assert.Equal(-5, f.Store.GetInt(Keys.SoundOnOff));
        Assert.Equal(0.5f, f.Host.ListenerVolume);
        Assert.Same(f.SoundOnSprite, f.SoundImage.Sprite);
    }

    [Fact]
    public void The_timer_waits_for_the_first_swipe_after_play_and_stops_for_good_at_the_crystal()
    {
        var f = new GameFixture(GameFixture.PastTheTutorial);
        f.KeySwipe(Key.E); // before play: steering is off and has not even registered for swipes
        Assert.False(f.Swipe.PlayerMoved);
        f.Play();
        // Long enough for steering to come on, so the clock is waiting for a swipe and not for the
        // delay.
        f.Seconds(3f);
        Assert.Equal(0f, f.Manage.TimerTime);
        // The menu has already given leave to count; the missing half is PlayerMoved.
        Assert.True(f.Menu.startTimer);

        f.KeySwipe(Key.E);
        Assert.True(f.Swipe.PlayerMoved);
        float t = f.Manage.TimerTime;
        Assert.Equal(GameFixture.Dt, t, 5); // the swipe's own frame already counted
        f.Frames(100);
        Assert.Equal(t + 100 * GameFixture.Dt, f.Manage.TimerTime, 3);
        // 101 frames of 0.02 seconds make 2.02, which leaves 47.98, shown rounded up as 48.
        Assert.Equal("48", f.TimerLabel.Text); // seconds left of the 50

        f.Enter(f.Crystal);
        f.Frames(1);
        float stopped = f.Manage.TimerTime;
        Assert.False(f.Menu.startTimer);
        // This flag stays off after the crystal, which is why the play press below has no effect.
        Assert.False(f.Manage.timerCanGo);
        f.Host.Invoke(f.Menu.OnButtonPlay); // even play pressed again cannot restart it
        f.Frames(20);
        Assert.Equal(stopped, f.Manage.TimerTime);
    }

    [Theory]
    [InlineData("spike")]
    [InlineData("fall")]
    public void An_ended_run_stops_the_timer_under_its_panel(string how)
    {
        var f = new GameFixture(GameFixture.PastTheTutorial);
        f.Play();
        // Just past the steering delay; an earlier swipe would not start the clock, and the test
        // would compare zero with zero.
        f.Seconds(2.1f);
        f.KeySwipe(Key.E);
        f.Frames(10);
        if (how == "spike")
            f.Enter(f.Host.Instantiate(f.SpikeTemplate, new System.Numerics.Vector3(0, 1, 0), System.Numerics.Quaternion.Identity));
        else
            f.Enter(f.KillZone);
        // The ending is taken in during this frame, so the time is read after it.
        f.Frames(1);
        float t = f.Manage.TimerTime;
        f.Seconds(2f); // until the reload
        Assert.Equal(t, f.Manage.TimerTime);
        Assert.False(f.Manage.timerCanGo);
    }

    /// <summary>
    /// Seconds are rounded up and held at zero: 39.9 leaves 10.1, shown as 11 and still calm, while
    /// 40 leaves exactly 10 and warns. At 75 the result would be -25, shown as 0.
    /// </summary>
    [Theory]
    [InlineData(0f, "50", false)]
    [InlineData(0.01f, "50", false)]
    [InlineData(1f, "49", false)]
    [InlineData(39.9f, "11", false)]
    [InlineData(40f, "10", true)] // the last ten seconds warn
    [InlineData(49.99f, "1", true)]
    [InlineData(50f, "0", true)]
    [InlineData(75f, "0", true)]
    public void The_timer_shows_the_seconds_left_and_warns_in_the_last_ten(float elapsed, string text, bool warning)
    {
        var label = new Engine.Ui.TextLabel3D();
        TimeLeft.Show(label, elapsed);
        Assert.Equal(text, label.Text);
        Assert.Equal(warning ? TimeLeft.Warning : TimeLeft.Calm, label.Color);
    }

    [Fact]
    public void Steering_comes_on_two_seconds_after_play_and_swipes_then_roll_the_cube()
    {
        var f = new GameFixture(GameFixture.PastTheTutorial);
        // Time alone must not switch steering on; the delay counts from play.
        f.Seconds(5f);
        Assert.False(f.Swipe.Enabled);
        f.Play();
        // 100 frames are 2.00 seconds, but the wait began one frame in and ends at 2.02, on the
        // frame after these.
        f.Frames(100); // the first play step's routine started at 0.02 s
        Assert.False(f.Swipe.Enabled);
        f.Frames(1);
        Assert.True(f.Swipe.Enabled);

        var start = f.Player.Transform.Position;
        f.KeySwipe(Key.E); // up-right: one cell along +X
        // 0.4 seconds, enough for the cube to finish one roll and come to rest on its cell.
        f.Frames(20);
        Assert.Equal(start.X + 1f, f.Player.Transform.Position.X, 3);
    }

    [Fact]
    public void Steering_waits_for_the_spawned_player()
    {
        // The fixture does not wait for the cube here, which arrives one second in.
        var f = new GameFixture(s => { s.AwaitCube = false; s.SpawnDelay = 1f; });
        f.Play();
        // Counted from play, steering would be on by now. Counted from the cube's arrival it comes
        // at about 3 seconds, between this check and the next.
        f.Seconds(2.5f);
        Assert.NotNull(f.Player);
        Assert.False(f.Swipe.Enabled);
        f.Seconds(0.6f);
        Assert.True(f.Swipe.Enabled);
    }

    [Fact]
    public void The_steering_start_keeps_one_routine_alive_through_a_minute_of_play()
    {
        var f = new GameFixture();
        f.Play();
        var manager = f.Manage.Owner;
        int most = 0;
        for (int i = 0; i < 3000; i++) // a minute of play
        {
            f.Frames(1);
            // Taken at every frame, since a second routine that lived only briefly would be missed
            // by a look at the end.
            most = Math.Max(most, GameFixture.AliveRoutines(manager));
            // Steering is due at frame 101; from there on, no later step may switch it off again.
            if (i > 101) Assert.True(f.Swipe.Enabled, $"steering off at frame {i}");
        }
        Assert.Equal(1, most);
        // Counts the routines of the whole host, so a slow pile-up on another object would show
        // too.
        Assert.InRange(f.Host.Routines.Count, 1, 10);
    }

    [Fact]
    public void Before_the_cube_is_spawned_the_step_ends_quietly_and_starts_no_steering()
    {
        var f = new GameFixture(s => { s.AwaitCube = false; s.SpawnDelay = 1f; });
        f.Play();
        // Just short of the spawn at one second, with play already on.
        f.Seconds(0.9f);
        Assert.Null(f.Manage.Player_M);
        Assert.Equal(0, GameFixture.AliveRoutines(f.Manage.Owner));
        // The look-up misses every step, yet nothing is thrown for the guard to catch.
        Assert.DoesNotContain(f.Host.Errors.Entries, e => e.Component is GameManage);
        f.Seconds(0.3f);
        Assert.NotNull(f.Manage.Player_M);
        // The routine starts once the cube is found, with no second press of play.
        Assert.Equal(1, GameFixture.AliveRoutines(f.Manage.Owner));
    }

    [Fact]
    public void The_skin_generator_opens_only_behind_a_ready_advert()
    {
        var f = new GameFixture();
        // The fixture has no advert ready unless told so, and the press then does nothing at all.
        f.Host.Invoke(f.Manage.OnButtonLoad);
        Assert.Empty(f.Ads.Shown);
        Assert.Null(f.Host.PendingScene);

        f.Ads.Ready = true;
        f.Host.Invoke(f.Manage.OnButtonLoad);
        Assert.Equal(new[] { Placements.RewardedVideo }, f.Ads.Shown);
        Assert.Equal(SceneNames.Scenes.SkinGenerator, f.Host.PendingScene);
    }

    [Fact]
    public void The_menu_buttons_open_their_objects_play_their_clicks_and_move_the_settings_panel()
    {
        var f = new GameFixture();
        // The flag is still off, so this press must leave the object hidden; the same press works
        // once it is set.
        f.Host.Invoke(f.Manage.OnButtonLoadOtherLevel);
        Assert.False(f.OtherLevel.ActiveSelf);
        f.Manage.otherLevelActive = true;
        f.Host.Invoke(f.Manage.OnButtonLoadOtherLevel);
        Assert.True(f.OtherLevel.ActiveSelf);

        f.Host.Invoke(f.Manage.OnButtonLoadChLevel);
        Assert.True(f.ChLevelFade.ActiveSelf);

        f.Host.Invoke(f.Manage.OnButtonClickSound);
        f.Host.Invoke(f.Manage.OnPlayClickSound);
        // The whole list is compared, so the buttons pressed before these two must not have played
        // a sound of their own.
        Assert.Equal(new[] { "ButtonClick", "PlayClick" }, f.Audio.Played.Select(p => p.Clip));

        f.Host.Invoke(f.Manage.ShowSettings);
        Assert.True(f.SettingsAnimator.GetBool(Params.ShowS));
        f.Host.Invoke(f.Manage.CloseSettings);
        Assert.False(f.SettingsAnimator.GetBool(Params.ShowS));
    }
}
