/*
 * Measures how long one physics step takes as the number of static blocks grows, and prints a
 * Markdown table with a closing summary line. Run builds a board, puts a TimedWorld between the
 * host and the Jitter world, and drives frames of 0.02 s. During those frames Roller moves the
 * cube, while TimedWorld records a duration for each step. Run then turns the samples into
 * statistics, so the warm-up must be cleared from them before the measured frames start.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Physics;

// Physics step time on boards of static blocks with one cube rolling across them the way the game
// rolls it (teleported along its arc every step, then resting a few steps on each block).
// Run in Release: dotnet run -c Release --project bench/PhysicsBench [-- steps]

int measured = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 3000;
const int warmup = 300;

Run(100, warmup, measured); // let the JIT settle before anything is measured
Console.WriteLine($"Jitter2 physics step, {measured} measured steps after {warmup} warm-up steps, 0.02 s each");
Console.WriteLine();
Console.WriteLine("| static blocks | first step (ms) | mean (µs) | median (µs) | p95 (µs) | max (µs) | landings |");
Console.WriteLine("|---:|---:|---:|---:|---:|---:|---:|");
double big = 0, bigMean = 0;
foreach (int blocks in new[] { 100, 1_000, 10_000 })
{
    var r = Run(blocks, warmup, measured);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"| {blocks:N0} | {r.FirstMs:F1} | {r.Mean:F1} | {r.Median:F1} | {r.P95:F1} | {r.Max:F1} | {r.Landings} |"));
    // Only the largest board's figures are kept, for the sentence printed after the table.
    if (blocks == 10_000) (big, bigMean) = (r.Median, r.Mean);
}
// The figure the design notes quote for the physics library.
Console.WriteLine();
// Reads /proc/loadavg, so this last line needs Linux; the first three fields are the load
// averages.
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"A step with one rolling cube and 10,000 static blocks took {big:F0} µs (median; mean {bigMean:F0} µs); load {string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3))}"));

// Each call builds its own host and world, so board sizes share no state. The first step is
// returned in milliseconds, the other times in microseconds.
static (double FirstMs, double Mean, double Median, double P95, double Max, int Landings) Run(int blocks, int warmup, int measured)
{
    var host = new Host(seed: 1);
    var timed = new TimedWorld(new JitterPhysicsWorld(host));
    host.Physics = timed;
    // Smallest square that holds the blocks: 1,000 gives side 32, with the last row only partly
    // filled.
    int side = (int)MathF.Ceiling(MathF.Sqrt(blocks));
    for (int i = 0; i < blocks; i++)
    {
        var b = host.CreateObject("Block");
        b.Tag = "RoadBlock";
        b.Transform.Position = new Vector3(i % side, 0f, i / side);
        b.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.98f));
    }
    var cube = host.CreateObject("Cube");
    cube.Transform.Position = new Vector3(0f, 1f, 0f);
    cube.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.98f));
    cube.AddComponent<RigidBody>();
    // The path is capped at 10 cells, so the cube covers the same distance on all three boards.
    var roller = cube.AddComponent<Roller>(r => r.Cells = Math.Min(side, 10));

    host.Frame(0.02f);
    double first = timed.Samples[0];
    // Starts at 1 because the first frame already counts as a warm-up step.
    for (int i = 1; i < warmup; i++) host.Frame(0.02f);
    timed.Samples.Clear();
    roller.Landings = 0;
    for (int i = 0; i < measured; i++) host.Frame(0.02f);

    var s = timed.Samples.ToArray();
    Array.Sort(s);
    ((IDisposable)timed.Inner).Dispose();
    // Indexes into the sorted samples: with 3,000 of them the median is s[1500] and p95 is
    // s[2850]. At least one sample is needed.
    return (first / 1000.0, s.Average(), s[s.Length / 2], s[(int)(s.Length * 0.95)], s[^1], roller.Landings);
}

/// <summary>Forwards to the real world and times each step in microseconds.</summary>
sealed class TimedWorld(IPhysicsWorld inner) : IPhysicsWorld
{
    public IPhysicsWorld Inner { get; } = inner;
    public List<double> Samples { get; } = new();
    public void ColliderAdded(Collider c) => Inner.ColliderAdded(c);
    public void ColliderRemoved(Collider c) => Inner.ColliderRemoved(c);
    public void ColliderChanged(Collider c) => Inner.ColliderChanged(c);
    public void BodyAdded(RigidBody b) => Inner.BodyAdded(b);
    public void BodyRemoved(RigidBody b) => Inner.BodyRemoved(b);
    public void BodyChanged(RigidBody b) => Inner.BodyChanged(b);
    public void PoseSet(SceneObject obj) => Inner.PoseSet(obj);
    public void Clear() => Inner.Clear();
    public void IgnoreLayerCollision(int a, int b, bool ignore = true) => Inner.IgnoreLayerCollision(a, b, ignore);

    public void Step(float dt)
    {
        long t0 = Stopwatch.GetTimestamp();
        Inner.Step(dt);
        Samples.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
    }
}

/// <summary>Rolls back and forth along the first row: 16 steps per roll, then 4 steps at rest.</summary>
sealed class Roller : Component
{
    public int Cells = 10;
    public int Landings;
    private int step, cell, dir = 1;
    private Vector3 start;
    private Quaternion from, to;
    private float time;

    protected override void OnPhysicsStep()
    {
        if (step == 0)
        {
            // Turns round at the ends of the row: with 10 cells, cell 9 moving +1 would reach 10,
            // so dir becomes -1.
            if (cell + dir < 0 || cell + dir >= Cells) dir = -dir;
            start = Transform.Position;
            from = Transform.Rotation;
            // The quarter turn multiplies from the left, so it is about the world Z axis however
            // the cube is already turned.
            to = Quaternion.Normalize(Easing.Euler(0f, 0f, -90f * dir) * from);
            time = 0f;
        }
        step++;
        if (step <= 16)
        {
            time += Time.DeltaTime;
            // Sixteen steps of 0.02 s make 0.32 s, past the 0.3 s roll, so the clamp brings ratio
            // to exactly 1, which the equality test below relies on.
            float ratio = Easing.Clamp01(time / 0.3f);
            float a = ratio * 1.5707964f + 0.7853982f;
            const float r = 0.70710677f;
            // The centre swings round the bottom edge at half the unit square's diagonal, from 45
            // to 135 degrees. Halfway it has moved 0.5 along X and risen about 0.207; at the end
            // it is 1 along and back at its starting height.
            Transform.Position = new Vector3(start.X + dir * r * (0.70710677f - MathF.Cos(a)), start.Y + r * (MathF.Sin(a) - 0.70710677f), start.Z);
            Transform.Rotation = Easing.Nlerp(from, to, ratio);
            if (ratio == 1f) { cell += dir; Landings++; }
        }
        else if (step == 20) step = 0;
    }
}
