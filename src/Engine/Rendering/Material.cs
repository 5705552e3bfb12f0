namespace RollRecall.Engine.Rendering;

/// <summary>
/// A shared rendering asset: every renderer that shows a material shows this very object, so a colour
/// written into it shows at once wherever it is used.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    public const string EmissionProperty = "_EmissionColor";

    public Material(string name, Color color, ShaderKind shader = ShaderKind.Lit)
    {
        Name = name;
        this.color = color;
        Shader = shader;
    }

    private Color color;
    public string Name { get; set; }
    public ShaderKind Shader { get; set; }
    /// <summary>Grows on every change, so renderers can notice.</summary>
    public int Version { get; private set; }

    /// <summary>The main colour.</summary>
    public Color Color { get => color; set { color = value; Version++; } }

    // Read for every drawn item every frame, so kept beside the table rather than looked up in it.
    private Color emission = Color.Black;
    public Color Emission => emission;

    public void SetColor(string property, Color value)
    {
        colors[property] = value;
        if (property == EmissionProperty) emission = value;
        Version++;
    }
    public Color GetColor(string property) => colors.TryGetValue(property, out var c) ? c : Color.Black;
    public bool HasProperty(string property) => colors.ContainsKey(property);

    public Material Copy(string? name = null)
    {
        var m = new Material(name ?? Name + " (Instance)", color, Shader);
        foreach (var kv in colors) m.colors[kv.Key] = kv.Value;
        m.emission = emission;
        return m;
    }

    public override string ToString() => Name;
}
