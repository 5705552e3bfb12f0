using System.Collections;
using RollRecall.Engine;

namespace RollRecall.Game;

/// <summary>
/// The end-of-run canvas: lets the outcome sink in, shows its panel, then reloads the main scene,
/// which brings the same map after a death and the next one after a win
/// (a handed map's run goes back where it came from after a win instead).
/// </summary>
public sealed class ReloadLevelAtEnd : Component
{
    public SceneObject EndGameCanva;

    private WatchBest? watch;

    protected override void OnStart()
    {
        watch = EndGameCanva.GetComponent<WatchBest>();
        EndGameCanva.SetActive(false);
        StartRoutine(ReloadLevel());
    }

    private IEnumerator ReloadLevel()
    {
        // After a death the view of where it went wrong takes the moment the outcome is given to sink in.
        if (WhereItWentWrong.Of(Host) is { } view && view.Begin())
            while (view.Showing) yield return null;
        else
            yield return Wait.Seconds(1.5f);
        EndGameCanva.SetActive(true);
        yield return Wait.Seconds(1f);
        // A player reaching for WATCH (the pointer on it, or the keys' selection) is not taken away from it.
        while (watch != null && watch.Reaching) yield return null;
        EndGameReload();
    }

    public void EndGameReload()
    {
        Host.LoadScene(CustomRuns.SceneAfterRun(Host));
    }
}
