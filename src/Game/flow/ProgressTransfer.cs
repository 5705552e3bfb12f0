using System.Globalization;
using System.Text;
using RollRecall.Engine.Store;

namespace RollRecall.Game;

/// <summary>
/// Copies of the saved progress the player makes and reads back: an export to a named file or to the
/// clipboard, an import checked exactly as the save is checked at a start, and a reset that first keeps a
/// copy beside the save. Import and reset leave the player's settings as they are: only progress moves.
/// Nothing here throws for a bad file or for the disk; every outcome comes back as a line for the page.
/// </summary>
public sealed class ProgressTransfer
{
    /// <summary>Where exported copies go, inside the data folder: a name typed cannot reach the save itself.</summary>
    public const string ExportFolderName = "exports";
    public const string Extension = ".json";
    public const string ResetBackupInfix = ".reset-";
    public const int MaxNameLength = 40;

    /// <summary>The settings a player chose: an import or a reset keeps them.</summary>
    public static readonly IReadOnlyList<string> SettingKeys =
        new[] { Keys.Quality, Keys.SoundOnOff, Keys.SoundVolume, Keys.ReducedMotion, Keys.InterfaceScale, Keys.WhereItWentWrong };

    private readonly IProgressStore store;
    private readonly FileProgressStore? file;

    public ProgressTransfer(IProgressStore store)
    {
        this.store = store;
        file = store as FileProgressStore;
    }

    public readonly record struct Outcome(bool Done, string Message);

    /// <summary>The folder exports go to, or null when the progress lives in memory only.</summary>
    public string? ExportFolder => file == null ? null : Path.Combine(file.DataFolder, ExportFolderName);

    /// <summary>A typed character a file name may hold: letters, digits, '-' and '_', nothing that names a folder.</summary>
    public static bool NameCharacter(char c) => c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '-' or '_';

    /// <summary>The file name for a typed name, or null with the reason when it cannot be one.</summary>
    public static string? FileNameFor(string typed, out string problem)
    {
        var name = typed.Trim();
        if (name.EndsWith(Extension, StringComparison.OrdinalIgnoreCase)) name = name[..^Extension.Length];
        problem = "";
        if (name.Length == 0) problem = "Type a name for the file first.";
        else if (name.Length > MaxNameLength) problem = $"The name is too long ({MaxNameLength} characters at most).";
        else if (!name.All(NameCharacter)) problem = "A name may hold only letters, digits, - and _.";
        // Names the system keeps for its devices, whatever the extension.
        else if (IsDeviceName(name)) problem = $"\"{name}\" is a name the system keeps: choose another.";
        return problem.Length == 0 ? name + Extension : null;
    }

    private static bool IsDeviceName(string name)
    {
        var n = name.ToUpperInvariant();
        if (n is "CON" or "PRN" or "AUX" or "NUL") return true;
        return n.Length == 4 && (n.StartsWith("COM", StringComparison.Ordinal) || n.StartsWith("LPT", StringComparison.Ordinal)) && n[3] is >= '0' and <= '9';
    }

    /// <summary>The progress as the save file's text, for the clipboard.</summary>
    public string ExportText() => Encoding.UTF8.GetString(ProgressFile.Encode(store.Snapshot()));

    public Outcome Export(string typed)
    {
        if (ExportFolder is not { } folder) return new(false, "This run keeps no save file, so there is nothing to export.");
        if (FileNameFor(typed, out var problem) is not { } name) return new(false, problem);
        var path = Path.Combine(folder, name);
        try
        {
            Directory.CreateDirectory(folder);
            // Never over another file: an earlier copy may be the only one of something.
            if (Taken(path))
                return new(false, $"{name} exists already in {folder}: choose another name.");
            WriteNew(path, ProgressFile.Encode(store.Snapshot()));
            return new(true, $"Exported to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(false, $"Could not export to {path}: {e.Message}");
        }
    }

    public Outcome Import(string typed)
    {
        if (ExportFolder is not { } folder) return new(false, "This run keeps no save file, so nothing can be imported.");
        if (FileNameFor(typed, out var problem) is not { } name) return new(false, problem);
        var path = Path.Combine(folder, name);
        if (ProgressFile.Read(path, out problem) is not { } values) return new(false, $"Nothing imported: {name} {Said(problem)}");
        return Adopt(values, name);
    }

    public Outcome ImportText(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return new(false, "Nothing imported: the clipboard holds no text.");
        if (Encoding.UTF8.GetMaxByteCount(text.Length) > ProgressFile.MaxBytes && Encoding.UTF8.GetByteCount(text) > ProgressFile.MaxBytes)
            return new(false, "Nothing imported: the clipboard holds far more than any save.");
        if (!ProgressFile.TryDecode(Encoding.UTF8.GetBytes(text.Trim()), out var values, out var problem))
            return new(false, $"Nothing imported: the clipboard holds no save of this game ({problem}).");
        return Adopt(values, "the clipboard");
    }

    private static string Said(string problem) => problem.StartsWith("it ", StringComparison.Ordinal) || problem.StartsWith("there ", StringComparison.Ordinal)
        ? "cannot be used: " + problem + "."
        : "cannot be used (" + problem + ").";

    /// <summary>
    /// Why progress could not be written now (a save another user owns, a full disk), or null: an import
    /// or a reset that could not be kept would be lost at the next start while looking done.
    /// </summary>
    private string? CannotKeep() => file switch
    {
        { CanSave: false } => "progress cannot be saved this session (" + (file.SaveProblem ?? "the save is left alone") + ")",
        { SaveProblem: { } p } => "progress is not reaching the disk at the moment (" + p + ")",
        _ => null,
    };

    private Outcome Adopt(Dictionary<string, int> imported, string from)
    {
        if (CannotKeep() is { } why) return new(false, $"Nothing imported: {why}.");
        var next = WithSettingsKept(imported);
        store.ReplaceAll(next);
        store.Save();
        return new(true, $"Imported from {from}: {Summary(next)}. Your settings are kept.");
    }

    /// <summary>Starts progress over, after a copy of it is safe beside the save.</summary>
    public Outcome Reset()
    {
        if (CannotKeep() is { } why) return new(false, $"Nothing reset: {why}.");
        string? kept = null;
        if (file != null)
        {
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
            var baseName = file.SavePath + ResetBackupInfix + stamp;
            try
            {
                // The store may still be writing the latest save; the copy is of what the game holds now.
                var bytes = ProgressFile.Encode(store.Snapshot());
                kept = baseName;
                for (int n = 2; Taken(kept); n++) kept = $"{baseName}-{n}";
                WriteNew(kept, bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return new(false, $"Nothing reset: the copy of your progress could not be kept ({e.Message}).");
            }
        }
        store.ReplaceAll(WithSettingsKept(new Dictionary<string, int>()));
        store.Save();
        return new(true, kept == null
            ? "Progress starts over. Your settings are kept."
            : $"Progress starts over; the old progress is kept as {kept}. Your settings are kept.");
    }

    private Dictionary<string, int> WithSettingsKept(Dictionary<string, int> progress)
    {
        var now = store.Snapshot();
        var next = new Dictionary<string, int>(progress, StringComparer.Ordinal);
        foreach (var key in SettingKeys)
        {
            next.Remove(key);
            if (now.TryGetValue(key, out int v)) next[key] = v;
        }
        return next;
    }

    public static string Summary(IReadOnlyDictionary<string, int> values)
    {
        int Get(string k) => values.TryGetValue(k, out int v) ? v : 0;
        return string.Create(CultureInfo.InvariantCulture, $"level {Get(Keys.MapNumber)}, {Get(Keys.CrystalCoin)} crystals, {Get(Keys.Wins)} wins");
    }

    // A link counts, even one to nothing: writing through it would land somewhere else.
    private static bool Taken(string path) => Path.Exists(path) || new FileInfo(path).LinkTarget != null;

    /// <summary>Written whole under a name nothing holds, flushed before it counts as kept.</summary>
    private static void WriteNew(string path, byte[] bytes)
    {
        var temp = path + ".tmp";
        // Made new here, so a half-written copy never stands under the name; only a temp this made is removed.
        using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
        {
            try
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            catch
            {
                stream.Dispose();
                File.Delete(temp);
                throw;
            }
        }
        try
        {
            File.Move(temp, path, overwrite: false);
        }
        catch
        {
            File.Delete(temp);
            throw;
        }
    }
}
