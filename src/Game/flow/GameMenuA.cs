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

    public void OnButtonPlay()
    {
        animationHolder.GetComponent<ClipPlayer>().Play(Clips.FadeOutAnim);
        PlayCanvas.SetActive(true);
        startTimer = true;
        PlayGameActive = true;
    }

    /// <summary>Bound to the end of the fade-out clip.</summary>
    public void animCloseThisMenu()
    {
        GameMenuCanvas.SetActive(false);
    }
}
