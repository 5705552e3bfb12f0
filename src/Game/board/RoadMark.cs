using RollRecall.Engine;
using RollRecall.Engine.Rendering;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game;

/// <summary>
/// The road's second sign beside its light: a marker on the block that shows exactly while the block
/// shows the road material, so the reveal reads by shape for eyes that cannot tell its colours apart.
/// It follows the material whoever sets it (the reveal, or the player landing on the road), so it
/// never shows more of the road than the light does.
/// </summary>
/// <remarks>
/// Always on: it shows only where the road is lit anyway, so it hides nothing from anyone, and a
/// player who needs it gets it without first having to find a setting they may not know is there.
/// </remarks>
public sealed class RoadMark : Component
{
    /// <summary>The marker's renderer, a child of the block.</summary>
    public MeshRenderer Mark;
    private MeshRenderer block;
    private Material road;

    protected override void OnStart()
    {
        block = GetComponent<MeshRenderer>();
        road = Find(Names.BlockManager).GetComponent<BlockManager>().roadShowColor;
        Mark.Visible = false;
    }

    // Late, after the physics, the frame hooks and the routines that set materials, and just before
    // the frame is drawn: the marker changes in the very frame the material does.
    protected override void OnLateFrame() => Mark.Visible = block.SharedMaterial == road;
}
