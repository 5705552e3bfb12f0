/*
 * Covers which map and which opening screen a stored map number leads to, and how the tutorial and
 * the play button hand over to the next screen. Map numbers are put in the store, or left out,
 * while the fixture is being set up. Button and animation handlers are then called through the
 * host, and the state of the canvases is read back.
 */
using RollRecall.Engine.Animation;
using RollRecall.Game.Levels;
using RollRecall.Game.Tests.Fixtures;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.Tests.Flow;

public class MenuAndMapTests
{
    private static string MapName(int number) => "Map " + MapLibrary.Get(number).Name;

    [Fact]
    public void On_the_first_map_the_tutorial_replaces_the_main_menu()
    {
        // With Map set to null the boards come from the map library, so clones are looked up by
        // library name; with no number stored, map 0 is used.
        var f = new GameFixture(s => s.Map = null);
        Assert.Single(f.Clones(MapName(0)));
        Assert.Empty(f.Clones(MapName(1)));
        Assert.Equal(0, f.Maps.MapNum);
        Assert.True(f.TutCanvas.ActiveSelf);
        Assert.True(f.TutPanel1.ActiveSelf);
        Assert.False(f.TutPanel2.ActiveSelf);
        Assert.False(f.MainMenu.ActiveSelf);
        // The level map still starts: its blocks found the menu and took the ground material.
        Assert.All(f.Blocks, b => Assert.Same(f.Ground, GameFixture.Shown(b)));
    }

    [Fact]
    public void On_later_maps_the_menu_stays_and_the_tutorial_is_not_touched()
    {
        var f = new GameFixture(s => { s.Map = null; s.Stored[Keys.MapNumber] = 2; });
        Assert.Single(f.Clones(MapName(2)));
        Assert.Empty(f.Clones(MapName(0)));
        Assert.False(f.TutCanvas.ActiveSelf);
        Assert.False(f.TutPanel1.ActiveSelf);
        Assert.True(f.MainMenu.ActiveSelf);
    }

    /// <summary>
    /// Within the list the number is the index. Otherwise the rows fit 1 + (mapNum - 1) mod (count
    /// - 1), with a remainder that is never negative: 8 of 5 gives 1 + 7 mod 4 = 4, and -1 gives 1
    /// + (-2 mod 4) = 3. Entry 0, the tutorial, is used again only when it is the sole entry, and
    /// the extremes of int must not overflow into a bad index.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 0)]
    [InlineData(4, 5, 4)]
    [InlineData(5, 5, 1)] // past the end the maps after the tutorial come round again
    [InlineData(8, 5, 4)]
    [InlineData(9, 5, 1)]
    [InlineData(-1, 5, 3)]
    [InlineData(7, 1, 0)]
    [InlineData(int.MaxValue, 3, 1)]
    [InlineData(int.MinValue, 3, 2)]
    public void A_map_number_past_the_list_still_gets_a_map(int mapNum, int count, int index)
    {
        Assert.Equal(index, MapManager.MapIndex(mapNum, count));
    }

    [Fact]
    public void A_map_number_past_the_list_shows_a_board_not_an_empty_scene()
    {
        // A list of three: number 3 comes round to the second entry, the only one holding a board.
        var f = new GameFixture(s =>
        {
            s.Stored[Keys.MapNumber] = 3;
            s.Adjust = f => f.Maps.LevelMap = new() { null!, f.Maps.LevelMap[3], null! };
        });
        Assert.Single(f.Clones("Map Fixture"));
        // Only the choice of board wraps round; the number itself and the label keep counting at
        // 3.
        Assert.Equal(3, f.Maps.MapNum);
        Assert.Equal("LEVEL 3", f.LevelLabel.Text);
    }

    [Fact]
    public void The_play_button_fades_the_menu_shows_the_play_interface_and_raises_both_flags()
    {
        var f = new GameFixture(s => s.Stored[Keys.MapNumber] = 1);
        Assert.False(f.PlayCanvas.ActiveSelf); // hidden on start
        Assert.False(f.Menu.startTimer);
        Assert.False(f.Menu.PlayGameActive);

        f.Play();
        var fade = f.FadeHolder.GetComponent<ClipPlayer>()!;
        Assert.Equal(Clips.FadeOutAnim, fade.Playing);
        Assert.True(f.PlayCanvas.ActiveSelf);
        Assert.True(f.Menu.startTimer);
        Assert.True(f.Menu.PlayGameActive);
        // Play only starts the fade, so the menu is still active; it is switched off by
        // animCloseThisMenu, called by hand below.
        Assert.True(f.MainMenu.ActiveSelf);
        f.Frames(3);
        Assert.True(f.PlayCanvas.ActiveSelf); // shown for good once play is pressed

        f.Host.Invoke(f.Menu.animCloseThisMenu);
        Assert.False(f.MainMenu.ActiveSelf);
    }

    [Fact]
    public void The_tutorial_steps_through_both_panels_and_hands_back_to_the_menu()
    {
        var f = new GameFixture();
        f.Host.Invoke(f.Tutorial.OnButtonOk);
        Assert.True(f.TutPanel1.GetComponent<Animator>()!.GetBool(Params.OkClick));
        Assert.True(f.TutPanel2.ActiveSelf);

        f.Host.Invoke(f.Tutorial.OnButtonOk2);
        Assert.True(f.TutPanel2.GetComponent<Animator>()!.GetBool(Params.OkClick2));
        Assert.True(f.MainMenu.ActiveSelf);
        // The second OK shows the menu at once, but the tutorial canvas stays for 75 frames, or
        // 1.5 s: still there after 74, gone with the next.
        f.Frames(74);
        Assert.True(f.TutCanvas.ActiveSelf);
        f.Frames(1);
        Assert.False(f.TutPanel1.ActiveSelf);
        Assert.False(f.TutPanel2.ActiveSelf);
        Assert.False(f.TutCanvas.ActiveSelf);
        Assert.True(f.MainMenu.ActiveSelf);
    }
}
