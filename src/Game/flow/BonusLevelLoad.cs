using RollRecall.Engine;

namespace RollRecall.Game;

/// <summary>The bonus canvas's way into the extra scene, free of adverts.</summary>
public sealed class BonusLevelLoad : Component
{
    public void OnBonusLevelLoad()
    {
        Host.LoadScene(SceneNames.Scenes.Extra);
    }
}
