using System.Collections;
using System.Numerics;
using RollRecall.Engine;
using RollRecall.Game.Levels;

namespace RollRecall.Game;

/// <summary>
/// A sword that turns a quarter every second, easing into each step, so its blade sweeps the cells
/// around it in turn.
/// </summary>
public sealed class SwordBlock : Component
{
    private Quaternion startingRotation;
    public float speed = HazardTiming.SwordSpeed;
    public int rotationNum;
    public float rotateTime;
    public bool ChangeRotSide;

    // The quarter this frame eases towards, applied at the frame's end; NaN when there is none.
    private float pendingAmount = float.NaN;
    private Routine? turning;

    protected override void OnStart()
    {
        StartRoutine(rotateSword());
        startingRotation = Transform.Rotation;
    }

    protected override void OnFrame()
    {
        pendingAmount = HazardTiming.SwordStepAngle(rotationNum);
        // Every frame eases the blade once at the frame's end. One routine that lives on does it, rather
        // than a fresh one each frame: a sword then turns without making garbage. It is started again
        // should it have stopped (the sword switched off and on).
        if (!float.IsNaN(pendingAmount) && turning is not { IsDone: false }) turning = StartRoutine(Turning());
    }

    private IEnumerator Turning()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            if (float.IsNaN(pendingAmount)) continue;
            float amount = pendingAmount;
            pendingAmount = float.NaN;
            var target = Easing.Euler(0f, ChangeRotSide ? -amount : amount, 0f) * startingRotation;
            Transform.Rotation = Easing.Nlerp(Transform.Rotation, target, Time.DeltaTime * speed);
        }
    }

    // A four-second cycle of quarters, run again as soon as it ends. One routine loops rather than
    // starting a fresh copy of itself each cycle, so a turning sword makes no garbage. Each step begins
    // a whole number of steps after the sword started, not a step after the frame the last one began
    // in, so the blade keeps to the timeline the validator plans on for the whole level.
    private IEnumerator rotateSword()
    {
        double start = Time.Time;
        for (int k = 1; ; k++)
        {
            if (k % HazardTiming.SwordSteps == 1) Log.Debug("RotateStarted");
            do yield return null; while (!HazardTiming.Reached(Time.Time, start + k * (double)HazardTiming.SwordStepSeconds));
            rotationNum = HazardTiming.SwordStepAfter(k);
            Log.Debug(rotationNum.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }
}
