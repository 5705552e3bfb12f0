/*
 * Starts a BlockManager under many seeds and checks which colours it paints onto the scene's
 * materials. Start builds a host, fresh materials and five recognisable colour sets, runs one
 * frame and returns the lot as a Palette. The test then uses the manager's ColorRandomNum to work
 * out which set should be on the ground and road, and checks that the rest is untouched.
 */
using RollRecall.Engine;
using RollRecall.Engine.Rendering;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.Tests.Board;

public class BlockPaletteTests
{
    private sealed record Palette(BlockManager Manager, Material Ground, Material End, Material Death, Material Road);

    /// <summary>
    /// Gives each set and slot its own colour, so a mix-up shows: Set(3, 2) is (0.3, 0.2, 0.5),
    /// emission of the third set.
    /// </summary>
    private static Color Set(int k, int slot) => new(k / 10f, slot / 10f, 0.5f, 1f);

    private static Palette Start(int seed)
    {
        var host = new Host(seed: seed);
        // The manager is null until the end of Start, because its set-up needs these materials
        // first. They are made anew on each call, since painting changes them in place.
        var p = new Palette(null!, new Material("Ground", Color.White), new Material("End", Color.Black),
            new Material("Death", new Color(1, 0, 0)), new Material("Road", new Color(0, 1, 0)));
        p.Road.SetColor(ShaderProperties.EmissionColor, new Color(0.7f, 0.7f, 0.7f));
        var manager = host.CreateObject(Names.BlockManager).AddComponent<BlockManager>(b =>
        {
            b.startColor = p.Ground; b.endColor = p.End; b.deathBlockColor = p.Death; b.roadShowColor = p.Road;
            b.GroundColor_1 = Set(1, 1); b.EmissionColor_1 = Set(1, 2); b.RoadColor_1 = Set(1, 3);
            b.GroundColor_2 = Set(2, 1); b.EmissionColor_2 = Set(2, 2); b.RoadColor_2 = Set(2, 3);
            b.GroundColor_3 = Set(3, 1); b.EmissionColor_3 = Set(3, 2); b.RoadColor_3 = Set(3, 3);
            b.GroundColor_4 = Set(4, 1); b.EmissionColor_4 = Set(4, 2); b.RoadColor_4 = Set(4, 3);
            b.GroundColor_5 = Set(5, 1); b.EmissionColor_5 = Set(5, 2); b.RoadColor_5 = Set(5, 3);
        });
        // A frame of zero length, so the manager starts up without time passing.
        host.Frame(0f);
        return p with { Manager = manager };
    }

    [Fact]
    public void Each_start_paints_ground_and_road_with_one_of_the_five_sets()
    {
        var seen = new HashSet<int>();
        // Fixed seeds make the run repeatable, and 100 of them leave ample room for each of the
        // five sets to turn up.
        for (int seed = 0; seed < 100; seed++)
        {
            var p = Start(seed);
            int n = p.Manager.ColorRandomNum;
            Assert.InRange(n, 0, 4);
            seen.Add(n);
            // ColorRandomNum counts from 0 but the sets are numbered from 1: a 2 means
            // GroundColor_3 and its partners.
            int k = n + 1;
            Assert.Equal(Set(k, 1), p.Ground.Color);
            Assert.Equal(Set(k, 2), p.Ground.GetColor(ShaderProperties.EmissionColor));
            Assert.Equal(Set(k, 3), p.Road.Color);
            // The road's emission, the death and the end materials are the scene's.
            Assert.Equal(new Color(0.7f, 0.7f, 0.7f), p.Road.GetColor(ShaderProperties.EmissionColor));
            Assert.Equal(new Color(1, 0, 0), p.Death.Color);
            Assert.False(p.Death.HasProperty(ShaderProperties.EmissionColor));
            Assert.Equal(Color.Black, p.End.Color);
        }
        // Sorted, the numbers seen must be exactly 0 to 4, so a set that is never picked fails
        // here.
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, seen.Order());
    }
}
