using System.Buffers;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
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

    /// <summary>The file's bytes for these values, in an array of their own.</summary>
    public static byte[] Encode(IReadOnlyDictionary<string, int> values)
    {
        using var encoder = new Encoder();
        return encoder.Encode(values as Dictionary<string, int> ?? new Dictionary<string, int>(values, StringComparer.Ordinal)).ToArray();
    }

    /// <summary>
    /// Writes the file into a buffer it keeps, so that the writer thread, which saves after every roll,
    /// makes no garbage once the buffer has grown to a save's size. One encoder serves one thread.
    /// </summary>
    internal sealed class Encoder : IDisposable
    {
        private readonly ArrayBufferWriter<byte> buffer = new(1024);
        private readonly Utf8JsonWriter writer;
        private readonly List<string> keys = [];
        // Sorting with a comparer object would wrap it in a new delegate on every call.
        private static readonly Comparison<string> Ordinal = string.CompareOrdinal;

        public Encoder() => writer = new Utf8JsonWriter(buffer);

        /// <summary>The file's bytes, valid until the next call.</summary>
        public ReadOnlyMemory<byte> Encode(Dictionary<string, int> values)
        {
            buffer.ResetWrittenCount();
            writer.Reset(buffer);
            keys.Clear();
            foreach (var key in values.Keys)
                keys.Add(key);
            keys.Sort(Ordinal);

            writer.WriteStartObject();
            writer.WriteNumber("version"u8, Version);
            writer.WritePropertyName("values"u8);
            // The checksum covers the values object exactly as it stands in the file.
            writer.Flush();
            var start = buffer.WrittenCount;
            writer.WriteStartObject();
            foreach (var key in keys)
                writer.WriteNumber(key, values[key]);
            writer.WriteEndObject();
            writer.Flush();
            Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
            SHA256.HashData(buffer.WrittenSpan[start..], hash);
            Span<byte> hex = stackalloc byte[SHA256.HashSizeInBytes * 2];
            Convert.TryToHexStringLower(hash, hex, out _);
            writer.WriteString("checksum"u8, hex);
            writer.WriteEndObject();
            writer.Flush();
            return buffer.WrittenMemory;
        }

        public void Dispose() => writer.Dispose();
    }

    private static ReadOnlySpan<byte> ByteOrderMark => [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// The file as UTF-8 without byte-order marks. An editor that saved it by hand may have put a mark in
    /// front (or two, after a second round), or written it as UTF-16 with its mark; none of that carries
    /// anything, and a file that only went through such an editor still has the bytes its checksum covers.
    /// Null when the UTF-16 is not valid; <paramref name="lenient"/> keeps what decodes instead.
    /// </summary>
    private static byte[]? AsUtf8(byte[] bytes, bool lenient)
    {
        var bigEndian = bytes.AsSpan().StartsWith([(byte)0xFE, (byte)0xFF]);
        if (bigEndian || bytes.AsSpan().StartsWith([(byte)0xFF, (byte)0xFE]))
        {
            var body = bytes.AsSpan(2);
            if (lenient)
                body = body[..(body.Length & ~1)]; // a cut can leave half a character
            try
            {
                var text = new UnicodeEncoding(bigEndian, byteOrderMark: false, throwOnInvalidBytes: !lenient).GetString(body);
                bytes = Encoding.UTF8.GetBytes(text);
            }
            catch (DecoderFallbackException)
            {
                return null;
            }
        }
        var start = 0;
        while (bytes.AsSpan(start).StartsWith(ByteOrderMark))
            start += ByteOrderMark.Length;
        return start == 0 ? bytes : bytes[start..];
    }

    public static bool TryDecode(byte[] bytes, out Dictionary<string, int> values, out string problem)
    {
        values = new Dictionary<string, int>(StringComparer.Ordinal);
        if (AsUtf8(bytes, lenient: false) is not { } utf8)
        {
            problem = "the file is not valid UTF-16 text";
            return false;
        }
        bytes = utf8;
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
    /// What can still be read from a damaged file: every key in the "values" object whose own value is a
    /// whole 32-bit number, past any value that is not (NaN, 0x10, 05, a word...). A small scanner finds
    /// where each member starts and ends, so one bad token costs only its own key; each key and value is
    /// then read by the JSON reader alone. A value that runs into the end of the file is dropped: a number
    /// cut short must never be taken for a smaller one. A key written twice cannot say which value is the
    /// real one, so it is dropped too.
    /// </summary>
    public static Dictionary<string, int> Salvage(byte[] bytes)
    {
        var found = new Dictionary<string, int>(StringComparer.Ordinal);
        var text = AsUtf8(bytes, lenient: true)!;
        var pos = SkipSpace(text, 0);
        if (pos >= text.Length || text[pos] != (byte)'{')
            return found;
        foreach (var (keyStart, keyEnd, valueStart, _) in Members(text, pos + 1))
        {
            if (valueStart < text.Length && text[valueStart] == (byte)'{' && ReadKey(text, keyStart, keyEnd) == "values")
            {
                SalvageValues(text, valueStart + 1, found);
                break;
            }
        }
        return found;
    }

    private static void SalvageValues(byte[] text, int start, Dictionary<string, int> found)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (keyStart, keyEnd, valueStart, valueEnd) in Members(text, start))
        {
            if (ReadKey(text, keyStart, keyEnd) is not { } key)
                continue; // not valid Unicode: no game key can match it
            if (!seen.Add(key))
            {
                found.Remove(key);
                continue;
            }
            if (valueEnd >= 0 && ReadInt32(text.AsSpan(valueStart, valueEnd - valueStart)) is { } value)
                found[key] = value;
        }
    }

    /// <summary>
    /// The members of an object whose body starts at <paramref name="pos"/>: where each key string and
    /// each value lies. A value's end is the comma or brace that follows it at its own depth, or -1 when
    /// the file ends first (and then the walk ends). Junk where a key should be is stepped over.
    /// </summary>
    private static IEnumerable<(int KeyStart, int KeyEnd, int ValueStart, int ValueEnd)> Members(byte[] text, int pos)
    {
        while (true)
        {
            pos = SkipSpace(text, pos);
            if (pos >= text.Length || text[pos] == (byte)'}')
                yield break;
            if (text[pos] == (byte)',')
            {
                pos++;
                continue;
            }
            var keyEnd = text[pos] == (byte)'"' ? EndOfString(text, pos) : -1;
            var colon = keyEnd < 0 ? -1 : SkipSpace(text, keyEnd);
            if (colon < 0 || colon >= text.Length || text[colon] != (byte)':')
            {
                // Not "key": here; go on after the next member boundary.
                pos = EndOfValue(text, pos + 1);
                if (pos < 0)
                    yield break;
                continue;
            }
            var valueStart = SkipSpace(text, colon + 1);
            var valueEnd = EndOfValue(text, valueStart);
            yield return (pos, keyEnd, valueStart, valueEnd);
            if (valueEnd < 0)
                yield break;
            pos = valueEnd;
        }
    }

    private static int SkipSpace(byte[] text, int pos)
    {
        while (pos < text.Length && text[pos] is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r')
            pos++;
        return pos;
    }

    /// <summary>Just past the closing quote of the string that opens at <paramref name="pos"/>, or -1 if the file ends first.</summary>
    private static int EndOfString(byte[] text, int pos)
    {
        for (var i = pos + 1; i < text.Length; i++)
        {
            if (text[i] == (byte)'\\')
                i++;
            else if (text[i] == (byte)'"')
                return i + 1;
        }
        return -1;
    }

    /// <summary>The comma or closing brace that ends the value starting at <paramref name="pos"/>, or -1.</summary>
    private static int EndOfValue(byte[] text, int pos)
    {
        var depth = 0;
        for (var i = pos; i < text.Length; i++)
        {
            switch (text[i])
            {
                case (byte)'"':
                    i = EndOfString(text, i);
                    if (i < 0)
                        return -1;
                    i--;
                    break;
                case (byte)'{' or (byte)'[':
                    depth++;
                    break;
                case (byte)'}' or (byte)']':
                    if (depth == 0)
                        return i;
                    depth--;
                    break;
                case (byte)',' when depth == 0:
                    return i;
            }
        }
        return -1;
    }

    private static string? ReadKey(byte[] text, int start, int end)
    {
        var reader = new Utf8JsonReader(text.AsSpan(start, end - start));
        try
        {
            return reader.Read() && reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    private static int? ReadInt32(ReadOnlySpan<byte> value)
    {
        var reader = new Utf8JsonReader(value);
        try
        {
            if (reader.Read() && reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var number) && !reader.Read())
                return number;
        }
        catch (JsonException)
        {
        }
        return null;
    }

    private static string Checksum(ReadOnlySpan<byte> valuesJson) => Convert.ToHexStringLower(SHA256.HashData(valuesJson));
}
