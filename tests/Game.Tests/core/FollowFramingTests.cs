/*
 * Runs shipped maps headless in windows of several shapes and checks, in pixels, that the board,
 * the menu pieces and the timer keep clear of one another. Shown builds the game for a map, window
 * and scene; a test lets it settle, reads the layout rectangles it needs, then advances time in
 * steps. At each step the camera's pose and orthographic size are copied into a fresh CameraView,
 * because the camera moves between samples, and world points are projected through it. Screen Y
 * grows downwards, so a larger Y is lower in the window.
 */
using System.Numerics;
using RollRecall.Engine.Rendering;
using RollRecall.Engine.Ui;
using RollRecall.Game.Levels;
using RollRecall.Game.Tests.Fixtures;
using RollRecall.Game.TestSupport;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.Tests.Core;

/// <summary>
/// The whole board stays in the window: turning behind the menu, clear of its tagline and PLAY; and
/// rolling across it, under the follow camera.
/// </summary>
public class FollowFramingTests
{
    /// <summary>A scene of the game as shipped, map <paramref name="number"/>, in a window of <paramref name="w"/> by <paramref name="h"/> pixels.</summary>
    private static GameFixture Shown(int number, int w, int h, string scene = SceneNames.Scenes.Game) =>
        new(s => { s.Shipped(number); s.ScreenSize = new Vector2(w, h); s.Scene = scene; });

    /// <summary>
    /// Plays the map's road roll by roll and projects the board's four top corners after each, so a
    /// camera that lets the far side slip out fails on the very move that did it.
    /// </summary>
    [Theory]
    [InlineData(5, 720, 1280)]   // a portrait window: the board's width is what is short
    [InlineData(12, 720, 1280)]
    [InlineData(5, 1280, 720)]
    public void The_board_stays_in_view_while_the_cube_rolls_across_it(int number, int w, int h)
    {
        var f = Shown(number, w, h);
        var (host, input) = (f.Host, f.Input);
        host.RunFrames(20);
        host.Objects.Single(o => o.Name == "Play" && o.GetComponent<Button>() != null).GetComponent<Button>()!.Click();
        host.RunSeconds(2.3f);

        var map = MapLibrary.Get(number);
        var cameraObject = host.Find(Names.MainCamera)!;
        var camera = cameraObject.GetComponent<Camera>()!;
        var moves = map.RoadMoves();
        for (int i = 0; i < moves.Length - 1; i++) // the last roll takes the crystal and zooms in on it
        {
            // The road step becomes a swipe and the swipe a key, so the roll goes in through the
            // input. The 0.9 s after it lets the cube and camera move on before the sample.
            input.Tap(LevelBot.KeyFor(LevelBot.SwipeFor(moves[i])));
            host.RunSeconds(0.9f);
            var view = new CameraView
            {
                Position = cameraObject.Transform.Position, Rotation = cameraObject.Transform.Rotation,
                Orthographic = true, OrthographicSize = camera.OrthographicSize,
            };
            var size = new Vector2(w, h);
            foreach (var corner in Corners(map))
            {
                var at = view.WorldToScreen(corner, size);
                // Two pixels of overshoot are allowed on each side: in a 720 wide window X may run
                // from -2 to 722.
                Assert.True(at.X >= -2f && at.X <= w + 2f && at.Y >= -2f && at.Y <= h + 2f,
                    $"move {i}: board corner {corner} shows at {at} in a {w}x{h} window");
            }
        }
    }

    /// <summary>
    /// The board has to fit a band, not just the window: below the tagline's bottom edge and above
    /// PLAY's top edge, as well as between the sides.
    /// </summary>
    [Theory]
    [InlineData(3, 720, 1000)]   // a small board
    [InlineData(28, 720, 1000)]  // the largest hand-made board
    [InlineData(28, 1280, 720)]
    [InlineData(28, 1000, 1000)]
    [InlineData(57, 720, 1280)]  // a generated one in a tall window
    public void The_menu_board_turns_between_the_tagline_and_PLAY(int number, int w, int h)
    {
        var host = Shown(number, w, h).Host;
        host.RunFrames(5);
        // The rectangles are read straight away, so the layout is brought up to date first.
        UiSystem.Of(host).LayoutNow();
        var tagline = host.Find("TaglinePill")!.GetComponent<UiRect>()!.PixelRect;
        var play = host.Objects.Single(o => o.Name == "Play" && o.GetComponent<Button>() != null).GetComponent<UiRect>()!.PixelRect;

        var map = MapLibrary.Get(number);
        var cameraObject = host.Find(Names.MainCamera)!;
        var camera = cameraObject.GetComponent<Camera>()!;
        // A full turn of the attract view, sampled every few degrees.
        for (int step = 0; step < 40; step++)
        {
            host.RunSeconds(1f);
            var view = new CameraView
            {
                Position = cameraObject.Transform.Position, Rotation = cameraObject.Transform.Rotation,
                Orthographic = true, OrthographicSize = camera.OrthographicSize,
            };
            // Top and bottom faces are both projected, eight points in all, because in a tilted
            // view the lower edge of the near side can reach further down the screen than the
            // upper one.
            foreach (var corner in Corners(map).Concat(Corners(map, -0.5f)))
            {
                var at = view.WorldToScreen(corner, new Vector2(w, h));
                Assert.True(at.X >= 0f && at.X <= w && at.Y >= tagline.Bottom && at.Y <= play.Y,
                    $"{step} s: board corner {corner} shows at {at}; the tagline ends at {tagline.Bottom}, PLAY starts at {play.Y} in a {w}x{h} window");
            }
        }
    }

    [Theory]
    [InlineData("Classic", 3, 675, 1200)]
    [InlineData("Classic", 28, 675, 1200)]
    [InlineData("Classic", 28, 1280, 720)]
    [InlineData("Classic", 12, 1000, 1000)]
    [InlineData("Extra", 3, 675, 1200)]
    [InlineData("Extra", 3, 1280, 720)]
    public void The_start_card_leaves_the_turning_board_in_view(string scene, int number, int w, int h)
    {
        var host = Shown(number, w, h, scene).Host;
        host.RunFrames(5);
        UiSystem.Of(host).LayoutNow();
        var card = host.Find(Names.CanvasM)!.FindPath("StartCard/Card")!.GetComponent<UiRect>()!.PixelRect;
        // The level number's parent is taken as the top bar, and its bottom edge is the upper
        // limit for the board.
        float top = host.Find(Names.LevelNumber)!.Parent!.GetComponent<UiRect>()!.PixelRect.Bottom;
        // The extra scene lays each of its boards round the origin; the framing holds the largest.
        var (width, depth, centre) = scene == "Extra"
            ? (Enumerable.Range(0, ExtraMapLibrary.Count).Max(i => ExtraMapLibrary.Get(i).Map.Width),
                Enumerable.Range(0, ExtraMapLibrary.Count).Max(i => ExtraMapLibrary.Get(i).Map.Height), Vector3.Zero)
            : (MapLibrary.Get(number).Width, MapLibrary.Get(number).Height, MapLibrary.Get(number).Centre);
        var cameraObject = host.Find(Names.MainCamera)!;
        var camera = cameraObject.GetComponent<Camera>()!;
        for (int step = 0; step < 40; step++)
        {
            host.RunSeconds(1f);
            var view = new CameraView
            {
                Position = cameraObject.Transform.Position, Rotation = cameraObject.Transform.Rotation,
                Orthographic = true, OrthographicSize = camera.OrthographicSize,
            };
            foreach (float x in new[] { -0.5f, 0.5f })
                foreach (float z in new[] { -0.5f, 0.5f })
                    foreach (float y in new[] { -0.5f, 0.5f })
                    {
                        // Offsets of plus and minus a half spread the box about its centre: with
                        // width 5 and centre X 2, X is -0.5 or 4.5. In the extra scene width and
                        // depth are each the largest found, perhaps on two different maps, so the
                        // box covers them all.
                        var corner = new Vector3(centre.X + x * width, y, centre.Z + z * depth);
                        var at = view.WorldToScreen(corner, new Vector2(w, h));
                        Assert.True(at.X >= 0f && at.X <= w && at.Y >= top && at.Y <= card.Y,
                            $"{step} s: board corner {corner} shows at {at}; the top bar ends at {top:F0}, the card starts at {card.Y:F0} in a {w}x{h} window");
                    }
        }
    }

    [Theory]
    [InlineData(1, 1280, 720)]   // a small board, zoomed in close: the timer used to sit behind the level label
    [InlineData(28, 720, 1000)]
    public void The_timer_shows_under_the_top_bar_at_one_size_whatever_the_zoom(int number, int w, int h)
    {
        var f = Shown(number, w, h);
        var (host, input) = (f.Host, f.Input);
        host.RunFrames(5);
        host.Objects.Single(o => o.Name == "Play" && o.GetComponent<Button>() != null).GetComponent<Button>()!.Click();
        host.RunSeconds(2.3f);
        // No time is run after the tap, so the sampling loop covers the roll itself too.
        input.Tap(LevelBot.KeyFor(LevelBot.SwipeFor(MapLibrary.Get(number).RoadMoves()[0])));
        UiSystem.Of(host).LayoutNow();
        float barBottom = host.Find(Names.LevelNumber)!.Parent!.GetComponent<UiRect>()!.PixelRect.Bottom;

        var cameraObject = host.Find(Names.MainCamera)!;
        var camera = cameraObject.GetComponent<Camera>()!;
        var timer = host.Find(Names.TimerText)!;
        var label = timer.GetComponent<TextLabel3D>()!;
        var seen = new List<(float size, float y)>();
        // Through the reveal's zoom and the follow camera's moves.
        for (int i = 0; i < 8; i++)
        {
            host.RunSeconds(0.4f);
            var view = new CameraView
            {
                Position = cameraObject.Transform.Position, Rotation = cameraObject.Transform.Rotation,
                Orthographic = true, OrthographicSize = camera.OrthographicSize,
            };
            var at = view.WorldToScreen(timer.Transform.Position, new Vector2(w, h));
            // An orthographic size is half the height of the view in world units, so twice it
            // spans the window's h pixels. A label of size 1 at orthographic size 5 in a 720 high
            // window comes to 1 / 10 * 720 = 72 pixels.
            float line = label.Size / (2f * camera.OrthographicSize) * h;
            // The projected position is taken as the middle of the line, so half a line up is its
            // top edge, which must lie below the bar.
            Assert.True(at.Y - line / 2f > barBottom, $"the timer's line ({at.Y - line / 2f:F0} to {at.Y + line / 2f:F0}) starts below the top bar ({barBottom:F0}) in a {w}x{h} window");
            Assert.InRange(at.X, w / 2f - 1f, w / 2f + 1f);
            seen.Add((line, at.Y));
        }
        // The largest is compared with the smallest, not each with its neighbour, so a slow drift
        // is caught once it adds up to a pixel.
        Assert.True(seen.Max(s => s.size) - seen.Min(s => s.size) < 1f && seen.Max(s => s.y) - seen.Min(s => s.y) < 1f,
            "the timer keeps its place and size on screen: " + string.Join(", ", seen.Select(s => $"{s.size:F1} px at {s.y:F0}")));
    }

    /// <summary>
    /// Cells are centred on whole coordinates, so the board reaches half a cell past the first and
    /// last: a map 5 wide runs from -0.5 to 4.5. The points lie at height y, the top face unless
    /// the caller says otherwise.
    /// </summary>
    private static IEnumerable<Vector3> Corners(LevelMap map, float y = 0.5f)
    {
        foreach (float x in new[] { -0.5f, map.Width - 0.5f })
            foreach (float z in new[] { -0.5f, map.Height - 0.5f })
                yield return new Vector3(x, y, z);
    }
}
