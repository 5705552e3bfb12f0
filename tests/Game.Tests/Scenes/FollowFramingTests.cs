/*
 * Plays real maps on a headless host and checks after each roll where the board's corners land on
 * the screen. The test stores a map number, loads the game scene, presses Play and waits, then
 * feeds the keys for the map's own road one at a time. After each roll it copies the live camera
 * into a CameraView and projects the four corners through it.
 */
using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Physics;
using RollRecall.Engine.Platform;
using RollRecall.Engine.Rendering;
using RollRecall.Engine.Store;
using RollRecall.Engine.Ui;
using RollRecall.Game.Levels;
using RollRecall.Game.Scenes;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.Tests.Scenes;

/// <summary>Rolling across a board, the follow camera keeps the whole board in the window.</summary>
public class FollowFramingTests
{
    [Theory]
    [InlineData(5, 720, 1280)]   // a portrait window: the board's width is what is short
    [InlineData(12, 720, 1280)]
    [InlineData(5, 1280, 720)]
    public void The_board_stays_in_view_while_the_cube_rolls_across_it(int number, int w, int h)
    {
        var store = new MemoryProgressStore();
        // The number has to be in the store before the scene loads, since the scene picks its map
        // from there.
        store.SetInt(Keys.MapNumber, number);
        var host = new Host(store, seed: 3);
        var input = new HeadlessInput { ScreenSize = new Vector2(w, h) };
        host.Input = input;
        JitterPhysicsWorld.Attach(host);
        GameScenes.RegisterAll(host);
        host.LoadScene(SceneNames.Scenes.Game);
        host.RunFrames(20);
        host.Objects.Single(o => o.Name == "Play" && o.GetComponent<Button>() != null).GetComponent<Button>()!.Click();
        host.RunSeconds(2.3f);

        var map = MapLibrary.Get(number);
        var cameraObject = host.Find(Names.MainCamera)!;
        var camera = cameraObject.GetComponent<Camera>()!;
        var moves = map.RoadMoves();
        for (int i = 0; i < moves.Length - 1; i++) // the last roll takes the crystal and zooms in on it
        {
            input.Tap(LevelBot.KeyFor(LevelBot.SwipeFor(moves[i])));
            host.RunSeconds(0.9f);
            // Built anew on each pass because the camera follows the cube, so a view kept from an
            // earlier roll would be out of date.
            var view = new CameraView
            {
                Position = cameraObject.Transform.Position, Rotation = cameraObject.Transform.Rotation,
                Orthographic = true, OrthographicSize = camera.OrthographicSize,
            };
            var size = new Vector2(w, h);
            foreach (var corner in Corners(map))
            {
                var at = view.WorldToScreen(corner, size);
                // Two pixels of slack on each side: in a 720 wide window, X may run from -2 to
                // 722.
                Assert.True(at.X >= -2f && at.X <= w + 2f && at.Y >= -2f && at.Y <= h + 2f,
                    $"move {i}: board corner {corner} shows at {at} in a {w}x{h} window");
            }
        }
    }

    /// <summary>
    /// Cells are centred on whole numbers, so the outer edges lie half a cell further out: a width
    /// of 7 runs from -0.5 to 6.5.
    /// </summary>
    private static IEnumerable<Vector3> Corners(LevelMap map)
    {
        foreach (float x in new[] { -0.5f, map.Width - 0.5f })
            foreach (float z in new[] { -0.5f, map.Height - 0.5f })
                yield return new Vector3(x, 0.5f, z);
    }
}
