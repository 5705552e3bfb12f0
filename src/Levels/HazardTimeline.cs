namespace RollRecall.Game.Levels;

/// <summary>
/// When each cell of a map is dangerous, in ticks of <see cref="TickSeconds"/> from the moment the
/// level appears (when the lasers start their cycles and the swords their turns). Lasers and swords
/// are modelled with a margin on each side, so a plan made on it survives a frame or two of slack;
/// spike-trap plates are not dangerous by time but by how long the cube stays (see
/// <see cref="PlateDelay"/>).
/// </summary>
public sealed class HazardTimeline
{
    public const float TickSeconds = 0.05f;

    /// <summary>Slack around every dangerous moment.</summary>
    public const float MarginSeconds = 0.1f;

    /// <summary>
    /// Seconds a sword's blade takes to settle into a step at a speed (the remaining turn shrinks by
    /// the fraction speed × frame time per frame: below 3 % after 3.5 / speed seconds).
    /// </summary>
    public static float SwordSettleSeconds(float speed) => 3.5f / speed;

    /// <summary>Below this speed a blade lags so far behind its steps that it may be anywhere around the hub.</summary>
    public const float SlowSwordSpeed = 4f;

    private readonly LevelMap map;
    private readonly int ticks;
    // Per cell, prefix counts of dangerous ticks: prefix[cell][t] = dangerous ticks before t.
    private readonly int[][] prefix;
    private readonly string?[] cause;
    private readonly float?[] plateDelay;
    private readonly Cell?[] plateTrap;

    public HazardTimeline(LevelMap map, float horizonSeconds)
    {
        this.map = map;
        ticks = (int)MathF.Ceiling(horizonSeconds / TickSeconds) + 1;
        int cells = map.Width * map.Height;
        var danger = new bool[cells][];
        cause = new string?[cells];
        plateDelay = new float?[cells];
        plateTrap = new Cell?[cells];

        foreach (var feature in map.Features)
        {
            switch (feature.Kind)
            {
                case FeatureKind.LaserEmitter:
                    AddLaser(feature.Cell, map.Values.LaserAt(feature.Cell), danger);
                    break;
                case FeatureKind.Sword:
                    AddSword(feature.Cell, map.Values.SwordAt(feature.Cell), danger);
                    break;
                case FeatureKind.SpikeTrap:
                    float delay = map.Values.TrapAt(feature.Cell).SpawnTime;
                    foreach (var (dc, dr) in HazardTiming.TrapPlateSteps)
                    {
                        var plate = new Cell(feature.Cell.Column + dc, feature.Cell.Row + dr);
                        if (!map.Contains(plate)) continue;
                        int i = Index(plate);
                        // Two traps on one cell: the quicker one decides.
                        if (plateDelay[i] is not { } d || delay < d)
                        {
                            plateDelay[i] = delay;
                            plateTrap[i] = feature.Cell;
                        }
                    }
                    break;
            }
        }

        prefix = new int[cells][];
        for (int i = 0; i < cells; i++)
        {
            if (danger[i] == null) continue;
            var p = new int[ticks + 1];
            for (int t = 0; t < ticks; t++) p[t + 1] = p[t] + (danger[i][t] ? 1 : 0);
            prefix[i] = p;
        }
    }

    public int Ticks => ticks;

    public static int ToTicks(float seconds) => (int)MathF.Ceiling(seconds / TickSeconds - 1e-4f);

    /// <summary>True when the cell is dangerous at any tick of [from, to] (ticks past the horizon count as dangerous).</summary>
    public bool Dangerous(Cell cell, int from, int to)
    {
        if (!map.Contains(cell)) return true;
        var p = prefix[Index(cell)];
        if (p == null) return false;
        if (to >= ticks) return true;
        from = Math.Max(0, from);
        return from <= to && p[to + 1] - p[from] > 0;
    }

    /// <summary>True when the cell is dangerous at every tick from <paramref name="from"/> to the horizon.</summary>
    public bool AlwaysDangerousFrom(Cell cell, int from)
    {
        var p = map.Contains(cell) ? prefix[Index(cell)] : null;
        return p != null && p[ticks] - p[Math.Clamp(from, 0, ticks)] == ticks - Math.Clamp(from, 0, ticks);
    }

    /// <summary>Ever dangerous: some laser or blade reaches the cell at some time, or it is a trap's plate.</summary>
    public bool EverReached(Cell cell) =>
        map.Contains(cell) && (prefix[Index(cell)] is { } p && p[ticks] > 0 || plateDelay[Index(cell)] != null);

    /// <summary>The delay of the trap whose plate the cell is, or null.</summary>
    public float? PlateDelay(Cell cell) => map.Contains(cell) ? plateDelay[Index(cell)] : null;

    /// <summary>What makes a cell dangerous, for messages ("the laser at column 3, row 4", ...).</summary>
    public string? Cause(Cell cell)
    {
        if (!map.Contains(cell)) return null;
        if (cause[Index(cell)] is { } c) return c;
        return plateTrap[Index(cell)] is { } trap ? $"a plate of the spike trap at {Where(trap)}" : null;
    }

    public static string Where(Cell cell) => $"column {cell.Column + 1}, row {cell.Row + 1}";

    private int Index(Cell cell) => cell.Row * map.Width + cell.Column;

    private void Mark(bool[][] danger, Cell cell, float from, float to, string what)
    {
        if (!map.Contains(cell)) return;
        int i = Index(cell);
        danger[i] ??= new bool[ticks];
        int a = Math.Max(0, (int)MathF.Floor((from - MarginSeconds) / TickSeconds));
        int b = Math.Min(ticks - 1, (int)MathF.Ceiling((to + MarginSeconds) / TickSeconds));
        for (int t = a; t <= b; t++) danger[i][t] = true;
        cause[i] ??= what;
    }

    private float Horizon => ticks * TickSeconds;

    private void AddLaser(Cell emitter, LaserValues v, bool[][] danger)
    {
        string what = $"the laser at {Where(emitter)}";
        foreach (var (direction, dc, dr) in new[]
        {
            (GridDirections.Right, 1, 0), (GridDirections.Left, -1, 0), (GridDirections.Up, 0, -1), (GridDirections.Down, 0, 1),
        })
        {
            if (!v.Directions.HasFlag(direction)) continue;
            // The beam is on through each firing phase, its warm-up included (the first beam counts as
            // firing from the moment it appears).
            for (var c = new Cell(emitter.Column + dc, emitter.Row + dr); map.Contains(c); c = new Cell(c.Column + dc, c.Row + dr))
            {
                if (v.OnSeconds <= 0f) break;
                if (v.OffSeconds <= 0f)
                {
                    Mark(danger, c, 0f, Horizon, what);
                    continue;
                }
                for (int phase = 0; HazardTiming.LaserPhaseEnd(phase, v.OffSeconds, v.OnSeconds) < Horizon; phase += 2)
                {
                    Mark(danger, c, (float)HazardTiming.LaserPhaseEnd(phase, v.OffSeconds, v.OnSeconds),
                        (float)HazardTiming.LaserPhaseEnd(phase + 1, v.OffSeconds, v.OnSeconds), what);
                }
            }
        }
    }

    /// <summary>The grid step of a blade at a step angle in degrees (0 is +X; 90 turns it towards -Z).</summary>
    private static (int dc, int dr) BladeStep(int angle) => (((angle % 360) + 360) % 360) switch
    {
        0 => (1, 0),
        90 => (0, 1),
        180 => (-1, 0),
        _ => (0, -1),
    };

    private void AddSword(Cell hub, SwordValues v, bool[][] danger)
    {
        string what = $"the sword at {Where(hub)}";
        var around = new List<Cell>();
        for (int dr = -1; dr <= 1; dr++)
            for (int dc = -1; dc <= 1; dc++)
                if (dc != 0 || dr != 0) around.Add(new Cell(hub.Column + dc, hub.Row + dr));
        Cell At((int dc, int dr) s) => new(hub.Column + s.dc, hub.Row + s.dr);

        if (v.Speed <= 0f)
        {
            // The blade never leaves the way it was placed.
            Mark(danger, At(BladeStep(0)), 0f, Horizon, what);
            return;
        }
        if (v.Speed < SlowSwordSpeed)
        {
            foreach (var c in around) Mark(danger, c, 0f, Horizon, what);
            return;
        }

        // The first step holds the scene's step (or nothing), and the blade may be on its way there.
        const float step = HazardTiming.SwordStepSeconds;
        foreach (var c in around) Mark(danger, c, 0f, step, what);
        float settle = Math.Min(step, SwordSettleSeconds(v.Speed));
        int sign = v.Reverse ? -1 : 1;
        int Angle(int k) => sign * (int)HazardTiming.SwordStepAngle(HazardTiming.SwordStepAfter(k));
        for (int k = 1; k * step < Horizon + step; k++)
        {
            float from = k * step;
            var now = BladeStep(Angle(k));
            Mark(danger, At(now), from, from + step, what);
            if (k == 1)
            {
                foreach (var c in around) Mark(danger, c, from, from + settle, what);
                continue;
            }
            var before = BladeStep(Angle(k - 1));
            Mark(danger, At(before), from, from + settle, what);
            // The cell the blade sweeps across on its way: the corner between the two steps.
            Mark(danger, At((before.dc + now.dc, before.dr + now.dr)), from, from + settle, what);
        }
    }
}
