using RollRecall.Engine;
using RollRecall.Engine.Physics;
using RollRecall.Engine.Rendering;
using RollRecall.Game.Content;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game;

/// <summary>
/// A piece of board that drops away once the cube has rolled off it, and goes once it has left the
/// play area.
/// </summary>
public sealed class Fall : Component
{
    public RigidBody? rb;

    protected override void OnStart()
    {
        rb = GetComponent<RigidBody>();
    }

    protected override void OnContactEnd(SceneObject other)
    {
        // An object holds at most one body: a piece that already has one keeps it.
        if (other.CompareTag(Tags.PlayerHolder) && GetComponent<RigidBody>() == null)
        {
            // The cube remembers the gap, so a roll back into it is told apart from a step off an edge.
            other.GetComponent<PlayerManager>()?.PieceDropped(Transform.Position);
            Owner.AddComponent<RigidBody>();
            // A loose piece can tumble and show the underside a board's block never does.
            if (GetComponent<MeshRenderer>() is { } look && look.Mesh == GameMeshes.Block) look.Mesh = GameMeshes.LoosenedBlock;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Owner.CompareTag(Tags.RTrigger)) Destroy(Owner, 1.5f);
    }
}
