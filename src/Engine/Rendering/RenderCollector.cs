namespace RollRecall.Engine.Rendering;

/// <summary>Gathers what the scene shows into a <see cref="RenderFrame"/>, reusing its lists.</summary>
public sealed class RenderCollector
{
    private readonly RenderFrame frame = new();

    public RenderFrame Build(Host host)
    {
        frame.Clear();
        frame.Quality = host.QualityLevel;
        Camera? best = null;
        foreach (var cam in host.ComponentsOf<Camera>())
            if (cam.IsActiveAndEnabled && (best == null || cam.Depth > best.Depth)) best = cam;
        if (best != null)
        {
            frame.HasCamera = true;
            var t = best.Transform;
            frame.Camera = new CameraView
            {
                Position = t.Position, Rotation = t.Rotation, Orthographic = best.Orthographic,
                OrthographicSize = best.OrthographicSize, FieldOfView = best.FieldOfView,
                Near = best.Near, Far = best.Far, Background = best.Background,
            };
            // The grade belongs to the camera that is drawn; one on another camera does nothing.
            foreach (var grade in best.Owner.GetComponents<ColorGrade>())
            {
                if (!grade.IsActiveAndEnabled) continue;
                frame.ColorGrade = true;
                frame.Grade = grade.Settings;
                break;
            }
        }
        foreach (var sky in host.ComponentsOf<GradientSky>())
        {
            if (!sky.IsActiveAndEnabled) continue;
            frame.Sky = new SkyGradient(sky.Top, sky.Bottom);
            break;
        }
        foreach (var light in host.ComponentsOf<DirectionalLight>())
        {
            if (!light.IsActiveAndEnabled) continue;
            frame.LightDirection = light.Direction;
            var c = light.Color;
            frame.LightColor = new Color(c.r * light.Intensity, c.g * light.Intensity, c.b * light.Intensity, 1f);
            frame.Ambient = light.Ambient;
            break;
        }
        foreach (var r in host.ComponentsOf<MeshRenderer>())
        {
            if (!r.Visible || !r.IsActiveAndEnabled || r.Mesh == null || r.SharedMaterial == null) continue;
            var m = r.SharedMaterial;
            frame.Items.Add(new DrawItem
            {
                Mesh = r.Mesh, World = r.Transform.LocalToWorld, Color = m.Color, Emission = m.Emission,
                Unlit = m.Shader == ShaderKind.Unlit,
            });
        }
        // The host's systems (interface, effects) add their part.
        foreach (var system in host.Systems) system.Draw(frame);
        return frame;
    }
}
