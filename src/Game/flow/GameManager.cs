using RollRecall.Engine;

namespace RollRecall.Game;

/// <summary>Empty marker component; its name is also that of the object carrying the game manager.</summary>
public sealed class GameManager : Component
{
}
