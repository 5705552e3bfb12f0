/*
 * Damages saved progress files and checks what the next start loads, sets aside and warns about.
 * SavedFiles makes a good main file and backup through two real saves, and Damages derives the
 * broken versions from the main one. Each test then puts its chosen bytes in a StoreFolder, opens
 * a store on them and inspects the folder and its warnings. The later tests cover a damaged backup
 * and several damaged files in a row.
 */
namespace RollRecall.Engine.Tests.Store;

public class DamagedFileTests
{
    private static readonly Dictionary<string, int> Older = new(StringComparer.Ordinal) { ["CrystalCoin"] = 40, ["Move"] = 7 };

    /// <summary>A folder whose main file holds <see cref="FileProgressStoreTests.Awkward"/> and whose backup holds <see cref="Older"/>.</summary>
    private static (byte[] Main, byte[] Backup) SavedFiles(StoreFolder folder)
    {
        var store = folder.Open();
        foreach (var (key, value) in Older)
            store.SetInt(key, value);
        store.Save();
        // Saves handed over while another is being written can be folded into one, so the first
        // must be finished before the second for Older to end up as the backup.
        folder.Settle();
        // Move is not in Awkward, so its 7 is overwritten by hand; CrystalCoin goes to 0 here and
        // to 12 in the loop.
        store.SetInt("Move", 0);
        store.SetInt("CrystalCoin", 0);
        foreach (var (key, value) in FileProgressStoreTests.Awkward)
            store.SetInt(key, value);
        store.Save();
        folder.Settle();
        return (File.ReadAllBytes(folder.MainFile), File.ReadAllBytes(folder.BackupFile));
    }

    /// <summary>
    /// Yields four cases for each byte of the file, one truncation and three garbles, none of them
    /// equal to the good bytes.
    /// </summary>
    private static IEnumerable<(string What, byte[] Bytes)> Damages(byte[] good)
    {
        // Runs from an empty file up to one that lacks just its last byte; the whole file is left
        // out because it is not damaged.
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
                // A fresh copy each time keeps the damage to one byte and leaves the good bytes
                // intact for the next case.
                var bytes = (byte[])good.Clone();
                bytes[i] = change(bytes[i]);
                yield return ($"byte {i} ('{(char)good[i]}') {name}", bytes);
            }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_truncation_and_every_garbled_byte_is_set_aside_and_the_backup_or_nothing_is_loaded(bool withBackup)
    {
        using var folder = new StoreFolder();
        var (main, backup) = SavedFiles(folder);
        var expected = withBackup ? Older : new Dictionary<string, int>();
        // Collected rather than asserted at once, so that one run counts all the failing cases;
        // the message lists the first 20.
        var failures = new List<string>();

        foreach (var (what, damaged) in Damages(main))
        {
            // Each case needs a clean start, as the checks below expect exactly one damaged file
            // and one warning.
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
            var set = folder.DamagedFiles();
            // A dictionary promises no order, so both sides are sorted by key before their pairs
            // are compared.
            if (!expected.OrderBy(p => p.Key, StringComparer.Ordinal).SequenceEqual(loaded.OrderBy(p => p.Key, StringComparer.Ordinal)))
                failures.Add($"{what}: loaded {loaded.Count} values, not the expected {expected.Count}");
            else if (set.Length != 1 || !File.ReadAllBytes(set[0]).AsSpan().SequenceEqual(damaged))
                failures.Add($"{what}: the damaged file was not set aside intact ({set.Length} damaged files)");
            else if (File.Exists(folder.MainFile))
                failures.Add($"{what}: the damaged file is still in place");
            else if (folder.Warnings.Count != 1 || !folder.Warnings[0].Contains(folder.MainFile)
                     || !folder.Warnings[0].Contains(withBackup ? "backup" : "empty"))
                failures.Add($"{what}: expected one warning naming the file, got [{string.Join(" | ", folder.Warnings)}]");
        }

        Assert.True(failures.Count == 0, $"{failures.Count} cases failed:\n" + string.Join("\n", failures.Take(20)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_damaged_backup_is_set_aside_too_and_later_saves_never_remove_what_was_set_aside(bool mainDamaged)
    {
        using var folder = new StoreFolder();
        var (main, backup) = SavedFiles(folder);
        folder.Reset(mainDamaged ? main[..^1] : null, backup[..^3]);

        var store = folder.Open();

        Assert.Empty(store.Snapshot());
        // One warning must cover the whole start, even when both files are damaged.
        var warning = Assert.Single(folder.Warnings);
        Assert.Contains(folder.BackupFile, warning);
        Assert.Contains("empty", warning);
        var setAside = folder.DamagedFiles();
        Assert.Equal(mainDamaged ? 2 : 1, setAside.Length);

        for (var i = 1; i <= 3; i++)
        {
            store.SetInt("Move", i);
            store.Save();
        }
        folder.Settle();
        // Compares the paths in order, so a damaged file that the three saves removed, renamed or
        // added would fail here.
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
            File.WriteAllBytes(folder.MainFile, bytes);
            folder.Open();
        }

        // Hex text lets the contents be sorted and compared whatever names the files were given:
        // 78, 7B, 7B22.
        var kept = folder.DamagedFiles().Select(File.ReadAllBytes).Select(Convert.ToHexString).Order().ToArray();
        Assert.Equal(damaged.Select(Convert.ToHexString).Order().ToArray(), kept);
    }
}
