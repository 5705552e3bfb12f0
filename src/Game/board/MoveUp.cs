using System.Collections;
using System.Numerics;
using RollRecall.Engine;

namespace RollRecall.Game;

/// <summary>A block that rises half a unit as soon as the level is there: a low wall on the board.</summary>
public sealed class MoveUp : Component
{
    protected override void OnStart()
    {
        var p = Transform.Position;
        StartRoutine(MoveOverSeconds(Owner, new Vector3(p.X, 0.5f, p.Z), 0.1f));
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
        objectToMove.Transform.Position = end;
    }
}
