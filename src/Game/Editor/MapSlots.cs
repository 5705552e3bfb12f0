using System.Text;
using RollRecall.Engine;
using RollRecall.Engine.Store;
using RollRecall.Game.Levels;
using Path = System.IO.Path;

namespace RollRecall.Game.Editor;

/// <summary>One file of the slot list: a draft that reads, or a damaged file and where it went.</summary>
public sealed record MapSlot(string Name, string Path, MapDraft? Draft, string? Text, string? Damage);

/// <summary>
/// Where a draft was kept; <paramref name="OldLeft"/> says why its old file under its former name is
/// still there (null: there was none, or it went), so both files stay in the list.
/// </summary>
public readonly record struct SlotSave(string Path, string? OldLeft);

/// <summary>
/// The editor's own slots: one map file each in <c>maps/</c> of the data folder, in the game's map
/// format, written as the saved progress is (a temporary file, flushed, then renamed over the old). A
/// slot's file name comes from the map's name, cleaned so that no name can lead out of the folder.
/// </summary>
public sealed class MapSlots
{
    public const string FolderName = "maps";
    public const int MaxStemLength = 40;
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static readonly string[] Reserved =
        ["CON", "PRN", "AUX", "NUL", "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
         "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9"];

    public MapSlots(string dataFolder) => Folder = System.IO.Path.GetFullPath(System.IO.Path.Combine(dataFolder, FolderName));

    public string Folder { get; }

    /// <summary>
    /// The file stem a map name is kept under: letters, digits, blanks, '-' and '_' as they are, every
    /// other character (a slash, a dot, a control character) as '_', so the name never leaves the folder
    /// nor names a device.
    /// </summary>
    public static string StemOf(string? name)
    {
        var s = new StringBuilder();
        foreach (char c in name ?? "")
        {
            if (s.Length == MaxStemLength) break;
            s.Append(char.IsAsciiLetterOrDigit(c) || c is ' ' or '-' or '_' ? c : '_');
        }
        string stem = s.ToString().Trim();
        if (stem.Length == 0 || stem.All(c => c == '_')) stem = "map";
        if (Reserved.Contains(stem, StringComparer.OrdinalIgnoreCase)) stem += "_";
        return stem;
    }

    /// <summary>The file a map of this name is kept in.</summary>
    public string PathOf(string? name)
    {
        string path = System.IO.Path.GetFullPath(System.IO.Path.Combine(Folder, StemOf(name) + ".txt"));
        // The stem's alphabet already keeps it inside; this states the promise where it is kept.
        if (!string.Equals(System.IO.Path.GetDirectoryName(path), Folder, StringComparison.Ordinal))
            throw new InvalidOperationException($"the slot name '{name}' does not stay in the maps folder");
        return path;
    }

    /// <summary>
    /// Keeps the draft, in whatever state it is, in its own slot (<paramref name="ownPath"/>, the file it
    /// was opened from or last kept in) when that is the file of its name; otherwise in the file of its
    /// name if that is free, or beside it ("NAME 2.txt"...), never over another map. A draft renamed
    /// since it was kept moves: its old file goes once the new one is whole on disk, so a crash in
    /// between leaves both, never neither. Throws what the file system throws for the write.
    /// </summary>
    public SlotSave Save(MapDraft draft, string? ownPath = null)
    {
        ArgumentNullException.ThrowIfNull(draft);
        string path = PathFor(draft.Name, ownPath);
        DurableFile.Write(path, StrictUtf8.GetBytes(draft.ToText()));
        if (ownPath == null || string.Equals(path, ownPath, StringComparison.Ordinal) || !IsSlotFile(ownPath)) return new(path, null);
        try
        {
            RemoveFile(ownPath);
            return new(path, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(path, $"{FolderName}/{Path.GetFileName(ownPath)} could not be removed ({e.Message})");
        }
    }

    /// <summary>How an old slot file is removed; a test puts a failing one here.</summary>
    internal Action<string> RemoveFile { get; init; } = File.Delete;

    // Only a map file of this folder is ever removed, never whatever a stale path names now.
    private bool IsSlotFile(string path) =>
        string.Equals(Path.GetDirectoryName(Path.GetFullPath(path)), Folder, StringComparison.Ordinal)
        && path.EndsWith(".txt", StringComparison.Ordinal) && File.Exists(path);

    private string PathFor(string name, string? ownPath)
    {
        string path = PathOf(name);
        if (string.Equals(path, ownPath, StringComparison.Ordinal) || !Path.Exists(path)) return path;
        string stem = StemOf(name);
        stem = stem[..Math.Min(stem.Length, MaxStemLength - 5)];
        for (int n = 2; ; n++)
        {
            string next = PathOf($"{stem} {n}");
            if (string.Equals(next, ownPath, StringComparison.Ordinal) || !Path.Exists(next) || n == 9999) return next;
        }
    }

    /// <summary>
    /// Every slot, by name. A file that is no map (unreadable bytes, no grid, too large) is moved aside to
    /// a <c>.damaged-</c> name and listed with what became of it; it never stops the list.
    /// </summary>
    public IReadOnlyList<MapSlot> List()
    {
        var slots = new List<MapSlot>();
        string[] files;
        try
        {
            if (!Directory.Exists(Folder)) return slots;
            files = Directory.GetFiles(Folder, "*.txt", SearchOption.TopDirectoryOnly);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return slots;
        }
        Array.Sort(files, StringComparer.OrdinalIgnoreCase);
        foreach (string path in files) slots.Add(Read(path));
        return slots;
    }

    /// <summary>One slot's file, read within the size a map can have.</summary>
    public static MapSlot Read(string path)
    {
        string stem = System.IO.Path.GetFileNameWithoutExtension(path);
        var file = BoundedFile.Read(path, ShareCode.MaxTextBytes);
        if (file.Status == FileReadStatus.Missing) return new MapSlot(stem, path, null, null, "the file is gone");
        string? why = file.Status == FileReadStatus.Read ? null : file.Problem ?? "it cannot be read";
        string? text = null;
        MapDraft? draft = null;
        if (why == null)
        {
            try
            {
                text = StrictUtf8.GetString(file.Bytes!);
                draft = MapDraft.FromText(text, System.IO.Path.GetFileName(path));
                if (draft == null) why = "it holds no map grid the editor can read";
            }
            catch (DecoderFallbackException)
            {
                why = "it is not UTF-8 text";
            }
        }
        if (why == null) return new MapSlot(draft!.Name, path, draft, text, null);
        // Only a regular file that is not a map is ours to move; a folder or a device named so is left alone.
        if (file.Status is FileReadStatus.Read or FileReadStatus.TooLarge && DurableFile.SetAside(path) is { } aside)
            return new MapSlot(stem, path, null, null, $"damaged ({why}): set aside as {System.IO.Path.GetFileName(aside)}");
        return new MapSlot(stem, path, null, null, $"cannot be opened: {why}");
    }
}
