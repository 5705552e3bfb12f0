using RollRecall.Engine;
using RollRecall.Engine.Platform;
using RollRecall.Engine.Ui;

namespace RollRecall.Game;

/// <summary>
/// Esc in a room off the menu does what its BACK control does: the player steps back to the game
/// rather than quitting it. An advert card or a panel on top keeps Esc to itself.
/// </summary>
public sealed class EscapeBack : Component
{
    public Action? Back;

    protected override void OnFrame()
    {
        if (Back != null && UiSystem.GameKeyPressed(Host, Key.Escape)) Back();
    }
}
