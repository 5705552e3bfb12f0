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

    protected override void OnStart()
    {
        StartRoutine(rotateSword());
        startingRotation = Transform.Rotation;
    }

    protected override void OnFrame()
    {
        switch (rotationNum)
        {
            case 0: StartRoutine(Rotate(0f)); break;
            case 1: StartRoutine(Rotate(90f)); break;
            case 2: StartRoutine(Rotate(180f)); break;
            case 3: StartRoutine(Rotate(-90f)); break;
        }
    }

    private IEnumerator rotateSword()
    {
        Log.Line("RotateStarted");
        yield return Wait.Seconds(1f);
        rotationNum = 1;
        Log.Line(rotationNum.ToString(System.Globalization.CultureInfo.InvariantCulture));
        yield return Wait.Seconds(1f);
        rotationNum = 2;
        Log.Line(rotationNum.ToString(System.Globalization.CultureInfo.InvariantCulture));
        yield return Wait.Seconds(1f);
        rotationNum = 3;
        Log.Line(rotationNum.ToString(System.Globalization.CultureInfo.InvariantCulture));
        yield return Wait.Seconds(1f);
        rotationNum = 0;
        Log.Line(rotationNum.ToString(System.Globalization.CultureInfo.InvariantCulture));
        StartRoutine(rotateSword());
    }

    private IEnumerator Rotate(float rotationAmount)
    {
        if (!ChangeRotSide)
        {
            var target = Easing.Euler(0f, rotationAmount, 0f) * startingRotation;
            yield return Wait.EndOfFrame;
            Transform.Rotation = Easing.Nlerp(Transform.Rotation, target, Time.DeltaTime * speed);
        }
        if (ChangeRotSide)
        {
            var target = Easing.Euler(0f, -rotationAmount, 0f) * startingRotation;
            yield return Wait.EndOfFrame;
            Transform.Rotation = Easing.Nlerp(Transform.Rotation, target, Time.DeltaTime * speed);
        }
    }
}
