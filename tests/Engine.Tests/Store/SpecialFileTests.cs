using System.Runtime.InteropServices;
using RollRecall.Engine.Store;

namespace RollRecall.Engine.Tests.Store;

/// <summary>
/// Save files that are not plain damage: another user's, links (live and dangling), FIFOs and devices.
/// None of them is moved aside or saved over, and none can stall a start or fill memory.
/// </summary>
public class SpecialFileTests
{
    private static readonly Dictionary<string, int> Progress = new(StringComparer.Ordinal) { ["CrystalCoin"] = 80, ["MapNumber"] = 2 };
    private static readonly Dictionary<string, int> Earlier = new(StringComparer.Ordinal) { ["CrystalCoin"] = 60, ["MapNumber"] = 1 };

    private static byte[] Encode(Dictionary<string, int> values) => ProgressFileFormat.Encode(values);

    [DllImport("libc.so.6", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    internal static void MakeFifo(string path) =>
        Assert.True(mkfifo(path, 0x180) == 0, $"mkfifo {path}: errno {Marshal.GetLastPInvokeError()}");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_save_this_user_may_not_read_is_left_alone_named_with_how_to_mend_it_and_never_saved_over(bool withBackup)
    {
        using var folder = new StoreFolder();
        folder.Reset(Encode(Progress), withBackup ? Encode(Earlier) : null);
        var main = File.ReadAllBytes(folder.MainFile);

        var store = folder.Open(denied: (path, _) => path == folder.MainFile);

        // The backup beside it is the player's too: shown for the session, so play can go on.
        Assert.Equal(withBackup ? Earlier : [], store.Snapshot());
        var warning = Assert.Single(folder.Warnings);
        Assert.Contains(folder.MainFile, warning);
        Assert.Contains("cannot be read", warning);
        Assert.Contains("chown", warning);
        Assert.DoesNotContain("damaged", warning);
        Assert.Contains("cannot be read by this user", store.SaveProblem); // the notice, from the start
        store.SetInt("Move", 4);
        store.Save();
        store.Dispose();
        Assert.Equal(main, File.ReadAllBytes(folder.MainFile));
        Assert.Empty(folder.DamagedFiles());
        Assert.Single(folder.Warnings);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_backup_this_user_may_not_read_may_be_the_only_copy_so_saves_go_on_without_renaming_over_it(bool mainDamaged)
    {
        using var folder = new StoreFolder();
        folder.Reset(mainDamaged ? Encode(Progress)[..^3] : null, Encode(Earlier));
        var backup = File.ReadAllBytes(folder.BackupFile);

        var store = folder.Open(denied: (path, _) => path == folder.BackupFile);

        Assert.Equal(mainDamaged ? Progress : [], store.Snapshot());
        var warning = Assert.Single(folder.Warnings);
        Assert.Contains("chown", warning);
        for (var move = 1; move <= 2; move++)
        {
            store.SetInt("Move", move);
            store.Save();
            Assert.True(store.Flush());
        }
        Assert.Equal(backup, File.ReadAllBytes(folder.BackupFile));
        Assert.Equal(2, ReadValues(folder.MainFile)["Move"]);
        Assert.Contains("backup of saved progress cannot be kept", folder.Warnings[^1]);
    }

    [Fact]
    public void A_save_this_user_may_read_but_not_write_is_loaded_and_never_saved_over()
    {
        using var folder = new StoreFolder();
        folder.Reset(Encode(Progress), null);
        var main = File.ReadAllBytes(folder.MainFile);

        var store = folder.Open(denied: (path, access) => path == folder.MainFile && access == FileAccess.Write);

        Assert.Equal(Progress, store.Snapshot());
        Assert.Contains("chmod u+w", Assert.Single(folder.Warnings));
        Assert.Contains("read-only", store.SaveProblem);
        store.SetInt("CrystalCoin", 92);
        store.Save();
        store.Dispose();
        Assert.Equal(main, File.ReadAllBytes(folder.MainFile));
        Assert.False(File.Exists(folder.BackupFile));
    }

    [Fact]
    public void A_live_link_stays_a_link_and_saves_go_to_its_target_with_the_backup_beside_it()
    {
        using var folder = new StoreFolder();
        using var synced = new StoreFolder();
        var target = Path.Combine(synced.Path, "rollrecall-save.json");
        File.WriteAllBytes(target, Encode(Progress));
        // Relative, as a player's own link often is.
        var link = Path.GetRelativePath(folder.Path, target);
        File.CreateSymbolicLink(folder.MainFile, link);

        var store = folder.Open();
        Assert.Equal(Progress, store.Snapshot());
        store.SetInt("CrystalCoin", 92);
        store.Save();
        Assert.True(store.Flush());

        Assert.Equal(link, new FileInfo(folder.MainFile).LinkTarget);
        Assert.Equal(92, folder.Open().GetInt("CrystalCoin"));
        Assert.Equal(Progress, ReadValues(target + ".bak"));
        Assert.Equal([folder.MainFile], Directory.GetFileSystemEntries(folder.Path));
        Assert.Empty(folder.Warnings);
    }

    [Fact]
    public void A_damaged_target_of_a_link_is_set_aside_beside_it_and_what_was_kept_is_saved_through_the_link()
    {
        using var folder = new StoreFolder();
        using var synced = new StoreFolder();
        var target = Path.Combine(synced.Path, "save.json");
        File.WriteAllBytes(target, Encode(Progress)[..^3]);
        File.CreateSymbolicLink(folder.MainFile, target);

        Assert.Equal(Progress, folder.Open().Snapshot());

        Assert.Equal(target, new FileInfo(folder.MainFile).LinkTarget);
        Assert.Equal(Progress, ReadValues(target));
        Assert.Single(Directory.GetFiles(synced.Path, "save.json.damaged-*"));
        Assert.Single(folder.Warnings);
        Assert.Equal(Progress, folder.Open().Snapshot());
        Assert.Single(folder.Warnings); // the next start finds a sound save, and says nothing
    }

    [Fact]
    public void A_dangling_link_is_named_and_kept_and_nothing_is_saved_over_it()
    {
        using var folder = new StoreFolder();
        var target = Path.Combine(folder.Path + "-unmounted-drive", "progress.json");
        File.CreateSymbolicLink(folder.MainFile, target);

        var store = folder.Open();

        Assert.Empty(store.Snapshot());
        var warning = Assert.Single(folder.Warnings);
        Assert.Contains(target, warning);
        Assert.Contains("mount", warning);
        Assert.NotNull(store.SaveProblem);
        store.SetInt("Move", 1);
        store.Save();
        store.Dispose();
        Assert.Equal(target, new FileInfo(folder.MainFile).LinkTarget);
        Assert.False(Path.Exists(target));
        Assert.Equal([folder.MainFile], Directory.GetFileSystemEntries(folder.Path));
    }

    private static Dictionary<string, int> ReadValues(string path)
    {
        Assert.True(ProgressFileFormat.TryDecode(File.ReadAllBytes(path), out var values, out var problem), problem);
        return values;
    }

    public static TheoryData<string, string> Specials() => new()
    {
        { FileProgressStore.FileName, "fifo" },
        { FileProgressStore.FileName, "/dev/zero" },
        { FileProgressStore.FileName, "/dev/urandom" },
        { FileProgressStore.BackupFileName, "fifo" },
        { FileProgressStore.BackupFileName, "/dev/zero" },
        { FileProgressStore.BackupFileName, "/dev/urandom" },
    };

    /// <summary>
    /// A FIFO or a link to an endless device in the place of the save or its backup: each start ends in a
    /// bounded time and memory with a line that says why, and the thing itself is left where it is.
    /// </summary>
    [Theory]
    [MemberData(nameof(Specials))]
    public void A_fifo_or_a_device_in_the_place_of_a_save_file_never_stalls_or_sinks_a_start(string name, string what)
    {
        if (!OperatingSystem.IsLinux())
            return;
        using var folder = new StoreFolder();
        var mainIsSpecial = name == FileProgressStore.FileName;
        // The backup is read only when the main file is missing or damaged: here, damaged.
        folder.Reset(mainIsSpecial ? null : Encode(Progress)[..^3], mainIsSpecial ? Encode(Earlier) : null);
        var special = Path.Combine(folder.Path, name);
        if (what == "fifo")
            MakeFifo(special);
        else
            File.CreateSymbolicLink(special, what);

        var (store, allocated) = OpenWithin(folder, special, TimeSpan.FromSeconds(20));

        Assert.True(allocated < 16 << 20, $"the start allocated {allocated} bytes");
        var warning = Assert.Single(folder.Warnings);
        Assert.Contains(special, warning);
        Assert.Contains(what == "fifo" ? "a FIFO" : "a character device", warning);
        // The backup stands in for a main file that is no save; what the damaged one still holds is kept.
        Assert.Equal(mainIsSpecial ? Earlier : Progress, store.Snapshot());
        store.SetInt("Move", 1);
        store.Save();
        store.Flush();
        if (mainIsSpecial)
        {
            Assert.Contains("not a regular file", store.SaveProblem); // left alone: nothing saved over it
            Assert.True(what == "fifo" ? Path.Exists(special) : new FileInfo(special).LinkTarget == what);
            Assert.Equal(Earlier, ReadValues(folder.BackupFile));
            Assert.Empty(folder.DamagedFiles());
        }
        else
        {
            Assert.Null(store.SaveProblem);
            Assert.Equal(1, folder.Open().GetInt("Move"));
        }
    }

    /// <summary>Opens a store on another thread and fails, rather than hangs, when it does not finish in time.</summary>
    private static (FileProgressStore Store, long Allocated) OpenWithin(StoreFolder folder, string special, TimeSpan bound) =>
        Within(() =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var store = folder.Open();
            return (store, GC.GetAllocatedBytesForCurrentThread() - before);
        }, special, bound);

    /// <summary>
    /// Runs <paramref name="work"/> on its own thread; when it is not done in time the test fails, and
    /// the FIFO it may be stuck on is opened from the other end, which frees it.
    /// </summary>
    internal static T Within<T>(Func<T> work, string fifo, TimeSpan bound)
    {
        var running = Task.Factory.StartNew(work, TaskCreationOptions.LongRunning);
        if (!running.Wait(bound))
        {
            try
            {
                // Opened for reading and writing, a FIFO never waits, and gives a stuck open either end.
                File.OpenHandle(fifo, FileMode.Open, FileAccess.ReadWrite).Dispose();
            }
            catch (IOException)
            {
            }
            Assert.Fail($"did not finish within {bound.TotalSeconds} s (waiting on '{fifo}'?)");
        }
        return running.Result;
    }
}
