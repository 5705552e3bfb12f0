/*
 * Checks the daily map over fourteen consecutive dates, then which date a moment falls on. The
 * loop tests each day's text and map and gathers road lengths, which the closing checks compare by
 * weekday.
 */
using RollRecall.Game.Levels;

namespace RollRecall.Game.Tests.Levels;

public class DailyMapTests
{
    [Fact]
    public void Each_day_has_its_own_valid_map_with_hazards_and_the_week_grows_harder()
    {
        // Two weeks from a Monday.
        var monday = new DateOnly(2027, 1, 4);
        // The indexes into roads below count from a Monday, so a different start would compare the
        // wrong weekdays.
        Assert.Equal(DayOfWeek.Monday, monday.DayOfWeek);
        // Null lets the first day pass; after that only neighbouring days are compared.
        string? before = null;
        var roads = new List<int>();
        for (int i = 0; i < 14; i++)
        {
            var day = monday.AddDays(i);
            string text = DailyMap.TextFor(day);
            Assert.NotEqual(before, text);
            before = text;

            // Made a second time: the same day gives the same map.
            var map = DailyMap.For(day);
            Assert.Equal(MapParser.Parse(text, map.FileName).ToText(), map.ToText());
            Assert.Equal(DailyMap.NameOf(day), map.Name);
            Assert.Empty(MapValidator.Validate(map, DailyMap.DifficultyOf(day)));
            Assert.Contains(map.Features, f => f.Kind is FeatureKind.LaserEmitter or FeatureKind.Sword or FeatureKind.SpikeTrap);
            roads.Add(map.Road.Length);
        }
        Assert.Equal(DailyMap.DifficultyOf(monday), DailyMap.DifficultyOf(monday.AddDays(7)));
        // Equal neighbours pass; only a drop from one entry to the next fails.
        Assert.True(DailyMap.DifficultyByWeekday.SequenceEqual(DailyMap.DifficultyByWeekday.Order()));
        // Sundays' roads are longer than Mondays'.
        Assert.True(roads[6] + roads[13] > roads[0] + roads[7], string.Join(", ", roads));
    }

    /// <summary>
    /// Offsets move the date both ways: 00:30 at +02:00 is 22:30 UTC the day before, and 20:00 at
    /// -05:00 is 01:00 UTC the day after.
    /// </summary>
    [Theory]
    [InlineData("2027-01-03T23:59:59+00:00", "2027-01-03")]
    [InlineData("2027-01-04T00:30:00+02:00", "2027-01-03")]
    [InlineData("2027-01-03T20:00:00-05:00", "2027-01-04")]
    public void The_day_is_the_date_in_utc(string moment, string day) =>
        Assert.Equal(DateOnly.Parse(day, System.Globalization.CultureInfo.InvariantCulture), DailyMap.DayOf(DateTimeOffset.Parse(moment, System.Globalization.CultureInfo.InvariantCulture)));
}
