using RollRecall.Game.TestSupport;

namespace RollRecall.Game.Tests.Levels;

/// <summary>
/// The bot plays every hand-made map and the first two hundred generated ones to the crystal. The maps
/// are split over several classes so that xunit runs the chunks side by side. Each map gets its own mix
/// of keys and drags, frame length and patience, so every way in is used on maps of every kind.
/// </summary>
internal static class MapRuns
{
    public static TheoryData<int> Range(int first, int count)
    {
        var data = new TheoryData<int>();
        foreach (int n in Enumerable.Range(first, count)) data.Add(n);
        return data;
    }

    public static BotOptions OptionsFor(int map) => new()
    {
        Swipes = (BotSwipes)(map % 3),
        FrameSeconds = map % 4 == 3 ? 1f / 60f : 0.02f,
        WatchReveal = map % 10 == 5,
        // A balance that is not zero, so the reward must be added to it.
        Stored = new Dictionary<string, int> { [Keys.CrystalCoin] = 3 * map },
    };

    public static void Completes(int map)
    {
        var options = OptionsFor(map);
        var r = LevelBot.Play(map, options);
        string what = $"{r}\n  (swipes {options.Swipes}, frame {options.FrameSeconds:0.####} s, watch reveal {options.WatchReveal})";
        Assert.True(r.Outcome == BotOutcome.Completed, what);
        Assert.True(r.UnexpectedErrors.Count == 0, what);
        Assert.Equal((r.MovesPlanned, map + 1, 3 * map + 12, true), (r.MovesMade, r.StoredMapNumber, r.CrystalsAfter, r.EndCanvasCloned));
        Assert.True(r.LevelTimer < 50f, what);
    }
}

public class HandMadeMaps00To14
{
    public static TheoryData<int> Maps => MapRuns.Range(0, 15);
    [Theory, MemberData(nameof(Maps))] public void Completes(int map) => MapRuns.Completes(map);
}

public class HandMadeMaps15To29
{
    public static TheoryData<int> Maps => MapRuns.Range(15, 15);
    [Theory, MemberData(nameof(Maps))] public void Completes(int map) => MapRuns.Completes(map);
}

public class HandMadeMaps30To49
{
    public static TheoryData<int> Maps => MapRuns.Range(30, 20);
    [Theory, MemberData(nameof(Maps))] public void Completes(int map) => MapRuns.Completes(map);
}

public class GeneratedMaps050To074
{
    public static TheoryData<int> Maps => MapRuns.Range(50, 25);
    [Theory, MemberData(nameof(Maps))] public void Completes(int map) => MapRuns.Completes(map);
}

public class GeneratedMaps075To099
{
    public static TheoryData<int> Maps => MapRuns.Range(75, 25);
    [Theory, MemberData(nameof(Maps))] public void Completes(int map) => MapRuns.Completes(map);
}

public class GeneratedMaps100To124
{
    public static TheoryData<int> Maps => MapRuns.Range(100, 25);
    [Theory, MemberData(nameof(Maps))] public void Completes(int map) => MapRuns.Completes(map);
}

public class GeneratedMaps125To149
{
    public static TheoryData<int> Maps => MapRuns.Range(125, 25);
    [Theory, MemberData(nameof(Maps))] public void Completes(int map) => MapRuns.Completes(map);
}

public class GeneratedMaps150To174
{
    public static TheoryData<int> Maps => MapRuns.Range(150, 25);
    [Theory, MemberData(nameof(Maps))] public void Completes(int map) => MapRuns.Completes(map);
}

public class GeneratedMaps175To199
{
    public static TheoryData<int> Maps => MapRuns.Range(175, 25);
    [Theory, MemberData(nameof(Maps))] public void Completes(int map) => MapRuns.Completes(map);
}

public class GeneratedMaps200To224
{
    public static TheoryData<int> Maps => MapRuns.Range(200, 25);
    [Theory, MemberData(nameof(Maps))] public void Completes(int map) => MapRuns.Completes(map);
}

public class GeneratedMaps225To249
{
    public static TheoryData<int> Maps => MapRuns.Range(225, 25);
    [Theory, MemberData(nameof(Maps))] public void Completes(int map) => MapRuns.Completes(map);
}
