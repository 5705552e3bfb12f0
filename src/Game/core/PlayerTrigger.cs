using RollRecall.Engine;
using RollRecall.Engine.Physics;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game;

/// <summary>A volume that switches off the box collider of every road block that enters it.</summary>
public sealed class PlayerTrigger : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Owner.CompareTag(Tags.RoadBlock))
        {
            Log.Line("BLOCK IS IN TRIGGER, BLOCK :");
            other.Owner.GetComponent<BoxCollider>().Enabled = false;
        }
    }
}
