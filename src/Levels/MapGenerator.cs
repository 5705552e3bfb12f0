using System.Text;

namespace RollRecall.Game.Levels;

/// <summary>
/// Makes the maps past the hand-made ones. The map depends only on its number (a SplitMix64 stream
/// seeded from it), grows harder with it (longer and more winding roads, more holes, less of the road
/// lit at any one moment, a few moving pieces and spike traps) and is always a valid map for its number.
/// </summary>
public static class MapGenerator
{
    /// <summary>Longest road the generator makes: beyond this a road is more luck than memory.</summary>
    public const int MaxRoadLength = 36;

    private const ulong SeedSalt = 0x526F6C6C52656361UL;
    private const int Attempts = 64;
    private const int WalkExpansionLimit = 5000;

    /// <summary>
    /// The map for a number, as a parsed map. Numbers are clamped to [0, <see cref="MapLibrary.MaxMapNumber"/>]
    /// first; numbers below the hand-made count still get a generated map (at the easiest setting).
    /// </summary>
    public static LevelMap Generate(int mapNumber)
    {
        int number = MapLibrary.Normalize(mapNumber);
        return MapParser.Parse(GenerateText(number), FileNameFor(number));
    }

    /// <summary>The text of the map <see cref="Generate"/> returns.</summary>
    public static string GenerateText(int mapNumber)
    {
        int number = MapLibrary.Normalize(mapNumber);
        return GenerateText(number, ((ulong)number * 0xD1B54A32D192ED03UL) ^ SeedSalt);
    }

    /// <summary>
    /// A map as hard as <paramref name="mapNumber"/>'s and valid for it, drawn from another stream: the
    /// same seed always gives the same map (the daily map is made so).
    /// </summary>
    public static string GenerateText(int mapNumber, ulong seed)
    {
        int number = MapLibrary.Normalize(mapNumber);
        var rng = new SplitMix64(seed);
        var settings = Settings.For(number);

        for (int attempt = 0; attempt < Attempts; attempt++)
        {
            // A board whose hazards cannot all be timed tries again with fewer of them.
            int fewer = attempt / (Attempts / 4);
            var tried = settings with
            {
                Lasers = Math.Max(Math.Min(1, settings.Lasers), settings.Lasers - fewer),
                Swords = Math.Max(Math.Min(1, settings.Swords), settings.Swords - fewer),
            };
            if (attempt >= Attempts * 3 / 4) tried = tried with { Lasers = 0, Swords = 0 };
            string? text = TryMake(number, tried, ref rng);
            if (text is not null && IsValid(text, number))
            {
                return text;
            }
        }

        // Never reached in practice (the tests run the first thousands of numbers), but a map number
        // must always have a map: a plain zigzag fits every tier and the time budget.
        return Fallback(number);
    }

    /// <summary>The file name used in problem reports for a generated map.</summary>
    public static string FileNameFor(int mapNumber) => $"generated-map{MapLibrary.Normalize(mapNumber)}.txt";

    private static bool IsValid(string text, int number)
    {
        try
        {
            var map = MapParser.Parse(text, FileNameFor(number));
            // Every generated map asks for memory, whatever number it is made for.
            return MapValidator.Validate(map, number).Count == 0 && SnapshotRule.PeakOf(map).Stranded;
        }
        catch (MapFormatException)
        {
            return false;
        }
    }

    /// <summary>How hard a number is, as whole numbers so every machine computes the same.</summary>
    private readonly record struct Settings(
        int Side,
        int RoadLength,
        int TurnPermille,
        int HolePermille,
        int RoadsideHolePermille,
        int PaceTenths,
        int BonusPermille,
        int SinkingBlocks,
        int LiftingBlocks,
        int FallingPermille,
        int SpikeTraps,
        int Lasers,
        int Swords)
    {
        public static Settings For(int number)
        {
            // Steps past the last hand-made map; the ramp flattens out once every value hits its cap.
            int level = Math.Max(0, number - MapLibrary.HandMadeCount);
            // A slower trail is a shorter one: as the road grows, less of it shows at any one moment.
            int paceTenths = Math.Max(30, 33 - level / 50);
            int road = Math.Min(MaxRoadLength, 28 + level / 15);
            while (road > 8 && LevelRules.EstimatedCompletionSeconds(road, paceTenths / 10f) > LevelRules.TimeBudgetSeconds - 2f)
            {
                road--;
            }

            return new Settings(
                Side: LevelRules.MaxBoardSideFor(number),
                RoadLength: road,
                TurnPermille: Math.Min(700, 350 + level * 2),
                HolePermille: Math.Min(350, 60 + level),
                RoadsideHolePermille: Math.Min(450, 40 + level * 2),
                PaceTenths: paceTenths,
                BonusPermille: level >= 3 ? 150 : 0,
                SinkingBlocks: level >= 10 ? Math.Min(4, 1 + (level - 10) / 40) : 0,
                LiftingBlocks: level >= 30 ? Math.Min(3, 1 + (level - 30) / 60) : 0,
                FallingPermille: level >= 20 ? Math.Min(250, (level - 20) * 2) : 0,
                SpikeTraps: level >= 40 ? Math.Min(3, 1 + (level - 40) / 60) : 0,
                Lasers: level >= 5 ? Math.Min(3, 1 + (level - 5) / 70) : 0,
                Swords: level >= 15 ? Math.Min(2, 1 + (level - 15) / 90) : 0);
        }
    }

    private static string? TryMake(int number, Settings s, ref SplitMix64 rng)
    {
        int width = rng.Between(s.Side - 2, s.Side);
        int height = rng.Between(s.Side - 2, s.Side);
        int length = Math.Clamp(s.RoadLength + rng.Between(-2, 1), 8, s.RoadLength);
        List<Cell>? road = TryWalk(width, height, length, s.TurnPermille, ref rng);
        if (road is null)
        {
            return null;
        }

        var grid = new char[height, width];
        var roadIndex = new Dictionary<Cell, int>();
        for (int i = 0; i < road.Count; i++)
        {
            roadIndex[road[i]] = i;
        }

        bool BesideRoad(Cell c) => c.Neighbours().Any(roadIndex.ContainsKey);
        for (int row = 0; row < height; row++)
        {
            for (int column = 0; column < width; column++)
            {
                var cell = new Cell(column, row);
                if (roadIndex.TryGetValue(cell, out int i))
                {
                    grid[row, column] = i == 0 ? MapSymbols.Start
                        : i == road.Count - 1 ? MapSymbols.Crystal
                        : MapSymbols.Road;
                }
                else
                {
                    int holeChance = BesideRoad(cell) ? s.RoadsideHolePermille : s.HolePermille;
                    grid[row, column] = rng.Chance(holeChance) ? MapSymbols.Hole : MapSymbols.Ground;
                }
            }
        }

        // Plain ground cells in reading order, the pool that bonus blocks and features are drawn from.
        List<Cell> Ground(Func<Cell, bool> where)
        {
            var cells = new List<Cell>();
            for (int row = 0; row < height; row++)
            {
                for (int column = 0; column < width; column++)
                {
                    var cell = new Cell(column, row);
                    if (grid[row, column] == MapSymbols.Ground && where(cell))
                    {
                        cells.Add(cell);
                    }
                }
            }

            return cells;
        }

        void PlaceSome(int count, char symbol, Func<Cell, bool> where, ref SplitMix64 random)
        {
            for (int k = 0; k < count; k++)
            {
                List<Cell> pool = Ground(where);
                if (pool.Count == 0)
                {
                    return;
                }

                Cell pick = pool[random.Next(pool.Count)];
                grid[pick.Row, pick.Column] = symbol;
            }
        }

        // The stretch a player who chases the light can reach stays calm, so the light strands it.
        int opening = ChaseRule.StrandedAt(road.Count, s.PaceTenths / 10f) ?? road.Count - 1;
        bool Opening(Cell c) => roadIndex.TryGetValue(c, out int i) && i <= opening;
        Cell start = road[0];
        bool FarFromStart(Cell c) => Math.Max(Math.Abs(c.Column - start.Column), Math.Abs(c.Row - start.Row)) >= 2;

        if (rng.Chance(s.BonusPermille))
        {
            // Beside the road (not only beside the crystal, where the level would already be over).
            PlaceSome(1, MapSymbols.Bonus,
                c => c.Neighbours().Any(n => roadIndex.TryGetValue(n, out int i) && i < road.Count - 1), ref rng);
        }

        PlaceSome(s.SinkingBlocks, MapSymbols.SinkingBlock, _ => true, ref rng);
        PlaceSome(s.LiftingBlocks, MapSymbols.LiftingBlock, c => !BesideRoad(c), ref rng);
        PlaceSome(s.SpikeTraps, MapSymbols.SpikeTrap,
            c => FarFromStart(c) && c.Neighbours().Any(n => roadIndex.TryGetValue(n, out int i) && i >= 3) && !c.Neighbours().Any(Opening), ref rng);

        var values = new StringBuilder();
        PlaceLasers(s.Lasers, grid, road, roadIndex, opening, values, ref rng);
        PlaceSwords(s.Swords, grid, road, roadIndex, opening, values, ref rng);

        for (int i = opening + 1; i < road.Count - 1; i++)
        {
            if (rng.Chance(s.FallingPermille))
            {
                grid[road[i].Row, road[i].Column] = char.ToLowerInvariant(MapSymbols.FallingPiece);
            }
        }

        var text = new StringBuilder();
        text.Append("// Generated map ").Append(number).Append(".\n");
        text.Append("name: Map ").Append(number).Append('\n');
        text.Append("pace: ").Append(s.PaceTenths / 10).Append('.').Append(s.PaceTenths % 10).Append('\n');
        text.Append(values);
        for (int row = 0; row < height; row++)
        {
            for (int column = 0; column < width; column++)
            {
                text.Append(grid[row, column]);
            }

            text.Append('\n');
        }

        return text.ToString();
    }

    /// <summary>
    /// Lasers on ground cells off the start's row and column, each beam chosen to cross the road and
    /// to miss the start, the opening stretch and the crystal; their phases vary a little. The validator then proves the
    /// crossing can be timed.
    /// </summary>
    private static void PlaceLasers(int count, char[,] grid, List<Cell> road, Dictionary<Cell, int> roadIndex, int opening, StringBuilder values, ref SplitMix64 rng)
    {
        int height = grid.GetLength(0), width = grid.GetLength(1);
        Cell start = road[0], crystal = road[^1];
        (GridDirections d, int dc, int dr)[] all =
        {
            (GridDirections.Right, 1, 0), (GridDirections.Left, -1, 0), (GridDirections.Up, 0, -1), (GridDirections.Down, 0, 1),
        };
        for (int k = 0; k < count; k++)
        {
            var pool = new List<(Cell cell, GridDirections directions)>();
            for (int row = 0; row < height; row++)
            {
                for (int column = 0; column < width; column++)
                {
                    if (grid[row, column] != MapSymbols.Ground || column == start.Column || row == start.Row) continue;
                    var directions = GridDirections.None;
                    foreach (var (d, dc, dr) in all)
                    {
                        bool crosses = false, harms = false;
                        for (var c = new Cell(column + dc, row + dr); c.Column >= 0 && c.Column < width && c.Row >= 0 && c.Row < height; c = new Cell(c.Column + dc, c.Row + dr))
                        {
                            bool onRoad = roadIndex.TryGetValue(c, out int i);
                            crosses |= onRoad;
                            harms |= c == start || c == crystal || onRoad && i <= opening || grid[c.Row, c.Column] is 'L' or 'W';
                        }
                        if (crosses && !harms) directions |= d;
                    }
                    if (directions != GridDirections.None) pool.Add((new Cell(column, row), directions));
                }
            }
            if (pool.Count == 0) return;
            var (at, ways) = pool[rng.Next(pool.Count)];
            // One or two of the beams that cross the road.
            var chosen = GridDirections.None;
            foreach (var (d, _, _) in all)
                if (ways.HasFlag(d) && (chosen == GridDirections.None || rng.Chance(300))) chosen |= d;
            grid[at.Row, at.Column] = MapSymbols.LaserEmitter;
            int off = rng.Between(25, 35), on = rng.Between(10, 15);
            values.Append("laser: ").Append(at.Column + 1).Append(',').Append(at.Row + 1).Append(' ')
                .Append(FeatureValueReader.DirectionText(chosen))
                .Append(" off=").Append(off / 10).Append('.').Append(off % 10)
                .Append(" on=").Append(on / 10).Append('.').Append(on % 10).Append('\n');
        }
    }

    /// <summary>Swords on ground cells beside the road, away from the start, the opening stretch and the crystal.</summary>
    private static void PlaceSwords(int count, char[,] grid, List<Cell> road, Dictionary<Cell, int> roadIndex, int opening, StringBuilder values, ref SplitMix64 rng)
    {
        int height = grid.GetLength(0), width = grid.GetLength(1);
        Cell start = road[0], crystal = road[^1];
        static int Reach(Cell a, Cell b) => Math.Max(Math.Abs(a.Column - b.Column), Math.Abs(a.Row - b.Row));
        for (int k = 0; k < count; k++)
        {
            var pool = new List<Cell>();
            for (int row = 0; row < height; row++)
            {
                for (int column = 0; column < width; column++)
                {
                    var c = new Cell(column, row);
                    if (grid[row, column] == MapSymbols.Ground && Reach(c, start) >= 2 && Reach(c, crystal) >= 2
                        && c.Neighbours().Any(roadIndex.ContainsKey) && road.Take(opening + 1).All(r => Reach(c, r) >= 2))
                        pool.Add(c);
                }
            }
            if (pool.Count == 0) return;
            var at = pool[rng.Next(pool.Count)];
            grid[at.Row, at.Column] = MapSymbols.Sword;
            // The blade turns the way the road goes round the hub, so the player can follow it; one
            // that came the other way could not be slipped past.
            var around = road.Where(c => c != at && Reach(c, at) == 1).ToList();
            double Angle(Cell c) => Math.Atan2(at.Row - c.Row, c.Column - at.Column);
            double turn = 0;
            for (int i = 1; i < around.Count; i++)
            {
                double d = Angle(around[i]) - Angle(around[i - 1]);
                turn += Math.IEEERemainder(d, 2 * Math.PI);
            }
            // Without reverse the blade goes right, down, left, up: clockwise as the map reads.
            bool reverse = turn > 0 || turn == 0 && rng.Chance(500);
            values.Append("sword: ").Append(at.Column + 1).Append(',').Append(at.Row + 1)
                .Append(" speed=10 step=0").Append(reverse ? " reverse\n" : "\n");
        }
    }

    /// <summary>
    /// A random road of exactly <paramref name="length"/> cells that never touches itself: every new cell
    /// borders only the one before it, so the road has no branch and no shortcut.
    /// </summary>
    private static List<Cell>? TryWalk(int width, int height, int length, int turnPermille, ref SplitMix64 rng)
    {
        // The road starts on the near half of the board (the side the camera looks from).
        var start = new Cell(rng.Next(width), rng.Between(height / 2, height - 1));
        var path = new List<Cell> { start };
        var onPath = new HashSet<Cell> { start };
        var choices = new List<Cell[]> { Order(start, null, turnPermille, ref rng) };
        var tried = new List<int> { 0 };
        int expansions = 0;

        bool Fits(Cell c, Cell from) =>
            c.Column >= 0 && c.Column < width && c.Row >= 0 && c.Row < height
            && !onPath.Contains(c)
            && c.Neighbours().All(n => n == from || !onPath.Contains(n));

        while (path.Count < length)
        {
            if (++expansions > WalkExpansionLimit)
            {
                return null;
            }

            int top = path.Count - 1;
            Cell current = path[top];
            Cell? next = null;
            while (tried[top] < choices[top].Length)
            {
                Cell candidate = choices[top][tried[top]++];
                if (Fits(candidate, current))
                {
                    next = candidate;
                    break;
                }
            }

            if (next is { } step)
            {
                path.Add(step);
                onPath.Add(step);
                choices.Add(Order(step, current, turnPermille, ref rng));
                tried.Add(0);
            }
            else if (top == 0)
            {
                return null;
            }
            else
            {
                onPath.Remove(current);
                path.RemoveAt(top);
                choices.RemoveAt(top);
                tried.RemoveAt(top);
            }
        }

        return path;
    }

    /// <summary>The cells to try after <paramref name="cell"/>: straight on first unless this step turns.</summary>
    private static Cell[] Order(Cell cell, Cell? from, int turnPermille, ref SplitMix64 rng)
    {
        if (from is not { } previous)
        {
            Cell[] all = cell.Neighbours();
            rng.Shuffle(all);
            return all;
        }

        var straight = new Cell(2 * cell.Column - previous.Column, 2 * cell.Row - previous.Row);
        Cell[] turns = cell.Neighbours().Where(n => n != previous && n != straight).ToArray();
        rng.Shuffle(turns);
        return rng.Chance(turnPermille) ? [turns[0], turns[1], straight] : [straight, turns[0], turns[1]];
    }

    internal static string Fallback(int number)
    {
        // A zigzag climbing from the near left corner: 9 columns, 9 rows, 20 road cells.
        string[] rows =
        [
            "...C.....",
            "...#.....",
            "...###...",
            ".....#...",
            "...###...",
            "...#.....",
            "...###...",
            ".....#...",
            "S#####...",
        ];
        return $"// Generated map {number} (plain).\nname: Map {number}\n{string.Join('\n', rows)}\n";
    }
}
