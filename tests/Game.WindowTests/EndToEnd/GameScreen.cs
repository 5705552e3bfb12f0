using System.Numerics;
using RollRecall.Game.Levels;

namespace RollRecall.Game.Tests.EndToEnd;

/// <summary>
/// What a person sees of the main scene in a window of a given size, and how they steer it: where the
/// menus are, how big a block looks once the camera has settled, which drag rolls which way.
/// </summary>
internal sealed class GameScreen
{
    public readonly int Width, Height;
    public readonly CanvasLayout Ui;

    public GameScreen(int width, int height)
    {
        Width = width; Height = height;
        Ui = new CanvasLayout(width, height);
    }

    /// <summary>
    /// The top face of one block in pixels once play has framed the map: the camera looks down 45
    /// degrees across the board's diagonal, so a unit square shows as a rhombus of half the square of
    /// the pixels per unit times the square root of two.
    /// </summary>
    public float BlockArea(int mapNumber) => 0.7071f * PixelsPerUnit(mapNumber) * PixelsPerUnit(mapNumber);

    /// <summary>Pixels per world unit once play has framed the map (the orthographic view is 2 x size units tall).</summary>
    public float PixelsPerUnit(int mapNumber)
    {
        var map = MapLibrary.Get(mapNumber);
        return Height / (2f * BoardFraming.SizeFor(map.Width, map.Height, Width / (float)Height));
    }

    /// <summary>
    /// The drag from the window's centre that rolls the cube one cell along a world direction: the
    /// camera looks along +X+Z, so +X is up-right on screen and +Z up-left.
    /// </summary>
    public static Vector2 DragFor(Vector3 move, float length = 120f)
    {
        if (move.X > 0.5f) return new Vector2(length, -length);
        if (move.X < -0.5f) return new Vector2(-length, length);
        if (move.Z > 0.5f) return new Vector2(-length, -length);
        if (move.Z < -0.5f) return new Vector2(length, length);
        throw new ArgumentException($"{move} is not a roll along the grid", nameof(move));
    }

    /// <summary>The world step from a cell to a neighbouring one.</summary>
    public static Vector3 Step(LevelMap map, Cell from, Cell to) => map.CellToWorld(to) - map.CellToWorld(from);

    /// <summary>A roll from the start onto a ground block that is not the road's next block: a wrong first move.</summary>
    public static Cell WrongFirstStep(LevelMap map) =>
        map.Start.Neighbours().First(c => map.KindAt(c) == CellKind.Ground && map.FeatureAt(c) == null && c != map.Road[1].Cell);

    /// <summary>Seconds from play until road block <paramref name="index"/> lights up, and until it goes dark.</summary>
    public static (float on, float off) RevealWindow(LevelMap map, int index)
    {
        float on = LevelRules.BlockNumFor(index) / map.ColorChangeSpeed + LevelRules.RevealWaitSeconds;
        return (on, on + LevelRules.RevealShowSeconds);
    }

    /// <summary>The road blocks lit at a moment after play.</summary>
    public static int LitAt(LevelMap map, float seconds) =>
        Enumerable.Range(0, map.Road.Length).Count(i => RevealWindow(map, i) is var w && w.on <= seconds && seconds < w.off);

    // ---------------------------------------------------------------- what the shots show

    /// <summary>The splash: the game's name in white in the middle of an otherwise empty window.</summary>
    public PixelRect SplashTitle => Ui.Place(Ui.Place(Ui.Window, RollRecall.Engine.Ui.Anchor.Center, 1000, 600, 0, -60),
        RollRecall.Engine.Ui.Anchor.Center, 1000, 200, 0, 60);

    public bool ShowsSplash(Picture p) =>
        p.Count(Colours.WhiteText, SplashTitle) >= 0.04 * SplashTitle.W * SplashTitle.H;

    /// <summary>The main menu: the accent-coloured play button at its place.</summary>
    public double PlayButtonShare(Picture p) => p.Fraction(Colours.Accent, Ui.PlayButton.Inset(0.12f));

    public bool ShowsMenu(Picture p) => PlayButtonShare(p) >= 0.6;

    /// <summary>A tutorial panel: its large dark card with an accent title and the accent OK button.</summary>
    public bool ShowsTutorial(Picture p) =>
        p.Fraction(Colours.Dark, Ui.TutorialCard.Inset(0.06f)) >= 0.7
        && p.Fraction(Colours.Accent, Ui.TutorialOk.Inset(0.2f)) >= 0.6
        // A small window's title is thin: about 2.8 % of its box is accent at 1280 x 720, against
        // under 0.3 % where no card is up.
        && p.Count(Colours.Accent, Ui.TutorialTitle) >= 0.02 * Ui.TutorialTitle.W * Ui.TutorialTitle.H;

    /// <summary>
    /// Which tutorial card is up, told by its title: "Watch closely" (1) is wider than "Roll along it"
    /// (2), about 495 canvas units against 420 at any window size. 0 when no card shows whole.
    /// </summary>
    public int TutorialCard(Picture p)
    {
        if (!ShowsTutorial(p)) return 0;
        return TutorialTitleWidth(p) >= 456f ? 1 : 2;
    }

    /// <summary>The tutorial title's width in canvas units, from its first lit column to its last.</summary>
    public float TutorialTitleWidth(Picture p)
    {
        var t = Ui.TutorialTitle;
        int first = -1, last = -1;
        for (int x = Math.Max(0, (int)t.X); x < Math.Min(p.Width, (int)t.Right); x++)
        {
            if (p.Count(Colours.Accent, x, (int)t.Y, x + 1, (int)t.Bottom) == 0) continue;
            if (first < 0) first = x;
            last = x;
        }
        return first < 0 ? 0f : (last - first + 1) / Ui.Scale;
    }

    /// <summary>The main menu alone: its play button, with no tutorial card over it.</summary>
    public bool ShowsMenuAlone(Picture p) =>
        ShowsMenu(p) && p.Count(Colours.Accent, Ui.TutorialTitle) < 0.01 * Ui.TutorialTitle.W * Ui.TutorialTitle.H;

    /// <summary>The end-of-run panel: a dark card in the centre with its accent title.</summary>
    public bool ShowsEndPanel(Picture p) =>
        p.Fraction(Colours.Dark, Ui.EndCard.Inset(0.08f)) >= 0.65
        && p.Count(Colours.Accent, Ui.EndTitle) >= 0.015 * Ui.EndTitle.W * Ui.EndTitle.H;

    /// <summary>
    /// The board during play: what is neither sky nor the interface that stays on screen. With
    /// RR_E2E_MASKS=1 in the environment each mask is also written next to its shot, to see what was measured.
    /// </summary>
    public BoardMask Board(Picture p)
    {
        var mask = new BoardMask(p, Ui.PlayInterface.Select(r => r.Grow(2)));
        if (Environment.GetEnvironmentVariable("RR_E2E_MASKS") == "1") mask.Save();
        return mask;
    }

    /// <summary>
    /// A test on shots taken one after another: it passes once the board has stopped moving (the
    /// camera has eased onto it: its outline moved at most a pixel or two since the shot before), the
    /// whole board is in the window and <paramref name="also"/> holds of the board.
    /// </summary>
    public Func<Picture, bool> Settled(Func<Picture, BoardMask, bool> also, float pixels = 2f)
    {
        PixelRect? last = null;
        return p =>
        {
            var board = Board(p);
            var r = board.Bounds();
            bool still = last is { } l && Math.Abs(r.X - l.X) <= pixels && Math.Abs(r.Y - l.Y) <= pixels
                && Math.Abs(r.Right - l.Right) <= pixels && Math.Abs(r.Bottom - l.Bottom) <= pixels;
            last = r;
            return still && board.AtEdges() == (0, 0, 0, 0) && also(p, board);
        };
    }

    public string Describe(Picture p)
    {
        var board = Board(p);
        var edges = board.AtEdges();
        return $"play button {PlayButtonShare(p):P0}, tutorial card dark {p.Fraction(Colours.Dark, Ui.TutorialCard.Inset(0.06f)):P0}, " +
               $"OK {p.Fraction(Colours.Accent, Ui.TutorialOk.Inset(0.2f)):P0}, tutorial title accent {p.Count(Colours.Accent, Ui.TutorialTitle)} ({TutorialTitleWidth(p):F0} units wide), " +
               $"end card dark {p.Fraction(Colours.Dark, Ui.EndCard.Inset(0.08f)):P0}, end title accent {p.Count(Colours.Accent, Ui.EndTitle)}, " +
               $"board {board.Size} px in {board.Bounds()}, edges l{edges.left} r{edges.right} t{edges.top} b{edges.bottom}, " +
               $"light {board.Count(Colours.Light)}, orange {board.Count(Colours.CubeOrange)}, red {board.Count(Colours.DeathRed)}, steel {board.Count(Colours.Steel)}";
    }
}
