/*
 * Open starts a worker task that reads and validates the slot files; OnFrame polls that task and
 * takes over its result, and Show paints one page of it into the row widgets. The row methods look
 * their entry up through At, close the list and hand the map to the editor screen or to a run.
 * Until the result is collected the entries are empty, so rows stay hidden and a row action does
 * nothing.
 */
using RollRecall.Engine;
using RollRecall.Engine.Ui;
using RollRecall.Game.Levels;

namespace RollRecall.Game.Editor;

/// <summary>
/// The editor's slots as a list: each kept map with its state, to edit, or (once the validator passes
/// it) to play or share. The files are read and proved on a worker; a damaged one is named, never fatal.
/// </summary>
public sealed class SlotList : Component
{
    /// <summary>
    /// Show indexes every row array from 0 to PerPage - 1, so each array needs at least this many
    /// elements.
    /// </summary>
    public const int PerPage = 5;
    public const string ReadingText = "Reading the slots...";
    public const string PasteHint = "Ctrl+V opens a share code from the clipboard";

    public MapEditorScreen Screen;
    public TextLabel Status;
    public SceneObject[] Rows;
    public TextLabel[] Names;
    public TextLabel[] States;
    public Button[] EditButtons;
    public Button[] PlayButtons;
    public Button[] ShareButtons;
    public TextLabel PageText;

    /// <summary>A slot as listed: its file, and the validator's problems when it reads as a map.</summary>
    public sealed record Entry(MapSlot Slot, IReadOnlyList<MapProblem>? Problems)
    {
        /// <summary>
        /// Problems is null for a slot without a draft, so a valid entry has both Draft and Text;
        /// PlayRow and ShareRow rely on that.
        /// </summary>
        public bool Valid => Problems is { Count: 0 };
    }

    /// <summary>
    /// Set by Open and cleared by the OnFrame that collects it; opening again replaces it, and the
    /// earlier result is then never shown.
    /// </summary>
    private Task<List<Entry>>? reading;
    private List<Entry> entries = new();
    private int page;

    public bool IsOpen => Owner.ActiveSelf;

    public IReadOnlyList<Entry> Entries => entries;

    /// <summary>True while the files are being read and proved.</summary>
    public bool Reading => reading != null;

    public void Open(MapSlots? slots)
    {
        Owner.SetActive(true);
        Host.Log.Line("editor: slot list");
        entries = new List<Entry>();
        page = 0;
        // Clears the rows of an earlier opening before the worker has anything to show.
        Show();
        if (slots == null)
        {
            Status.Text = "There is no data folder to keep maps in.";
            return;
        }
        Status.Text = ReadingText;
        // ToList forces the validation to run inside the task. Listing also moves damaged files
        // aside, so this is not a pure read.
        reading = Task.Run(() => slots.List().Select(s => new Entry(s,
            s.Draft == null ? null : MapValidator.ValidateText(s.Text, Path.GetFileName(s.Path)))).ToList());
    }

    public void Close() => Owner.SetActive(false);

    public void Say(string line) => Status.Text = line;

    protected override void OnFrame()
    {
        if (reading is not { IsCompleted: true } done) return;
        reading = null;
        // Result would rethrow on a failed task, so failure gives an empty list instead.
        entries = done.IsCompletedSuccessfully ? done.Result : new List<Entry>();
        Status.Text = done.IsCompletedSuccessfully
            ? entries.Count == 0 ? "No maps kept yet: SAVE keeps the one you are making. " + PasteHint + "." : PasteHint
            : "The slots could not be read.";
        foreach (var e in entries.Where(e => e.Slot.Damage != null)) Host.Log.Line($"editor: slot {e.Slot.Name}: {e.Slot.Damage}");
        Show();
    }

    public void Next()
    {
        // With 10 entries page 0 advances (5 < 10) but page 1 does not (10 < 10 fails), so no
        // empty page is reached.
        if ((page + 1) * PerPage < entries.Count) page++;
        Show();
    }

    public void Previous()
    {
        if (page > 0) page--;
        Show();
    }

    public void New()
    {
        // Compares file stems without case, since different names can clean to the same stem.
        var names = entries.Select(e => MapSlots.StemOf(e.Slot.Draft?.Name ?? e.Slot.Name)).ToHashSet(StringComparer.OrdinalIgnoreCase);
        string name = "My map";
        for (int n = 2; names.Contains(MapSlots.StemOf(name)); n++) name = $"My map {n}";
        Close();
        Screen.Edit(new MapDraft(name: name), $"A new map, \"{name}\".");
    }

    /// <summary>
    /// On page 1, row 2 is entry 7; past the end it is null.
    /// </summary>
    private Entry? At(int row) => page * PerPage + row < entries.Count ? entries[page * PerPage + row] : null;

    public void EditRow(int row)
    {
        if (At(row) is not { Slot.Draft: { } draft } e) return;
        Close();
        // Parses the kept text again rather than handing over the list's own draft.
        Screen.Edit(MapDraft.FromText(e.Slot.Text, Path.GetFileName(e.Slot.Path)) ?? draft, $"Editing \"{draft.Name}\".", e.Slot.Path);
    }

    public void PlayRow(int row)
    {
        if (At(row) is not { Valid: true } e) return;
        Close();
        CustomRuns.Play(Host, new CustomRun(MapParser.Parse(e.Slot.Text, Path.GetFileName(e.Slot.Path)), e.Slot.Draft!.Name, MapEditorScreen.ReturnScene));
    }

    public void ShareRow(int row)
    {
        if (At(row) is not { Valid: true } e) return;
        Close();
        Screen.ShowCode(e.Slot.Draft!.Name, e.Slot.Text!);
    }

    private void Show()
    {
        // Rounds up: 11 entries give 15 / 5 = 3 pages, and none still gives 1.
        int pages = Math.Max(1, (entries.Count + PerPage - 1) / PerPage);
        PageText.Text = $"{page + 1} / {pages}";
        for (int row = 0; row < PerPage; row++)
        {
            var e = At(row);
            Rows[row].SetActive(e != null);
            if (e == null) continue;
            // Two maps of one name are kept apart by their files: the list names the file where it differs.
            string stem = Path.GetFileNameWithoutExtension(e.Slot.Path);
            Names[row].Text = e.Slot.Draft is { } d && MapSlots.StemOf(d.Name) != stem ? $"{d.Name} ({stem})" : e.Slot.Draft?.Name ?? e.Slot.Name;
            // Without damage there is a draft, hence a problem list to count.
            States[row].Text = e.Slot.Damage ?? (e.Valid ? "valid: ready to play and share" : $"draft: {e.Problems!.Count} problem{(e.Problems.Count == 1 ? "" : "s")} to mend");
            EditButtons[row].Owner.SetActive(e.Slot.Draft != null);
            PlayButtons[row].Owner.SetActive(e.Valid);
            ShareButtons[row].Owner.SetActive(e.Valid);
        }
    }
}
