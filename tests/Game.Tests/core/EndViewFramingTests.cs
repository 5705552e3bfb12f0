using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Rendering;
using RollRecall.Engine.Ui;
using RollRecall.Game.Levels;
using RollRecall.Game.TestSupport;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.Tests.Core;

/// <summary>
/// The view behind a run's end panel shows the whole board, under the top bar, whatever the window's
/// shape: a win closes in on the cube only as far as that allows, and a death or a fall leaves no
/// part of the board outside the window.
/// </summary>
public class EndViewFramingTests
{
    public enum End { Win, Death, Fall }

    [Theory]
    [InlineData(1, 675, 1200, End.Win)]     // a small board in a tall window: the close-in used to cut its right side
    [InlineData(31, 1280, 720, End.Win)]    // wide windows: the near half went off the bottom
    [InlineData(32, 1280, 720, End.Win)]
    [InlineData(36, 675, 1200, End.Death)]  // the left edge was cut
    [InlineData(28, 1000, 1000, End.Win)]   // the largest hand-made board
    [InlineData(12, 1600, 600, End.Death)]
    [InlineData(5, 1280, 720, End.Fall)]
    [InlineData(57, 720, 1280, End.Win)]    // a generated board
    public void The_end_view_frames_the_whole_board(int number, int w, int h, End end)
    {
        var map = MapLibrary.Get(number);
        int? mistake = end == End.Win ? null : Enumerable.Range(1, map.Road.Length - 3)
            .First(i => LevelBot.OffRoadBeside(map, i, end == End.Fall ? CellKind.Hole : CellKind.Ground) != null);
        using var bot = new LevelBot(number, new BotOptions
        {
            ScreenSize = new Vector2(w, h), MistakeAtMove = mistake, MistakeOnto = end == End.Fall ? CellKind.Hole : CellKind.Ground,
        });
        var result = bot.Run();
        Assert.True(result.Outcome == (end switch { End.Win => BotOutcome.Completed, End.Death => BotOutcome.Died, _ => BotOutcome.Fell }), result.ToString());

        var panel = bot.Host.Find(LevelBot.EndCanvasName)!.FindChild("Panel")!;
        AssertFramed(bot.Host, panel, Corners(map, Vector3.Zero), w, h);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(28)]
    public void The_classic_win_frames_the_whole_board(int number)
    {
        using var bot = new SceneBot(number, crystals: 40);
        var r = bot.RunClassic(number, null);
        Assert.True(r.Outcome == BotOutcome.Completed, r.ToString());
        AssertFramed(bot.Host, bot.Host.Objects.First(o => o.Name == "WinPanel"), Corners(MapLibrary.Get(number), Vector3.Zero), SceneBot.ScreenWidth, SceneBot.ScreenHeight);
    }

    [Fact]
    public void The_bonus_round_win_frames_the_whole_board()
    {
        using var bot = new SceneBot(3, crystals: 40);
        var r = bot.RunExtra(0);
        Assert.True(r.Outcome == BotOutcome.Completed, r.ToString());
        var root = bot.Host.ComponentsOf<ExtraLevel>().Single().ExtraMaps[0];
        var panel = bot.Host.Find(LevelBot.EndCanvasName)!.FindChild("Panel")!;
        AssertFramed(bot.Host, panel, Corners(ExtraMapLibrary.Get(0).Map, root.Transform.Position), SceneBot.ScreenWidth, SceneBot.ScreenHeight);
    }

    /// <summary>Every corner of the board lies in the window, under the top bar, from when the panel shows until the scene moves on.</summary>
    private static void AssertFramed(Host host, SceneObject panel, IReadOnlyList<Vector3> corners, int w, int h)
    {
        for (int i = 0; i < 200 && !panel.ActiveSelf; i++) host.Frame(0.02f);
        Assert.True(panel.ActiveSelf, "the end panel shows");
        UiSystem.Of(host).LayoutNow();
        float top = host.Find(Names.LevelNumber)!.Parent!.GetComponent<UiRect>()!.PixelRect.Bottom;
        var cameraObject = host.Find(Names.MainCamera)!;
        var camera = cameraObject.GetComponent<Camera>()!;
        // A board flush with the window's edge looks cut: a little room is kept on every side.
        float room = 0.01f * MathF.Min(w, h);
        for (int sample = 0; sample < 6 && !panel.IsDestroyed; sample++)
        {
            var view = new CameraView
            {
                Position = cameraObject.Transform.Position, Rotation = cameraObject.Transform.Rotation,
                Orthographic = true, OrthographicSize = camera.OrthographicSize,
            };
            foreach (var corner in corners)
            {
                var at = view.WorldToScreen(corner, new Vector2(w, h));
                Assert.True(at.X >= room && at.X <= w - room && at.Y >= top && at.Y <= h - room,
                    $"{sample * 0.2f:F1} s after the panel: board corner {corner} shows at {at} in a {w}x{h} window under a top bar to {top:F0}");
            }
            host.RunSeconds(0.2f);
        }
    }

    private static List<Vector3> Corners(LevelMap map, Vector3 offset)
    {
        var corners = new List<Vector3>();
        foreach (float x in new[] { -0.5f, map.Width - 0.5f })
            foreach (float z in new[] { -0.5f, map.Height - 0.5f })
                foreach (float y in new[] { -0.5f, 0.5f })
                    corners.Add(new Vector3(x, y, z) + offset);
        return corners;
    }
}
