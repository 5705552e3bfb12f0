using System.Numerics;
using RollRecall.Engine.Platform;
using RollRecall.Engine.Rendering;

namespace RollRecall.Engine.Tests.Ui;

/// <summary>A headless host with a scripted pointer and a window of a chosen size.</summary>
internal sealed class UiFixture
{
    public readonly Host Host = new(seed: 1);
    public readonly HeadlessInput Input = new();

    public UiFixture(float width = 1080, float height = 1920)
    {
        Input.ScreenSize = new Vector2(width, height);
        Host.Input = Input;
        Host.RegisterScene("Test", _ => { });
    }

    public void Frame(int n = 1) => Host.RunFrames(n, 0.02f);

    public void Tap(Vector2 p)
    {
        Input.Press(p); Frame();
        Input.Release(p); Frame();
    }

    public void Drag(Vector2 from, Vector2 to)
    {
        Input.Press(from); Frame();
        Input.MovePointer(to); Frame();
        Input.Release(to); Frame();
    }

    public RenderFrame Render() => Host.Renderer.Build(Host);
}

/// <summary>Counts calls of its handler methods, which scenes bind to controls.</summary>
public sealed class Counter : Component
{
    public int Clicks, Downs, Ups;
    public string? SeenSelected;
    public void Hit() => Clicks++;
    public void Down() => Downs++;
    public void Up() => Ups++;
    public void Boom() => throw new InvalidOperationException("boom");
}
