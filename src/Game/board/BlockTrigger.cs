using RollRecall.Engine;

namespace RollRecall.Game;

/// <summary>A marker some boards carry; it does nothing itself.</summary>
public sealed class BlockTrigger : Component
{
}
