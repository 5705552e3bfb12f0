using System.Collections;
using System.Numerics;
using RollRecall.Engine;

namespace RollRecall.Game;

/// <summary>
/// A sword that turns a quarter every second, easing into each step, so its blade sweeps the cells
/// around it in turn.
/// </summary>
public sealed class SwordBlock : Component
{
    private Quaternion startingRotation;
    public float speed = 10f;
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
        pendingAmount = rotationNum switch
        {
            0 => 0f,
            1 => 90f,
            2 => 180f,
            3 => -90f,
            _ => float.NaN,
        };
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
    // starting a fresh copy of itself each cycle, so a turning sword makes no garbage.
    private IEnumerator rotateSword()
    {
        while (true)
        {
            Log.Debug("RotateStarted");
            yield return Wait.Seconds(1f);
            rotationNum = 1;
            Log.Debug(rotationNum.ToString(System.Globalization.CultureInfo.InvariantCulture));
            yield return Wait.Seconds(1f);
            rotationNum = 2;
            Log.Debug(rotationNum.ToString(System.Globalization.CultureInfo.InvariantCulture));
            yield return Wait.Seconds(1f);
            rotationNum = 3;
            Log.Debug(rotationNum.ToString(System.Globalization.CultureInfo.InvariantCulture));
            yield return Wait.Seconds(1f);
            rotationNum = 0;
            Log.Debug(rotationNum.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }
}
