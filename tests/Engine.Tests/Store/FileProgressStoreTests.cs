using RollRecall.Engine.Store;

namespace RollRecall.Engine.Tests.Store;

public class FileProgressStoreTests
{
    internal static readonly Dictionary<string, int> Awkward = AwkwardKeys.Values;

    [Fact]
    public void Values_survive_a_save_and_a_fresh_instance()
    {
        using var folder = new StoreFolder();
        var store = folder.Open();
        foreach (var (key, value) in Awkward)
            store.SetInt(key, value);
        // A key that was never written reads as 0. Asking for it must not create it, or the
        // snapshot compared below would have one entry too many.
        Assert.Equal(0, store.GetInt("never written"));
        store.Save();
        // Save only hands the values over. The pending flag can be relied on to be clear once
        // Flush has returned true.
        Assert.True(store.Flush());
        Assert.False(store.HasPendingChanges);

        var reopened = folder.Open();
        Assert.Equal(Awkward, reopened.Snapshot());
        Assert.Equal(0, reopened.GetInt("never written"));
        Assert.Empty(folder.Warnings);
    }

    [Fact]
    public void Unsaved_changes_do_not_reach_the_file()
    {
        using var folder = new StoreFolder();
        var store = folder.Open();
        store.SetInt("Move", 3);
        store.Save();
        // This change comes after the hand-over, so it lives in memory only: the file keeps 3, and
        // the 4 counts as pending.
        store.SetInt("Move", 4);
        Assert.True(store.HasPendingChanges);

        Assert.Equal(3, folder.Open().GetInt("Move"));
    }

    [Fact]
    public void The_backup_holds_the_save_before_the_last_and_is_used_when_the_main_file_is_missing()
    {
        using var folder = new StoreFolder();
        var store = folder.Open();
        store.SetInt("Death", 1);
        store.Save();
        // Waiting here keeps the two saves apart. Folded into one write, they would leave no
        // backup with Death at 1.
        folder.Settle();
        store.SetInt("Death", 2);
        store.SetInt("Move", 9);
        store.Save();
        folder.Settle();

        File.Delete(folder.MainFile);
        var reopened = folder.Open();

        // Move was first set after the earlier save, so its absence shows that the backup is that
        // save as a whole and not a mixture of the two.
        Assert.Equal(new Dictionary<string, int> { ["Death"] = 1 }, reopened.Snapshot());
        var warning = Assert.Single(folder.Warnings);
        Assert.Contains(folder.MainFile, warning);
        Assert.Contains("backup", warning);
    }

    [Fact]
    public void A_leftover_temp_file_from_a_killed_save_is_ignored_and_removed()
    {
        using var folder = new StoreFolder();
        var store = folder.Open();
        store.SetInt("Move", 5);
        store.Save();
        folder.Settle();
        // The text breaks off in the middle of a name, as when a process dies while writing the
        // temp file. The main file is still whole, so this is neither damage to set aside nor a
        // reason to warn.
        File.WriteAllText(folder.TempFile, "{\"version\":1,\"val");

        var reopened = folder.Open();

        Assert.Equal(5, reopened.GetInt("Move"));
        Assert.False(File.Exists(folder.TempFile));
        Assert.Empty(folder.Warnings);
        Assert.Empty(folder.DamagedFiles());
    }

    [Fact]
    public void A_failing_save_is_reported_once_keeps_the_values_and_is_retried_on_the_next_save()
    {
        using var folder = new StoreFolder();
        var store = folder.Open();
        store.SetInt("CrystalCoin", 1);
        store.Save();
        folder.Settle();
        // A folder with something in it in the place of the save makes every write fail, even for root.
        File.Delete(folder.MainFile);
        Directory.CreateDirectory(Path.Combine(folder.MainFile, "inside"));

        store.SetInt("CrystalCoin", 13);
        store.Save();
        Assert.False(store.Flush());
        store.Save();
        Assert.False(store.Flush());

        var warning = Assert.Single(folder.Warnings);
        Assert.Contains(folder.MainFile, warning);
        Assert.Contains("is a folder, not a file", warning);
        Assert.Contains("is a folder, not a file", store.SaveProblem);
        Assert.EndsWith("Retrying.", store.SaveProblem);
        Assert.True(store.HasPendingChanges);
        Assert.Equal(13, store.GetInt("CrystalCoin"));

        Directory.Delete(folder.MainFile, recursive: true);
        store.Save(); // no new change: the pending one must still be written
        Assert.True(store.Flush());
        Assert.False(store.HasPendingChanges);
        Assert.Null(store.SaveProblem);
        Assert.Equal(2, folder.Warnings.Count); // "saved again"
        Assert.Equal(13, folder.Open().GetInt("CrystalCoin"));
    }

    [Fact]
    public void A_folder_in_the_place_of_the_save_file_is_named_in_the_problem()
    {
        using var folder = new StoreFolder();
        var store = folder.Open();
        store.SetInt("Move", 1);
        store.Save();
        folder.Settle();
        File.Delete(folder.MainFile);
        Directory.CreateDirectory(Path.Combine(folder.MainFile, "x"));

        store.SetInt("Move", 2);
        store.Save();

        Assert.False(store.Flush());
        Assert.Contains($"'{folder.MainFile}' is a folder, not a file", store.SaveProblem);
        Assert.DoesNotContain("already exists", store.SaveProblem);
    }

    [Theory]
    [InlineData(FileProgressStore.BackupFileName)]
    [InlineData(FileProgressStore.TempFileName)]
    public void A_folder_of_the_players_where_the_backup_or_the_temp_file_goes_does_not_stop_saving(string name)
    {
        using var folder = new StoreFolder();
        var store = folder.Open();
        store.SetInt("Move", 1);
        store.Save();
        folder.Settle();
        var blocker = Path.Combine(folder.Path, name);
        File.Delete(blocker);
        Directory.CreateDirectory(Path.Combine(blocker, "keep"));

        for (var move = 2; move <= 3; move++)
        {
            store.SetInt("Move", move);
            store.Save();
            Assert.True(store.Flush());
        }

        Assert.Null(store.SaveProblem);
        Assert.True(Directory.Exists(Path.Combine(blocker, "keep"))); // never removed: it is not ours
        if (name == FileProgressStore.BackupFileName)
            Assert.Contains("backup of saved progress cannot be kept", Assert.Single(folder.Warnings));
        else
            Assert.Empty(folder.Warnings);
        Assert.Equal(3, folder.Open().GetInt("Move"));
        string[] files = name == FileProgressStore.BackupFileName ? [folder.MainFile] : [folder.MainFile, folder.BackupFile];
        Assert.Equal(files, Directory.GetFiles(folder.Path).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_writer_retries_on_its_own_and_an_empty_folder_left_as_the_temp_file_is_cleared()
    {
        using var folder = new StoreFolder();
        var blocker = Path.Combine(folder.MainFile, "inside");
        Directory.CreateDirectory(blocker);
        Directory.CreateDirectory(folder.TempFile);
        var store = folder.Open();
        store.SetInt("Death", 3);
        store.Save();
        Assert.False(store.Flush());

        // Once the way is clear the writer gets through at its next try, with no further save from the game.
        Directory.Delete(folder.MainFile, recursive: true);
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (store.HasPendingChanges && DateTime.UtcNow < deadline)
            Thread.Sleep(50);

        Assert.False(store.HasPendingChanges);
        Assert.Null(store.SaveProblem);
        Assert.False(Directory.Exists(folder.TempFile));
        Assert.Equal(3, folder.Open().GetInt("Death"));
    }

    [Fact]
    public void Saves_in_a_burst_end_with_the_latest_values_on_disk_and_an_earlier_save_as_backup()
    {
        using var folder = new StoreFolder();
        var store = folder.Open();
        for (var i = 1; i <= 500; i++)
        {
            store.SetInt("Move", i);
            store.Save();
        }
        Assert.True(store.Flush());

        Assert.Equal(500, folder.Open().GetInt("Move"));
        // Saves handed over while one was being written are folded into the latest, so the backup is some
        // earlier save (or none, if the writer only ever saw the last), never a newer one.
        File.Delete(folder.MainFile);
        // A missing backup reads as 0, hence the lower bound. The upper bound is 499 because 500
        // was in the main file that has just been deleted.
        Assert.InRange(folder.Open().GetInt("Move"), 0, 499);
    }

    [Fact]
    public void Each_write_sees_one_whole_hand_over_and_a_save_makes_no_garbage_on_the_game_thread()
    {
        // The tables handed to the writer are used again, so a table still being written must never
        // be refilled: every write has to see the two keys of one save together, in the order saved.
        using var folder = new StoreFolder();
        var store = folder.Open();
        var torn = new List<string>();
        int lastWritten = 0;
        using var release = new ManualResetEventSlim();
        using var writing = new ManualResetEventSlim();
        var slowWriter = false;
        store.StepHook = (step, values) =>
        {
            int a = values.GetValueOrDefault("A"), b = values.GetValueOrDefault("B");
            if (step == "temp" && (a != b || a < lastWritten)) lock (torn) torn.Add($"A={a} B={b} after {lastWritten}");
            if (step == "replaced") lastWritten = a;
            if (step == "temp")
            {
                writing.Set();
                release.Wait();
                if (Volatile.Read(ref slowWriter)) Thread.Sleep(1); // a writer far behind, as on a busy machine
            }
        };
        void Burst(int from, int count)
        {
            for (var i = from; i < from + count; i++)
            {
                store.SetInt("A", i);
                store.SetInt("B", i);
                store.Save();
            }
        }
        // Warm up with the writer held inside a write while saves keep coming, so that every table the
        // slowest writer needs (one being written, one waiting, one being filled) exists before counting:
        // what ran before, and how fast the writer happens to be, then change nothing.
        Burst(1, 1);
        writing.Wait();
        Burst(2, 9);
        release.Set();
        Burst(11, 40);
        Assert.True(store.Flush());
        Volatile.Write(ref slowWriter, true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Burst(51, 1950);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(store.Flush());

        Assert.Empty(torn);
        Assert.Equal(2000, lastWritten);
        Assert.True(bytes == 0, $"1950 saves allocated {bytes} bytes on the game thread");
    }

    [Fact]
    public void Each_save_writes_exactly_the_file_of_its_own_values_though_the_writer_reuses_its_buffer()
    {
        // Keys in ordinal order, escaped as the reader expects; a shorter save after a longer one leaves
        // nothing of the longer behind, and the checksum covers the values object as written.
        using var folder = new StoreFolder();
        var store = folder.Open();
        (string Key, int Long, int Short)[] values = [("b", int.MinValue, 5), ("a\"\\<é", int.MaxValue, -1), ("Z", 0, 0), ("Ω😀", 7, 7)];
        string[] expected =
        [
            """{"version":1,"values":{"Z":0,"a\u0022\\\u003C\u00E9":2147483647,"b":-2147483648,"\u03A9\uD83D\uDE00":7},"checksum":"e753840700e8566cae372aa82654a90c22294e0f8492417ae6b37e57f621310a"}""",
            """{"version":1,"values":{"Z":0,"a\u0022\\\u003C\u00E9":-1,"b":5,"\u03A9\uD83D\uDE00":7},"checksum":"88cc8d41f95f8ca68d61e3684c8307ef17f9896debb1421c827ca9f5e4b04a1a"}""",
        ];
        for (var round = 0; round < 2; round++)
        {
            foreach (var (key, longer, shorter) in values)
                store.SetInt(key, round == 0 ? longer : shorter);
            store.Save();
            Assert.True(store.Flush());
            Assert.Equal(expected[round], File.ReadAllText(folder.MainFile));
        }
        Assert.Equal(expected[0], File.ReadAllText(folder.BackupFile));
    }

    [Fact]
    public void The_writer_makes_next_to_no_garbage_for_a_save()
    {
        // Measured on the writer thread itself, from one finished save to the next, so that other tests
        // running beside this one cannot touch the figure. What the runtime still makes (the file's
        // handle, 64 bytes) fits under the bound; a buffer, a file object or a stream made anew for
        // every save does not.
        using var folder = new StoreFolder();
        var store = folder.Open();
        long mark = 0, bytes = 0, saves = 0;
        var counting = false;
        store.StepHook = (step, _) =>
        {
            if (step != "replaced")
                return;
            var now = GC.GetAllocatedBytesForCurrentThread();
            if (Volatile.Read(ref counting))
            {
                bytes += now - mark;
                saves++;
            }
            mark = now;
        };
        string[] keys = ["CrystalCoin", "MapNumber", "Move", "Death", "Quality", "SoundOnOff", "SkinNum", "Neon"];
        foreach (var key in keys)
            store.SetInt(key, 1);
        // One save at a time, as in play (a roll every 0.3 s): the first saves grow what is reused.
        for (var i = 0; i < 300; i++)
        {
            if (i == 50)
                Volatile.Write(ref counting, true);
            store.SetInt("Move", i);
            store.Save();
            Assert.True(store.Flush());
        }
        Volatile.Write(ref counting, false);

        Assert.Equal(250, saves);
        Assert.True(bytes / saves <= 128, $"the writer allocated {bytes / saves} bytes a save ({bytes} for {saves})");
        Assert.Equal(299, folder.Open().GetInt("Move"));
    }

    [Fact]
    public void Disposing_writes_what_was_handed_over()
    {
        using var folder = new StoreFolder();
        var store = new FileProgressStore(folder.Path, folder.Warnings.Add);
        store.SetInt("MapNumber", 4);
        store.Save();
        store.SetInt("CrystalCoin", 9); // changed but never saved by the game: the exit writes it too
        // No Flush comes first, so Dispose itself has to finish the writing before it returns; the
        // folder is read again right after it.
        store.Dispose();

        Assert.Equal(new Dictionary<string, int> { ["MapNumber"] = 4, ["CrystalCoin"] = 9 }, folder.Open().Snapshot());
    }

    [Fact]
    public void The_data_folder_is_created_when_missing()
    {
        using var folder = new StoreFolder();
        // Neither level exists yet, so the store has to create the whole path and not just the
        // last folder.
        var nested = Path.Combine(folder.Path, "a", "b");
        var store = new FileProgressStore(nested, folder.Warnings.Add);
        store.SetInt("Quality", 2);
        store.Save();
        store.Dispose();

        Assert.Equal(2, new FileProgressStore(nested, folder.Warnings.Add).GetInt("Quality"));
        // A first start with no folder and no save file is normal and must not warn.
        Assert.Empty(folder.Warnings);
    }

    [Fact]
    public void A_key_with_a_lone_surrogate_is_refused_rather_than_silently_renamed()
    {
        using var folder = new StoreFolder();
        var store = folder.Open();
        // Each key holds one half of a surrogate pair without the other. UTF-8 cannot represent
        // that, and an encoder that substitutes a replacement character would store the value
        // under a different key.
        Assert.Throws<ArgumentException>(() => store.SetInt("skin\uD800", 1));
        Assert.Throws<ArgumentException>(() => store.SetInt("\uDC00skin", 1));
        // The refusal comes before anything is stored, so the rejected keys leave no entry behind.
        Assert.Empty(store.Snapshot());
    }

    /// <summary>
    /// The XDG folder is used only when it is an absolute path. Unset, empty and relative values
    /// all fall back to .local/share under the home folder.
    /// </summary>
    [Theory]
    [InlineData("/xdg/data", "/home/p", "/xdg/data/SomeGame")]
    [InlineData(null, "/home/p", "/home/p/.local/share/SomeGame")]
    [InlineData("", "/home/p", "/home/p/.local/share/SomeGame")]
    [InlineData("relative/data", "/home/p", "/home/p/.local/share/SomeGame")]
    public void The_linux_data_folder_follows_xdg(string? xdgDataHome, string home, string expected)
    {
        // On other systems the test returns at once and counts as passed without having checked
        // anything.
        if (!OperatingSystem.IsLinux())
            return;
        Assert.Equal(expected, FileProgressStore.LinuxDataFolder(xdgDataHome, home, "SomeGame"));
    }
}
