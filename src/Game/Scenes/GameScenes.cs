using RollRecall.Engine;

namespace RollRecall.Game.Scenes;

/// <summary>Every scene of the game, registered by name.</summary>
public static class GameScenes
{
    public static string FirstScene => SplashScene.Name;

    public static void RegisterAll(Host host)
    {
        host.RegisterScene(SplashScene.Name, SplashScene.Build);
        host.RegisterScene(GameScene.Name, GameScene.Build);
        host.RegisterScene(DemoScene.Name, DemoScene.Build);
        host.RegisterScene(SkinRoomScene.Name, SkinRoomScene.Build);
        host.RegisterScene(SkinGeneratorScene.Name, SkinGeneratorScene.Build);
        PlaceholderScenes.Register(host);
    }
}
