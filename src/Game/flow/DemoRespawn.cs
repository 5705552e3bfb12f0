using System.Collections;
using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Physics;

namespace RollRecall.Game;

/// <summary>On the demo board a fall is not the end: the cube comes back to the centre a moment later.</summary>
public sealed class DemoRespawn : Component
{
    public Vector3 SpawnAt = new(0f, 1f, 0f);
    public float Delay = 2.5f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Owner.CompareTag(SceneNames.Tags.PlayerHolder)) StartRoutine(Respawn(other.Owner));
    }

    private IEnumerator Respawn(SceneObject cube)
    {
        yield return Wait.Seconds(Delay);
        cube.Transform.SetPositionAndRotation(SpawnAt, Quaternion.Identity);
    }
}
