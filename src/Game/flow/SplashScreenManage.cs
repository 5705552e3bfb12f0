using RollRecall.Engine;

namespace RollRecall.Game;

/// <summary>The splash scene's way into the game.</summary>
public sealed class SplashScreenManage : Component
{
    public void LevelLoad()
    {
        Host.LoadScene(SceneNames.Scenes.Game);
    }
}
