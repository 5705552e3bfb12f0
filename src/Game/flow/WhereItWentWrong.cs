using System.Globalization;
using System.Numerics;
using System.Text;
using RollRecall.Engine;
using RollRecall.Engine.Platform;
using RollRecall.Engine.Rendering;
using RollRecall.Engine.Store;
using RollRecall.Game.Levels;
using RollRecall.Game.Scenes;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game;

/// <summary>
/// After a death, a short look at where the run went wrong: the camera holds, the whole true road
/// lights in the reveal's colour (its studs with it), the player's rolls are drawn over it as a line
/// and the cell the run ended on is crossed out; then the board goes back to how the run left it and
/// the end of the run carries on. It begins only once the run is over, so it never helps a run, and it
/// only paints: what a replay checks (the end, the steps, the cube's pose) is settled before it starts.
/// </summary>
public sealed class WhereItWentWrong : Component
{
    /// <summary>How long the road stays lit, unless a key, a click or a tap ends it sooner.</summary>
    public const float Seconds = 1.5f;

    /// <summary>
    /// Presses this soon after the end were meant for the run (the next roll already on its way), so
    /// they do not skip the view the player has not yet seen.
    /// </summary>
    public const float DeafSeconds = 0.2f;

    /// <summary>The log's line at the view's start begins with this; it says where the marked cell and the road are seen.</summary>
    public const string LogPrefix = "where it went wrong: ";
    public const string EndLine = "where it went wrong: done", SkippedLine = "where it went wrong: skipped";

    private static readonly Color PathColour = GameLook.Hex(0x2E6BFF);

    /// <summary>The board the run is played on, as the scene was built over it.</summary>
    public LevelMap Map;

    /// <summary>Shown whatever the setting says: the tutorial's maps, where a newcomer learns what a death means.</summary>
    public bool Always;

    private readonly List<Cell> rolled = new(128);
    private PlayerManager? player;
    private RollCube? roll;
    private int rollsSeen;
    private float shownFor;
    private bool begun;
    private bool skipped;
    private SceneObject? drawing;
    private (MeshRenderer renderer, Material? was)[] lit = [];
    private Material? road;
    private Camera? camera;
    private (Vector3 position, Quaternion rotation, float size) held;

    /// <summary>The cells the cube rolled onto, in order, from its start: one per roll begun.</summary>
    public IReadOnlyList<Cell> Rolled => rolled;

    /// <summary>Where the run ended: the cell under the cube when it died, on the board or off it.</summary>
    public Cell? WrongCell { get; private set; }

    /// <summary>While the road is lit.</summary>
    public bool Showing { get; private set; }

    /// <summary>Seconds the view has been up.</summary>
    public float ShownFor => shownFor;

    /// <summary>The run ended and the view has had its turn (shown to its end, skipped, or not to be shown at all).</summary>
    public bool Over => begun && !Showing;

    /// <summary>Whether a key, a click or a tap ended the view early.</summary>
    public bool Skipped => skipped;

    /// <summary>The setting: on unless switched off (-1), as the sound switch reads.</summary>
    public static bool IsOn(IProgressStore store) => store.GetInt(Keys.WhereItWentWrong) != -1;

    /// <summary>The view of the main scene, if there is one.</summary>
    public static WhereItWentWrong? Of(Host host) => host.Find(Names.WhereItWentWrong)?.GetComponent<WhereItWentWrong>();

    // The view's clock runs in the frame hooks, before the routines: the end-of-run canvas waiting on it
    // sees it end in the same frame, on the beat its own wait kept without it.
    protected override void OnFrame()
    {
        if (Showing) Hold();
    }

    protected override void OnLateFrame()
    {
        if (!begun)
        {
            Follow();
            if (player is { RunOver: true, CrystalCollected: false }) Begin();
        }
        if (Showing) Paint();
    }

    /// <summary>Notes each roll as it begins: a roll the run ended in is one of the rolls all the same.</summary>
    private void Follow()
    {
        if (player == null)
        {
            if (FindWithTag(Tags.PlayerHolder) is not { } cube) return;
            player = cube.GetComponent<PlayerManager>();
            roll = cube.GetComponent<RollCube>();
            if (player == null) return;
            rolled.Add(CellAt(cube.Transform.Position));
        }
        if (roll != null && roll.RunRolls > rollsSeen)
        {
            rollsSeen = roll.RunRolls;
            rolled.Add(CellAt(roll.Destination));
        }
    }

    /// <summary>
    /// Starts the view once the run has died (the end-of-run canvas asks as it comes in, and the view
    /// checks for itself after every frame); true while it shows. Nothing of the kind after a win.
    /// </summary>
    public bool Begin()
    {
        if (begun) return Showing;
        Follow();
        if (player is not { RunOver: true, CrystalCollected: false }) return false;
        begun = true;
        WrongCell = CellAt(player.Transform.Position);
        if (!Always && !IsOn(Store)) return false;
        Showing = true;
        // The follow camera would trail a falling cube: the board stays where the player saw it.
        if (Find(Names.MainCamera) is { } cameraObject)
        {
            camera = cameraObject.GetComponent<Camera>();
            held = (cameraObject.Transform.Position, cameraObject.Transform.Rotation, camera?.OrthographicSize ?? 0f);
            if (cameraObject.GetComponent<SwipeBlockContoll>() is { } steering) steering.CameraCanFollowPlayer = false;
        }
        road = Find(Names.BlockManager)?.GetComponent<BlockManager>()?.roadShowColor;
        var blocks = new List<(MeshRenderer, Material?)>();
        foreach (var block in Host.ComponentsOf<Block_M>())
        {
            if (block.Owner.IsDestroyed || !block.B_Road || block.B_Bonus) continue;
            var r = block.GetComponent<MeshRenderer>();
            if (r != null) blocks.Add((r, r.SharedMaterial));
        }
        lit = blocks.ToArray();
        Draw();
        Paint();
        Log.Line(Describe());
        return true;
    }

    /// <summary>Counts the view's time and ends it on time or on a press.</summary>
    private void Hold()
    {
        shownFor += Time.DeltaTime;
        var input = Host.Input;
        bool pressed = input.PointerPressed;
        foreach (var key in input.KeyPresses) pressed |= !WindowKey(key);
        if (pressed && shownFor > DeafSeconds) skipped = true;
        // Within a rounding of the frame times, so 75 frames of 0.02 s make the 1.5 s.
        if (skipped || shownFor >= Seconds - 1e-4f) End();
    }

    /// <summary>
    /// Every road block lit, over whatever the reveal's routines set this frame, under the camera as
    /// the run left it: the rigs still easing onto the board or after a falling cube wait.
    /// </summary>
    private void Paint()
    {
        if (camera is { Owner.IsDestroyed: false })
        {
            camera.Owner.Transform.SetPositionAndRotation(held.position, held.rotation);
            camera.OrthographicSize = held.size;
        }
        foreach (var (r, _) in lit)
        {
            if (r.Owner.IsDestroyed) continue;
            r.SharedMaterial = road;
            // The stud follows the material a frame late on its own; the view shows both at once.
            if (r.GetComponent<RoadMark>() is { Mark: { } mark }) mark.Visible = true;
        }
    }

    /// <summary>
    /// The window's own keys (a screenshot, fullscreen) answer the window, not the view: a player who
    /// takes a picture of where it went wrong keeps looking at it.
    /// </summary>
    private static bool WindowKey(Key key) => key is Key.F12 or Key.F11 or Key.Alt;

    private void End()
    {
        Showing = false;
        foreach (var (r, was) in lit)
        {
            if (r.Owner.IsDestroyed) continue;
            r.SharedMaterial = was;
            if (r.GetComponent<RoadMark>() is { Mark: { } mark }) mark.Visible = was == road;
        }
        if (drawing != null) Destroy(drawing);
        drawing = null;
        Log.Line(skipped ? SkippedLine : EndLine);
    }

    /// <summary>The rolled path as a line over the blocks' tops, a dot at each turn, and a cross on the wrong cell.</summary>
    private void Draw()
    {
        drawing = Host.CreateObject("WhereItWentWrongDrawing");
        var pathMaterial = new Material("Rolled path", PathColour, ShaderKind.Unlit);
        float y = LevelMap.BlockTopY + 0.04f;
        for (int i = 0; i < rolled.Count; i++)
        {
            var at = World(rolled[i], y);
            Piece($"Turn {i}", at, new Vector3(0.2f, 0.02f, 0.2f), 0f, pathMaterial);
            if (i == 0) continue;
            var from = World(rolled[i - 1], y);
            var along = at - from;
            if (along.LengthSquared() < 1e-6f) continue;
            float yaw = MathF.Atan2(along.X, along.Z) * 180f / MathF.PI;
            Piece($"Roll {i}", (at + from) / 2f, new Vector3(0.14f, 0.02f, along.Length()), yaw, pathMaterial);
        }
        // A cross reads without its colour, and it sits above the path so the end of the line shows under it.
        // A spike's block is red like the cross, so the cross has a white rim and a dark edge round it:
        // each layer a little smaller and higher than the one under it.
        var (edge, rim, core) = GameLook.WrongCross;
        (string name, Color colour, float width, float length)[] layers =
            [("edge", edge, 0.40f, 1.08f), ("rim", rim, 0.32f, 1.00f), ("core", core, 0.22f, 0.90f)];
        for (int i = 0; i < layers.Length; i++)
        {
            var (name, colour, width, length) = layers[i];
            var material = new Material($"Wrong cell {name}", colour, ShaderKind.Unlit);
            var at = World(WrongCell!.Value, y + 0.02f + 0.012f * i);
            // Along the board's axes, which the camera sees across its diagonal: an X in the window.
            Piece($"Wrong {name} A", at, new Vector3(width, 0.03f, length), 0f, material);
            Piece($"Wrong {name} B", at, new Vector3(width, 0.03f, length), 90f, material);
        }
    }

    private void Piece(string name, Vector3 at, Vector3 size, float yawDegrees, Material material)
    {
        var piece = drawing!.CreateChild(name);
        piece.Transform.Position = at;
        piece.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        piece.Transform.LocalScale = size;
        piece.AddComponent<MeshRenderer>(r => { r.Mesh = Meshes.Cube; r.SharedMaterial = material; });
    }

    private Vector3 World(Cell cell, float y) => Map.CellToWorld(cell) with { Y = y };

    /// <summary>The cell under a world point, off the board as well (a fall ends beside it).</summary>
    private Cell CellAt(Vector3 world) => new((int)MathF.Round(world.X), Map.Height - 1 - (int)MathF.Round(world.Z));

    /// <summary>The line the view writes as it starts: the wrong cell and every road cell, with where each is seen in the window.</summary>
    private string Describe()
    {
        var s = new StringBuilder(LogPrefix);
        var wrong = WrongCell!.Value;
        s.Append(CultureInfo.InvariantCulture, $"marked cell {wrong.Column + 1},{wrong.Row + 1} at {Pixel(wrong)}; rolled {rolled.Count - 1}; road");
        foreach (var cell in Map.Road) s.Append(CultureInfo.InvariantCulture, $" {cell.Cell.Column + 1},{cell.Cell.Row + 1} at {Pixel(cell.Cell)}");
        return s.ToString();
    }

    private string Pixel(Cell cell)
    {
        var camera = Find(Names.MainCamera)?.GetComponent<Camera>();
        if (camera == null) return "?";
        var t = camera.Owner.Transform;
        var view = new CameraView { Position = t.Position, Rotation = t.Rotation, Orthographic = true, OrthographicSize = camera.OrthographicSize };
        var p = view.WorldToScreen(World(cell, LevelMap.BlockTopY), Host.Input.ScreenSize);
        return string.Create(CultureInfo.InvariantCulture, $"{p.X:0},{p.Y:0}");
    }
}
