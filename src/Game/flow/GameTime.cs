using RollRecall.Engine;

namespace RollRecall.Game;

/// <summary>Holds the global time scale at its value for as long as it exists.</summary>
public sealed class GameTime : Component
{
    public float G_Time;

    protected override void OnFrame()
    {
        Host.Time.TimeScale = G_Time;
    }
}
