using RollRecall.Engine;

namespace RollRecall.Game;

/// <summary>
/// Holds the custom run across the scene loads of its deaths and restarts, for the life of the host:
/// the level scene reads <see cref="Current"/> when it is built, and plays the saved map number's map
/// when there is none.
/// </summary>
public sealed class CustomRuns : IHostSystem
{
    /// <summary>The run the level scene plays, or null for the saved map number's map.</summary>
    public CustomRun? Current { get; private set; }

    /// <summary>The current run's crystal was reached: the reload after it goes back, not round again.</summary>
    public bool Won { get; private set; }

    /// <summary>What the current run's win paid (its rule's crystals; nothing more is counted up on its panel).</summary>
    public int Paid { get; private set; }

    /// <summary>The run the main scene is playing now, if any: the bonus round's board, in its own scene, is never one.</summary>
    public static CustomRuns? Playing(Host host) =>
        host.ActiveScene == SceneNames.Scenes.Game && host.GetSystem<CustomRuns>() is { Current: not null } runs ? runs : null;

    public static CustomRuns Of(Host host) => host.GetOrAddSystem(static _ => new CustomRuns());

    /// <summary>The run of a host, or null; adds nothing to a host that never had one.</summary>
    public static CustomRun? CurrentOf(Host host) => host.GetSystem<CustomRuns>()?.Current;

    /// <summary>Plays <paramref name="run"/> in the level scene from the next frame on.</summary>
    public static void Play(Host host, CustomRun run)
    {
        ArgumentNullException.ThrowIfNull(run);
        var runs = Of(host);
        runs.Current = run;
        runs.Won = false;
        runs.Paid = 0;
        host.LoadScene(SceneNames.Scenes.Game);
    }

    /// <summary>Ends the run (if any) and loads where it came from; without one, the main menu.</summary>
    public static void Leave(Host host)
    {
        var runs = host.GetSystem<CustomRuns>();
        string back = runs?.Current?.ReturnScene ?? SceneNames.Scenes.Game;
        runs?.Clear();
        host.LoadScene(back);
    }

    /// <summary>Where the end-of-run canvas leads: back once the run was won, else the level again.</summary>
    public static string SceneAfterRun(Host host)
    {
        var runs = host.GetSystem<CustomRuns>();
        if (runs?.Current is not { } run || !runs.Won) return SceneNames.Scenes.Game;
        runs.Clear();
        return run.ReturnScene;
    }

    internal void MarkWon(int paid)
    {
        Won = Current != null;
        Paid = paid;
    }

    private void Clear()
    {
        Current = null;
        Won = false;
        Paid = 0;
    }
}
