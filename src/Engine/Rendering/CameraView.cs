using System.Numerics;

namespace RollRecall.Engine.Rendering;

public struct CameraView
{
    public Vector3 Position;
    public Quaternion Rotation;
    public bool Orthographic;
    public float OrthographicSize;
    public float FieldOfView;
    public float Near;
    public float Far;
    public Color Background;

    public readonly Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public readonly Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public readonly Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>
    /// Where a world point shows in a window of the given size (pixels, origin top-left, y down), as
    /// the backend draws it; <paramref name="depth"/> is its distance in front of the camera.
    /// </summary>
    public readonly Vector2 WorldToScreen(Vector3 world, Vector2 screenSize, out float depth)
    {
        var d = world - Position;
        float x = Vector3.Dot(d, Right), y = Vector3.Dot(d, Up);
        depth = Vector3.Dot(d, Forward);
        float aspect = screenSize.Y > 0f ? screenSize.X / screenSize.Y : 1f;
        float halfH = Orthographic ? OrthographicSize : MathF.Tan(FieldOfView * MathF.PI / 360f) * depth;
        if (MathF.Abs(halfH) < 1e-12f) halfH = 1e-12f;
        float nx = x / (halfH * aspect), ny = y / halfH;
        return new Vector2((nx * 0.5f + 0.5f) * screenSize.X, (0.5f - ny * 0.5f) * screenSize.Y);
    }

    public readonly Vector2 WorldToScreen(Vector3 world, Vector2 screenSize) => WorldToScreen(world, screenSize, out _);

    /// <summary>The ray from the camera through a window pixel, for picking: origin and unit direction in the world.</summary>
    public readonly (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen, Vector2 screenSize)
    {
        float aspect = screenSize.Y > 0f ? screenSize.X / screenSize.Y : 1f;
        float nx = screenSize.X > 0f ? screen.X / screenSize.X * 2f - 1f : 0f;
        float ny = screenSize.Y > 0f ? 1f - screen.Y / screenSize.Y * 2f : 0f;
        if (Orthographic)
            return (Position + Right * (nx * OrthographicSize * aspect) + Up * (ny * OrthographicSize), Forward);
        float t = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var dir = Vector3.Normalize(Forward + Right * (nx * t * aspect) + Up * (ny * t));
        return (Position, dir);
    }
}
