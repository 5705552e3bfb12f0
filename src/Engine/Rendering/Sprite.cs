namespace RollRecall.Engine.Rendering;

/// <summary>
/// A small picture made in code: RGBA bytes, row by row from the top. The window uploads it the
/// first time it is shown and keeps that copy: make a new sprite for a changed picture.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"sprite '{name}': {width}x{height} needs {width * height * 4} bytes, got {rgba.Length}");
        Name = name; Width = width; Height = height; Rgba = rgba;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }
    public override string ToString() => Name;
}
