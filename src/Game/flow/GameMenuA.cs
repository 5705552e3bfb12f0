using RollRecall.Engine;
using RollRecall.Engine.Animation;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game;

/// <summary>
/// The main menu. Its play button fades the menu out, shows the in-play interface and raises the two
/// play flags the rest of the scene watches: the level timer's and the road reveal's.
/// </summary>
public sealed class GameMenuA : Component
{
    public SceneObject animationHolder;
    public SceneObject GameMenuCanvas;
    public SceneObject PlayCanvas;
    public bool startTimer;
    public bool PlayGameActive;

    /// <summary>
    /// The log's word that play was pressed, and that the menu's fade has ended: while the menu fades
    /// it still covers the board, so whoever watches the screen (the window tests) awaits the second.
    /// </summary>
    public const string PlayLine = "play: pressed", MenuGoneLine = "play: the menu is gone";

    public void OnButtonPlay()
    {
        Log.Line(PlayLine);
        animationHolder.GetComponent<ClipPlayer>().Play(Clips.FadeOutAnim);
        PlayCanvas.SetActive(true);
        startTimer = true;
        PlayGameActive = true;
    }

    /// <summary>Bound to the end of the fade-out clip.</summary>
    public void animCloseThisMenu()
    {
        GameMenuCanvas.SetActive(false);
        Log.Line(MenuGoneLine);
    }
}
