using RollRecall.Engine;

namespace RollRecall.Game.Scenes;

/// <summary>Every scene of the game, registered by name.</summary>
public static class GameScenes
{
    public static string FirstScene => DemoScene.Name;

    public static void RegisterAll(Host host)
    {
        host.RegisterScene(DemoScene.Name, DemoScene.Build);
    }
}
