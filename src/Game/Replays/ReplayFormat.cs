/*
 * Turns a finished run into indented JSON and back again, checking the content on the way in.
 * Writing streams the fields through a Utf8JsonWriter, which ReplayFolder keeps and resets from
 * run to run. Reading parses the bytes into a document, takes fields by name through small typed
 * helpers and builds a Replay from them. Content it cannot accept becomes a ReplayFormatException,
 * which ReplayFolder.Best catches to skip that file and try the next. Both directions share the
 * same name tables, so an enum's order and its table must change together. A separate hash
 * condenses the cube's final pose into text.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using RollRecall.Engine;

namespace RollRecall.Game.Replays;

/// <summary>Why bytes are not a replay this build can read; the message is one line for the player.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);

/// <summary>
/// A replay as a file: UTF-8 JSON, written and read by hand rather than by reflection so a trimmed
/// build reads what a test build wrote. The layout is in REPLAY.md beside this file.
/// </summary>
public static class ReplayFormat
{
    /// <summary>
    /// Read compares this exactly, case included, so changing it makes existing replay files
    /// unreadable.
    /// </summary>
    public const string Magic = "RollRecall replay";
    /// <summary>
    /// Includes the dot, because ReplayFolder appends it straight to a run's name and later finds
    /// the files by it.
    /// </summary>
    public const string Extension = ".rreplay";
    /// <summary>A replay of the longest run a player could sit through is far smaller; anything larger is not one.</summary>
    public const long MaxBytes = 16L << 20;

    /// <summary>
    /// Indexed by the enum's number, so the order must be ReplayOutcome's: Spiked is 1 and gives
    /// "spiked", and Read turns index 1 back into Spiked. The words also stand in file names, where
    /// ReplayFolder.Parse accepts only the letters a to z; a capital, digit or dash would hide the
    /// file from the folder's list.
    /// </summary>
    private static readonly string[] OutcomeNames = ["won", "spiked", "fell", "left"];
    /// <summary>
    /// In ReplayInputKind's order, for the same reason; a kind added to the enum without a name
    /// here makes Write index past the end.
    /// </summary>
    private static readonly string[] InputNames = ["play", "swipe", "timeScale", "bonusSkip"];

    public static string OutcomeName(ReplayOutcome o) => OutcomeNames[(int)o];

    public static byte[] Write(Replay r)
    {
        var buffer = new ArrayBufferWriter<byte>(4096);
        // The array is copied from the buffer only after the writer is disposed, when everything
        // has reached the buffer.
        using (var w = NewWriter(buffer)) Write(r, w);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>A writer of the file's layout, for <see cref="Write(Replay, Utf8JsonWriter)"/>; reset it onto a buffer to use it again.</summary>
    public static Utf8JsonWriter NewWriter(IBufferWriter<byte> into) => new(into, new JsonWriterOptions { Indented = true });

    /// <summary>
    /// Writes a replay through a writer the caller keeps, and flushes it: a writer and a buffer reused
    /// run after run leave nothing behind for the collector but the few strings of the file's name.
    /// </summary>
    public static void Write(Replay r, Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteString("format", Magic);
        w.WriteNumber("formatVersion", Replay.FormatVersion);
        w.WriteString("gameVersion", r.GameVersion);
        // The pattern always gives 24 characters, so 32 are enough. Its Z is a literal letter, not
        // a conversion, which is why the time is turned into UTC first.
        Span<char> recorded = stackalloc char[32];
        r.RecordedUtc.ToUniversalTime().TryFormat(recorded, out int written, "yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
        w.WriteString("recorded", recorded[..written]);
        w.WriteStartObject("map");
        // A null field is left out rather than written as null: Read takes a missing key as null
        // but refuses a JSON null here.
        if (r.MapNumber is { } n) w.WriteNumber("number", n);
        if (r.MapCode != null) w.WriteString("code", r.MapCode);
        if (r.MapLabel != null) w.WriteString("label", r.MapLabel);
        w.WriteEndObject();
        WriteSettings(w, r.Settings);
        w.WriteStartObject("clock");
        w.WriteNumber("time", r.StartTime);
        w.WriteNumber("physicsCarry", r.StartPhysicsCarry);
        w.WriteNumber("timeScale", r.StartTimeScale);
        w.WriteEndObject();
        // The file holds 4 little-endian bytes a frame. Where memory already has that order the
        // array is encoded in place, without a copy; elsewhere FrameBytes reorders it first.
        if (BitConverter.IsLittleEndian) w.WriteBase64String("frameTimes", MemoryMarshal.AsBytes(r.FrameTimes.AsSpan()));
        else w.WriteBase64String("frameTimes", FrameBytes(r.FrameTimes));
        w.WriteStartArray("inputs");
        var inputs = r.Inputs;
        for (int k = 0; k < inputs.Count; k++)
        {
            var i = inputs[k];
            w.WriteStartObject();
            w.WriteNumber("frame", i.Frame);
            w.WriteNumber("step", i.Step);
            w.WriteString("kind", InputNames[(int)i.Kind]);
            // The other kinds carry no value; Read gives them 0, the default of ReplayInput.
            if (i.Kind is ReplayInputKind.Swipe or ReplayInputKind.TimeScale) w.WriteNumber("value", i.Value);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartObject("end");
        w.WriteString("outcome", OutcomeName(r.End.Outcome));
        w.WriteNumber("frames", r.End.Frames);
        w.WriteNumber("steps", r.End.Steps);
        w.WriteString("pose", r.End.Pose);
        w.WriteNumber("time", r.End.Time);
        w.WriteNumber("rolls", r.End.Rolls);
        w.WriteEndObject();
        w.WriteEndObject();
        // The caller may keep the writer open and read the buffer next, as ReplayFolder does, so
        // the last bytes must be pushed out here.
        w.Flush();
    }

    // In the order of their names, so two writes of one replay are the same bytes.
    private static void WriteSettings(Utf8JsonWriter w, IReadOnlyDictionary<string, int> settings)
    {
        w.WriteStartObject("settings");
        // A rented array may be longer than asked for and hold leftovers, so the sort and the loop
        // stop at count.
        var names = ArrayPool<string>.Shared.Rent(settings.Count);
        int count = 0;
        foreach (var (key, _) in settings) names[count++] = key;
        Array.Sort(names, 0, count, StringComparer.Ordinal);
        for (int i = 0; i < count; i++) w.WriteNumber(names[i], settings[names[i]]);
        // Cleared so the shared pool does not keep the key strings alive.
        ArrayPool<string>.Shared.Return(names, clearArray: true);
        w.WriteEndObject();
    }

    /// <summary>Reads a replay, or throws <see cref="ReplayFormatException"/> saying what is wrong with it.</summary>
    public static Replay Read(ReadOnlySpan<byte> bytes)
    {
        JsonDocument doc;
        // The layout nests three deep (root, inputs, one input), so 8 leaves room while deeper
        // nesting is refused as a JsonException.
        try { doc = JsonDocument.Parse(bytes.ToArray(), new JsonDocumentOptions { MaxDepth = 8 }); }
        catch (JsonException ex) { throw new ReplayFormatException($"not a replay: {FirstLine(ex.Message)}"); }
        using (doc)
        {
            var root = doc.RootElement;
            // The kind is tested first because TryGetProperty throws on anything but an object.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var magic)
                || magic.ValueKind != JsonValueKind.String || magic.GetString() != Magic)
                throw new ReplayFormatException("not a replay: it does not begin as one");
            // Checked before the other fields, so a file of a newer layout is reported as newer
            // and not as damaged.
            int version = Int(root, "formatVersion");
            if (version > Replay.FormatVersion)
                throw new ReplayFormatException($"the replay is of a newer layout ({version}) than this build reads ({Replay.FormatVersion})");
            if (version < 1) throw new ReplayFormatException($"damaged replay: layout {version}");

            var map = Obj(root, "map");
            int? number = map.TryGetProperty("number", out var num) ? IntOf(num, "map.number") : null;
            string? code = map.TryGetProperty("code", out var c) ? StringOf(c, "map.code") : null;
            string? label = map.TryGetProperty("label", out var l) ? StringOf(l, "map.label") : null;
            // Exactly one of the two must be present: with both missing or both given the two
            // tests agree, and the file is refused.
            if ((number == null) == (code == null)) throw new ReplayFormatException("damaged replay: the map is neither a number nor a code");

            // Any name is accepted, not only those in SettingKeys; if a name is repeated, the last
            // value wins.
            var settings = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var p in Obj(root, "settings").EnumerateObject()) settings[p.Name] = IntOf(p.Value, "settings." + p.Name);

            var clock = Obj(root, "clock");
            double time = Double(clock, "time"), carry = Double(clock, "physicsCarry");
            float scale = (float)Double(clock, "timeScale");
            if (time < 0 || carry < 0 || carry > 1 || scale < 0) throw new ReplayFormatException("damaged replay: the clock is out of range");

            float[] frames;
            // Only bad base64 is caught here; the ReplayFormatException that String or Frames
            // throws passes through with its own message.
            try { frames = Frames(Convert.FromBase64String(String(root, "frameTimes"))); }
            catch (FormatException) { throw new ReplayFormatException("damaged replay: the frame times are not readable"); }

            var inputs = new List<ReplayInput>();
            if (!root.TryGetProperty("inputs", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new ReplayFormatException("damaged replay: no inputs");
            // Frames may repeat but not go back, since several inputs can fall in one frame. With
            // 3 frame times, inputs at 0, 2, 2 pass, while 2 then 1, or a 3, is refused. Starting
            // at 0 also refuses negative frames.
            int lastFrame = 0;
            foreach (var e in list.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object) throw new ReplayFormatException("damaged replay: an input is not an object");
                int frame = Int(e, "frame");
                long step = Long(e, "step");
                string kindName = String(e, "kind");
                // The position in the table is the enum's number: "timeScale" is found at 2, which
                // is TimeScale.
                int kind = Array.IndexOf(InputNames, kindName);
                if (kind < 0) throw new ReplayFormatException($"damaged replay: an input of an unknown kind '{kindName}'");
                float value = e.TryGetProperty("value", out var v) ? (float)DoubleOf(v, "input value") : 0f;
                if (frame < lastFrame || frame >= frames.Length || step < 0)
                    throw new ReplayFormatException($"damaged replay: an input at frame {frame} is out of order or past the end");
                lastFrame = frame;
                inputs.Add(new ReplayInput(frame, step, (ReplayInputKind)kind, value));
            }

            var end = Obj(root, "end");
            string outcomeName = String(end, "outcome");
            int outcome = Array.IndexOf(OutcomeNames, outcomeName);
            if (outcome < 0) throw new ReplayFormatException($"damaged replay: an unknown outcome '{outcomeName}'");
            int endFrames = Int(end, "frames");
            // The count is stored apart from the times, so a list that lost or gained whole frames
            // is noticed.
            if (endFrames != frames.Length) throw new ReplayFormatException($"damaged replay: {frames.Length} frame times for {endFrames} frames");

            // An unreadable recording date becomes DateTime.MinValue instead of refusing the file;
            // the other required fields read here still throw.
            return new Replay
            {
                GameVersion = String(root, "gameVersion"),
                RecordedUtc = DateTime.TryParse(String(root, "recorded"), CultureInfo.InvariantCulture,
                    DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var at) ? at : DateTime.MinValue,
                MapNumber = number,
                MapCode = code,
                MapLabel = label,
                Settings = settings,
                StartTime = time,
                StartPhysicsCarry = carry,
                StartTimeScale = scale,
                FrameTimes = frames,
                Inputs = inputs,
                End = new ReplayEnd((ReplayOutcome)outcome, endFrames, Long(end, "steps"), String(end, "pose"), Int(end, "time"), Int(end, "rolls")),
            };
        }
    }

    /// <summary>Reads a replay file: regular files of a replay's size only, so a FIFO or a huge file costs a line.</summary>
    public static Replay ReadFile(string path)
    {
        // Each status but Read becomes a ReplayFormatException, so a caller handles a missing,
        // oversized or unreadable file just like a damaged one.
        var read = BoundedFile.Read(path, MaxBytes);
        return read.Status switch
        {
            FileReadStatus.Read => Read(read.Bytes),
            FileReadStatus.Missing => throw new ReplayFormatException($"there is no file {path}"),
            FileReadStatus.TooLarge => throw new ReplayFormatException($"{path} is too large to be a replay"),
            _ => throw new ReplayFormatException($"cannot read {path}: {read.Problem}"),
        };
    }

    /// <summary>
    /// The inverse of Frames, used when the machine's own byte order is not the file's.
    /// </summary>
    private static byte[] FrameBytes(float[] frames)
    {
        var bytes = new byte[frames.Length * 4];
        for (int i = 0; i < frames.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(i * 4), frames[i]);
        return bytes;
    }

    private static float[] Frames(byte[] bytes)
    {
        // Each time takes 4 bytes; 10 bytes would leave 2 over and are refused.
        if (bytes.Length % 4 != 0) throw new ReplayFormatException("damaged replay: the frame times are cut short");
        var frames = new float[bytes.Length / 4];
        for (int i = 0; i < frames.Length; i++)
        {
            float dt = BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(i * 4));
            // Written as a negated range so that NaN, which fails every comparison, is refused
            // too. Both 0 and 1 second are allowed.
            if (!(dt >= 0f && dt <= 1f)) throw new ReplayFormatException($"damaged replay: frame {i} lasts {dt} s");
            frames[i] = dt;
        }
        return frames;
    }

    /// <summary>
    /// The parser's message may span lines, while ReplayFormatException promises one.
    /// </summary>
    private static string FirstLine(string s) => s.Split('\n')[0].Trim();

    /// <summary>
    /// Requires only that the key exists; a JSON null gets through and is refused by the caller's
    /// kind check.
    /// </summary>
    private static JsonElement Get(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) ? v : throw new ReplayFormatException($"damaged replay: '{name}' is missing");

    private static JsonElement Obj(JsonElement o, string name)
    {
        var v = Get(o, name);
        return v.ValueKind == JsonValueKind.Object ? v : throw new ReplayFormatException($"damaged replay: '{name}' is not an object");
    }

    private static string String(JsonElement o, string name) => StringOf(Get(o, name), name);
    private static int Int(JsonElement o, string name) => IntOf(Get(o, name), name);
    /// <summary>
    /// The kind is checked first because TryGetInt64 throws on a non-number; it returns false for a
    /// fraction or a value out of range.
    /// </summary>
    private static long Long(JsonElement o, string name)
    {
        var v = Get(o, name);
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long n) ? n : throw new ReplayFormatException($"damaged replay: '{name}' is not a whole number");
    }
    private static double Double(JsonElement o, string name) => DoubleOf(Get(o, name), name);

    private static string StringOf(JsonElement v, string name) =>
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new ReplayFormatException($"damaged replay: '{name}' is not text");

    private static int IntOf(JsonElement v, string name) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) ? n : throw new ReplayFormatException($"damaged replay: '{name}' is not a whole number");

    /// <summary>
    /// The finite check refuses a literal too large for a double, such as 1e400, so range checks on
    /// the result need not consider infinity or NaN.
    /// </summary>
    private static double DoubleOf(JsonElement v, string name) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && double.IsFinite(d) ? d : throw new ReplayFormatException($"damaged replay: '{name}' is not a number");
}

/// <summary>The cube's final pose as a replay records it: FNV-1a over the bits of its position and rotation.</summary>
public static class ReplayPose
{
    /// <summary>
    /// Works on exact bits, so the smallest difference gives another hash, and 0 and -0 differ
    /// although they compare equal.
    /// </summary>
    public static string Hash(System.Numerics.Vector3 p, System.Numerics.Quaternion q)
    {
        ulong h = 14695981039346656037UL;
        void Mix(float f)
        {
            uint bits = BitConverter.SingleToUInt32Bits(f);
            // Bytes are taken from the lowest up by shifting, so the machine's byte order does not
            // matter: 1f is 0x3F800000 and mixes 00, 00, 80, 3F. The multiplication is meant to
            // wrap at 64 bits.
            for (int i = 0; i < 4; i++) { h ^= (bits >> (8 * i)) & 0xFF; h *= 1099511628211UL; }
        }
        // The order is part of the result; changing it would make recorded poses stop matching.
        Mix(p.X); Mix(p.Y); Mix(p.Z); Mix(q.X); Mix(q.Y); Mix(q.Z); Mix(q.W);
        // Padded with zeros to 16 hex digits, so equal hashes are equal strings.
        return h.ToString("X16", CultureInfo.InvariantCulture);
    }
}
