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
        // Lists are walked by index: a foreach through their read-only interfaces boxes an enumerator.
        var cameras = host.ComponentsOf<Camera>();
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].IsActiveAndEnabled && (best == null || cameras[i].Depth > best.Depth)) best = cameras[i];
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
            var components = best.Owner.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not ColorGrade { IsDestroyed: false } grade || !grade.IsActiveAndEnabled) continue;
                frame.ColorGrade = true;
                frame.Grade = grade.Settings;
                break;
            }
        }
        var skies = host.ComponentsOf<GradientSky>();
        for (int i = 0; i < skies.Count; i++)
        {
            var sky = skies[i];
            if (!sky.IsActiveAndEnabled) continue;
            frame.Sky = new SkyGradient(sky.Top, sky.Bottom);
            break;
        }
        var lights = host.ComponentsOf<DirectionalLight>();
        for (int i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (!light.IsActiveAndEnabled) continue;
            frame.LightDirection = light.Direction;
            var c = light.Color;
            frame.LightColor = new Color(c.r * light.Intensity, c.g * light.Intensity, c.b * light.Intensity, 1f);
            frame.Ambient = light.Ambient;
            break;
        }
        var renderers = host.ComponentsOf<MeshRenderer>();
        // Room for every renderer, shown or not: a hidden mesh that shows later (a road stud as its block
        // lights) would otherwise grow the list in the middle of play.
        frame.Items.EnsureCapacity(renderers.Count);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Visible || !r.IsActiveAndEnabled || r.Mesh == null || r.SharedMaterial == null) continue;
            var m = r.SharedMaterial;
            frame.Items.Add(new DrawItem
            {
                Mesh = r.Mesh, World = r.Transform.LocalToWorld, Color = m.Color, Emission = m.Emission,
                Unlit = m.Shader == ShaderKind.Unlit,
            });
        }
        // The host's systems (interface, effects) add their part.
        // By index: the read-only list's enumerator would be boxed, garbage every frame.
        var systems = host.Systems;
        for (int i = 0; i < systems.Count; i++) systems[i].Draw(frame);
        return frame;
    }
}
