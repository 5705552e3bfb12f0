/*
 * Checks two components added to the fixture's scene by hand: the Stats panel, which shows saved
 * totals, and the older PlayerManage cube with its blocks, spike and crystal. Panel and Build set
 * up the objects and wire their fields, and the tests then open the panel or deliver a contact or
 * trigger straight to the cube, so nothing has to roll or collide. Results are read back from the
 * store, the labels, the shared materials and the active flags.
 */
using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Animation;
using RollRecall.Engine.Physics;
using RollRecall.Engine.Rendering;
using RollRecall.Engine.Ui;
using RollRecall.Game.Levels;
using RollRecall.Game.Tests.Fixtures;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.Tests.Flow;

public class StatsTests
{
    /// <summary>
    /// The panel is made inactive before Stats is added and is handed back closed, so a test can
    /// still change the store and choose the moment of the first opening.
    /// </summary>
    private static (GameFixture f, SceneObject panel, TextLabel[] labels) Panel(Action<GameSetup>? setup = null)
    {
        var f = new GameFixture(setup);
        var panel = f.Host.CreateObject("StatsPanel");
        panel.SetActive(false);
        var labels = new[] { "Coins", "Deaths", "Moves" }.Select(n => panel.CreateChild(n).AddComponent<TextLabel>()).ToArray();
        panel.AddComponent<Stats>(s => { s.CoinText = labels[0]; s.DeathText = labels[1]; s.MoveText = labels[2]; });
        return (f, panel, labels);
    }

    /// <summary>
    /// The death raises the stored count to 1, yet closing and reopening the panel still shows 0,
    /// because the totals are not read again on a later opening.
    /// </summary>
    [Fact]
    public void A_first_launch_shows_zeros_and_a_death_while_shown_changes_nothing()
    {
        var (f, panel, labels) = Panel();
        panel.SetActive(true);
        f.Frames(1);
        Assert.Equal(new[] { "0", "0", "0" }, labels.Select(l => l.Text));
        f.Enter(f.KillZone);
        Assert.Equal(1, f.Store.GetInt(Keys.Death));
        f.Frames(5);
        panel.SetActive(false);
        panel.SetActive(true);
        f.Frames(1);
        Assert.Equal(new[] { "0", "0", "0" }, labels.Select(l => l.Text));
    }

    [Fact]
    public void The_totals_are_read_when_the_panel_first_opens()
    {
        var (f, panel, labels) = Panel(s => { s.Stored[Keys.CrystalCoin] = 5; s.Stored[Keys.Death] = 2; s.Stored[Keys.Move] = 9; });
        // Overwrites the seeded 5 while the panel is still closed. Showing 1234 proves the read
        // happens at the opening, not when the component was added.
        f.Store.SetInt(Keys.CrystalCoin, 1234);
        panel.SetActive(true);
        f.Frames(1);
        Assert.Equal(new[] { "1234", "2", "9" }, labels.Select(l => l.Text));
    }
}

public class PlayerManageTests
{
    private sealed record Classic(GameFixture F, PlayerManage P, SceneObject EndUi, SceneObject Bonus, SceneObject Crystal);

    /// <summary>The fixture's scene with older blocks, "EndGameUI", a cube tagged "Player" and a crystal.</summary>
    private static Classic Build(int crystals = 40, int map = 1)
    {
        var f = new GameFixture(s =>
        {
            // The order matters: the landing theory picks these blocks by index, 0 to 3.
            s.ContBlocks = new() { new(true, 0f), new(true, 1f, BonusLvl: true), new(false, 0f, BonusLvl: true), new(false, 0f) };
            s.Stored[Keys.CrystalCoin] = crystals;
            s.Stored[Keys.MapNumber] = map;
            s.ScreenSize = Vector2.Zero; // no window to frame the main board's end view in
        });
        // Made under its scene name before the cube and left active. PlayerManage gets no
        // reference to it here, so the start test can prove that it finds the panel and hides it.
        var endUi = f.Host.CreateObject(Names.EndGameUI);
        var bonus = f.Host.CreateObject("BonusCanvas");
        bonus.SetActive(false);
        var crystal = f.Host.CreateObject("ClassicCrystal");
        crystal.Tag = Tags.Crystal;
        crystal.AddComponent<BoxCollider>(c => c.IsTrigger = true);
        crystal.AddComponent<CoinManage>(c => c.speed = 1f);
        crystal.CreateChild("Gem").AddComponent<ClipPlayer>(c => c.DefaultClip = "Take");
        var cube = f.Host.CreateObject("ClassicCube");
        cube.Tag = Tags.Player;
        cube.Transform.Position = new Vector3(2f, 1f, 5f);
        var p = cube.AddComponent<PlayerManage>(m =>
        {
            m.DeathPrefab = f.DeathTemplate; m.LoadBonusLevelCanva = bonus; m.zoomTo = 4f; m.zoomSpeed = 1f; m.step = 1f;
        });
        // Lets the components start, so every test begins with the end panel found and the stored
        // crystals already read into coin.
        f.Frames(1);
        return new Classic(f, p, endUi, bonus, crystal);
    }

    private static void Land(Classic c, BlockCont block) => c.F.Host.DeliverContact(c.P.Owner, block.Owner, true);
    private static void Enter(Classic c, SceneObject volume) => c.F.Host.DeliverTrigger(c.P.Owner, volume.GetComponent<Collider>()!, true);

    [Fact]
    public void The_end_panel_is_hidden_on_start_and_shown_on_a_spike()
    {
        var c = Build();
        Assert.False(c.EndUi.ActiveSelf);
        Assert.Same(c.EndUi, c.P.EndLevelCanva);
        Assert.Same(c.P.Transform, c.P.target);
        Assert.Equal(40, c.P.coin);
        // The spike stands at the origin, away from the cube at (2, 1, 5), so the burst's position
        // below must come from the cube and not from the spike.
        Enter(c, c.F.Host.Instantiate(c.F.SpikeTemplate, Vector3.Zero, Quaternion.Identity));
        Assert.True(c.EndUi.ActiveSelf);
        Assert.False(c.P.Owner.ActiveSelf);
        var death = Assert.Single(c.F.Clones("DeathBurst"));
        Assert.Equal(new Vector3(2f, 1f, 5f), death.Transform.Position);
        // This cube's death leaves the stored death count at 0 and the map number at 1.
        Assert.Equal((0, 1), (c.F.Store.GetInt(Keys.Death), c.F.Store.GetInt(Keys.MapNumber)));
    }

    [Theory]
    [InlineData(0, "Road", true, false)] // road
    [InlineData(1, "Road", true, true)] // road and bonus
    [InlineData(2, "Death", false, true)] // bonus off the road: the cube goes first, the rest still happens
    [InlineData(3, "Death", false, false)] // off the road
    public void Landing_paints_the_block_and_the_bonus_block_turns_yellow_and_offers_the_bonus(int block, string material, bool alive, bool bonus)
    {
        var c = Build();
        var b = c.F.ContBlocks[block];
        Land(c, b);
        var renderer = b.GetComponent<MeshRenderer>()!;
        var expected = material == "Road" ? c.F.Road : c.F.Death;
        if (bonus)
        {
            // The yellow goes onto a material of the block's own. Colouring the shared Road or
            // Death material instead would turn every block using it yellow, so its colour is
            // checked too.
            Assert.NotSame(expected, renderer.SharedMaterial);
            Assert.Equal(Color.Yellow, renderer.SharedMaterial!.Color);
            Assert.NotEqual(Color.Yellow, expected.Color);
        }
        else Assert.Same(expected, renderer.SharedMaterial);
        Assert.Equal((alive, bonus, false), (c.P.Owner.ActiveSelf, c.Bonus.ActiveSelf, c.EndUi.ActiveSelf));
    }

    [Fact]
    public void Each_crystal_advances_the_map_and_adds_12_to_the_balance_saved_at_that_moment()
    {
        var c = Build(crystals: 40, map: 1);
        // Crystals earned elsewhere while the board is played are kept, not overwritten by the copy read on start.
        c.F.Store.SetInt(Keys.CrystalCoin, 45);
        Enter(c, c.Crystal);
        // 45 + 12 = 57. Adding to the 40 read on start would give 52 and lose the five earned in
        // between.
        Assert.Equal((2, 2, 57), (c.F.Maps.MapNum, c.F.Store.GetInt(Keys.MapNumber), c.F.Store.GetInt(Keys.CrystalCoin)));
        Assert.False(c.Crystal.GetComponent<CoinManage>()!.Enabled);
        Assert.Equal(1, c.Crystal.GetComponentInChildren<ClipPlayer>()!.PlayCount);
        // Entering the same crystal again still counts, though its CoinManage is now disabled: 57
        // + 12 = 69, and the map goes from 2 to 3.
        Enter(c, c.Crystal);
        Assert.Equal((3, 3, 69), (c.F.Maps.MapNum, c.F.Store.GetInt(Keys.MapNumber), c.F.Store.GetInt(Keys.CrystalCoin)));
        Assert.True(c.P.ThisCamEndZoom);
        Assert.True(c.P.Owner.ActiveSelf);
    }

    /// <summary>
    /// Both values stop at their maximum instead of wrapping. In the first row 12 more would pass
    /// int.MaxValue by 7, so the balance is held there while the map still goes from 7 to 8. The
    /// last row lands exactly on both limits.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 5, 7, int.MaxValue, 8)]
    [InlineData(int.MaxValue, MapLibrary.MaxMapNumber, int.MaxValue, MapLibrary.MaxMapNumber)]
    [InlineData(int.MaxValue - 12, MapLibrary.MaxMapNumber - 1, int.MaxValue, MapLibrary.MaxMapNumber)]
    public void A_crystal_near_the_limits_keeps_the_balance_and_the_map_number_there(int crystals, int map, int savedCrystals, int savedMap)
    {
        var c = Build(crystals, map);
        Enter(c, c.Crystal);
        Assert.Equal((savedMap, savedMap, savedCrystals), (c.F.Maps.MapNum, c.F.Store.GetInt(Keys.MapNumber), c.F.Store.GetInt(Keys.CrystalCoin)));
    }

    [Fact]
    public void The_camera_turns_to_the_cube_from_1_5_s_after_the_crystal()
    {
        var c = Build();
        var camera = c.F.MainCamera.Transform;
        Enter(c, c.Crystal);
        // Just short of the 1.5 s, CamRotate still has the camera. The distance taken now, to a
        // point two units above the cube, is the measure for the approach.
        c.F.Seconds(1.4f);
        Assert.True(c.F.CamRotate.Enabled);
        float far = Vector3.Distance(camera.Position, new Vector3(2f, 3f, 5f));
        c.F.Seconds(3f);
        Assert.False(c.F.CamRotate.Enabled);
        // After 4.4 s in all, less than a fifth of that distance may remain, and the view size
        // must be nearing zoomTo, which Build sets to 4.
        Assert.True(Vector3.Distance(camera.Position, new Vector3(2f, 3f, 5f)) < far * 0.2f);
        Assert.InRange(c.F.Camera.OrthographicSize, 4f, 5f);
    }
}
