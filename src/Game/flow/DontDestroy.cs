using RollRecall.Engine;

namespace RollRecall.Game;

/// <summary>Keeps its object across scene loads.</summary>
public sealed class DontDestroy : Component
{
    protected override void OnStart()
    {
        Host.MarkPersistent(Owner);
    }
}
