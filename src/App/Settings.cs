using System.Text.Json;

namespace RollRecall.App;

/// <summary>
/// Settings of the build (shipped next to the executable) and of the player (the window size, kept in
/// the data folder). A missing or broken file falls back to the defaults with a warning.
/// </summary>
public sealed class Settings
{
    public bool AdvertisingSupported { get; set; } = true;
    public string AdvertisingGameId { get; set; } = "3581219";
    public int WindowWidth { get; set; }
    public int WindowHeight { get; set; }
    public bool Fullscreen { get; set; }

    private static readonly JsonSerializerOptions json = new() { WriteIndented = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static Settings Load(string buildFile, string playerFile, Action<string> warn)
    {
        var s = ReadInto(new Settings(), buildFile, warn);
        var player = ReadInto(new Settings(), playerFile, warn);
        s.WindowWidth = player.WindowWidth;
        s.WindowHeight = player.WindowHeight;
        s.Fullscreen = player.Fullscreen;
        return s;
    }

    private static Settings ReadInto(Settings fallback, string path, Action<string> warn)
    {
        if (!File.Exists(path)) return fallback;
        try
        {
            return JsonSerializer.Deserialize<Settings>(File.ReadAllText(path), json) ?? fallback;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            warn($"settings: {path} could not be read ({ex.Message}); using defaults");
            return fallback;
        }
    }

    /// <summary>Keeps the player's window size and fullscreen choice for the next start; written atomically.</summary>
    public static void SaveWindow(string playerFile, int width, int height, Action<string> warn, bool fullscreen = false)
    {
        try
        {
            var tmp = playerFile + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(new { WindowWidth = width, WindowHeight = height, Fullscreen = fullscreen }, json));
            File.Move(tmp, playerFile, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            warn($"settings: could not save {playerFile}: {ex.Message}");
        }
    }
}
