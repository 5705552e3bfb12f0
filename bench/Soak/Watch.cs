using System.Diagnostics;
using RollRecall.Engine.Store;
using RollRecall.Game;

namespace RollRecall.Soak;

/// <summary>The saved values the soak follows.</summary>
internal readonly record struct Saved(int MapNumber, int Move, int Death, int DeadAd);

internal sealed class Stalled(string message) : Exception(message);

internal sealed class GameExited : Exception;

/// <summary>
/// Follows the game's saved progress: every win (the map number goes up) and death (the death count
/// goes up) is a run ended, and from its moment it reckons when the next board appears, which is when
/// its lasers and swords start their cycles.
/// </summary>
internal sealed class Watch
{
    // The end-of-run canvas reloads the main scene 2.5 s after it is made: at once on a death, a second
    // after the crystal on a win. The save that tells the soak is made at that same moment.
    private const double DeathReloadSeconds = 2.5, WinReloadSeconds = 3.5;
    // Half a poll: how late the soak sees a save on average.
    private const double ReadLagSeconds = 0.03;

    private readonly string data;
    private readonly Stopwatch clock;

    public Watch(string data, Stopwatch clock)
    {
        this.data = data;
        this.clock = clock;
        Now = Read() ?? default;
    }

    public Saved Now { get; private set; }
    public int Wins { get; private set; }
    public int Deaths { get; private set; }
    public int Ends => Wins + Deaths;
    public double LastEndSeconds { get; private set; }
    /// <summary>When the board on screen appeared, on the soak's clock; null until a run has ended.</summary>
    public double? BoardShownAt { get; private set; }
    /// <summary>The last death brought the advert card (every fourth spike death does).</summary>
    public bool AdvertDue { get; set; }

    public void Poll()
    {
        if (Read() is not { } s) return;
        double t = clock.Elapsed.TotalSeconds;
        if (s.Death > Now.Death)
        {
            Deaths += s.Death - Now.Death;
            LastEndSeconds = t;
            BoardShownAt = t - ReadLagSeconds + DeathReloadSeconds;
            AdvertDue |= s.DeadAd == 3;
        }
        if (s.MapNumber > Now.MapNumber)
        {
            Wins += s.MapNumber - Now.MapNumber;
            LastEndSeconds = t;
            BoardShownAt = t - ReadLagSeconds + WinReloadSeconds;
        }
        Now = s;
    }

    private Saved? Read()
    {
        // Read a copy: opening a store tidies its folder, which must not happen under the running game.
        var copy = Path.Combine(Path.GetTempPath(), "rr-soak-read-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(copy);
        try
        {
            bool any = false;
            foreach (var name in new[] { FileProgressStore.FileName, FileProgressStore.BackupFileName })
            {
                try { File.Copy(Path.Combine(data, name), Path.Combine(copy, name)); any = true; }
                catch (FileNotFoundException) { }
            }
            if (!any) return null;
            using var store = new FileProgressStore(copy, _ => { });
            return new Saved(store.GetInt(Keys.MapNumber), store.GetInt(Keys.Move), store.GetInt(Keys.Death), store.GetInt(Keys.deadad));
        }
        catch (IOException) { return null; }
        finally { Directory.Delete(copy, recursive: true); }
    }
}
