/*
 * Pins the exact problem lines that MapValidator gives for map texts, whole folders and file
 * names, along with the camera tiers that limit board size. The text tests hand ValidateText a
 * map, a file name to quote and an optional map number, and mostly compare the problems as printed
 * strings, so a changed wording or position fails them too. The folder tests build a temporary
 * folder and delete it in a finally block. The last test runs the same folder check on the maps in
 * the source tree, found by walking up from the test binaries.
 */
using RollRecall.Game.Levels;

namespace RollRecall.Game.Tests.Levels;

public class MapValidatorTests
{
    public static TheoryData<string, int?, string> UnfairMaps() => new()
    {
        { "pace: 1.5\nS#C\n", null, "m.txt:1: pace 1.5 blocks per second cannot be followed (keep it from 2 to 6)" },
        { "pace: 7\nS#C\n", null, "m.txt:1: pace 7 blocks per second cannot be followed (keep it from 2 to 6)" },
        { "pace: 2\nS" + new string('#', 46) + "C\n", null,
            "m.txt:2: road too long for the time: about 57.3 s to watch the reveal and roll its 48 blocks, the budget is 40 s of the 50 s timeout" },
        // A slow reveal, so that one look at these short roads does not show them whole.
        { "pace: 2\nS###########C\n", 25, "m.txt:2: board 13x1 too large for map 25: camera tier 1 shows at most 12x12" },
        { "pace: 2\nS###########C\n" + string.Concat(Enumerable.Repeat(".............\n", 13)), 46,
            "m.txt:2: board 13x14 too large for map 46: camera tier 2 shows at most 13x13" },
        { "SlC\n", null, "m.txt:1:2: a laser emitter on the road would block the way (put it on a ground block: 'L')" },
        { "StC\n", null, "m.txt:1:2: a spike trap on the road would block the way (put it on a ground block: 'T')" },
        { "S#wC\n", null, "m.txt:1:3: a sword on the road would block the way (put it on a ground block: 'W')" },
        { "SuC\n", null, "m.txt:1:2: a lifting block on the road would block the way (put it on a ground block: 'U')" },
        { "..S#C\n.W...\n", null, "m.txt:2:2: a sword next to the start would hit the cube while the road is shown" },
        { "...T.\n..S#C\n", null, "m.txt:1:4: a spike trap next to the start would hit the cube while the road is shown" },
        { "S#C\n...\nL..\n", null, "m.txt:3:1: a laser emitter in line with the start would hit the cube while the road is shown" },
        { "S#C\n...\n..B\n", null, "m.txt:3:3: bonus block out of reach: no road block (other than the crystal) next to it" },
        { "S#C\n..B\n", null, "m.txt:2:3: bonus block out of reach: no road block (other than the crystal) next to it" },
    };

    [Theory]
    [MemberData(nameof(UnfairMaps))]
    public void Unfair_map_gets_its_problem(string text, int? mapNumber, string expected)
    {
        var problems = MapValidator.ValidateText(text, "m.txt", mapNumber).Select(p => p.ToString());
        Assert.Equal([expected], problems);
    }

    /// <summary>
    /// The map number 0 matters here: a road as short as S#C passes, yet the folder test sees it
    /// reported as one that can be chased when it belongs to map 3.
    /// </summary>
    [Theory]
    [InlineData("S#fmC\n.M..F\n")]              // falling and sinking road pieces are fine, ground ones too
    [InlineData("S#.#C\n.###.\n")]             // a bonus-free winding road
    [InlineData("S#C\n.B.\n")]                 // a bonus one step off the road
    [InlineData("S#######C\n....T....\n")]     // a trap beside the road, away from the start
    [InlineData("S#C..\n....L\n")]             // a laser off the start's row and column
    public void Fair_map_has_no_problem(string text) =>
        Assert.Empty(MapValidator.ValidateText(text, "ok.txt", 0));

    [Fact]
    public void Board_sizes_follow_the_camera_tiers()
    {
        // The inputs sit on both sides of each step: tier 2 starts at 26, tier 3 at 47 and tier 4
        // at 90. A negative number falls in tier 1, and int.MaxValue must still give 4.
        Assert.Equal([1, 1, 2, 2, 3, 3, 4, 4], new[] { -7, 25, 26, 46, 47, 89, 90, int.MaxValue }.Select(LevelRules.CameraTier));
        string wide = "pace: 2\nS" + new string('#', 13) + "C\n"; // 15 wide, too slow to be seen whole at once
        // The same board is refused at 89, the last number of tier 3, and accepted at 90, the
        // first of tier 4. Without a number there is no tier to hold it to.
        Assert.NotEmpty(MapValidator.ValidateText(wide, "w.txt", 89));
        Assert.Empty(MapValidator.ValidateText(wide, "w.txt", 90));
        Assert.Empty(MapValidator.ValidateText(wide, "w.txt", null));
    }

    [Fact]
    public void Folder_check_reports_every_file_and_gaps_in_the_numbers()
    {
        // A fresh GUID in the name keeps parallel or aborted runs from finding each other's files,
        // which would add lines to the exact list below.
        string folder = Path.Combine(Path.GetTempPath(), "rollrecall-maps-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, "map00.txt"), "S#C\n");
            File.WriteAllText(Path.Combine(folder, "map02.txt"), "S#C\n..x\n");
            File.WriteAllText(Path.Combine(folder, "map3.txt"), "S#C\n");
            File.WriteAllText(Path.Combine(folder, "map03.txt"), "S#C\n");
            File.WriteAllText(Path.Combine(folder, "extra.txt"), "pace: 9\nS#C\n");
            // Neither readme.md nor the subfolder may have an effect: map01.txt down there does
            // not fill the gap at 1, so the check must read the top folder alone.
            File.WriteAllText(Path.Combine(folder, "readme.md"), "not a map");
            Directory.CreateDirectory(Path.Combine(folder, "sub"));
            File.WriteAllText(Path.Combine(folder, "sub", "map01.txt"), "S#C\n");

            // The order is part of the check: files go by name, with map03.txt ahead of map3.txt
            // because '0' sorts before '3', and the gap in the numbers comes last. The range to
            // cover ends at the highest number found, here 3.
            Assert.Equal(
            [
                "extra.txt:1: pace 9 blocks per second cannot be followed (keep it from 2 to 6)",
                "map02.txt:2:3: unknown character 'x'",
                "map03.txt:1: the road can be chased instead of remembered: a player who rolls onto each block as it lights reaches the crystal; it must be stranded within 6 rolls (make the road longer or the pace faster)",
                "map3.txt: a second file for map 3 (the first is map03.txt)",
                "map3.txt:1: the road can be chased instead of remembered: a player who rolls onto each block as it lights reaches the crystal; it must be stranded within 6 rolls (make the road longer or the pace faster)",
                "map01.txt: missing: the maps must cover every number from 0 to 3",
            ], MapValidator.ValidateFolder(folder).Select(p => p.ToString()));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Folder_check_of_a_missing_or_empty_folder_is_a_problem_not_a_crash()
    {
        // The path is checked once before the folder exists and once after it is created empty, so
        // the two cases must give different messages.
        string folder = Path.Combine(Path.GetTempPath(), "rollrecall-none-" + Guid.NewGuid().ToString("N"));
        Assert.Equal([$"{folder}: folder not found"], MapValidator.ValidateFolder(folder).Select(p => p.ToString()));
        Directory.CreateDirectory(folder);
        try
        {
            Assert.Equal([$"{folder}: no map files (map00.txt, map01.txt, ...)"],
                MapValidator.ValidateFolder(folder).Select(p => p.ToString()));
        }
        finally
        {
            // A plain delete succeeds only on an empty folder, so it also fails if the check left
            // anything behind.
            Directory.Delete(folder);
        }
    }

    /// <summary>
    /// -1 marks a name without a map number. Letter case and leading zeros do not matter, but a
    /// sign, a full-width digit, missing digits or eight nines are refused.
    /// </summary>
    [Theory]
    [InlineData("map00.txt", 0)]
    [InlineData("MAP123.TXT", 123)]
    [InlineData("map7.txt", 7)]
    [InlineData("map.txt", -1)]
    [InlineData("map-1.txt", -1)]
    [InlineData("map１.txt", -1)]
    [InlineData("map99999999.txt", -1)]
    [InlineData("mapping.txt", -1)]
    public void Map_numbers_come_from_file_names(string fileName, int expected)
    {
        bool found = MapValidator.TryGetMapNumber(fileName, out int number);
        Assert.Equal(expected >= 0, found);
        // The out number is compared only on success, so its value after a failure is left open.
        if (found)
        {
            Assert.Equal(expected, number);
        }
    }

    [Fact]
    public void The_bundled_map_folder_passes()
    {
        string folder = Path.Combine(RepoRoot(), "src", "Levels", "Maps");
        Assert.Empty(MapValidator.ValidateFolder(folder).Select(p => p.ToString()));
        // The folder check already rules out gaps and duplicates from 0 up, so this count ties the
        // highest map number to HandMadeCount - 1.
        Assert.Equal(MapLibrary.HandMadeCount, Directory.GetFiles(folder, "map*.txt").Length);
    }

    private static string RepoRoot()
    {
        // Parent is null at the root of the drive, which ends the climb and leads to the exception
        // below.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "RollRecall.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("the repository root was not found above " + AppContext.BaseDirectory);
    }
}
