using RL = Raylib_cs.Raylib;

namespace RollRecall.Engine.Raylib;

/// <summary>Reads pictures the game saved (screenshots) back as RGBA bytes. Needs no window.</summary>
public static class ImageFiles
{
    /// <summary>The pixels of a PNG, row by row from the top, four bytes each; throws when it cannot be read.</summary>
    public static unsafe (int Width, int Height, byte[] Rgba) ReadRgba(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"no picture at '{path}'", path);
        var image = RL.LoadImage(path);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
            throw new InvalidDataException($"'{path}' is not a picture raylib can read");
        try
        {
            var colors = RL.LoadImageColors(image);
            var rgba = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(colors, rgba.Length).CopyTo(rgba);
            RL.UnloadImageColors(colors);
            return (image.Width, image.Height, rgba);
        }
        finally { RL.UnloadImage(image); }
    }
}
