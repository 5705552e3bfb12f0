/*
 * Runs export, import and reset against a FileProgressStore in a temporary folder, checking both
 * what the store holds in memory and what the save file decodes to. Store writes a known set of
 * values to disk first, and OnDisk flushes before decoding the file again, so a change that stayed
 * in memory is noticed. Refused operations must leave memory and disk as they were. The last tests
 * open the progress page in the shipped scene over the same kind of store and follow the scene
 * reload after a reset or an import.
 */
using System.Text;
using RollRecall.Engine;
using RollRecall.Engine.Platform;
using RollRecall.Engine.Store;
using RollRecall.Engine.Ui;
using RollRecall.Game.Scenes;
using RollRecall.Game.Tests.Fixtures;

namespace RollRecall.Game.Tests.Flow;

/// <summary>Export, import and reset of saved progress through the real store, on disk.</summary>
public sealed class ProgressTransferTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the random suffix gives every test its own
    /// folder and parallel runs do not meet.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rr-transfer-" + Guid.NewGuid().ToString("N")[..8]);
    private readonly List<FileProgressStore> stores = new();
    private readonly List<GameFixture> fixtures = new();

    public void Dispose()
    {
        // Order matters: the fixtures go before the stores they were given, and the stores before
        // the folder that holds their files. A store may be disposed a second time here, because
        // one test closes its first store early. A folder that was never created also raises an
        // IOException, which is ignored.
        foreach (var f in fixtures) f.Dispose();
        foreach (var s in stores) s.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The last three entries are settings, the others progress. Import and reset treat the two
    /// groups differently, so the expected values below depend on this split.
    /// </summary>
    private static readonly (string key, int value)[] Played =
    {
        (Keys.CrystalCoin, 240), (Keys.MapNumber, 5), (Keys.Wins, 4), ("Robot", 1), (Keys.BestTime + "2", 1234),
        (Keys.SoundVolume, 80), (Keys.InterfaceScale, 150), (Keys.Quality, 2),
    };

    /// <summary>
    /// Saves and then insists on a successful flush, so the file is on disk before the test body
    /// starts and later comparisons have a real save to read.
    /// </summary>
    private FileProgressStore Store(params (string key, int value)[] values)
    {
        var store = new FileProgressStore(folder, _ => { });
        stores.Add(store);
        foreach (var (k, v) in values) store.SetInt(k, v);
        store.Save();
        Assert.True(store.Flush());
        return store;
    }

    /// <summary>What a fresh start would load from the folder now.</summary>
    private Dictionary<string, int> OnDisk()
    {
        // Pending writes must reach the disk first, or the bytes read below could be older than
        // what the store holds.
        foreach (var s in stores) Assert.True(s.Flush());
        var bytes = File.ReadAllBytes(Path.Combine(folder, FileProgressStore.FileName));
        Assert.True(ProgressFile.TryDecode(bytes, out var values, out var problem), problem);
        return values;
    }

    private string ExportPath(string name) => Path.Combine(folder, ProgressTransfer.ExportFolderName, name);

    [Fact]
    public void An_export_read_back_brings_the_progress_back_and_keeps_the_settings_chosen_since()
    {
        var store = Store(Played);
        var transfer = new ProgressTransfer(store);
        var exported = transfer.Export("before-the-fall");
        Assert.True(exported.Done, exported.Message);
        // The name was typed without an extension; the message gives the full path with .json
        // added.
        Assert.Contains(ExportPath("before-the-fall.json"), exported.Message);
        // Taken before the progress is lost, so the text carries the same values as the exported
        // file.
        string text = transfer.ExportText();

        // Progress lost (a key gone, others changed) and a setting changed since the export.
        store.ReplaceAll(new Dictionary<string, int> { [Keys.CrystalCoin] = 3, [Keys.MapNumber] = 1, [Keys.SoundVolume] = 20 });
        store.Save();
        var imported = transfer.Import("before-the-fall");
        Assert.True(imported.Done, imported.Message);
        var expected = Played.ToDictionary(p => p.key, p => p.value);
        // Settings follow the store as it stands at import, not the export: the volume stays 20
        // instead of returning to 80, and the two settings missing from the store stay missing.
        expected[Keys.SoundVolume] = 20;
        expected.Remove(Keys.InterfaceScale);
        expected.Remove(Keys.Quality);
        // Both sides are sorted by key because a dictionary promises no order.
        Assert.Equal(expected.OrderBy(p => p.Key), store.Snapshot().OrderBy(p => p.Key));
        Assert.Equal(expected.OrderBy(p => p.Key), OnDisk().OrderBy(p => p.Key));

        // The clipboard's text does the same.
        store.ReplaceAll(new Dictionary<string, int> { [Keys.SoundVolume] = 20 });
        // The added line breaks show that white space around pasted text does no harm.
        Assert.True(transfer.ImportText("\n" + text + "\n").Done);
        Assert.Equal(240, store.GetInt(Keys.CrystalCoin));
        Assert.Equal(1, store.GetInt("Robot"));
    }

    /// <summary>
    /// The rows cover path separators, a parent folder, a space, an empty name, device names and
    /// excess length. Device names are refused in either case of letters and also with an
    /// extension, as lpt1.json shows.
    /// </summary>
    [Theory]
    [InlineData("../progress", "only letters")]
    [InlineData("sub/name", "only letters")]
    [InlineData("..", "only letters")]
    [InlineData("a b", "only letters")]
    [InlineData("", "Type a name")]
    [InlineData("CON", "the system keeps")]
    [InlineData("lpt1.json", "the system keeps")]
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa", "too long")]
    public void A_name_that_could_leave_the_exports_folder_or_name_a_device_is_refused(string typed, string says)
    {
        var store = Store(Played);
        var outcome = new ProgressTransfer(store).Export(typed);
        Assert.False(outcome.Done);
        Assert.Contains(says, outcome.Message);
        // The exports folder may be absent or empty after a refusal; only an entry inside it fails
        // the test.
        Assert.False(Directory.Exists(Path.Combine(folder, ProgressTransfer.ExportFolderName))
            && Directory.EnumerateFileSystemEntries(Path.Combine(folder, ProgressTransfer.ExportFolderName)).Any());
        // A name such as ../progress would lead out of the exports folder into the one holding the
        // save, so the save must still decode with its 240 coins.
        Assert.Equal(240, OnDisk()[Keys.CrystalCoin]);
    }

    [Fact]
    public void An_export_never_writes_over_a_file_or_through_a_link_already_there()
    {
        var store = Store(Played);
        var transfer = new ProgressTransfer(store);
        Assert.True(transfer.Export("mine").Done);
        var first = File.ReadAllBytes(ExportPath("mine.json"));
        // Changing the coins makes a second export differ from the first, so equal bytes below
        // prove that the file was not rewritten.
        store.SetInt(Keys.CrystalCoin, 1);
        // Typing the extension leads to the same file as typing plain "mine", so this name is
        // taken too.
        var again = transfer.Export("mine.json");
        Assert.False(again.Done);
        Assert.Contains("exists already", again.Message);
        Assert.Equal(first, File.ReadAllBytes(ExportPath("mine.json")));
        var target = Path.Combine(folder, "elsewhere.txt");
        // The link points to a file that does not exist. An export writing through the link would
        // create it, which the last assertion would catch.
        File.CreateSymbolicLink(ExportPath("linked.json"), target);
        Assert.False(transfer.Export("linked").Done);
        Assert.False(File.Exists(target));
    }

    /// <summary>
    /// Pairs a kind of bad file with words its refusal must contain. The test's switch builds the
    /// file for each kind; "missing" has no case there, so nothing is created for it.
    /// </summary>
    public static TheoryData<string, string> BadFiles() => new()
    {
        { "damaged", "not a save" },
        { "checksum", "not a save" },
        { "foreign", "not a save" },
        { "empty", "not a save" },
        { "huge", "larger than any save" },
        { "fifo", "cannot be used" },
        { "folder", "cannot be used" },
        { "device", "cannot be used" },
        { "missing", "no such file" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_changes_nothing_and_says_why(string kind, string says)
    {
        var store = Store(Played);
        var exports = Path.Combine(folder, ProgressTransfer.ExportFolderName);
        // No export has run in this test, so the folder has to be made by hand before a bad file
        // can be put in it.
        Directory.CreateDirectory(exports);
        var path = ExportPath("bad.json");
        // 999999 differs from the 240 in the store, so an import that wrongly went through would
        // show.
        var good = ProgressFile.Encode(new Dictionary<string, int> { [Keys.CrystalCoin] = 999999 });
        switch (kind)
        {
            case "damaged": File.WriteAllBytes(path, good[..(good.Length / 2)]); break;
            // One digit changes and the length stays the same: the text is still well formed, but
            // its value no longer agrees with the checksum made for 999999.
            case "checksum": File.WriteAllText(path, Encoding.UTF8.GetString(good).Replace("999999", "999998", StringComparison.Ordinal)); break;
            case "foreign": File.WriteAllText(path, "{\"name\":\"another game\",\"score\":12}"); break;
            case "empty": File.WriteAllBytes(path, Array.Empty<byte>()); break;
            // One byte past the limit is the smallest size that must be refused for being too
            // large.
            case "huge": File.WriteAllBytes(path, new byte[ProgressFile.MaxBytes + 1]); break;
            // Opening a pipe for plain reading waits until a writer appears, and none does here,
            // so the import has to refuse it by its type. 0x180 is octal 600, read and write for
            // the owner, since C# has no octal literals.
            case "fifo": Assert.Equal(0, Mkfifo(path, 0x180)); break;
            case "folder": Directory.CreateDirectory(path); break;
            // Reading /dev/zero to its end would never finish, and here it is reached through a
            // link with an ordinary file name.
            case "device": File.CreateSymbolicLink(path, "/dev/zero"); break;
        }
        // The file's bytes and the store's values are both recorded before the import, so a change
        // to either one is seen.
        var before = File.ReadAllBytes(Path.Combine(folder, FileProgressStore.FileName));
        var snapshot = store.Snapshot();
        var outcome = new ProgressTransfer(store).Import("bad");
        Assert.False(outcome.Done);
        Assert.StartsWith("Nothing imported", outcome.Message);
        Assert.Contains(says, outcome.Message);
        Assert.Equal(snapshot.OrderBy(p => p.Key), store.Snapshot().OrderBy(p => p.Key));
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(folder, FileProgressStore.FileName)));
    }

    /// <summary>
    /// The C library call returns 0 on success, which the caller asserts. It ties the pipe case to
    /// Unix-like systems.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int Mkfifo(string path, int mode);

    /// <summary>
    /// Null and blank text count as no text at all. The last row has the outline of a save, but its
    /// checksum does not fit its values.
    /// </summary>
    [Theory]
    [InlineData(null, "no text")]
    [InlineData("   ", "no text")]
    [InlineData("hello", "no save of this game")]
    [InlineData("{\"version\":1,\"values\":{\"CrystalCoin\":5},\"checksum\":\"00\"}", "no save of this game")]
    public void Bad_clipboard_text_changes_nothing(string? text, string says)
    {
        var store = Store(Played);
        var outcome = new ProgressTransfer(store).ImportText(text);
        Assert.False(outcome.Done);
        Assert.Contains(says, outcome.Message);
        Assert.Equal(240, store.GetInt(Keys.CrystalCoin));
    }

    [Fact]
    public void A_reset_keeps_a_copy_beside_the_save_then_starts_over_with_the_settings()
    {
        var store = Store(Played);
        var outcome = new ProgressTransfer(store).Reset();
        Assert.True(outcome.Done, outcome.Message);
        var copies = Directory.GetFiles(folder, FileProgressStore.FileName + ProgressTransfer.ResetBackupInfix + "*");
        var copy = Assert.Single(copies);
        Assert.Contains(copy, outcome.Message);
        Assert.True(ProgressFile.TryDecode(File.ReadAllBytes(copy), out var kept, out _));
        // The copy holds the whole save, settings included, although the reset itself only clears
        // progress.
        Assert.Equal(Played.OrderBy(p => p.key).Select(p => KeyValuePair.Create(p.key, p.value)), kept.OrderBy(p => p.Key));
        var settings = new Dictionary<string, int> { [Keys.SoundVolume] = 80, [Keys.InterfaceScale] = 150, [Keys.Quality] = 2 };
        Assert.Equal(settings.OrderBy(p => p.Key), store.Snapshot().OrderBy(p => p.Key));
        Assert.Equal(settings.OrderBy(p => p.Key), OnDisk().OrderBy(p => p.Key));

        // A second reset in the same second keeps the first copy.
        Assert.True(new ProgressTransfer(store).Reset().Done);
        Assert.Equal(2, Directory.GetFiles(folder, FileProgressStore.FileName + ProgressTransfer.ResetBackupInfix + "*").Length);
        // The second copy was taken after the coins were gone, so 240 here shows that it did not
        // replace the first.
        Assert.Equal(240, ProgressFile.Read(copy, out _)![Keys.CrystalCoin]);
    }

    [Fact]
    public void While_saves_cannot_reach_the_disk_an_import_or_a_reset_is_refused_rather_than_lost_at_the_next_start()
    {
        // Leaves a good save on disk and closes its store, so the next store opens an existing
        // file.
        Store(Played).Dispose();
        // The save now belongs to another user: the store loads it and writes nothing this session.
        var save = Path.Combine(folder, FileProgressStore.FileName);
        // The last argument answers whether an access is denied. It returns true only for writing
        // the save itself, so loading and writing exports still work.
        var store = new FileProgressStore(folder, _ => { }, (path, access) => access == FileAccess.Write && path == save);
        stores.Add(store);
        Assert.False(store.CanSave);
        var transfer = new ProgressTransfer(store);
        Assert.True(transfer.Export("copy").Done);
        // All three operations run while the array is built, before the first assertion. The
        // import and the text come from a good export, so a refusal can only be due to the store
        // that cannot save.
        foreach (var outcome in new[] { transfer.Import("copy"), transfer.ImportText(transfer.ExportText()), transfer.Reset() })
        {
            Assert.False(outcome.Done, outcome.Message);
            Assert.Contains("cannot be saved", outcome.Message);
        }
        Assert.Equal(240, store.GetInt(Keys.CrystalCoin));
        // A refused reset must not leave a backup behind either.
        Assert.Empty(Directory.GetFiles(folder, "*" + ProgressTransfer.ResetBackupInfix + "*"));
    }

    /// <summary>The page in the real main scene, over the store on disk.</summary>
    private (Host host, ProgressPage page) Page(FileProgressStore store)
    {
        // The scene saves through the given store, so a test can read the page's effects from the
        // store and the folder. The fixture is kept for Dispose, which closes it before that
        // store.
        var f = new GameFixture(s => { s.Shipped(seed: 3); s.SaveFile = store; });
        fixtures.Add(f);
        var host = f.Host;
        host.RunFrames(20);
        var page = host.ComponentsOf<ProgressPage>().Single();
        page.Open();
        host.RunFrames(2);
        return (host, page);
    }

    private static void Tap(Host host, Key key)
    {
        ((HeadlessInput)host.Input).Tap(key);
        host.Frame(0.02f);
    }

    [Fact]
    public void Reset_asks_twice_in_two_questions_and_Enter_keeps_the_progress_on_each()
    {
        var store = Store(Played);
        var (host, page) = Page(store);
        page.OnButtonReset();
        host.RunFrames(2);
        // The question's panel hangs directly under the page object, hence the step up to the
        // parent before comparing names.
        Assert.Equal(ProgressPanel.PageName, UiSystem.Of(host).Panel!.Owner.Parent!.Name);
        Tap(host, Key.Enter); // keeps
        Assert.False(page.AskFirst.ActiveSelf);
        page.OnButtonReset();
        page.OnResetFirstYes();
        host.RunFrames(2);
        Assert.True(page.AskSecond.ActiveSelf);
        // The second question is a panel of its own, so Enter now goes to this one.
        Assert.Equal("ResetSure", UiSystem.Of(host).Panel!.Owner.Name);
        Tap(host, Key.Enter); // keeps again
        Assert.False(page.AskSecond.ActiveSelf);
        Assert.Equal(240, store.GetInt(Keys.CrystalCoin));
        Assert.Empty(Directory.GetFiles(folder, "*" + ProgressTransfer.ResetBackupInfix + "*"));

        page.OnButtonReset();
        page.OnResetFirstYes();
        page.OnResetSecondYes();
        host.RunFrames(20); // the main scene again, and the page saying what became of the old progress
        Assert.Equal(0, store.GetInt(Keys.CrystalCoin));
        // The reset loads the scene anew, so the earlier page object is out of date and must be
        // looked up again before its message is read.
        var again = host.ComponentsOf<ProgressPage>().Single();
        Assert.NotSame(page, again);
        Assert.True(again.IsOpen);
        Assert.Contains("starts over", again.MessageText.Text);
        Assert.Single(Directory.GetFiles(folder, "*" + ProgressTransfer.ResetBackupInfix + "*"));
    }

    [Fact]
    public void The_page_takes_a_typed_name_and_an_import_shows_at_once()
    {
        var store = Store(Played);
        var (host, page) = Page(store);
        // Clears whatever name the box starts with; any leftover letter would break the exact
        // comparison below.
        for (int i = 0; i < 20; i++) Tap(host, Key.Backspace);
        var input = (HeadlessInput)host.Input;
        input.Type("my/save ..1"); // what cannot be in a name is left out as it is typed
        host.Frame(0.02f);
        // The slash, the space and both dots are dropped, which leaves mysave1.
        Assert.Equal("mysave1", page.FileName);
        page.OnButtonExport();
        Assert.True(File.Exists(ExportPath("mysave1.json")));
        Assert.Contains("Exported", page.MessageText.Text);

        store.ReplaceAll(new Dictionary<string, int> { [Keys.MapNumber] = 1 });
        // Reached from the pause panel, whose stopped time outlives the scene.
        host.ComponentsOf<PauseMenu>().Single().Pause();
        host.ComponentsOf<PauseMenu>().Single().OpenSettings();
        page.OnButtonImport();
        host.RunFrames(20);
        // Opening the settings from the pause panel left the run paused, so the import has to
        // restore the time scale as well as reload the scene.
        Assert.Equal(1f, host.Time.TimeScale);
        // The store held only map 1 before the import, so level 5 and 240 coins must come from the
        // exported file and be shown without a restart.
        Assert.Equal("LEVEL 5", host.Find(SceneNames.Names.LevelNumber)!.GetComponent<TextLabel>()!.Text);
        Assert.Equal("240", host.Find(SceneNames.Names.Coins)!.GetComponent<TextLabel>()!.Text);
        Assert.Contains("Imported", host.ComponentsOf<ProgressPage>().Single().MessageText.Text);
    }
}
