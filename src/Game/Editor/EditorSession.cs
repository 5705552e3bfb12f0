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

    public static EditorSession Of(Host host) => host.GetOrAddSystem(static _ => new EditorSession());
}
