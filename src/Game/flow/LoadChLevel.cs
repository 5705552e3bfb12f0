using RollRecall.Engine;

namespace RollRecall.Game;

/// <summary>Loads the scene its field names: the skin room, or the way back to the main scene.</summary>
public sealed class LoadChLevel : Component
{
    public string LoadThisLevel;

    public void LoadLevel()
    {
        Host.LoadScene(LoadThisLevel);
    }
}
