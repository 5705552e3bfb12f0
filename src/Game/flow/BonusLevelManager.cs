using RollRecall.Engine;

namespace RollRecall.Game;

/// <summary>Marks the extra scene's manager object; it has nothing to do of its own.</summary>
public sealed class BonusLevelManager : Component
{
}
