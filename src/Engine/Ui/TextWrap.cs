using System.Text;

namespace RollRecall.Engine.Ui;

/// <summary>
/// Breaks text into lines for a label of a known width: labels draw each line as it comes, so a text
/// of unknown length (a file path, a system's message) is broken before it is shown.
/// </summary>
public static class TextWrap
{
    /// <summary>
    /// A glyph's mean width as a share of the font size, for the interface's sans-serif font and
    /// ordinary mixed text, rounded up so that the lines rather fall short of the width than overrun it.
    /// </summary>
    public const float MeanGlyphWidth = 0.6f;

    /// <summary>How many characters of ordinary text fit on a line of this width at this font size.</summary>
    public static int CharsPerLine(float width, float fontSize) =>
        Math.Max(8, (int)(width / (MathF.Max(1f, fontSize) * MeanGlyphWidth)));

    /// <summary>
    /// The text in lines of at most <paramref name="perLine"/> characters, joined by new lines: broken at
    /// spaces, and a word longer than a line (a path) after a slash or, failing that, anywhere. Past
    /// <paramref name="maxLines"/> lines the last one ends in an ellipsis.
    /// </summary>
    public static string Wrap(string text, int perLine, int maxLines = int.MaxValue)
    {
        perLine = Math.Max(2, perLine);
        var lines = new List<string>();
        var line = new StringBuilder();
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var rest = word;
            while (rest.Length > 0)
            {
                int room = line.Length == 0 ? perLine : perLine - line.Length - 1;
                if (rest.Length <= room)
                {
                    if (line.Length > 0) line.Append(' ');
                    line.Append(rest);
                    break;
                }
                if (rest.Length <= perLine && line.Length > 0)
                {
                    lines.Add(line.ToString());
                    line.Clear();
                    continue;
                }
                // Too long for any line: fill this one, after a slash where there is one.
                if (room < 2) { lines.Add(line.ToString()); line.Clear(); continue; }
                int cut = rest.LastIndexOf('/', room - 1) + 1;
                if (cut <= room / 3) cut = room;
                if (line.Length > 0) line.Append(' ');
                line.Append(rest, 0, cut);
                lines.Add(line.ToString());
                line.Clear();
                rest = rest[cut..];
            }
        }
        if (line.Length > 0) lines.Add(line.ToString());
        if (lines.Count > maxLines)
        {
            lines.RemoveRange(maxLines, lines.Count - maxLines);
            var last = lines[^1];
            lines[^1] = (last.Length >= perLine ? last[..(perLine - 1)] : last) + "\u2026";
        }
        return string.Join('\n', lines);
    }
}
