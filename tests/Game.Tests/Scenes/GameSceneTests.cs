/*
 * Builds scenes headless through a shared loader, runs them for a while and inspects the resulting
 * objects, labels, store and log. The test passes in the store, so it can read back what the game
 * wrote while loading. The framing test is plain arithmetic and needs no scene. A second class
 * lets a bot play a level and reads the title of the panel shown when the run ends.
 */
using RollRecall.Engine;
using RollRecall.Engine.Store;
using RollRecall.Engine.Ui;
using RollRecall.Game.Levels;
using RollRecall.Game.Scenes;
using RollRecall.Game.Tests.Fixtures;
using RollRecall.Game.TestSupport;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.Tests.Scenes;

/// <summary>The real scenes, built headless: what they provide and how they settle a damaged save.</summary>
public class GameSceneTests
{
    private static Host Load(MemoryProgressStore store, string scene = SceneNames.Scenes.Game)
    {
        var host = new GameFixture(s => { s.Shipped(); s.Scene = scene; }, store).Host;
        host.RunFrames(30);
        return host;
    }

    [Fact]
    public void TheMainSceneProvidesEveryNameItsComponentsLookUp()
    {
        var store = new MemoryProgressStore();
        store.SetInt(Keys.MapNumber, 3);
        var host = Load(store);
        foreach (var name in new[]
        {
            Names.MainCamera, Names.CanvasM, Names.CameraHolder, Names.GameManager, Names.BlockManager,
            Names.SettingsMenu, Names.LevelNumber, Names.TimerText, Names.Crystal, Names.TargetRotateCam,
            Names.TargetRotateCam2, Names.TargetRotateCam3, Names.TargetRotateCam4, Names.PlayerMoveSound,
            Names.PlayerPref, Names.SwipeController,
        })
            Assert.True(host.Find(name) != null, $"no active object named '{name}'");
        foreach (var tag in new[] { Tags.PlayerHolder, Tags.CoinText, Tags.RoadBlock, Tags.Crystal, Tags.OffGround, Tags.RTrigger })
            Assert.True(host.FindWithTag(tag) != null, $"no active object tagged '{tag}'");
        Assert.Equal(9, host.Find(Names.GameManager)!.GetComponent<GameManage>()!.GradientSky.Count);
        Assert.Equal(1, host.Objects.Count(o => o.ActiveInHierarchy && o.GetComponent<Engine.Rendering.GradientSky>() != null));
        Assert.True(host.Find("Player(Clone)")!.GetComponent<PlayerManager>()!.Skins.Count >= 3);
        // Tagged objects are counted against all blocks of the map, not just its road, although
        // the tag is called RoadBlock.
        Assert.Equal(MapLibrary.Get(3).Blocks().Count(), host.FindAllWithTag(Tags.RoadBlock).Count());
        Assert.Equal("LEVEL 3", host.Find(Names.LevelNumber)!.GetComponent<TextLabel>()!.Text);
        Assert.Empty(ExpectedFailures.Unexpected(host));
    }

    [Theory]
    [InlineData(-5, 0)]
    [InlineData(int.MinValue, 0)]
    [InlineData(2_000_000, MapLibrary.MaxMapNumber)]
    [InlineData(int.MaxValue, MapLibrary.MaxMapNumber)]
    public void AMapNumberNoMapCanHonourIsSettledAndSaved(int stored, int settled)
    {
        var store = new MemoryProgressStore();
        store.SetInt(Keys.MapNumber, stored);
        var host = Load(store);
        // The settled number has to reach the store as well as the label, so a later start no
        // longer reads the damaged one; the log names the value that was found.
        Assert.Equal(settled, store.GetInt(Keys.MapNumber));
        Assert.Equal("LEVEL " + settled, host.Find(Names.LevelNumber)!.GetComponent<TextLabel>()!.Text);
        Assert.NotNull(host.FindWithTag(Tags.Crystal));
        Assert.Contains(host.Log.Lines, l => l.Contains($"map number {stored} is out of range"));
    }

    [Fact]
    public void TheSplashLeadsToTheMainScene()
    {
        var host = Load(new MemoryProgressStore(), SplashScene.Name);
        Assert.Equal(SplashScene.Name, host.ActiveScene);
        // Loading has already run 30 frames without leaving the splash; its full time plus 0.2
        // seconds then goes past its end.
        host.RunSeconds(SplashScene.Seconds + 0.2f);
        Assert.Equal(SceneNames.Scenes.Game, host.ActiveScene);
    }

    [Theory]
    [InlineData(7, 7, 720f / 1000f)]
    [InlineData(13, 13, 720f / 1000f)]
    [InlineData(13, 13, 1280f / 720f)]
    [InlineData(15, 15, 9f / 16f)]
    public void TheFramingFitsTheWholeBoard(int width, int depth, float aspect)
    {
        float size = BoardFraming.SizeFor(width, depth, aspect, 6f, 1.14f);
        // A board seen at 45 degrees is (w + d) / sqrt 2 across, and size is half the view's
        // height. For 13 by 13 that is about 18.4: an aspect of 0.72 needs a size of about 12.8,
        // while at 1280 / 720 about 5.2 would do and the depth rule below, 7.56, decides.
        float across = (width + depth) / MathF.Sqrt(2f);
        Assert.True(size * 2f * aspect >= across, $"{size} shows {size * 2f * aspect} across, the board needs {across}");
        // The near corner's foot sits (w + d) / 4 + 1.06 below the view's centre.
        Assert.True(size >= (width + depth) * 0.25f + 1.06f, "and its depth");
        Assert.True(size >= 6f);
    }
}

public class EndOfRunPanelTests
{
    private static string PanelTitle(LevelBot bot)
    {
        // Gives the panel 1.7 seconds to come up; the bot must have finished its run before this
        // is called.
        bot.Host.RunSeconds(1.7f);
        var panel = bot.Host.Find(LevelBot.EndCanvasName)!.FindChild("Panel")!;
        Assert.True(panel.ActiveSelf);
        return panel.GetComponent<EndOfRunText>()!.Title.Text;
    }

    [Theory]
    [InlineData(null, "LEVEL COMPLETE")]
    [InlineData(CellKind.Ground, "SPIKED!")]
    [InlineData(CellKind.Hole, "YOU FELL")]
    public void ThePanelSaysHowTheRunEnded(CellKind? mistake, string title)
    {
        // The first map and move with such a cell beside the road (holes come in from map 5).
        var (map, move) = Enumerable.Range(3, 20)
            .SelectMany(n => Enumerable.Range(1, MapLibrary.Get(n).Road.Length - 2).Select(k => (n, k)))
            .First(t => mistake == null || LevelBot.OffRoadBeside(MapLibrary.Get(t.n), t.k, mistake.Value) is { } c && MapLibrary.Get(t.n).Contains(c));
        // With no mistake asked for, the search stops at map 3, move 1, and MistakeAtMove stays
        // null. Otherwise the bot errs at the move found, onto the wanted kind of cell: Ground
        // ends in spikes, Hole in a fall. The search starts at move 1, so the first roll is never
        // the mistaken one.
        using var bot = new LevelBot(map, new BotOptions { MistakeAtMove = mistake == null ? null : move, MistakeOnto = mistake ?? CellKind.Ground });
        bot.Run();
        Assert.Equal(title, PanelTitle(bot));
    }
}
