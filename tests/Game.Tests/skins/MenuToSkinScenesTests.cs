/*
 * Checks that the main scene's two skin buttons lead where they should. MainMenu loads the real
 * scene on a headless host, and Press clicks a button by name and then runs enough frames for a
 * scene change to finish. The tests then read the active scene and look for the objects it needs
 * to work. The advert recorder is passed in so a test can decide whether an advert is ready and
 * see which were shown.
 */
using RollRecall.Engine;
using RollRecall.Engine.Physics;
using RollRecall.Engine.Store;
using RollRecall.Engine.Ui;
using RollRecall.Game.Scenes;
using RollRecall.Game.Tests.Fixtures;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.Tests.Skins;

public class MenuToSkinScenesTests
{
    private static Host MainMenu(RecordingAds ads)
    {
        var store = new MemoryProgressStore();
        store.SetInt(Keys.MapNumber, 3);
        var host = new Host(store, seed: 2) { Ads = ads };
        JitterPhysicsWorld.Attach(host);
        // The scenes must be registered before LoadScene can find one by name.
        GameScenes.RegisterAll(host);
        host.LoadScene(SceneNames.Scenes.Game);
        host.RunFrames(20);
        return host;
    }

    private static void Press(Host host, string button)
    {
        // Takes only an object that is active, so a hidden one with the same name is not clicked
        // by mistake.
        var b = host.Objects.First(o => o.Name == button && o.ActiveInHierarchy).GetComponent<Button>()!;
        Assert.True(b.Click());
        host.RunFrames(40);
    }

    [Fact]
    public void The_skin_button_opens_the_skin_room()
    {
        var host = MainMenu(new RecordingAds());
        Press(host, "Skins");
        Assert.Equal(SkinRoomScene.Name, host.ActiveScene);
        Assert.NotNull(host.Find(Names.MidleTrigger)?.GetComponent<TriggerManager>());
        Assert.Equal(RollRecall.Game.Content.SkinCatalog.All.Count, host.FindAllWithTag(Tags.PlayerSelect).Count());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_free_crystal_button_opens_the_generator_behind_a_rewarded_advert_when_one_is_ready(bool ready)
    {
        var ads = new RecordingAds { Ready = ready };
        var host = MainMenu(ads);
        Press(host, "FreeCrystals");
        Assert.Equal(ready ? SceneNames.Scenes.SkinGenerator : SceneNames.Scenes.Game, host.ActiveScene);
        // With no advert ready, the player stays in the main scene and no advert is recorded.
        Assert.Equal(ready ? new[] { Placements.RewardedVideo } : Array.Empty<string>(), ads.Shown);
        if (ready) Assert.NotNull(host.Find(Names.Manager)?.GetComponent<SkinGenerator>());
    }
}
