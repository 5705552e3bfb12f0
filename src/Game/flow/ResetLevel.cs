using RollRecall.Engine;

namespace RollRecall.Game;

/// <summary>The reset button: starts the main scene over.</summary>
public sealed class ResetLevel : Component
{
    public void OnButtonReset()
    {
        Host.LoadScene(SceneNames.Scenes.Game);
    }
}
