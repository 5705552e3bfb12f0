/*
 * Checks how MapSlots keeps drafts as text files in the maps folder: how names become file names,
 * when a save replaces, adds or moves a file, and how unreadable files are set aside. Each test
 * works on real files in its own temporary folder. The path returned by one Save is passed to the
 * next to say which slot the draft already owns.
 */
using RollRecall.Game.Editor;
using RollRecall.Game.Levels;

namespace RollRecall.Game.Tests.Editor;

public sealed class MapSlotsTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("rr-slots-").FullName;

    public void Dispose() => Directory.Delete(data, recursive: true);

    /// <summary>
    /// The two dots and slash, twice over, become the six underscores before "etc". An empty name
    /// and ".." fall back to "map", and the Windows device names CON and nul gain an underscore in
    /// either case.
    /// </summary>
    [Theory]
    [InlineData("My map", "My map")]
    [InlineData("../../etc/passwd", "______etc_passwd")]
    [InlineData("/abs/path", "_abs_path")]
    [InlineData("a\\b:c*d", "a_b_c_d")]
    [InlineData("..", "map")]
    [InlineData("", "map")]
    [InlineData("CON", "CON_")]
    [InlineData("nul", "nul_")]
    [InlineData("tab\there\u0000", "tab_here_")]
    public void A_slot_name_never_leaves_the_maps_folder(string name, string stem)
    {
        var slots = new MapSlots(data);
        Assert.Equal(stem, MapSlots.StemOf(name));
        Assert.Equal(Path.Combine(slots.Folder, stem + ".txt"), slots.PathOf(name));
    }

    [Fact]
    public void A_draft_is_kept_in_any_state_and_lists_again_as_it_was()
    {
        var slots = new MapSlots(data);
        var draft = new MapDraft(5, 4, "Half done");
        draft.Apply(new Cell(1, 1), EditorTool.Start);
        draft.Apply(new Cell(2, 1), EditorTool.Road);
        string path = slots.Save(draft).Path;
        Assert.Equal(Path.Combine(data, "maps", "Half done.txt"), path);
        draft.Apply(new Cell(3, 1), EditorTool.Crystal);
        // Passing the path marks the slot as this draft's own, so it is overwritten and not kept
        // beside itself.
        slots.Save(draft, path); // its own slot replaced, no temporary file left beside it
        Assert.Equal(["Half done.txt"], Directory.GetFiles(slots.Folder).Select(Path.GetFileName));

        var slot = Assert.Single(slots.List());
        Assert.Null(slot.Damage);
        Assert.Equal(draft.ToText(), slot.Draft!.ToText());
        // The file is read directly too, so the check does not rest on List alone.
        Assert.Equal(draft.ToText(), File.ReadAllText(path));
    }

    [Fact]
    public void A_new_map_of_a_name_already_kept_goes_beside_it_never_over_it()
    {
        var slots = new MapSlots(data);
        var first = new MapDraft(4, 4, "Ann");
        string kept = slots.Save(first).Path;
        string text = File.ReadAllText(kept);

        // Same name but no path given, so this counts as another map and gets the next free name,
        // "Ann 2".
        var other = new MapDraft(5, 5, "Ann");
        string beside = slots.Save(other).Path;
        Assert.Equal(Path.Combine(slots.Folder, "Ann 2.txt"), beside);
        Assert.Equal(text, File.ReadAllText(kept));

        // Its own slot is kept again in place.
        first.Apply(new Cell(1, 1), EditorTool.Start);
        Assert.Equal(kept, slots.Save(first, kept).Path);
        Assert.Equal(first.ToText(), File.ReadAllText(kept));
        Assert.Equal(2, slots.List().Count);
    }

    // A kept draft renamed and kept again moves its slot: to its new name when free, beside a map that
    // has the name, and when the old file cannot go, both stay and the save says why.
    [Theory]
    [InlineData("Bea", false, "Bea.txt", new[] { "Bea.txt", "Cid.txt" })]
    [InlineData("Cid", false, "Cid 2.txt", new[] { "Cid 2.txt", "Cid.txt" })]
    [InlineData("Bea", true, "Bea.txt", new[] { "Ann.txt", "Bea.txt", "Cid.txt" })]
    public void A_renamed_draft_moves_its_slot_never_over_another_map(string newName, bool removalFails, string keptAs, string[] files)
    {
        // RemoveFile is the step that deletes the old file after a rename; making it throw plays a
        // disk that refuses.
        var slots = new MapSlots(data) { RemoveFile = removalFails ? p => throw new IOException("the disk refused") : File.Delete };
        // Takes the name Cid beforehand, so the second case has to settle for "Cid 2".
        string cid = slots.Save(new MapDraft(4, 4, "Cid")).Path;
        string cidText = File.ReadAllText(cid);
        var draft = new MapDraft(5, 4, "Ann");
        string own = slots.Save(draft).Path;

        draft.SetName(newName);
        // Save returns where the draft now lives and, when the old file could not be removed, a
        // message saying so; otherwise that is null.
        var (path, oldLeft) = slots.Save(draft, own);

        Assert.Equal(Path.Combine(slots.Folder, keptAs), path);
        // Ordinal order puts a space before a full stop, so "Cid 2.txt" comes before "Cid.txt" in
        // the expected lists.
        Assert.Equal(files, Directory.GetFiles(slots.Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(cidText, File.ReadAllText(cid));
        Assert.Equal(draft.ToText(), File.ReadAllText(path));
        if (removalFails) Assert.Equal("maps/Ann.txt could not be removed (the disk refused)", oldLeft);
        else Assert.Null(oldLeft);
    }

    [Fact]
    public void A_damaged_file_is_set_aside_and_named_and_the_list_goes_on()
    {
        var slots = new MapSlots(data);
        slots.Save(new MapDraft(name: "Good"));
        Directory.CreateDirectory(slots.Folder);
        // Three kinds of damage: bytes that are not UTF-8, rows of unequal length, and a text ten
        // characters over the size limit.
        File.WriteAllBytes(Path.Combine(slots.Folder, "binary.txt"), [0xFF, 0xFE, 0x00, 0x41]);
        File.WriteAllText(Path.Combine(slots.Folder, "ragged.txt"), "S#C\n.\n");
        File.WriteAllText(Path.Combine(slots.Folder, "huge.txt"), new string('.', ShareCode.MaxTextBytes + 10));

        var list = slots.List();
        // Damaged files are listed as well, without a draft, so the one good map and three bad
        // files make four.
        Assert.Equal(4, list.Count);
        Assert.NotNull(Assert.Single(list, s => s.Draft != null).Draft);
        foreach (var bad in list.Where(s => s.Draft == null))
        {
            Assert.Contains("set aside as " + bad.Name + ".txt.damaged-", bad.Damage);
            // The entry still carries the old path, where nothing is left after the file was
            // renamed.
            Assert.False(File.Exists(bad.Path));
        }
        // Set aside, not lost: every damaged file is still there under its new name.
        Assert.Equal(3, Directory.GetFiles(slots.Folder, "*.damaged-*").Length);
        // Files set aside no longer count as slots, so a second listing holds only the good map.
        Assert.Single(slots.List());
    }
}
