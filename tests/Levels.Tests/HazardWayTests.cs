using RollRecall.Game.Levels;

namespace RollRecall.Game.Tests.Levels;

/// <summary>The validator's walk through time past lasers, swords and trap plates.</summary>
public class HazardWayTests
{
    // A straight road up column 4 with a laser whose beam runs along row 4 across it.
    private const string LaserRoad =
        ".......\n" +
        "...C...\n" +
        "...#...\n" +
        "L..#...\n" +
        "...#...\n" +
        "...#...\n" +
        "...S...\n";

    private static List<string> Problems(string text) =>
        MapValidator.ValidateText(text, "m.txt").Select(p => p.ToString()).ToList();

    public static TheoryData<string, string> Closed() => new()
    {
        // A laser that never switches off across the road closes it at the crossing.
        { "laser: 1,4 right off=0 on=2\n" + LaserRoad,
          "m.txt:5:4: the road is closed here for a careful player (play 0 s after the level appears): the laser at column 1, row 4 never leaves a careful player time to pass" },
        // Off for less than a roll and a breath: no careful crossing either.
        { "laser: 1,4 right off=0.3 on=2\n" + LaserRoad,
          "m.txt:5:4: the road is closed here for a careful player (play 0 s after the level appears): the laser at column 1, row 4 never leaves a careful player time to pass" },
        // A sword beside the crystal would hit the cube after the win.
        { "....W..\n...C...\n...#...\n...#...\n...#...\n...S...\n",
          "m.txt:2:4: the crystal is in reach of the sword at column 5, row 1: the cube stays there after the win" },
        // A plate that arms before a careful player can cross it.
        { "trap: 5,3 delay=0.8\n.......\n...C...\n...#T..\n...#...\n...#...\n...S...\n",
          "m.txt:4:4: the road is closed here for a careful player (play 0 s after the level appears): a plate of the spike trap at column 5, row 3 arms after 0.8 s, too soon to cross it (a careful crossing takes 1.25 s)" },
    };

    [Theory, MemberData(nameof(Closed))]
    public void A_closed_way_is_named_at_its_cell(string text, string expected)
    {
        Assert.Equal(new[] { expected }, Problems(text));
    }

    public static TheoryData<string> Timed() => new()
    {
        "laser: 1,4 right off=2 on=1.5\n" + LaserRoad,   // wait below the line, then cross
        "laser: 1,4 up,down off=2 on=1.5\n" + LaserRoad, // the beams miss the road
        "trap: 5,4 delay=1.5\n.......\n...C...\n...#...\n...#T..\n...#...\n...#...\n...S...\n", // keep rolling past the plate
        "sword: 5,4 speed=10\n.......\n...C...\n...#...\n...#W..\n...#...\n...#...\n...S...\n", // let the blade pass
    };

    [Theory, MemberData(nameof(Timed))]
    public void A_way_that_can_be_timed_passes(string text)
    {
        Assert.Empty(Problems(text));
    }

    [Fact]
    public void The_plan_waits_below_the_beam_and_crosses_while_it_is_dark()
    {
        var map = MapParser.Parse("laser: 1,4 right off=2 on=1.5\n" + LaserRoad, "m.txt");
        var timeline = new HazardTimeline(map, 30f);
        // Free to move at 1.5 s: the beam is on from 2 to 3.5 s, so the crossing waits for it.
        var way = HazardSearch.Find(map, timeline, 0, HazardTimeline.ToTicks(1.5f), HazardTimeline.ToTicks(30f));
        Assert.True(way.Found, way.Blocked);
        var crossing = way.Moves.Single(m => m.To == 3);
        Assert.InRange(crossing.Seconds, 3.6f, 4.2f);
        Assert.Equal(map.Road.Length - 1, way.Moves[^1].To);
        // Every step leaves time to recall the next one.
        for (int i = 1; i < way.Moves.Length; i++)
            Assert.True(way.Moves[i].Tick - way.Moves[i - 1].Tick >= HazardSearch.RollTicks + HazardSearch.ThinkTicks);
    }
}
