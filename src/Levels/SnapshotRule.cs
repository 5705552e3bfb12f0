namespace RollRecall.Game.Levels;

/// <summary>
/// Whether one look at the reveal is enough. A snapshot player looks once, at the moment the most road
/// is lit, and then rolls only over what that look showed: the start it stands on, the crystal it can
/// see, and the road blocks lit at that moment. It reaches the crystal only if every road block between
/// the start and the crystal was lit in that look; otherwise it is stranded and the map asks for memory.
/// </summary>
/// <remarks>
/// A look takes <see cref="LookSeconds"/>, so it also shows a block that went dark or lit up during
/// it: frames are not exact, and a block that goes dark just as another lights must not make a map
/// look harder than it is. Since the road lights in its own order and every block stays lit equally
/// long, what is lit at any moment is one stretch of the road; the most lit is then the best any single
/// look can do, so a player stranded at the peak is stranded whenever it looks.
/// </remarks>
public static class SnapshotRule
{
    /// <summary>How long a look lasts: long enough to take in the board, as long as the chaser's reaction.</summary>
    public const double LookSeconds = 0.1;

    /// <summary>Maps from this number on (and every generated map) must strand the snapshot player.</summary>
    public const int FirstSnapshotMap = 10;

    /// <summary>The best look at a map's reveal.</summary>
    /// <param name="Seconds">When the look starts, in seconds after play (the first such moment).</param>
    /// <param name="Lit">Road blocks lit in that look, start and crystal included when lit.</param>
    /// <param name="RoadLength">All road blocks, start and crystal included.</param>
    /// <param name="FirstDark">The first road block between the start and the crystal that every best
    /// look misses (dark at the first best moment), or null when a best look shows the whole way.</param>
    public readonly record struct Peak(double Seconds, int Lit, int RoadLength, int? FirstDark)
    {
        /// <summary>Share of the road lit in the best look, from 0 to 1.</summary>
        public double Fraction => RoadLength == 0 ? 0 : (double)Lit / RoadLength;

        /// <summary>True when the snapshot player cannot reach the crystal.</summary>
        public bool Stranded => FirstDark is not null;
    }

    /// <summary>The best look at a map's reveal.</summary>
    public static Peak PeakOf(LevelMap map)
    {
        ArgumentNullException.ThrowIfNull(map);
        return PeakOf(map.Road.Length, i => map.Road[i].ThisBlockNum, map.ColorChangeSpeed);
    }

    /// <summary>The same for a road not yet built: its length and the reveal pace.</summary>
    public static Peak PeakOf(int roadLength, float pace) => PeakOf(roadLength, LevelRules.BlockNumFor, pace);

    private static Peak PeakOf(int roadLength, Func<int, float> blockNum, float pace)
    {
        if (roadLength <= 0) return new Peak(0, 0, 0, null);
        var lights = new double[roadLength];
        for (int i = 0; i < roadLength; i++) lights[i] = blockNum(i) / pace + LevelRules.RevealWaitSeconds;

        // A look shows block i when it overlaps [lights, lights + shown): starting in
        // (lights - look, lights + shown). The set only grows as a look's start passes lights - look,
        // so the best looks start at one of those moments.
        bool Shows(double look, int i) => look > lights[i] - LookSeconds - 1e-9 && look < lights[i] + LevelRules.RevealShowSeconds;

        int best = -1;
        double bestAt = 0;
        int? firstDark = null;
        bool wayShown = false;
        foreach (double at in lights.Select(l => l - LookSeconds).Order())
        {
            int lit = 0;
            int? dark = null;
            for (int i = 0; i < roadLength; i++)
            {
                if (Shows(at, i)) lit++;
                else if (i > 0 && i < roadLength - 1) dark ??= i;
            }

            if (lit > best)
            {
                (best, bestAt, firstDark, wayShown) = (lit, at, dark, dark is null);
            }
            else if (lit == best && dark is null)
            {
                wayShown = true;
            }
        }

        return new Peak(Math.Max(0, bestAt), best, roadLength, wayShown ? null : firstDark);
    }
}
