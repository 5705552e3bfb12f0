using System.Collections;
using System.Numerics;
using RollRecall.Engine;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game;

/// <summary>
/// A block that gives under the cube: a ground block sinks to -0.25 at once, a road block settles to
/// height 0 over a moment, and either kicks up a puff of dust.
/// </summary>
public sealed class BlockMovement : Component
{
    public Block_M bManage;
    public SceneObject ParticleGround;

    protected override void OnStart()
    {
        bManage = GetComponent<Block_M>();
    }

    protected override void OnContactBegin(SceneObject other)
    {
        var p = Transform.Position;
        if (other.CompareTag(Tags.PlayerHolder) && !bManage.B_Road)
        {
            StartRoutine(MoveOverSeconds(Owner, new Vector3(p.X, -0.25f, p.Z), 1f));
            Instantiate(ParticleGround, Transform.TransformPoint(new Vector3(0.5f, 1.05f, -0.5f)), Quaternion.Identity);
        }
        if (other.CompareTag(Tags.PlayerHolder) && bManage.B_Road)
        {
            StartRoutine(MoveOverSeconds(Owner, new Vector3(p.X, 0f, p.Z), 2.5f));
            Instantiate(ParticleGround, Transform.TransformPoint(new Vector3(0.5f, 1.05f, -0.5f)), Quaternion.Identity);
        }
    }

    public IEnumerator MoveOverSeconds(SceneObject objectToMove, Vector3 end, float seconds)
    {
        // A second is already counted, so the one-second sink lands in the first step.
        float elapsedTime = 1f;
        Vector3 startingPos = objectToMove.Transform.Position;
        while (elapsedTime < seconds)
        {
            objectToMove.Transform.Position = Easing.Lerp(startingPos, end, elapsedTime / seconds);
            elapsedTime += Time.DeltaTime;
            yield return Wait.EndOfFrame;
        }
        objectToMove.Transform.Position = end;
    }
}
