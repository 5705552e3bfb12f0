using RollRecall.Engine;
using RollRecall.Engine.Physics;
using RollRecall.Engine.Platform;
using RollRecall.Engine.Store;

namespace RollRecall.Game.Scenes;

/// <summary>Every scene of the game, registered by name.</summary>
public static class GameScenes
{
    public static string FirstScene => SplashScene.Name;

    /// <summary>Scenes whose own pause panel answers Esc (and offers the way out).</summary>
    public static bool PausesOnEscape(string? scene) => scene == GameScene.Name;

    /// <summary>Scenes where Esc leads back to the game, as their BACK or leave control does.</summary>
    public static bool BacksOutOnEscape(string? scene) =>
        scene == SkinRoomScene.Name || scene == SkinGeneratorScene.Name || scene == EditorScene.Name
        || scene == ExtraScene.Name || scene == ClassicScene.Name || scene == DemoScene.Name;

    /// <summary>Scenes that answer Esc themselves; everywhere else (the splash) Esc quits.</summary>
    public static bool AnswersEscape(string? scene) => PausesOnEscape(scene) || BacksOutOnEscape(scene);

    public static void RegisterAll(Host host)
    {
        Register(host, SplashScene.Name, SplashScene.Build);
        Register(host, GameScene.Name, GameScene.Build);
        Register(host, DemoScene.Name, DemoScene.Build);
        Register(host, ExtraScene.Name, ExtraScene.Build);
        Register(host, ClassicScene.Name, ClassicScene.Build);
        Register(host, SkinRoomScene.Name, SkinRoomScene.Build);
        Register(host, SkinGeneratorScene.Name, SkinGeneratorScene.Build);
        Register(host, EditorScene.Name, EditorScene.Build);
    }

    /// <summary>
    /// Registers a scene as the game's own are: whichever scene a run starts in, and after a load of
    /// saved progress, the stored interface size holds.
    /// </summary>
    public static void Register(Host host, string name, Action<Host> build) =>
        host.RegisterScene(name, h => { InterfaceSize.Apply(h); build(h); });

    /// <summary>
    /// Builds the first scene once on a worker thread, headless and thrown away, and runs two frames
    /// of it: the code the first frame needs is then compiled while the window opens rather than after.
    /// The frames are collected for drawing too, into a sink that draws nothing.
    /// </summary>
    public static Task WarmUp() => Task.Run(() =>
    {
        try
        {
            var host = new Host(new MemoryProgressStore(), 1) { Graphics = new HeadlessGraphics { CollectsFrames = true } };
            using var physics = JitterPhysicsWorld.Attach(host);
            RegisterAll(host);
            host.LoadScene(FirstScene);
            host.Frame(0f);
            host.Frame(1f / 60f);
            StartClock.Mark("warm-up");
        }
#pragma warning disable CA1031 // only a head start: the real start meets any fault itself and reports it
        catch (Exception) { }
#pragma warning restore CA1031
    });
}
