using System.Collections;
using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Animation;
using RollRecall.Game.Levels;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game;

/// <summary>
/// A laser emitter. After a delay it places its lasers in the directions it is given, once each, and
/// from then on switches them on and off on a fixed cycle.
/// </summary>
/// <remarks>
/// Each emitter switches the lasers it placed itself. Switching the first "LaserS(Clone)" of the
/// scene instead would let one emitter drive another's laser and leave every further laser stuck,
/// which is wrong on any board with two of them.
/// </remarks>
public sealed class LaserManager : Component
{
    public SceneObject Laser;
    public bool InstaLaser;
    private int InstaNumX = 1;
    private int InstaNumXBack = 1;
    private int InstaNumZ = 1;
    private int InstaNumZBack = 1;
    public bool InstaPosX;
    public bool InstaPosXBack;
    public bool InstaPosZ;
    public bool InstaPosZBack;
    public float timeToSpawn;
    public float timeToEnd;
    public bool timeEnd;
    private readonly List<SceneObject> lasers = new();

    /// <summary>The lasers this emitter has placed, in the order it placed them.</summary>
    public IReadOnlyList<SceneObject> Lasers => lasers;

    protected override void OnFrame()
    {
        if (InstaLaser)
        {
            InstaLaser = false;
            StartRoutine(spawnTimer());
        }
        if (!timeEnd) return;
        var p = Transform.Position;
        if (InstaNumX == 1 && InstaPosX)
        {
            InstaNumX = 0;
            Place(p + new Vector3(0.4f, 0.4f, -0.4f), 0f);
        }
        if (InstaNumXBack == 1 && InstaPosXBack)
        {
            InstaNumXBack = 0;
            Place(p + new Vector3(0.4f, 0.4f, -0.4f), 90f);
        }
        if (InstaNumZ == 1 && InstaPosZ)
        {
            InstaNumZ = 0;
            Place(p + new Vector3(0.6f, 0.4f, -0.4f), 180f);
        }
        if (InstaNumZBack == 1 && InstaPosZBack)
        {
            InstaNumZBack = 0;
            Place(p + new Vector3(0f, 0.4f, -0.6f), 270f);
        }
    }

    private void Place(Vector3 position, float yaw) =>
        lasers.Add(Instantiate(Laser, position, Easing.Euler(0f, yaw, 0f)));

    // Each phase ends where the cycle's table puts it, counted from the cycle's start, rather than so
    // many seconds after the frame the last one ended in: the beams then keep to the timeline the
    // validator plans on however long the level runs and whatever the frame rate. A phase lasts at
    // least to the next frame, as a wait of its length would.
    private IEnumerator spawnTimer()
    {
        double start = Time.Time;
        do yield return null; while (!PhaseOver(start, 0));
        timeEnd = true;
        do yield return null; while (!PhaseOver(start, 1));
        if (!SetActive(false)) yield break;
        timeEnd = false;
        StartRoutine(Looping(start));
    }

    // The cycle runs on in one routine rather than starting a fresh copy of itself each time round, so
    // a switching laser makes no garbage.
    private IEnumerator Looping(double start)
    {
        for (int phase = 2; ; phase += 2)
        {
            do yield return null; while (!PhaseOver(start, phase));
            timeEnd = true;
            if (!SetActive(true)) yield break;
            do yield return null; while (!PhaseOver(start, phase + 1));
            if (!SetActive(false)) yield break;
        }
    }

    private bool PhaseOver(double start, int phase) =>
        HazardTiming.Reached(Time.Time, start + HazardTiming.LaserPhaseEnd(phase, timeToSpawn, timeToEnd));

    /// <summary>
    /// Switches every laser this emitter placed that is still there. False when none is left: the
    /// rest of that step is skipped, as a look-up that finds nothing would, and the cycle ends.
    /// </summary>
    private bool SetActive(bool on)
    {
        lasers.RemoveAll(l => l.IsDestroyed);
        if (lasers.Count == 0) return false;
        foreach (var laser in lasers)
            laser.GetComponent<Animator>()!.SetBool(Params.LaserActive, on);
        return true;
    }
}
