using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace RollRecall.Soak;

/// <summary>A picture of the game's window: rows of red, green and blue bytes.</summary>
internal sealed record Shot(int Width, int Height, byte[] Rgb);

/// <summary>
/// A private virtual display with the game's window on it, and the player's hands and eyes: clicks
/// and keys through xdotool, pictures through ImageMagick's import. Every tool call has a time bound.
/// </summary>
internal sealed class Desktop : IDisposable
{
    private readonly Process xvfb;
    private string window = "";

    private Desktop(Process xvfb, string display)
    {
        this.xvfb = xvfb;
        Display = display;
    }

    public string Display { get; }

    public static Desktop? Start()
    {
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        _ = p.StandardError.ReadToEndAsync();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            p.Kill();
            return null;
        }
        return new Desktop(p, ":" + line.Result.Trim());
    }

    public bool FindWindow(Process app)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromSeconds(60) && !app.HasExited)
        {
            window = Xdo("search", "--onlyvisible", "--pid", app.Id.ToString(CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault() ?? "";
            if (window.Length > 0) return true;
            Thread.Sleep(250);
        }
        return false;
    }

    /// <summary>Presses and lets go over a few frames, so a slow frame cannot swallow it.</summary>
    public void Click(int x, int y) =>
        Xdo("mousemove", "--window", window, Px(x), Px(y), "sleep", "0.1", "mousedown", "1", "sleep", "0.1", "mouseup", "1");

    public void Key(string key, double hold) =>
        Xdo("windowfocus", window, "keydown", key, "sleep", hold.ToString("0.###", CultureInfo.InvariantCulture), "keyup", key);

    /// <summary>The window as the X server has it (the game may be stopped: no frame of its own is needed).</summary>
    public Shot? Shot()
    {
        var psi = new ProcessStartInfo("import") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = Display;
        foreach (var a in new[] { "-window", window, "-depth", "8", "ppm:-" }) psi.ArgumentList.Add(a);
        Process p;
        try { p = Process.Start(psi)!; }
        catch (System.ComponentModel.Win32Exception) { return null; }
        using var started = p;
        _ = p.StandardError.ReadToEndAsync();
        using var bytes = new MemoryStream();
        var copy = p.StandardOutput.BaseStream.CopyToAsync(bytes);
        if (!copy.Wait(TimeSpan.FromSeconds(10)) || !p.WaitForExit(2000))
        {
            try { p.Kill(); } catch (InvalidOperationException) { }
            return null;
        }
        return p.ExitCode == 0 ? ParsePpm(bytes.ToArray()) : null;
    }

    private static Shot? ParsePpm(byte[] b)
    {
        // "P6 <width> <height> <max>" and one whitespace byte, then the pixels.
        int at = 0;
        string Token()
        {
            while (at < b.Length && char.IsWhiteSpace((char)b[at])) at++;
            int start = at;
            while (at < b.Length && !char.IsWhiteSpace((char)b[at])) at++;
            return Encoding.ASCII.GetString(b, start, at - start);
        }
        if (Token() != "P6") return null;
        if (!int.TryParse(Token(), CultureInfo.InvariantCulture, out int w) || !int.TryParse(Token(), CultureInfo.InvariantCulture, out int h)) return null;
        if (Token() != "255") return null;
        at++;
        if (w <= 0 || h <= 0 || b.Length - at < w * h * 3) return null;
        return new Shot(w, h, b[at..(at + w * h * 3)]);
    }

    private string Xdo(params string[] a)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = Display;
        foreach (var x in a) psi.ArgumentList.Add(x);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(10000))
        {
            try { p.Kill(); } catch (InvalidOperationException) { }
            return "";
        }
        return output.Result;
    }

    private static string Px(int v) => v.ToString(CultureInfo.InvariantCulture);

    public void Dispose()
    {
        if (!xvfb.HasExited) xvfb.Kill();
        xvfb.Dispose();
    }
}

/// <summary>The local advert card as it looks on screen: a dark backdrop over the window, a cream card, a green close control once it works.</summary>
internal static class AdvertCard
{
    private static double Share(Shot s, Func<byte, byte, byte, bool> match)
    {
        int n = 0;
        var p = s.Rgb;
        // Every fourth pixel is plenty for shares of a fifth and more.
        for (int i = 0; i + 2 < p.Length; i += 12)
            if (match(p[i], p[i + 1], p[i + 2])) n++;
        return n / (p.Length / 12.0);
    }

    private static bool Backdrop(byte r, byte g, byte b) => r < 40 && g < 44 && b < 64 && b > r + 8;
    private static bool Cream(byte r, byte g, byte b) => r > 232 && g > 226 && b > 205 && b < r;
    private static bool Green(byte r, byte g, byte b) => Math.Abs(r - 51) < 25 && Math.Abs(g - 158) < 25 && Math.Abs(b - 92) < 25;

    public static bool Seen(Shot s) => Share(s, Backdrop) > 0.2 && Share(s, Cream) > 0.08;

    public static bool Closable(Shot s) => Share(s, Green) > 0.002;
}
