/*
 * Presses two buttons of the main menu and checks which scene they lead to. MainMenu starts the
 * game with a recording advert service, Press clicks a button and runs enough frames for the scene
 * change, and the tests then read the active scene and the adverts shown.
 */
using RollRecall.Engine;
using RollRecall.Engine.Ui;
using RollRecall.Game.Scenes;
using RollRecall.Game.Tests.Fixtures;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.Tests.Skins;

public class MenuToSkinScenesTests
{
    /// <summary>
    /// The advert state goes in twice, as settings and as the service itself, and both are taken
    /// from the same object so they cannot disagree.
    /// </summary>
    private static Host MainMenu(RecordingAds ads)
    {
        var host = new GameFixture(s =>
        {
            s.Shipped(mapNumber: 3, seed: 2);
            (s.AdsSupported, s.AdsReady) = (ads.IsSupported, ads.Ready);
        }, ads: ads).Host;
        host.RunFrames(20);
        return host;
    }

    private static void Press(Host host, string button)
    {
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
        // With no advert ready, nothing is shown and the player stays in the main scene.
        Assert.Equal(ready ? new[] { Placements.RewardedVideo } : Array.Empty<string>(), ads.Shown);
        if (ready) Assert.NotNull(host.Find(Names.Manager)?.GetComponent<SkinGenerator>());
    }
}
