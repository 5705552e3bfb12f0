using RollRecall.Engine;
using RollRecall.Engine.Physics;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game;

/// <summary>Shows an end-of-level object when the player's cube enters its volume.</summary>
public sealed class LevelReloader : Component
{
    public SceneObject EndLevel;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Owner.CompareTag(Tags.PlayerHolder)) EndLevel.SetActive(true);
    }
}
