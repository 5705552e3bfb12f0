/*
 * Checks the skin catalogue as data, as drawn parts and as worn by the cube in the main scene. The
 * first two tests work on the catalogue directly, while the last starts the game with a saved skin
 * number and looks at which model is active.
 */
using RollRecall.Engine;
using RollRecall.Engine.Rendering;
using RollRecall.Engine.Store;
using RollRecall.Game.Content;
using RollRecall.Game.Tests.Fixtures;

namespace RollRecall.Game.Tests.Skins;

public class SkinCatalogTests
{
    [Fact]
    public void Skins_have_distinct_names_that_are_not_fixed_keys_and_rising_prices()
    {
        var all = SkinCatalog.All;
        Assert.True(all.Count >= 12);
        Assert.Equal(all.Count, all.Select(s => s.Name).Distinct(StringComparer.Ordinal).Count());
        // A skin's name is also the store key that records its purchase, so a name equal to a
        // fixed key would make the two overwrite each other.
        Assert.DoesNotContain(all, s => Keys.Fixed.Contains(s.Name));
        for (int i = 1; i < all.Count; i++) Assert.True(all[i].Price > all[i - 1].Price, $"{all[i].Name} costs no more than {all[i - 1].Name}");
    }

    [Fact]
    public void No_two_skins_look_alike()
    {
        // A look is told apart by its parts and their colours: two skins drawn the same would be one skin twice.
        static string Signature(int n)
        {
            // A new host for each skin keeps its parts apart from the others', and the sorting
            // below makes the signature independent of the order in which parts are created.
            var host = new Host(new MemoryProgressStore());
            var root = host.CreateObject("Root");
            SkinCatalog.Dress(root, n);
            return string.Join(";", root.GetComponentsInChildren<MeshRenderer>()
                .Select(r => $"{r.Mesh?.Name}:{r.SharedMaterial!.Color}:{r.SharedMaterial.Emission}:{r.Transform.LocalScale}")
                .Order(StringComparer.Ordinal));
        }
        var signatures = Enumerable.Range(0, SkinCatalog.All.Count).Select(Signature).ToList();
        Assert.Equal(signatures.Count, signatures.Distinct().Count());
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 5)]
    [InlineData(13, 13)]
    [InlineData(99, 0)] // a number with no skin shows the first one
    [InlineData(-1, 0)]
    public void The_cube_in_the_main_scene_wears_the_saved_skin(int saved, int worn)
    {
        var host = new GameFixture(s => { s.Shipped(mapNumber: 2); s.Stored[Keys.SkinNum] = saved; }).Host;
        host.RunFrames(40);
        var skins = host.Find("Player(Clone)")!.GetComponent<PlayerManager>()!.Skins;
        Assert.Equal(SkinCatalog.All.Count, skins.Count);
        // Comparing the whole list of active indices proves that exactly one skin is on, not just
        // that the expected one is.
        Assert.Equal(new[] { worn }, Enumerable.Range(0, skins.Count).Where(i => skins[i].ActiveSelf));
        Assert.EndsWith(SkinCatalog.All[worn].Name, skins[worn].Name, StringComparison.Ordinal);
    }
}
