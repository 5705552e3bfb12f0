using System.Globalization;
using RollRecall.Engine;
using RollRecall.Engine.Store;
using RollRecall.Engine.Ui;

namespace RollRecall.Game;

/// <summary>
/// The player's interface size, in percent of the size the interface takes to fit the window. Cards
/// and panels grow with it as far as the window holds them; the parts hung on the window's edges
/// grow only where there is room, so nothing overlaps or leaves the window.
/// </summary>
public static class InterfaceSize
{
    public const int Smallest = 75, Default = 100, Largest = 200, Step = 25;

    /// <summary>The stored size; nothing stored is 100, and a hand-edited value outside the range the nearer end.</summary>
    public static int Percent(IProgressStore store) =>
        store.Snapshot().TryGetValue(Keys.InterfaceScale, out int v) ? Math.Clamp(v, Smallest, Largest) : Default;

    public static void Apply(Host host) => UiSystem.Of(host).InterfaceScale = Percent(host.Store) / 100f;

    /// <summary>Keeps a size the player chose and shows it at once.</summary>
    public static void Set(Host host, int percent)
    {
        host.Store.SetInt(Keys.InterfaceScale, Math.Clamp(percent, Smallest, Largest));
        host.Store.Save();
        Apply(host);
    }

    public static string Text(int percent) => percent.ToString(CultureInfo.InvariantCulture) + " %";
}
