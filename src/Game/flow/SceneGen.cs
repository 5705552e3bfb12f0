using RollRecall.Engine;

namespace RollRecall.Game;

/// <summary>Keeps its own object across scene loads and clones its template once; the clone is not kept.</summary>
public sealed class SceneGen : Component
{
    public SceneObject Scene;

    protected override void OnStart()
    {
        Host.MarkPersistent(Owner);
        Instantiate(Scene, Transform.Position, Transform.Rotation);
    }
}
