using System.Collections.Immutable;
using System.Globalization;
using System.Text;

namespace RollRecall.Game.Levels;

/// <summary>
/// The map of the day: made by the generator from the date alone, so every player gets the same map on
/// the same day with no server to ask. The week runs from an easy Monday to a hard Sunday.
/// </summary>
public static class DailyMap
{
    /// <summary>
    /// How hard each day is, Monday first, as the generated map number whose settings it takes: every
    /// day has a spike trap and, where they can be timed, a laser and a sword; towards Sunday the roads
    /// grow longer and more winding, with more holes, traps, moving and falling pieces.
    /// </summary>
    public static readonly ImmutableArray<int> DifficultyByWeekday = [90, 110, 130, 160, 200, 250, 300];

    private const ulong SeedSalt = 0x4461696C794D6170UL;

    /// <summary>The day a moment belongs to: the date in UTC, the same for everyone at once.</summary>
    public static DateOnly DayOf(DateTimeOffset moment) => DateOnly.FromDateTime(moment.UtcDateTime);

    /// <summary>The generated map number whose difficulty the day's map has.</summary>
    public static int DifficultyOf(DateOnly day) => DifficultyByWeekday[((int)day.DayOfWeek + 6) % 7];

    /// <summary>The name the day's map carries: "Daily 2027-01-03".</summary>
    public static string NameOf(DateOnly day) => "Daily " + day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The day's map in the map format, valid for the number of <see cref="DifficultyOf"/>.</summary>
    public static string TextFor(DateOnly day)
    {
        // Integer arithmetic on the day's number only: no clock, culture or per-process hash comes in.
        ulong seed = ((ulong)day.DayNumber * 0x9E3779B97F4A7C15UL) ^ SeedSalt;
        string made = MapGenerator.GenerateText(DifficultyOf(day), seed);
        var text = new StringBuilder();
        text.Append("// The daily map of ").Append(day.ToString("yyyy-MM-dd, dddd", CultureInfo.InvariantCulture)).Append(".\n");
        text.Append("name: ").Append(NameOf(day)).Append('\n');
        foreach (string line in made.Split('\n'))
        {
            // The generator's own title and name speak of a map number the day's map does not have.
            if (line.StartsWith("//", StringComparison.Ordinal) && text.Length > 0 && !line.Contains(':', StringComparison.Ordinal)) continue;
            if (line.StartsWith("name:", StringComparison.Ordinal)) continue;
            if (line.Length == 0) continue;
            text.Append(line).Append('\n');
        }

        return text.ToString();
    }

    /// <summary>The day's map, parsed.</summary>
    public static LevelMap For(DateOnly day) => MapParser.Parse(TextFor(day), NameOf(day) + ".txt");
}
