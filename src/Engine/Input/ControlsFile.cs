using System.Text.Json;
using RollRecall.Engine.Platform;

namespace RollRecall.Engine.Input;

/// <summary>
/// The player's keys in the data folder, as <c>controls.json</c>: one entry per action, each a list of
/// one or two key names (<c>"RollUpRight": ["E", "Up"]</c>). A file that cannot be used for any reason
/// (damaged, from another program, a folder, a FIFO, a device, too large) gives the default keys and
/// one line saying why; it is left as it is until the player changes a key.
/// </summary>
public static class ControlsFile
{
    public const string FileName = "controls.json";

    /// <summary>Far above the few hundred bytes the game writes.</summary>
    public const long ReadLimit = 64 * 1024;

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 4,
    };

    /// <summary>The bindings kept at the path (the defaults when there is none or it cannot be used), saved back there.</summary>
    public static KeyBindings Load(string path, Action<string> log)
    {
        var bindings = KeyBindings.Defaults();
        bindings.FilePath = path;
        bindings.Warn = log;
        // Never a FIFO, a device or a huge file: a start must not wait on, or fill memory with, this file.
        var file = BoundedFile.Read(path, ReadLimit);
        if (file.Status == FileReadStatus.Missing) return bindings;
        string? problem = file.Status == FileReadStatus.Read ? Parse(file.Bytes!, bindings) : file.Problem;
        if (problem != null)
            log($"controls: {path} is not used ({problem}); the default keys apply until a key is changed in Settings > CONTROLS");
        return bindings;
    }

    /// <summary>Reads a file's bytes into the bindings; what is wrong with them, or null when they were taken.</summary>
    internal static string? Parse(byte[] bytes, KeyBindings into)
    {
        JsonDocument document;
        try { document = JsonDocument.Parse(bytes, ReadOptions); }
        catch (JsonException e) { return "it is not readable JSON: " + e.Message; }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "it is not an object of actions";
            var table = new Key[KeyBindings.Actions.Length * KeyBindings.SlotsPerAction];
            var seen = new bool[KeyBindings.Actions.Length];
            foreach (var a in KeyBindings.Actions)
                for (int s = 0; s < KeyBindings.SlotsPerAction; s++) table[(int)a * KeyBindings.SlotsPerAction + s] = KeyBindings.DefaultKey(a, s);
            foreach (var entry in root.EnumerateObject())
            {
                if (!TryName(entry.Name, out KeyAction action)) return $"{Short(entry.Name)} is no action";
                if (seen[(int)action]) return $"{action} is there twice";
                seen[(int)action] = true;
                var value = entry.Value;
                if (value.ValueKind != JsonValueKind.Array) return $"{action} is not a list of keys";
                int count = value.GetArrayLength();
                if (count is < 1 or > KeyBindings.SlotsPerAction) return $"{action} has {count} keys (1 or {KeyBindings.SlotsPerAction})";
                for (int s = 0; s < KeyBindings.SlotsPerAction; s++)
                {
                    Key key = Key.None;
                    if (s < count)
                    {
                        var item = value[s];
                        if (item.ValueKind != JsonValueKind.String || !TryName(item.GetString()!, out key))
                            return $"{action} names a key there is none of: {Short(item.ToString())}";
                    }
                    table[(int)action * KeyBindings.SlotsPerAction + s] = key;
                }
            }
            return into.TrySet(table);
        }
    }

    // By name only: the enum parser would take "7" as the seventh value.
    private static bool TryName<T>(string name, out T value) where T : struct, Enum
    {
        value = default;
        if (name.Length == 0 || !char.IsAsciiLetter(name[0])) return false;
        foreach (var c in name) if (!char.IsAsciiLetterOrDigit(c)) return false;
        return Enum.TryParse(name, ignoreCase: false, out value) && Enum.IsDefined(value);
    }

    private static string Short(string text) => text.Length <= 24 ? $"'{text}'" : $"'{text[..24]}...'";

    /// <summary>The bindings as the file holds them.</summary>
    public static byte[] Encode(KeyBindings bindings)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var a in KeyBindings.Actions)
            {
                w.WriteStartArray(a.ToString());
                for (int s = 0; s < KeyBindings.SlotsPerAction; s++)
                    if (bindings.Get(a, s) is var k and not Key.None) w.WriteStringValue(k.ToString());
                w.WriteEndArray();
            }
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Writes the bindings to their file as the store writes a save: a temporary file, flushed to disk,
    /// then renamed over the old one, so a crash leaves the old keys or the new, never half a file. A
    /// link to a regular file is written through, so the link stays. False (and a line) when it failed.
    /// </summary>
    public static bool Save(KeyBindings bindings)
    {
        var path = bindings.FilePath;
        if (path == null) return true;
        try
        {
            var target = path;
            if (new FileInfo(path).LinkTarget != null && File.ResolveLinkTarget(path, returnFinalTarget: true) is { } final
                && File.Exists(final.FullName) && BoundedFile.SpecialKind(final.FullName) == null)
                target = final.FullName;
            Store.DurableFile.Write(target, Encode(bindings));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            bindings.Warn?.Invoke($"controls: the keys could not be saved to {path}: {e.Message}; they hold until the game closes");
            return false;
        }
    }
}
