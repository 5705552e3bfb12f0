using RollRecall.Engine;

namespace RollRecall.Game;

/// <summary>Keeps the in-play interface hidden until the play button shows it.</summary>
public sealed class PlayMenu : Component
{
    protected override void OnStart()
    {
        Owner.SetActive(false);
    }
}
