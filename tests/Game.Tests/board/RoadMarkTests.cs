/*
 * Compares, after every frame, the material a block's renderer shares with the visibility of the
 * block's marker. The first test does so on whole scenes, from before Play until the reveal has
 * faded. The second needs no scene: it repaints a single block by hand, which shows that the
 * marker follows the material itself and not the reveal's timing.
 */
using RollRecall.Engine;
using RollRecall.Engine.Rendering;
using RollRecall.Game.Scenes;
using RollRecall.Game.Tests.Fixtures;

namespace RollRecall.Game.Tests.Board;

/// <summary>The road's marker, on the boards the game builds, frame by frame through the reveal.</summary>
public class RoadMarkTests
{
    [Theory]
    [InlineData(GameScene.Name, 14)]
    [InlineData(ExtraScene.Name, 0)]
    [InlineData(ClassicScene.Name, 14)]
    public void The_marker_shows_exactly_while_its_block_shows_the_road_material(string scene, int mapNumber)
    {
        var host = new GameFixture(s => { s.Shipped(mapNumber); s.Scene = scene; }).Host;
        host.RunFrames(30, 0.02f);
        var road = host.ComponentsOf<BlockManager>().Single().roadShowColor;
        // Inactive owners are left out, so the markers checked are those on blocks in play.
        var marks = host.ComponentsOf<RoadMark>().Where(m => m.Owner.ActiveInHierarchy).ToList();
        var blocks = host.FindAllWithTag(SceneNames.Tags.RoadBlock).Where(b => b.ActiveInHierarchy).ToList();
        Assert.NotEmpty(marks);
        // No block without a marker ever shows the road material, so none can light up unmarked.
        Assert.All(blocks.Where(b => b.GetComponent<RoadMark>() == null),
            b => Assert.False(b.GetComponent<Block_M>()?.B_Road ?? b.GetComponent<BlockCont>()!.B_Road, $"{b.Name} is road without a marker"));

        host.ComponentsOf<GameMenuA>().Single().OnButtonPlay();
        // The count in lit starts afresh on each frame but is declared out here, so after the loop
        // it still holds the last frame's value for the final check.
        int litFrames = 0, maxLit = 0, lit = 0;
        // 1500 frames of 0.02 s are 30 s of play.
        for (int frame = 0; frame < 1500; frame++)
        {
            host.Frame(0.02f);
            lit = 0;
            foreach (var m in marks)
            {
                // This compares references: a different material of the same colour would not
                // count as road.
                bool shows = m.GetComponent<MeshRenderer>()!.SharedMaterial == road;
                Assert.True(shows == m.Mark.Visible, $"frame {frame}: {m.Owner.Name} shows the {(shows ? "road" : "ground")} material, its marker {(m.Mark.Visible ? "shows" : "is hidden")}");
                Assert.True(m.Mark.Owner.Parent == m.Owner, "each block's marker is its own child, not the template's");
                if (shows) lit++;
            }
            if (lit > 0) litFrames++;
            maxLit = Math.Max(maxLit, lit);
        }
        // Without this the test could pass on a board that never lit up, since hidden markers on
        // ground blocks agree on every frame. More than 100 frames means over 2 s of light.
        Assert.True(litFrames > 100 && maxLit >= 2, $"the reveal lit the road ({litFrames} frames, up to {maxLit} blocks at once)");
        // Once the light has faded only the block under the cube, painted as road, keeps its marker.
        Assert.True(lit < maxLit && lit <= 2, $"{lit} blocks are still marked after the reveal");
    }

    [Fact]
    public void A_road_block_the_player_stood_on_keeps_its_marker_with_its_light()
    {
        var host = new Host(seed: 1);
        var road = new Material("Road", Color.White);
        var ground = new Material("Ground", Color.Black);
        host.CreateObject(SceneNames.Names.BlockManager).AddComponent<BlockManager>(b => { b.startColor = ground; b.roadShowColor = road; });
        var block = host.CreateObject("Block");
        var renderer = block.AddComponent<MeshRenderer>(r => r.SharedMaterial = ground);
        GameTemplates.RoadMark(block);
        var mark = block.GetComponent<RoadMark>()!;
        host.Frame(0.02f);
        Assert.False(mark.Mark.Visible);
        // As a player component paints a road block it lands on.
        renderer.SharedMaterial = road;
        host.Frame(0.02f);
        Assert.True(mark.Mark.Visible);
        // One more second with no repaint shows that the marker has no timer of its own; only the
        // change back to the ground material below hides it.
        host.RunFrames(50, 0.02f);
        Assert.True(mark.Mark.Visible);
        renderer.SharedMaterial = ground;
        host.Frame(0.02f);
        Assert.False(mark.Mark.Visible);
    }
}
