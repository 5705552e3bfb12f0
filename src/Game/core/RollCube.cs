using System.Numerics;
using RollRecall.Engine;
using RollRecall.Game.Levels;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game;

/// <summary>
/// Rolls the cube one cell over a bottom edge per roll request: a quarter turn about the edge while
/// the centre follows the matching quarter circle. Every finished roll counts in "Move".
/// </summary>
public sealed class RollCube : Component
{
    public float rotationPeriod = HazardTiming.RollSeconds;
    public float sideLength = 1f;
    private bool isRotate;
    private float directionX;
    private float directionZ;
    private Vector3 startPos;
    private float rotationTime;
    private float radius;
    private Quaternion fromRotation;
    private Quaternion toRotation;
    private SwipeBlockContoll SwipeControll;
    public int MoveInt;
    /// <summary>
    /// Rolls begun in this run. Counted as a roll starts: the roll onto the crystal wins before it ends,
    /// and it is one of the run's rolls all the same.
    /// </summary>
    public int RunRolls;
    /// <summary>Where the roll under way (or the last one) ends: its start one cell over.</summary>
    public Vector3 Destination;

    internal bool IsRolling => isRotate;

    protected override void OnStart()
    {
        MoveInt = Store.GetInt(Keys.Move);
        SwipeControll = Find(Names.MainCamera).GetComponent<SwipeBlockContoll>();
        // Half the diagonal of a side face, the distance from the bottom edge to the centre: about
        // 0.707 for side 1.
        radius = sideLength * 1.4142135f * 0.5f;
    }

    protected override void OnFrame()
    {
        float x = SwipeControll.x, y = SwipeControll.y;
        if ((x == 0f && y == 0f) || isRotate) return;
        directionX = y;
        directionZ = x;
        startPos = Transform.Position;
        fromRotation = Transform.Rotation;
        Transform.Rotate(new Vector3(directionZ * 90f, 0f, directionX * 90f), Space.World);
        toRotation = Transform.Rotation;
        Transform.Rotation = fromRotation;
        isRotate = true;
        rotationTime = 0f;
        RunRolls = Counters.Add(RunRolls, 1);
        Destination = startPos + new Vector3(-directionX * sideLength, 0f, directionZ * sideLength);
    }

    protected override void OnPhysicsStep()
    {
        if (!isRotate) return;
        rotationTime += Time.FixedDeltaTime;
        float ratio = Easing.Lerp(0f, 1f, rotationTime / rotationPeriod);
        float theta = Easing.Lerp(0f, 1.5707964f, ratio);
        // Runs from 45 to 135 degrees, so height peaks midway and returns to startPos.Y.
        float a = theta + 0.7853982f;
        float distanceX = -directionX * radius * (0.70710677f - MathF.Cos(a));
        float distanceY = radius * (MathF.Sin(a) - 0.70710677f);
        float distanceZ = directionZ * radius * (0.70710677f - MathF.Cos(a));
        Transform.SetPositionAndRotation(
            new Vector3(startPos.X + distanceX, startPos.Y + distanceY, startPos.Z + distanceZ),
            Easing.Nlerp(fromRotation, toRotation, ratio));
        if (ratio == 1f)
        {
            MoveInt = Counters.Add(MoveInt, 1);
            Store.SetInt(Keys.Move, MoveInt);
            Store.Save();
            isRotate = false;
            directionX = 0f;
            directionZ = 0f;
            rotationTime = 0f;
        }
    }
}
