using RollRecall.Engine;
using RollRecall.Engine.Rendering;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game;

/// <summary>
/// Lets a skin room model's grey show on the whole skin: the skin's parts take the brightness of the
/// model's lock-state material (grey while locked, white once unlocked), over their own colours.
/// A skin bought just now shows its full colours at once; only its plinth, which carries the
/// lock-state material, waits for the room's next visit to turn white.
/// </summary>
public sealed class LockShade : Component
{
    /// <summary>The object under which the skin's own parts are built.</summary>
    public SceneObject Look;
    private MeshRenderer lockState;
    private PlayerSkin skin;
    private readonly List<(Material material, Color color, Color emission)> parts = new();
    private float shown = -1f;

    protected override void OnStart()
    {
        var o = Owner;
        foreach (var part in Names.SkinMaterialPath.Split('/')) o = o.FindChild(part);
        lockState = o.GetComponent<MeshRenderer>();
        skin = GetComponent<PlayerSkin>();
        foreach (var r in Look.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var m = r.Material!;
            parts.Add((m, m.Color, m.Emission));
        }
    }

    protected override void OnLateFrame()
    {
        float v = skin is { IsUnlocked: true } ? 1f : lockState.SharedMaterial.Color.r;
        if (v == shown) return;
        shown = v;
        foreach (var (m, c, e) in parts)
        {
            m.Color = new Color(c.r * v, c.g * v, c.b * v, c.a);
            m.SetColor(ShaderProperties.EmissionColor, new Color(e.r * v, e.g * v, e.b * v, e.a));
        }
    }
}
