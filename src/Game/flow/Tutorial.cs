using System.Collections;
using RollRecall.Engine;
using RollRecall.Engine.Animation;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game;

/// <summary>Steps the player through two panels on the first map and hands back to the main menu.</summary>
public sealed class Tutorial : Component
{
    public SceneObject Tut1panel;
    public SceneObject Tut2panel;
    public SceneObject gameMenuCanva;
    public SceneObject tutCanva;

    private IEnumerator EndTut()
    {
        // Long enough for the second panel's closing animation.
        yield return Wait.Seconds(1.5f);
        Tut1panel.SetActive(false);
        Tut2panel.SetActive(false);
        tutCanva.SetActive(false);
    }

    public void OnButtonOk()
    {
        Tut1panel.GetComponent<Animator>().SetBool(Params.OkClick, true);
        Tut2panel.SetActive(true);
        // The cards cross-fade for a moment; the log tells a watcher that the OK was taken.
        Log.Line("tutorial: card 2");
    }

    public void OnButtonOk2()
    {
        Tut2panel.GetComponent<Animator>().SetBool(Params.OkClick2, true);
        gameMenuCanva.SetActive(true);
        Log.Line("tutorial: done");
        StartRoutine(EndTut());
    }
}
