/*
 * Checks what the progress store loads, warns about and leaves on disk when its files are cut,
 * garbled, hand-edited or re-encoded. The tests put bytes into a StoreFolder, open the store on it
 * and look at the snapshot, the collected warnings and the damaged files set aside. SavedFiles and
 * Damages supply the broken bytes for the exhaustive test, while Restarted opens the same folder
 * once more to show that a recovery was written back. Warnings pile up in the folder across opens,
 * so they must be counted in the right order.
 */
namespace RollRecall.Engine.Tests.Store;

public class DamagedFileTests
{
    /// <summary>
    /// Move is 7 here and 0 in Newer, so the loaded values tell whether the backup or the main file
    /// was used.
    /// </summary>
    private static readonly Dictionary<string, int> Older = new(StringComparer.Ordinal) { ["CrystalCoin"] = 40, ["Move"] = 7 };
    /// <summary>What <see cref="SavedFiles"/> leaves in the main file.</summary>
    private static readonly Dictionary<string, int> Newer = new(AwkwardKeys.Values, StringComparer.Ordinal) { ["Move"] = 0 };

    /// <summary>A folder whose main file holds <see cref="AwkwardKeys.Values"/> and whose backup holds <see cref="Older"/>.</summary>
    private static (byte[] Main, byte[] Backup) SavedFiles(StoreFolder folder)
    {
        var store = folder.Open();
        foreach (var (key, value) in Older)
            store.SetInt(key, value);
        store.Save();
        folder.Settle();
        // The store still holds the first save's values, so Move must be overwritten: left at 7,
        // it would be carried into the second save and the main file would not match Newer.
        store.SetInt("Move", 0);
        store.SetInt("CrystalCoin", 0);
        foreach (var (key, value) in AwkwardKeys.Values)
            store.SetInt(key, value);
        store.Save();
        folder.Settle();
        return (File.ReadAllBytes(folder.MainFile), File.ReadAllBytes(folder.BackupFile));
    }

    /// <summary>
    /// Yields four cases for each byte of the file: one cut and three garbles, so a 100-byte file
    /// gives 400. The label goes into failure messages, and its first word also tells the caller
    /// which kind of damage it has.
    /// </summary>
    private static IEnumerable<(string What, byte[] Bytes)> Damages(byte[] good)
    {
        // Starts with the empty file and stops one byte short of the whole, so the intact file is
        // not among the cases.
        for (var length = 0; length < good.Length; length++)
            yield return ($"truncated to {length} bytes", good[..length]);
        (string Name, Func<byte, byte> Change)[] garbles =
        [
            ("low bit flipped", b => (byte)(b ^ 0x01)), // turns a digit into its neighbour: still a number
            ("high bit flipped", b => (byte)(b ^ 0x80)),
            ("replaced by a space", b => b == (byte)' ' ? (byte)'x' : (byte)' '),
        ];
        for (var i = 0; i < good.Length; i++)
            foreach (var (name, change) in garbles)
            {
                // A fresh copy for each case keeps the damage to one byte; changing the array in
                // place would add up the garbles and spoil the caller's good bytes.
                var bytes = (byte[])good.Clone();
                bytes[i] = change(bytes[i]);
                yield return ($"byte {i} ('{(char)good[i]}') {name}", bytes);
            }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_truncation_and_every_garbled_byte_is_set_aside_and_the_backup_or_what_is_readable_is_loaded(bool withBackup)
    {
        using var folder = new StoreFolder();
        var (main, backup) = SavedFiles(folder);
        // Failures are gathered instead of asserted at once, so one run shows the whole pattern of
        // bad cases, and an exception from the store counts as a failure of its case.
        var failures = new List<string>();

        foreach (var (what, damaged) in Damages(main))
        {
            // The checks below expect exactly one damaged file and one warning, so each case has
            // to begin without the leavings of the one before.
            folder.Reset(damaged, withBackup ? backup : null);
            IReadOnlyDictionary<string, int> loaded;
            try
            {
                loaded = folder.Open().Snapshot();
            }
            catch (Exception e)
            {
                failures.Add($"{what}: threw {e.GetType().Name}: {e.Message}");
                continue;
            }
            // Must be read before Restarted opens the folder again, since the checks are about
            // what the first open did.
            var set = folder.DamagedFiles();
            // Relies on the label's wording in Damages. Garbled cases without a backup get no
            // check of their values, because a flipped digit, such as 7 turned into 6, is still a
            // valid number.
            var truncated = what.StartsWith("truncated", StringComparison.Ordinal);
            // The chain records the first broken rule of a case: the values loaded, then the file
            // set aside, then the warning, then the next start. The restart comes last because it
            // opens the store again. The pattern "is var again" matches whatever it gets, so a
            // restart fails the case if its values differ or if it warns at all.
            if (withBackup && !Older.OrderBy(p => p.Key, StringComparer.Ordinal).SequenceEqual(loaded.OrderBy(p => p.Key, StringComparer.Ordinal)))
                failures.Add($"{what}: loaded {loaded.Count} values, not the backup's {Older.Count}");
            // What survives a cut is a part of what was saved, never a number cut short.
            else if (!withBackup && truncated && loaded.Any(p => !Newer.TryGetValue(p.Key, out var v) || v != p.Value))
                failures.Add($"{what}: salvaged a value that was never saved: {string.Join(", ", loaded)}");
            else if (set.Length != 1 || !File.ReadAllBytes(set[0]).AsSpan().SequenceEqual(damaged))
                failures.Add($"{what}: the damaged file was not set aside intact ({set.Length} damaged files)");
            else if (folder.Warnings.Count != 1 || !folder.Warnings[0].Contains(folder.MainFile)
                     || !folder.Warnings[0].Contains(withBackup ? "backup" : loaded.Count == 0 ? "empty" : $"kept the {loaded.Count} value"))
                failures.Add($"{what}: expected one warning naming the file and what was loaded, got [{string.Join(" | ", folder.Warnings)}]");
            else if (Restarted(folder) is var again && !SameValues(loaded, again.Values) || again.Warnings.Length != 0)
                failures.Add($"{what}: the next start found {again.Values.Count} values and [{string.Join(" | ", again.Warnings)}], not the {loaded.Count} recovered");
        }

        // The count covers all failures, but the message lists at most 20, since a single fault
        // can break hundreds of cases.
        Assert.True(failures.Count == 0, $"{failures.Count} cases failed:\n" + string.Join("\n", failures.Take(20)));
    }

    /// <summary>
    /// With equal counts, finding each pair of a in b is enough: an extra key in b would already
    /// have made the counts differ.
    /// </summary>
    private static bool SameValues(IReadOnlyDictionary<string, int> a, IReadOnlyDictionary<string, int> b) =>
        a.Count == b.Count && a.All(p => b.TryGetValue(p.Key, out var v) && v == p.Value);

    /// <summary>What the next start, with no game event in between, finds and says.</summary>
    private static (IReadOnlyDictionary<string, int> Values, string[] Warnings) Restarted(StoreFolder folder)
    {
        // Taken before opening, so that skipping this many leaves the warnings of the restart
        // alone.
        var before = folder.Warnings.Count;
        var values = folder.Open().Snapshot();
        return (values, folder.Warnings.Skip(before).ToArray());
    }

    [Fact]
    public void A_truncation_after_the_values_keeps_every_value()
    {
        using var folder = new StoreFolder();
        var (main, _) = SavedFiles(folder);
        // The cut falls just before the checksum's key, after the values have been closed. Were
        // the key not found, the index of -1 would make the slice throw, so the test cannot pass
        // on an uncut file.
        var cut = main.AsSpan().IndexOf("\"checksum\""u8);
        folder.Reset(main[..cut], null);

        Assert.Equal(Newer, folder.Open().Snapshot());
    }

    private static readonly Dictionary<string, int> RealSave = new(StringComparer.Ordinal)
    {
        ["CrystalCoin"] = 148, ["MapNumber"] = 12, ["Move"] = 301, ["Death"] = 9, ["deadad"] = 1,
        ["Quality"] = 2, ["SoundOnOff"] = -1, ["SkinNum"] = 3, ["UnlockedSkinNum"] = 2, ["Neon"] = 1,
    };

    public static TheoryData<string, string> BadValues()
    {
        var data = new TheoryData<string, string>();
        // Values of the wrong kind, then tokens that are no JSON at all (a reader stops at them).
        string[] bad = ["\"7\"", "1.5", "99999999999", "-2147483649", "null", "true", "[1,2]", "{\"a\":1}", "1e3",
            "NaN", "Infinity", "0x10", "05", "+5", "-", "7 8", "\"\\u12\""];
        // There are 17 bad values for ten keys, so the index wraps: the eleventh value, Infinity,
        // goes to CrystalCoin again.
        var keys = RealSave.Keys.ToArray();
        for (var i = 0; i < bad.Length; i++)
            data.Add(keys[i % keys.Length], bad[i]); // every kind of bad value, spread over every key of a real save
        return data;
    }

    [Theory]
    [MemberData(nameof(BadValues))]
    public void One_bad_value_loses_only_that_key_and_the_rest_is_saved_at_once(string key, string badValue)
    {
        using var folder = new StoreFolder();
        var good = Encode(RealSave);
        var text = System.Text.Encoding.UTF8.GetString(good);
        // The opening quote keeps SkinNum from matching inside UnlockedSkinNum. The pair is
        // asserted to be present first, because Replace changes nothing when it finds no match and
        // the test would then run on a sound file.
        var pair = $"\"{key}\":{RealSave[key]}";
        Assert.Contains(pair, text);
        folder.Reset(System.Text.Encoding.UTF8.GetBytes(text.Replace(pair, $"\"{key}\":{badValue}")), null);

        var loaded = folder.Open().Snapshot();

        var expected = RealSave.Where(p => p.Key != key).OrderBy(p => p.Key, StringComparer.Ordinal).ToArray();
        Assert.Equal(expected, loaded.OrderBy(p => p.Key, StringComparer.Ordinal));
        Assert.Single(folder.Warnings);
        Assert.Single(folder.DamagedFiles());
        // Neither SetInt nor Save has been called, so a quiet restart with the same values shows
        // that opening the store wrote the salvaged values itself.
        var (again, warnings) = Restarted(folder);
        Assert.Equal(expected, again.OrderBy(p => p.Key, StringComparer.Ordinal));
        Assert.Empty(warnings);
    }

    [Fact]
    public void A_sound_file_with_a_value_of_the_wrong_kind_is_salvaged_and_the_next_start_finds_what_was_kept()
    {
        using var folder = new StoreFolder();
        var values = "{\"CrystalCoin\":77,\"MapNumber\":\"x\",\"Move\":5}";
        // The checksum is taken over the exact text of the values object and written in lower-case
        // hex, so it matches and the string "x" is the one thing wrong with the file.
        var checksum = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(values)));
        folder.Reset(System.Text.Encoding.UTF8.GetBytes($"{{\"version\":1,\"values\":{values},\"checksum\":\"{checksum}\"}}"), null);

        Assert.Equal(new Dictionary<string, int> { ["CrystalCoin"] = 77, ["Move"] = 5 }, folder.Open().Snapshot());
        Assert.Contains("kept the 2 values", Assert.Single(folder.Warnings));

        // Quit before any game event: the next start has the values, from a sound file, with no word.
        var (again, warnings) = Restarted(folder);
        Assert.Equal(new Dictionary<string, int> { ["CrystalCoin"] = 77, ["Move"] = 5 }, again);
        Assert.Empty(warnings);
        Assert.Single(folder.DamagedFiles());
    }

    [Fact]
    public void A_key_written_twice_in_a_damaged_file_is_dropped_and_the_rest_kept()
    {
        using var folder = new StoreFolder();
        // Death appears as 3 and as 4 with nothing to say which is right, so neither is expected
        // back; Move, 8, stands.
        folder.Reset("{\"version\":1,\"values\":{\"Death\":3,\"Move\":8,\"Death\":4}}"u8.ToArray(), null);
        Assert.Equal(new Dictionary<string, int> { ["Move"] = 8 }, folder.Open().Snapshot());
    }

    public static TheoryData<string, bool> Encodings() => new()
    {
        { "utf-8 with a mark", false }, { "utf-8 with two marks", false }, { "utf-16le with its mark", false }, { "utf-16be with its mark", false },
        { "utf-8 with a mark", true }, { "utf-8 with two marks", true }, { "utf-16le with its mark", true }, { "utf-16be with its mark", true },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void A_file_an_editor_saved_with_byte_order_marks_or_as_utf16_is_read(string encoding, bool alsoDamaged)
    {
        using var folder = new StoreFolder();
        var bytes = Encode(RealSave);
        // The checksum is 64 hex digits near the end of the file, so cutting 20 bytes lands inside
        // it and leaves the values whole.
        if (alsoDamaged)
            bytes = bytes[..^20]; // the checksum cut off: every value still readable
        // Decoded after the cut, so the UTF-16 variants carry the same shortened text in whole
        // code units.
        var text = System.Text.Encoding.UTF8.GetString(bytes);
        byte[] mark = [0xEF, 0xBB, 0xBF];
        bytes = encoding switch
        {
            "utf-8 with a mark" => [.. mark, .. bytes],
            "utf-8 with two marks" => [.. mark, .. mark, .. bytes],
            "utf-16le with its mark" => [0xFF, 0xFE, .. System.Text.Encoding.Unicode.GetBytes(text)],
            _ => [0xFE, 0xFF, .. System.Text.Encoding.BigEndianUnicode.GetBytes(text)],
        };
        folder.Reset(bytes, null);

        var loaded = folder.Open().Snapshot();

        Assert.Equal(RealSave.OrderBy(p => p.Key, StringComparer.Ordinal), loaded.OrderBy(p => p.Key, StringComparer.Ordinal));
        // A byte order mark or UTF-16 is not damage in itself: the uncut files must load without a
        // warning and without being set aside.
        Assert.Equal(alsoDamaged ? 1 : 0, folder.Warnings.Count);
        Assert.Equal(alsoDamaged ? 1 : 0, folder.DamagedFiles().Length);
    }

    private static byte[] Encode(Dictionary<string, int> values) => RollRecall.Engine.Store.ProgressFileFormat.Encode(values);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_damaged_backup_is_set_aside_too_and_later_saves_never_remove_what_was_set_aside(bool mainDamaged)
    {
        using var folder = new StoreFolder();
        var (main, backup) = SavedFiles(folder);
        // Either the main file lacks its last byte or there is no main file; the backup lacks its
        // last three bytes both times, so no sound file is left to fall back on.
        folder.Reset(mainDamaged ? main[..^1] : null, backup[..^3]);

        var store = folder.Open();

        // Everything before the cut of the newest damaged file is kept.
        Assert.Equal(mainDamaged ? Newer : Older, store.Snapshot());
        // One warning is expected even when two files were damaged.
        var warning = Assert.Single(folder.Warnings);
        Assert.Contains(folder.BackupFile, warning);
        Assert.Contains("kept the", warning);
        var setAside = folder.DamagedFiles();
        Assert.Equal(mainDamaged ? 2 : 1, setAside.Length);

        // Three saves in a row replace both the main file and the backup, which must leave the
        // paths set aside just as they were.
        for (var i = 1; i <= 3; i++)
        {
            store.SetInt("Move", i);
            store.Save();
        }
        folder.Settle();
        Assert.Equal(setAside, folder.DamagedFiles());
        Assert.Equal(3, folder.Open().GetInt("Move"));
    }

    [Fact]
    public void Setting_aside_never_overwrites_an_earlier_damaged_file()
    {
        using var folder = new StoreFolder();
        byte[][] damaged = [[(byte)'{'], [(byte)'{', (byte)'"'], [(byte)'x']];
        foreach (var bytes in damaged)
        {
            // Written straight to the main file and not through Reset, so that the files set aside
            // in earlier rounds stay in the folder.
            File.WriteAllBytes(folder.MainFile, bytes);
            folder.Open();
        }

        // Compared as sorted hex text, since the names and order of the files set aside do not
        // matter here, just that all three contents survive.
        var kept = folder.DamagedFiles().Select(File.ReadAllBytes).Select(Convert.ToHexString).Order().ToArray();
        Assert.Equal(damaged.Select(Convert.ToHexString).Order().ToArray(), kept);
    }
}
