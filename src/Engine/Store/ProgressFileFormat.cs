using System.Buffers;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Unicode;

namespace RollRecall.Engine.Store;

/// <summary>
/// The progress file: {"version":1,"values":{...},"checksum":"..."} written compactly, keys sorted by
/// ordinal, with the SHA-256 (lower-case hex) of the exact bytes of the "values" object. Hashing the bytes
/// as they stand in the file, and accepting nothing but exactly this shape, means that any truncation or
/// any changed byte is recognised as damage, including a changed digit that would still parse.
/// </summary>
internal static class ProgressFileFormat
{
    public const int Version = 1;

    public static byte[] Encode(IReadOnlyDictionary<string, int> values)
    {
        var valuesJson = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(valuesJson))
        {
            writer.WriteStartObject();
            foreach (var key in values.Keys.Order(StringComparer.Ordinal))
                writer.WriteNumber(key, values[key]);
            writer.WriteEndObject();
        }

        var file = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(file))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", Version);
            writer.WritePropertyName("values");
            writer.WriteRawValue(valuesJson.WrittenSpan, skipInputValidation: true);
            writer.WriteString("checksum", Checksum(valuesJson.WrittenSpan));
            writer.WriteEndObject();
        }
        return file.WrittenSpan.ToArray();
    }

    private static ReadOnlySpan<byte> ByteOrderMark => [0xEF, 0xBB, 0xBF];

    // An editor that saved the file by hand may have put a byte-order mark in front; it carries nothing.
    private static byte[] WithoutByteOrderMark(byte[] bytes) =>
        bytes.AsSpan().StartsWith(ByteOrderMark) ? bytes[ByteOrderMark.Length..] : bytes;

    public static bool TryDecode(byte[] bytes, out Dictionary<string, int> values, out string problem)
    {
        values = new Dictionary<string, int>(StringComparer.Ordinal);
        bytes = WithoutByteOrderMark(bytes);
        if (bytes.Length == 0)
        {
            problem = "the file is empty";
            return false;
        }
        // The JSON reader checks string bytes only when a string is read, and then throws; check them all first.
        if (!Utf8.IsValid(bytes))
        {
            problem = "the file is not valid UTF-8 text";
            return false;
        }
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            problem = "not valid JSON: " + e.Message;
            return false;
        }
        try
        {
            return TryDecodeRoot(document.RootElement, values, out problem);
        }
        catch (InvalidOperationException e)
        {
            // An escaped string that is not valid Unicode, such as a lone "\uD800".
            problem = "unreadable text: " + e.Message;
            return false;
        }
        finally
        {
            document.Dispose();
        }
    }

    private static bool TryDecodeRoot(JsonElement root, Dictionary<string, int> values, out string problem)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            problem = "the top level is not a JSON object";
            return false;
        }
        JsonElement? version = null, valuesElement = null, checksum = null;
        foreach (var property in root.EnumerateObject())
        {
            ref JsonElement? slot = ref version;
            switch (property.Name)
            {
                case "version": slot = ref version; break;
                case "values": slot = ref valuesElement; break;
                case "checksum": slot = ref checksum; break;
                default:
                    problem = $"unexpected property \"{property.Name}\"";
                    return false;
            }
            if (slot != null)
            {
                problem = $"property \"{property.Name}\" appears twice";
                return false;
            }
            slot = property.Value;
        }
        if (version is not { ValueKind: JsonValueKind.Number } v || !v.TryGetInt32(out var versionNumber))
        {
            problem = "missing or malformed \"version\"";
            return false;
        }
        if (versionNumber != Version)
        {
            problem = $"unknown version {versionNumber}";
            return false;
        }
        if (valuesElement is not { ValueKind: JsonValueKind.Object } valuesObject)
        {
            problem = "missing or malformed \"values\"";
            return false;
        }
        if (checksum is not { ValueKind: JsonValueKind.String } c)
        {
            problem = "missing or malformed \"checksum\"";
            return false;
        }
        // Exact, case-sensitive comparison: a garbled letter case in the stored hash is damage too.
        if (c.GetString() != Checksum(JsonMarshal.GetRawUtf8Value(valuesObject)))
        {
            problem = "checksum mismatch";
            return false;
        }
        foreach (var property in valuesObject.EnumerateObject())
        {
            if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out var value))
            {
                problem = $"the value of \"{property.Name}\" is not a 32-bit integer";
                return false;
            }
            if (!values.TryAdd(property.Name, value))
            {
                problem = $"key \"{property.Name}\" appears twice";
                return false;
            }
        }
        problem = "";
        return true;
    }

    /// <summary>
    /// What can still be read from a damaged file: every key in the "values" object, up to the point where
    /// the file stops making sense, whose value is a whole 32-bit number. The reader is told more may follow,
    /// so a number cut short at the end of a truncated file is never taken for a smaller one.
    /// </summary>
    public static Dictionary<string, int> Salvage(byte[] bytes)
    {
        var found = new Dictionary<string, int>(StringComparer.Ordinal);
        var reader = new Utf8JsonReader(WithoutByteOrderMark(bytes), isFinalBlock: false, state: default);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                return found;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var isValues = reader.ValueTextEquals("values"u8);
                if (!reader.Read())
                    return found;
                if (isValues && reader.TokenType == JsonTokenType.StartObject)
                {
                    SalvageValues(ref reader, found);
                    return found;
                }
                if (!reader.TrySkip())
                    return found;
            }
        }
        catch (JsonException)
        {
            // The rest of the file is unreadable; keep what came before.
        }
        return found;
    }

    private static void SalvageValues(ref Utf8JsonReader reader, Dictionary<string, int> found)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string? key;
            try
            {
                key = reader.GetString();
            }
            catch (InvalidOperationException)
            {
                key = null; // not valid Unicode: no game key can match it
            }
            if (!reader.Read())
                return;
            if ((reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) && !reader.TrySkip())
                return;
            if (key == null || !seen.Add(key))
            {
                // A key written twice cannot say which value is the real one.
                if (key != null)
                    found.Remove(key);
                continue;
            }
            if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var value))
                found[key] = value;
        }
    }

    private static string Checksum(ReadOnlySpan<byte> valuesJson) => Convert.ToHexStringLower(SHA256.HashData(valuesJson));
}
