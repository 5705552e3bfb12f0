using RollRecall.Engine;

namespace RollRecall.Game.Editor;

/// <summary>
/// What the editor keeps while the game runs: the draft with its undo steps and the view. It lives on
/// the host, not in the scene, so a play test that loads the level scene and comes back finds the map
/// exactly as it was left.
/// </summary>
public sealed class EditorSession : IHostSystem
{
    public MapDraft Draft { get; set; } = new();

    /// <summary>The board is seen from straight above instead of from the play camera's angle.</summary>
    public bool TopDown { get; set; }

    /// <summary>The text of the draft when it was last kept in its slot (null: never).</summary>
    public string? SavedText { get; set; }

    private MapDraft? slotDraft;
    private string? slotPath;

    /// <summary>The file the draft in hand was opened from or last kept in; null for a draft never kept.</summary>
    public string? SlotPath => ReferenceEquals(slotDraft, Draft) ? slotPath : null;

    /// <summary>Notes where a draft is kept (null: nowhere yet), so keeping it again replaces that file and no other.</summary>
    public void KeptIn(MapDraft draft, string? path)
    {
        slotDraft = draft;
        slotPath = path;
    }

    /// <summary>
    /// Keeps the draft in hand in its slot when it holds work not kept yet (it was changed since it was
    /// opened or last kept), so nothing that replaces it loses a player's changes. Returns the file
    /// written, or null when there was nothing to keep. Throws what the file system throws.
    /// </summary>
    public SlotSave? KeepUnsaved(MapSlots slots)
    {
        ArgumentNullException.ThrowIfNull(slots);
        string text = Draft.ToText();
        if (!Draft.CanUndo || SavedText == text) return null;
        var kept = slots.Save(Draft, SlotPath);
        KeptIn(Draft, kept.Path);
        SavedText = text;
        return kept;
    }

    /// <summary>The slots of the data folder the game was started with, or null when it has none.</summary>
    public static MapSlots? SlotsOf(Host host) =>
        host.Settings.TryGetValue(SceneNames.BuildSettings.DataFolder, out var folder) && folder.Length > 0 ? new MapSlots(folder) : null;

    public static EditorSession Of(Host host) => host.GetOrAddSystem(static _ => new EditorSession());
}
