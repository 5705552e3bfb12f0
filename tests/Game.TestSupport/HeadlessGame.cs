using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Physics;
using RollRecall.Engine.Platform;
using RollRecall.Engine.Store;
using RollRecall.Game.Scenes;

namespace RollRecall.Game.TestSupport;

/// <summary>
/// The game headless, its scenes registered as the executable registers them: the one way the unit
/// tests' fixture, the proofs and the bots start a scene, so none of them can drift from what a
/// player runs. Everything a test may change is what a player's machine would give the game (the
/// save, the window, the services) and, for the fixture's small maps, the main scene's board.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    /// <param name="store">The save the game finds.</param>
    /// <param name="seed">Seed of the host's random numbers.</param>
    /// <param name="physics">A real physics world; without it nothing moves by physics.</param>
    /// <param name="screenSize">The headless window's size in pixels; the headless input's own when null.</param>
    /// <param name="graphics">What the frames are drawn into; the host's headless sink when null.</param>
    /// <param name="machine">The machine's other services (clipboard, calendar, adverts), put in place before the scenes are registered.</param>
    /// <param name="errors">Where the host's error lines go; the host's own sink when null.</param>
    /// <param name="mainScene">The main scene's builder in place of the game's, registered the game's way.</param>
    public HeadlessGame(IProgressStore store, int seed, bool physics = true, Vector2? screenSize = null, IGraphics? graphics = null,
        Action<Host>? machine = null, Action<EngineFailure>? errors = null, Action<Host>? mainScene = null)
    {
        Host = new Host(store, seed);
        if (screenSize is { } size) Host.Input = new HeadlessInput { ScreenSize = size };
        if (graphics != null) Host.Graphics = graphics;
        machine?.Invoke(Host);
        ownSink = errors != null;
        if (ownSink) Host.Errors.Sink = errors;
        if (physics) Physics = JitterPhysicsWorld.Attach(Host);
        GameScenes.RegisterAll(Host);
        if (mainScene != null) GameScenes.Register(Host, GameScene.Name, mainScene);
    }

    private readonly bool ownSink;

    public Host Host { get; }
    public JitterPhysicsWorld? Physics { get; }
    public HeadlessInput Input => (HeadlessInput)Host.UnfilteredInput;

    /// <summary>Loads a scene by the name the game gives it and runs its first frame, in which it is built and everything starts.</summary>
    public Host Start(string scene, float firstFrame = 0f)
    {
        Host.LoadScene(scene);
        Host.Frame(firstFrame);
        return Host;
    }

    public void Dispose()
    {
        if (ownSink) Host.Errors.Sink = null;
        Physics?.Dispose();
    }
}
