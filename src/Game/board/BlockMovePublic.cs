/*
 * Moves a block vertically to targetY when the player touches it; the BlockCont on the same
 * object, fetched at start, decides through B_BonusLVL whether the contact counts.
 */
using System.Collections;
using System.Numerics;
using RollRecall.Engine;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game;

/// <summary>A bonus-level block that moves to the height its map gives when the player lands on it.</summary>
public sealed class BlockMovePublic : Component
{
    public float targetY;
    public float time;
    public BlockCont B_Manage;

    protected override void OnStart()
    {
        B_Manage = GetComponent<BlockCont>();
    }

    protected override void OnContactBegin(SceneObject other)
    {
        if (other.CompareTag(Tags.Player) && B_Manage.B_BonusLVL)
        {
            var p = Transform.Position;
            StartRoutine(MoveOverSeconds(Owner, new Vector3(p.X, targetY, p.Z), time));
        }
    }

    public IEnumerator MoveOverSeconds(SceneObject objectToMove, Vector3 end, float seconds)
    {
        float elapsedTime = 0f;
        Vector3 startingPos = objectToMove.Transform.Position;
        while (elapsedTime < seconds)
        {
            objectToMove.Transform.Position = Easing.Lerp(startingPos, end, elapsedTime / seconds);
            elapsedTime += Time.DeltaTime;
            yield return Wait.EndOfFrame;
        }
        // The loop's last step stops short of the end, so this sets the exact height; when seconds
        // is 0 the loop is skipped and the block jumps here at once.
        objectToMove.Transform.Position = end;
    }
}
