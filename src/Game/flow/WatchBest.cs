using System.Globalization;
using RollRecall.Engine;
using RollRecall.Engine.Ui;
using RollRecall.Game.Replays;

namespace RollRecall.Game;

/// <summary>
/// WATCH: plays the replay of a personal best. On the level-end panel it is the best of the map just
/// played; on the statistics panel, the newest best the folder keeps. The button shows only when such a
/// replay is kept, and never inside a run that is itself being watched.
/// </summary>
public sealed class WatchBest : Component
{
    public SceneObject Button;
    public TextLabel Label;
    /// <summary>Any map's newest best (the statistics panel), rather than the map of this scene's run.</summary>
    public bool AnyMap;
    /// <summary>The map whose best the button plays, once found; -1 for none.</summary>
    public int Map = -1;

    /// <summary>A best just set is being written: wait this long for it before looking.</summary>
    private static readonly TimeSpan WriteWait = TimeSpan.FromMilliseconds(500);

    protected override void OnStart()
    {
        Map = -1;
        var folder = Host.GetSystem<ReplayFolder>();
        bool watching = Host.GetSystem<ReplayPlayback>() is { Playing: true };
        var records = Store.Snapshot();
        if (folder != null && !watching)
        {
            if (AnyMap)
            {
                foreach (var e in folder.List())
                    if (e.Map is { } m && ReplayFolder.HoldsRecord(e, records)) { Map = m; break; }
            }
            else if (Host.ComponentsOf<ReplayRecorder>().FirstOrDefault(static r => !r.IsDestroyed) is { Handed: false } recorder)
            {
                // The run that just ended may have set the best: it is kept by the time WATCH is pressed.
                int map = recorder.MapNumber;
                if (recorder.SetRecord || folder.List().Any(e => e.Map == map && ReplayFolder.HoldsRecord(e, records))) Map = map;
            }
        }
        if (Map >= 0) ReplayWatch.Prepare(Host);
        Button.SetActive(Map >= 0);
        if (Map >= 0) Label.Text = string.Create(CultureInfo.InvariantCulture, $"WATCH BEST OF LEVEL {Map}");
    }

    /// <summary>The player is on the button: the pointer over it, or the keys' selection.</summary>
    public bool Reaching => Map >= 0 && Button.ActiveInHierarchy && Button.GetComponent<Button>() is { } b && (b.HasFocus || b.State != ButtonState.Normal);

    public void OnButtonWatch()
    {
        if (Map < 0 || Host.GetSystem<ReplayFolder>() is not { } folder) return;
        folder.Flush(WriteWait);
        if (folder.Best(Map, Store.Snapshot()) is not { } best)
        {
            Label.Text = "NO REPLAY KEPT";
            return;
        }
        if (ReplayWatch.Start(Host, best.Replay) is { } refused)
        {
            Host.Log.Line($"replay {best.Path}: {refused}");
            Label.Text = best.Replay.GameVersion != Replay.ThisVersion ? "RECORDED BY " + best.Replay.GameVersion : "CANNOT BE PLAYED";
        }
    }
}
