using System.Text.Json;
using System.Text.Json.Serialization;
using RollRecall.Engine;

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

    public static Settings Load(string buildFile, string playerFile, Action<string> warn) => WithWindow(LoadBuild(buildFile, warn), ReadWindow(playerFile, warn));

    /// <summary>The build's settings alone: they need no data folder, so a start reads them first.</summary>
    public static Settings LoadBuild(string buildFile, Action<string> warn) => ReadInto(new Settings(), buildFile, warn);

    /// <summary>The player's window as kept in <paramref name="playerFile"/>: all a start reads before its window opens.</summary>
    public static Settings ReadWindow(string playerFile, Action<string> warn) => ReadInto(new Settings(), playerFile, warn);

    /// <summary>The build's settings with the player's window in them.</summary>
    public static Settings WithWindow(Settings build, Settings window) => new()
    {
        AdvertisingSupported = build.AdvertisingSupported, AdvertisingGameId = build.AdvertisingGameId,
        WindowWidth = window.WindowWidth, WindowHeight = window.WindowHeight, Fullscreen = window.Fullscreen,
    };

    private static Settings ReadInto(Settings fallback, string path, Action<string> warn)
    {
        // Never a FIFO, a device or a huge file: a start must not wait on, or fill memory with, a settings file.
        var file = BoundedFile.Read(path);
        if (file.Status == FileReadStatus.Missing) return fallback;
        if (file.Status != FileReadStatus.Read)
        {
            warn($"settings: {path} is not read: {file.Problem}; using defaults");
            return fallback;
        }
        try
        {
            // Any byte-order mark an editor left, UTF-16 included, decides the encoding.
            using var text = new StreamReader(new MemoryStream(file.Bytes!), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            return Parse(System.Text.Encoding.UTF8.GetBytes(text.ReadToEnd())) ?? fallback;
        }
        catch (JsonException ex)
        {
            warn($"settings: {path} could not be read ({ex.Message}); using defaults");
            return fallback;
        }
    }

    /// <summary>
    /// Reads the settings by the JSON reader alone: the serializer's first use costs the start some 20 ms
    /// before the window can open, for five values. Unknown names are passed over; a value of the wrong
    /// kind makes the file unreadable, as the serializer would have it. Null for a file that holds null.
    /// </summary>
    internal static Settings? Parse(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (!reader.Read()) throw new JsonException("the file is empty");
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("the file does not hold an object");
        var s = new Settings();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            string name = reader.GetString()!;
            reader.Read();
            switch (name)
            {
                case nameof(AdvertisingSupported): s.AdvertisingSupported = Bool(ref reader, name); break;
                case nameof(AdvertisingGameId):
                    s.AdvertisingGameId = reader.TokenType is JsonTokenType.String or JsonTokenType.Null ? reader.GetString()! : throw Wrong(name);
                    break;
                case nameof(WindowWidth): s.WindowWidth = Int(ref reader, name); break;
                case nameof(WindowHeight): s.WindowHeight = Int(ref reader, name); break;
                case nameof(Fullscreen): s.Fullscreen = Bool(ref reader, name); break;
                default: reader.Skip(); break;
            }
        }
        if (reader.TokenType != JsonTokenType.EndObject) throw new JsonException("the object does not end");
        // Whatever follows the object, beyond comments and space, is an error in the file.
        if (reader.Read()) throw new JsonException("the file goes on after its object");
        return s;

        static bool Bool(ref Utf8JsonReader r, string name) => r.TokenType switch
        {
            JsonTokenType.True => true,
            JsonTokenType.False => false,
            _ => throw Wrong(name),
        };
        static int Int(ref Utf8JsonReader r, string name) => r.TokenType == JsonTokenType.Number && r.TryGetInt32(out int v) ? v : throw Wrong(name);
        static JsonException Wrong(string name) => new($"{name} is not a value of its kind");
    }

    /// <summary>Keeps the player's window size and fullscreen choice for the next start; written atomically.</summary>
    public static void SaveWindow(string playerFile, int width, int height, Action<string> warn, bool fullscreen = false)
    {
        try
        {
            var tmp = playerFile + ".tmp";
            // A leftover temp, or a FIFO in its place, would be written into (a FIFO waits for a reader).
            if (File.Exists(tmp)) File.Delete(tmp);
            File.WriteAllText(tmp, JsonSerializer.Serialize(new WindowFile(width, height, fullscreen), SettingsJson.Default.WindowFile));
            File.Move(tmp, playerFile, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            warn($"settings: could not save {playerFile}: {ex.Message}");
        }
    }
}

/// <summary>What window.json holds.</summary>
internal sealed record WindowFile(int WindowWidth, int WindowHeight, bool Fullscreen);

// Generated at build time rather than found by reflection at run time, so a trimmed build reads and
// writes the same files.
[JsonSourceGenerationOptions(WriteIndented = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(Settings))]
[JsonSerializable(typeof(WindowFile))]
internal sealed partial class SettingsJson : JsonSerializerContext;
