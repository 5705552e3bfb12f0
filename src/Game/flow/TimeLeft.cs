using System.Globalization;
using RollRecall.Engine;
using RollRecall.Engine.Ui;
using RollRecall.Game.Scenes;

namespace RollRecall.Game;

/// <summary>
/// The level timer as the player reads it: whole seconds left before every block raises a spike,
/// counted up to the next second (it shows 0 only once time is up), and a warning colour for the
/// last ten.
/// </summary>
public static class TimeLeft
{
    public const float LimitSeconds = Levels.LevelRules.TimeoutSeconds;
    public const float WarnSeconds = 10f;
    public static readonly Color Calm = new(1f, 1f, 1f, 0.9f);
    public static readonly Color Warning = GameLook.Death;

    // Every text the label can show, made once: the timer changes it every second of play.
    private static readonly string[] Texts =
        Enumerable.Range(0, (int)LimitSeconds + 1).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    public static int SecondsLeft(float elapsed) =>
        (int)Math.Clamp(MathF.Ceiling(LimitSeconds - elapsed - 1e-4f), 0f, LimitSeconds);

    public static void Show(TextLabel3D label, float elapsed)
    {
        int left = SecondsLeft(elapsed);
        label.Text = Texts[left];
        label.Color = left <= WarnSeconds ? Warning : Calm;
    }
}
