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

    public static bool TryDecode(byte[] bytes, out Dictionary<string, int> values, out string problem)
    {
        values = new Dictionary<string, int>(StringComparer.Ordinal);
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

    private static string Checksum(ReadOnlySpan<byte> valuesJson) => Convert.ToHexStringLower(SHA256.HashData(valuesJson));
}
