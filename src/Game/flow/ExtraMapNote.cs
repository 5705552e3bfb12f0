using RollRecall.Engine;

namespace RollRecall.Game;

/// <summary>Writes which extra map the round drew into the diagnostic log, for whoever reads it after a report.</summary>
public sealed class ExtraMapNote : Component
{
    public int Index;
    public string MapName;

    protected override void OnStart()
    {
        Host.Log.Line($"extra map {Index}: {MapName}");
    }
}
