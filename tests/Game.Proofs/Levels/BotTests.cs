using RollRecall.Engine;
using RollRecall.Engine.Ui;
using RollRecall.Game.Levels;
using RollRecall.Game.TestSupport;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.Tests.Levels;

/// <summary>Throws from its frame hook once: an error the bot must pass on.</summary>
internal sealed class FailsOnce : Component
{
    private bool failed;

    protected internal override void OnFrame()
    {
        if (failed) return;
        failed = true;
        throw new InvalidOperationException("broken on purpose");
    }
}

public class BotTests
{
    /// <summary>The first move at or after <paramref name="from"/> with a cell of that kind beside the road.</summary>
    private static int MoveBeside(int map, int from, CellKind onto)
    {
        var m = MapLibrary.Get(map);
        return Enumerable.Range(from, m.Road.Length - 1 - from).First(k => LevelBot.OffRoadBeside(m, k, onto) != null);
    }

    [Fact]
    public void OnTheFirstMapTheTutorialIsClickedThroughWithThePointer()
    {
        using var bot = new LevelBot(0);
        var r = bot.Run();

        Assert.True(r.Outcome == BotOutcome.Completed, r.ToString());
        Assert.True(r.TutorialClickedThrough);
        Assert.Null(bot.Host.Find("TutorialCanvas"));
        // Only a pointer press (or the keyboard) selects a control: the play button was tapped, not called.
        Assert.Equal("Play", UiSystem.Of(bot.Host).CurrentSelectedName);
        Assert.Equal(1, bot.Store.GetInt(Keys.MapNumber));
    }

    [Theory]
    [InlineData(0, 0, BotSwipes.Keys)]
    [InlineData(12, 5, BotSwipes.Drags)]
    [InlineData(29, 30, BotSwipes.Keys)]
    [InlineData(140, 17, BotSwipes.Mixed)]
    public void AStepOffTheRoadOntoGroundDiesByASpike(int map, int from, BotSwipes swipes)
    {
        int move = MoveBeside(map, from, CellKind.Ground);
        using var bot = new LevelBot(map, new BotOptions { MistakeAtMove = move, Swipes = swipes });
        var r = bot.Run();

        Assert.True(r.Outcome == BotOutcome.Died, r.ToString());
        Assert.Contains($"move {move} ", r.Message);
        Assert.Contains("off the road", r.Message);
        Assert.Equal((move, 1, map, 0, true), (r.MovesMade, r.StoredDeath, r.StoredMapNumber, r.CrystalsAfter, r.EndCanvasCloned));
        Assert.True(r.Spikes >= 1);
        Assert.Empty(r.UnexpectedErrors);
        var cube = bot.Host.Objects.Single(o => !o.IsDestroyed && o.CompareTag(Tags.PlayerHolder));
        Assert.False(cube.ActiveSelf);
        Assert.False(cube.GetComponent<PlayerManager>()!.CrystalCollected);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AStepIntoAHoleOrOffTheEdgeIsAFall(bool insideTheBoard)
    {
        var (map, move) = Enumerable.Range(MapLibrary.HandMadeCount, 200)
            .SelectMany(n => Enumerable.Range(0, MapLibrary.Get(n).Road.Length - 1).Select(k => (n, k)))
            .First(t => LevelBot.OffRoadBeside(MapLibrary.Get(t.n), t.k, CellKind.Hole) is { } c && MapLibrary.Get(t.n).Contains(c) == insideTheBoard);
        var r = LevelBot.Play(map, new BotOptions { MistakeAtMove = move, MistakeOnto = CellKind.Hole });

        Assert.True(r.Outcome == BotOutcome.Fell, r.ToString());
        Assert.Contains($"move {move} ", r.Message);
        // The kill volume under the board ends the run and counts it as a death.
        Assert.Equal((1, map, true), (r.StoredDeath, r.StoredMapNumber, r.EndCanvasCloned));
        Assert.Empty(r.UnexpectedErrors);
    }

    // A real roll takes a few frames longer than the plan reckons, so a player who also pauses before
    // each roll falls behind the plan's times move by move, and on maps like these walks late into a
    // beam or a blade near falling road pieces and trap plates; behind its plan it must look again.
    [Theory]
    [InlineData(62)]
    [InlineData(133)]
    [InlineData(137)]
    [InlineData(170)]
    public void APlayerWhoPausesBeforeEachRollCrossesFallingRoadPieces(int map)
    {
        var r = LevelBot.Play(map, new BotOptions { ThinkSeconds = 0.4f });

        Assert.True(r.Outcome == BotOutcome.Completed, r.ToString());
    }

    [Fact]
    public void ARollThatDoesNotEndInTimeIsReportedStuckAtItsMove()
    {
        // A roll takes 0.3 s; the bot may not wait that long.
        var r = LevelBot.Play(3, new BotOptions { MoveTimeoutSeconds = 0.1f });

        Assert.Equal(BotOutcome.Stuck, r.Outcome);
        Assert.StartsWith("move 0 ", r.Message);
        Assert.Contains("still rolling", r.Message);
        Assert.Equal(0, r.MovesMade);
    }

    [Fact]
    public void EveryFailureTheHostCatchesIsReported()
    {
        using var bot = new LevelBot(1);
        var broken = bot.Host.CreateObject("Broken");
        broken.AddComponent<FailsOnce>();
        bot.Host.MarkPersistent(broken);
        var r = bot.Run();

        Assert.Equal(BotOutcome.Completed, r.Outcome);
        Assert.Equal(["FailsOnce.Frame on 'Broken': InvalidOperationException: broken on purpose"], r.UnexpectedErrors);
        // The manager's look-up for a cube not yet spawned misses by design and ends its hook without a failure.
        Assert.Equal(0, r.ExpectedErrors);
    }

    [Fact]
    public void AMapNumberNoMapHasIsRefused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new LevelBot(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => new LevelBot(MapLibrary.MaxMapNumber + 1));
    }

    [Theory]
    [InlineData(-1, CellKind.Ground)]
    [InlineData(4, CellKind.Ground)] // map 0 has four moves, 0 to 3
    [InlineData(0, CellKind.Hole)] // map 0 has ground all round its road
    [InlineData(0, CellKind.Road)]
    public void AWrongStepThatCannotBeMadeIsRefused(int move, CellKind onto)
    {
        Assert.ThrowsAny<ArgumentException>(() => new LevelBot(0, new BotOptions { MistakeAtMove = move, MistakeOnto = onto }));
    }
}
