using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Input;
using RollRecall.Engine.Platform;
using RollRecall.Engine.Ui;

namespace RollRecall.Game;

/// <summary>
/// Scrolls the skin carousel's row the way a person expects: the row follows a drag (mouse or touch)
/// one to one and coasts on when let go; Left/Right, A/D, the mouse wheel and the arrow buttons glide
/// it one skin along. The carousel itself snaps it to the nearest skin.
/// </summary>
public sealed class SkinScrollView : Component
{
    /// <summary>The row that is scrolled, and the carousel that lays it out.</summary>
    public SceneObject Row;
    public ScrollManage Carousel;
    /// <summary>How many world units the view shows from the top of the window to the bottom.</summary>
    public float ViewHeight = 9f;
    /// <summary>How fast a coasting row slows down, per second.</summary>
    public float Friction = 4.5f;

    private float home;
    private bool dragging;
    private float grabPointer;
    private float grabRow;
    private float lastPointer;
    private float velocity;
    private float? glideTo;

    public bool IsDragging => dragging;

    protected override void OnStart()
    {
        home = Row.Transform.Position.X;
    }

    protected override void OnFrame()
    {
        var input = Host.Input;
        float dt = Time.DeltaTime;
        float x = Row.Transform.Position.X;
        float unitsPerPixel = ViewHeight / MathF.Max(1f, input.ScreenSize.Y);

        if (input.PointerPressed && !Host.PointerOverInterface)
        {
            dragging = true;
            glideTo = null;
            velocity = 0f;
            grabPointer = lastPointer = input.PointerPosition.X;
            grabRow = x;
        }
        if (dragging && input.PointerDown)
        {
            float px = input.PointerPosition.X;
            float moved = (px - lastPointer) * unitsPerPixel;
            lastPointer = px;
            // Smoothed, so the coast after letting go carries the drag's recent speed, not its last jitter.
            if (dt > 0f) velocity = velocity * 0.5f + moved / dt * 0.5f;
            x = Clamp(grabRow + (px - grabPointer) * unitsPerPixel);
            Put(x);
        }
        else if (dragging)
        {
            dragging = false;
        }
        else if (glideTo is { } target)
        {
            x = Easing.Lerp(x, target, 1f - MathF.Exp(-14f * dt));
            if (MathF.Abs(x - target) < 0.02f) { x = target; glideTo = null; }
            Put(x);
        }
        else if (MathF.Abs(velocity) > 0.05f)
        {
            float free = x + velocity * dt;
            x = Clamp(free);
            // A row that coasts into either end stops there rather than pressing on.
            velocity = x != free ? 0f : velocity * MathF.Exp(-Friction * dt);
            Put(x);
        }

        if (dragging) return;
        // Once Tab has picked a control the arrows walk the controls (the interface takes them); A and D still turn the row.
        // The arrows are the player's select-left and select-right keys.
        if (UiSystem.GameActionPressed(Host, KeyAction.SelectRight) || UiSystem.GameKeyPressed(Host, Key.D) || input.Wheel < 0f) Next();
        if (UiSystem.GameActionPressed(Host, KeyAction.SelectLeft) || UiSystem.GameKeyPressed(Host, Key.A) || input.Wheel > 0f) Previous();
    }

    /// <summary>The next skin to the middle (the row moves left). Also bound to the right-hand arrow.</summary>
    public void Next() => GlideBy(1);

    /// <summary>The previous skin to the middle. Also bound to the left-hand arrow.</summary>
    public void Previous() => GlideBy(-1);

    private void GlideBy(int step)
    {
        int count = Math.Max(1, Carousel.amount);
        float d = Math.Max(1, Carousel.distance);
        float from = glideTo ?? Row.Transform.Position.X;
        int index = Math.Clamp((int)MathF.Round((home - from) / d), 0, count - 1);
        int to = Math.Clamp(index + step, 0, count - 1);
        glideTo = home - to * d;
        velocity = 0f;
    }

    /// <summary>Keeps the row's position inside the carousel's slots, so the ends hold firm.</summary>
    private float Clamp(float x)
    {
        float d = Math.Max(1, Carousel.distance);
        float half = Carousel.distance / 2;
        float last = home - (Math.Max(1, Carousel.amount) - 1) * d;
        return Math.Clamp(x, last - (d - half) + 0.05f, home + half - 0.05f);
    }

    private void Put(float x)
    {
        var p = Row.Transform.Position;
        Row.Transform.Position = new Vector3(x, p.Y, p.Z);
    }
}
