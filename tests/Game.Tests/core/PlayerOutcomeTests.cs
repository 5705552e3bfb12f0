/*
 * Checks what happens to the player, the stored progress and the scene when the cube meets a
 * spike, the kill zone, the crystal, a coin or a block. Each test builds its own GameFixture,
 * whose setup callback sets stored values, advert state or window size. It then feeds events in
 * with Enter, Land or Gesture and lets time pass in frames. Results are read from the store, the
 * advert and audio records, the cloned objects and the PlayerM component. Values that an event
 * will change, such as the camera size, are captured before it.
 */
using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Animation;
using RollRecall.Engine.Input;
using RollRecall.Engine.Rendering;
using RollRecall.Game.Tests.Fixtures;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.Tests.Core;

public class PlayerOutcomeTests
{
    private static SceneObject SpikeIn(GameFixture f) => f.Host.Instantiate(f.SpikeTemplate, new Vector3(0, 1, 0), Quaternion.Identity);

    /// <summary>Dies on a spike, then brings the cube back so the next death can happen in the same scene.</summary>
    private static void DieAndRevive(GameFixture f, SceneObject spike)
    {
        var cube = f.Player;
        f.Enter(spike);
        // The death must really have switched the cube off; otherwise switching it on again would
        // hide a death that never ran.
        Assert.False(cube.ActiveSelf);
        cube.SetActive(true);
    }

    /// <summary>
    /// The counter runs 1, 2, 3, 0 and a video goes out as it reaches 3. Twelve deaths are three
    /// full turns of it, so adverts are due at 3, 7 and 11, while the death total just keeps
    /// rising.
    /// </summary>
    [Fact]
    public void Spike_deaths_cycle_the_advert_counter_and_ask_for_video_every_fourth_death_from_the_third()
    {
        var f = new GameFixture(s => s.AdsReady = true);
        var spike = SpikeIn(f);
        var expectedCycle = new[] { 1, 2, 3, 0, 1, 2, 3, 0, 1, 2, 3, 0 };
        var shownAt = new List<int>();
        for (int death = 1; death <= 12; death++)
        {
            // An advert is tied to its death by comparing the count of shown ones before and
            // after.
            int before = f.Ads.Shown.Count;
            DieAndRevive(f, spike);
            Assert.Equal(expectedCycle[death - 1], f.Store.GetInt(Keys.deadad));
            Assert.Equal(death, f.Store.GetInt(Keys.Death));
            if (f.Ads.Shown.Count > before) shownAt.Add(death);
        }
        Assert.Equal(new[] { 3, 7, 11 }, shownAt);
        Assert.All(f.Ads.Shown, p => Assert.Equal(Placements.Video, p));
    }

    [Theory]
    [InlineData(false, true, new[] { 7 })] // not ready at the third death: that cycle goes without
    [InlineData(true, false, new[] { 3 })]
    [InlineData(false, false, new int[0])]
    public void The_video_is_only_asked_for_when_one_is_ready(bool readyAt3, bool readyAt7, int[] expected)
    {
        var f = new GameFixture();
        var spike = SpikeIn(f);
        var shownAt = new List<int>();
        for (int death = 1; death <= 8; death++)
        {
            // Readiness is set afresh ahead of each death. With none ready at the third the
            // counter still moves on, so the next chance is the seventh, not the fourth.
            f.Ads.Ready = death == 3 ? readyAt3 : death == 7 ? readyAt7 : false;
            int before = f.Ads.Shown.Count;
            DieAndRevive(f, spike);
            if (f.Ads.Shown.Count > before) shownAt.Add(death);
        }
        Assert.Equal(expected, shownAt);
    }

    [Fact]
    public void A_spike_death_leaves_the_effect_and_the_end_canvas_where_the_cube_was_and_switches_the_cube_off()
    {
        var f = new GameFixture();
        // The cube is moved to a place of its own, so that an effect or canvas made at some fixed
        // spot would not pass.
        f.Player.Transform.Position = new Vector3(2, 1, 3);
        f.Enter(SpikeIn(f));
        var effect = Assert.Single(f.Clones("DeathBurst"));
        var canvas = Assert.Single(f.Clones("EndOfRun"));
        Assert.Equal(new Vector3(2, 1, 3), effect.Transform.Position);
        Assert.Equal(new Vector3(2, 1, 3), canvas.Transform.Position);
        Assert.Equal(Quaternion.Identity, canvas.Transform.Rotation);
        Assert.False(f.Player.ActiveSelf);
        Assert.True(f.SwipeController.ActiveSelf);
        Assert.Equal(1, f.Store.GetInt(Keys.Death));
    }

    [Fact]
    public void A_fall_counts_a_death_but_leaves_the_advert_cycle_and_the_cube_alone()
    {
        // The advert counter starts at 2 with an advert ready, so a fall that moved it would reach
        // 3 and show a video. The death total goes from 4 to 5 as usual.
        var f = new GameFixture(s => { s.AdsReady = true; s.Stored[Keys.deadad] = 2; s.Stored[Keys.Death] = 4; });
        f.Enter(f.KillZone);
        Assert.Equal(5, f.Store.GetInt(Keys.Death));
        Assert.Equal(2, f.Store.GetInt(Keys.deadad));
        Assert.Empty(f.Ads.Shown);
        Assert.True(f.Player.ActiveSelf);
        Assert.False(f.SwipeController.ActiveSelf);
        Assert.Single(f.Clones("EndOfRun"));
        Assert.Empty(f.Clones("DeathBurst"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void The_crystal_advances_the_map_pays_twelve_and_ends_the_run_a_second_later(int map)
    {
        var f = new GameFixture(s => { s.Stored[Keys.MapNumber] = map; s.Stored[Keys.CrystalCoin] = 7; });
        f.Frames(3);
        // The start time is read just before the pickup, because the coin sounds are checked
        // against it further down.
        double t0 = f.Host.Time.Time;
        var crystalClip = f.Crystal.GetComponentInChildren<ClipPlayer>()!;
        f.Enter(f.Crystal);

        Assert.Equal(map + 1, f.Store.GetInt(Keys.MapNumber));
        Assert.Equal(19, f.Store.GetInt(Keys.CrystalCoin));
        Assert.Equal(19, f.PlayerM.coin);
        Assert.True(f.PlayerM.CrystalCollected);
        Assert.True(f.PlayerM.ThisCamEndZoom);
        Assert.False(f.SwipeController.ActiveSelf);
        Assert.Equal(1, crystalClip.PlayCount);
        Assert.Equal("Collect", crystalClip.Playing);

        // Fine frames, so the waits show as they are and not rounded to a coarse frame.
        f.Host.RunFrames(199, 0.005f);
        // 199 frames of 0.005 s are 0.995 s, still short of the second; the 200th frame completes
        // it.
        Assert.Empty(f.Clones("EndOfRun"));
        f.Host.RunFrames(1, 0.005f);
        Assert.Single(f.Clones("EndOfRun"));

        var coins = f.Audio.Played.Where(p => p.Clip == "CoinChime").ToList();
        Assert.Equal(12, coins.Count);
        // The twelve chimes are 0.06 s apart, the first at the pickup and the last at 11 * 0.06 =
        // 0.66 s, before the run ends.
        for (int i = 0; i < 12; i++) Assert.Equal(t0 + 0.06 * i, coins[i].Time, 4);
    }

    [Fact]
    public void The_end_zoom_eases_the_camera_size_towards_its_target_each_frame()
    {
        // A window that has not reported its size: the board's framing leaves the camera to the cube.
        var f = new GameFixture(s => s.ScreenSize = Vector2.Zero);
        var (size, zoomTo, rate) = (f.Camera.OrthographicSize, f.PlayerM.zoomTo, f.PlayerM.zoomSpeed * 0.02f);
        Assert.NotEqual(size, zoomTo);
        f.Enter(f.Crystal);
        f.Frames(1);
        // One frame covers a share of zoomSpeed * 0.02 of what is left. With size 5, target 3 and
        // a share of 0.1 the size would become 4.8. The currentFOV field holds the size from
        // before that step.
        Assert.Equal(size + (zoomTo - size) * rate, f.Camera.OrthographicSize, 5);
        Assert.Equal(size, f.PlayerM.currentFOV, 5);
        f.Frames(150); // the end-of-run canvas reloads the scene at 3.5 s
        Assert.True(MathF.Abs(f.Camera.OrthographicSize - zoomTo) < 0.05f * MathF.Abs(size - zoomTo), "all but the last few hundredths of the way");
    }

    [Fact]
    public void The_coin_label_shows_the_balance_the_scene_was_built_with_and_each_pickup_adds_one()
    {
        var f = new GameFixture(s => s.Stored[Keys.CrystalCoin] = 30);
        f.Frames(1);
        Assert.Equal("30", f.CoinLabel.Text);
        // A bare object with the coin tag and a trigger collider is enough to be picked up.
        var coin = f.Host.CreateObject("Coin");
        coin.Tag = Tags.Coin;
        coin.AddComponent<RollRecall.Engine.Physics.BoxCollider>(c => c.IsTrigger = true);
        f.Enter(coin);
        f.Frames(1);
        Assert.Equal("31", f.CoinLabel.Text);
        Assert.Equal(31, f.Store.GetInt(Keys.CrystalCoin));
        Assert.Equal(1, f.PlayerM.collectedCoins);
        Assert.Single(f.Audio.Played, p => p.Clip == "CoinChime");
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)] // swiped, never on road
    [InlineData(false, true, false)] // on road, no gesture yet
    [InlineData(true, true, true)]
    public void The_camera_follows_only_after_a_gesture_and_a_road_landing(bool gesture, bool roadLanding, bool follows)
    {
        // The rig held still and no window size to keep the board in: only the follow moves the camera.
        var f = new GameFixture(s => s.ScreenSize = Vector2.Zero);
        f.CamRotate.Enabled = false;
        if (gesture) f.Gesture(SwipeDirection.Touch);
        if (roadLanding) f.Land(f.Blocks[0].Owner);
        var before = f.MainCamera.Transform.Position;
        f.Frames(1);
        var after = f.MainCamera.Transform.Position;
        // A camera left alone must not move at all, so the comparison is exact here.
        if (!follows) { Assert.Equal(before, after); return; }
        // The follow rate's share of the way over 0.02 s, to above the cube at height 3.
        var cube = f.Player.Transform.Position;
        var expected = before + (new Vector3(cube.X, 3f, cube.Z) - before) * (f.PlayerM.step * 0.02f);
        Assert.Equal(expected.X, after.X, 4);
        Assert.Equal(expected.Y, after.Y, 4);
        Assert.Equal(expected.Z, after.Z, 4);
    }

    [Fact]
    public void Every_road_landing_plays_the_move_sound_a_little_higher_and_lights_the_block()
    {
        var f = new GameFixture();
        var block = f.Blocks[1];
        for (int i = 0; i < 20; i++) f.Land(block.Owner);
        var moves = f.Audio.Played.Where(p => p.Clip == "Plink").ToList();
        Assert.Equal(20, moves.Count);
        // The pitch starts at 1 and goes up by 0.05 after each sound: the twentieth plays at 1.95
        // and leaves 2 for the next.
        for (int i = 0; i < 20; i++) Assert.Equal(1f + 0.05f * i, moves[i].Pitch, 4);
        Assert.Equal(2f, f.MoveSound.pitch, 4);
        Assert.Same(f.Road, GameFixture.Shown(block));
        Assert.True(block.WasOnBlock);
    }

    [Fact]
    public void Landing_off_the_road_paints_the_block_and_raises_a_spike_each_time()
    {
        // The double scale is what tells a local offset from a world one; on an unscaled block
        // both would put the spike at the same spot.
        var f = new GameFixture(s => s.Adjust = f => f.MapTemplate.FindChild("Block 0,1")!.Transform.LocalScale = new Vector3(2f));
        var block = f.Block(0, 1);
        Assert.False(block.B_Road);
        f.Land(block.Owner);
        Assert.Same(f.Death, GameFixture.Shown(block));
        var spike = Assert.Single(f.Clones("Spike"));
        Assert.Equal(block.Owner.Transform.Position + new Vector3(0, 1.4f, 0), spike.Transform.Position); // 0.7 up in the block's scaled frame
        // A second landing on the same painted block must raise another spike; the first landing
        // does not use the block up.
        f.Land(block.Owner);
        Assert.Equal(2, f.Clones("Spike").Count);
        Assert.DoesNotContain(f.Audio.Played, p => p.Clip == "Plink");
    }

    [Fact]
    public void The_bonus_block_is_lit_as_road_then_tinted_yellow_in_its_own_copy_and_opens_the_bonus_canvas()
    {
        var f = new GameFixture();
        var bonus = f.Blocks.Single(b => b.B_Bonus);
        f.Land(bonus.Owner);
        var renderer = bonus.GetComponent<MeshRenderer>()!;
        Assert.True(renderer.HasOwnCopy);
        Assert.Equal(Color.Yellow, renderer.SharedMaterial!.Color);
        Assert.Equal("Road (Instance)", renderer.SharedMaterial.Name); // the copy was made from the road material
        // Had the tint gone on the shared material, the other blocks lit as road would have turned
        // yellow with it.
        Assert.NotEqual(Color.Yellow, f.Road.Color);
        Assert.Single(f.Clones("BonusCanvas"));
        Assert.False(f.SwipeController.ActiveSelf);
        Assert.True(f.PlayerM.ThisCamEndZoom);
        Assert.Equal(4f, f.PlayerM.zoomTo);
        Assert.Equal(1.5f, f.PlayerM.zoomSpeed);
        Assert.Single(f.Audio.Played, p => p.Clip == "Plink");
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(999, 0)] // a skin number the list does not have falls back to the first skin
    public void The_stored_skin_is_shown(int stored, int shown)
    {
        var f = new GameFixture(s => s.Stored[Keys.SkinNum] = stored);
        var skins = f.PlayerM.Skins;
        // Going through the whole list shows that the other skins are off as well as that the
        // chosen one is on.
        for (int i = 0; i < skins.Count; i++)
            Assert.Equal(i == shown, skins[i].ActiveSelf);
        // The rest of the start-up still ran: landings paint with the palette.
        f.Land(f.Blocks[0].Owner);
        Assert.Same(f.Road, GameFixture.Shown(f.Blocks[0]));
    }

    [Theory]
    [InlineData(true, "1234567", 3)] // the manager, the extra round's loader and the cube each initialise it
    [InlineData(false, "1234567", 0)]
    [InlineData(true, null, 0)]
    public void The_advertising_service_is_initialised_only_when_supported_and_configured(bool supported, string? id, int inits)
    {
        var f = new GameFixture(s => { s.AdsSupported = supported; s.AdGameId = id; });
        Assert.Equal(inits, f.Ads.Initialized.Count);
        // Assert.All passes on an empty list, so the count above is what tells no calls from three
        // good ones.
        Assert.All(f.Ads.Initialized, i => Assert.Equal(("1234567", false), i));
        // Start-up went on either way.
        Assert.False(f.Swipe.Enabled);
        // The setup stores no map number here, and the label shows 0.
        Assert.Equal("LEVEL 0", f.LevelLabel.Text);
    }
}
