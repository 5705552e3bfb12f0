using RollRecall.Engine.Ui;
using RollRecall.Game.Levels;
using Xunit.Abstractions;

namespace RollRecall.Game.Tests.EndToEnd;

/// <summary>
/// The executable from a fresh data folder, played the way a newcomer plays it: splash, tutorial,
/// main menu, the road's reveal, the first map rolled by mouse drags to its crystal, the next level,
/// and a wrong step there that ends on a spike. Every stage is a screenshot measured in pixels.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class GameFlowWindowTests(ITestOutputHelper output)
{
    private const int W = 720, H = 1000;

    private Picture Note(Picture p, string what, GameScreen screen, AppDriver app)
    {
        output.WriteLine($"{app.Started.Elapsed.TotalSeconds,6:F2} s {what}: {screen.Describe(p)}");
        return p;
    }

    [WindowFact]
    public void AFreshPlayerWinsTheFirstMapByDragsThenDiesOnASpikeOnTheSecond()
    {
        var screen = new GameScreen(W, H);
        var ui = screen.Ui;
        using var app = new AppDriver("game-flow", W, H);

        // The splash: the name in the middle, nothing else.
        var (splash, sawSplash) = app.ShotUntil("splash", screen.ShowsSplash, TimeSpan.FromSeconds(1.2));
        output.WriteLine($"splash at {app.Started.Elapsed.TotalSeconds:F2} s: title text {splash.Count(Colours.WhiteText, screen.SplashTitle)} px, elsewhere {splash.Count(Colours.WhiteText) - splash.Count(Colours.WhiteText, screen.SplashTitle)} px");
        Assert.True(sawSplash, "the splash shows the game's name");
        Assert.True(splash.Count(Colours.WhiteText) - splash.Count(Colours.WhiteText, screen.SplashTitle) < 0.02 * W * H, "the splash has nothing in white but its name and tagline");
        Assert.Equal(0, splash.Count(Colours.Accent));

        // Map 0 opens on the two-card tutorial instead of the menu; each OK brings the next card, and
        // the second leaves the main menu with its play button and no card over it.
        var (tutorial1, tutorial2, menu0) = TutorialCards.PassBoth(app, screen);
        Note(tutorial1, "tutorial 1", screen, app);
        Note(tutorial2, "tutorial 2", screen, app);
        Note(menu0, "menu 0", screen, app);
        Assert.True(tutorial2.Differences(tutorial1, Colours.Accent, ui.TutorialTitle) > 0.05 * ui.TutorialTitle.W * ui.TutorialTitle.H, "the second card's title differs from the first's");
        // The card's text keeps off its edges: its longest line (the one naming the keys) once ran edge to edge.
        var text = ui.Place(ui.TutorialCard, Anchor.Top, 900, 290, 0, 300);
        float margin = 30 * ui.Scale;
        foreach (var card in new[] { tutorial1, tutorial2 })
        {
            int nearLeft = card.Count(Colours.WhiteText, text with { W = margin });
            int nearRight = card.Count(Colours.WhiteText, text with { X = text.Right - margin, W = margin });
            Assert.True(nearLeft == 0 && nearRight == 0, $"no text within 30 units of the card's sides: {nearLeft} px at the left, {nearRight} px at the right");
        }
        Assert.True(menu0.Count(Colours.WhiteText, ui.LevelPill) > 0.012 * ui.LevelPill.W * ui.LevelPill.H, "the level label is on the menu");

        // PLAY: the road lights up block by block.
        var map0 = MapLibrary.Get(0);
        float block0 = screen.BlockArea(0);
        Assert.True(PlayStart.Press(app, screen), "PLAY starts the run and the menu fades away");
        var (reveal0, sawReveal0) = app.ShotUntil("reveal",
            screen.Settled((_, b) => b.Count(Colours.PaleLight) >= 2 * block0), TimeSpan.FromSeconds(20));
        Note(reveal0, "reveal 0", screen, app);
        Assert.True(screen.PlayButtonShare(reveal0) < 0.1, "the play button is gone once play has started");
        var board0 = screen.Board(reveal0);
        int lit0 = board0.Count(Colours.PaleLight);
        Assert.True(sawReveal0, $"the reveal lights road blocks: {lit0} light board pixels, a block is about {block0:F0}");

        // Once the reveal is over the road is dark again; the camera has settled on the board. Each
        // stage is awaited on the screen: on a busy machine the game runs slower than the clock.
        float revealSeconds = GameScreen.RevealWindow(map0, map0.Road.Length - 1).off;
        var (settled0, sawDark0) = app.ShotUntil("after-reveal",
            screen.Settled((_, b) => b.Count(Colours.PaleLight) <= lit0 - 1.5 * block0, 1f),
            TimeSpan.FromSeconds(3 * revealSeconds + 10));
        Note(settled0, "after reveal 0", screen, app);
        var boardSettled0 = screen.Board(settled0);
        int dark0 = boardSettled0.Count(Colours.PaleLight);
        Assert.True(sawDark0, $"the road goes dark after the reveal, the board inside the window: {lit0} light pixels during it, {dark0} after, edges {boardSettled0.AtEdges()}");

        // Roll the road by drags from the window's centre, as a hand would. A drag is made again only
        // when no roll is under way: the cube has not moved between two shots.
        bool CubeAtRest(Picture a, Picture b) => b.Differences(a, Colours.CubeOrange, ui.Window) < 0.05 * block0;
        var moves = map0.RoadMoves();
        for (int i = 0; i < moves.Length; i++)
        {
            var drag = GameScreen.DragFor(moves[i]);
            int rolled = app.SwipeUntilStored(drag.X, drag.Y, Keys.Move, i + 1, CubeAtRest);
            Assert.True(rolled == i + 1, $"drag {i + 1} ({drag}) for move {moves[i]} rolled the cube: {rolled} moves saved");
        }
        output.WriteLine($"{app.Started.Elapsed.TotalSeconds,6:F2} s the last roll is saved");

        // The crystal: the next map and twelve crystals are saved at once, and the counter shows them.
        Assert.Equal(1, app.WaitForStored(Keys.MapNumber, 1, TimeSpan.FromSeconds(10)));
        Assert.Equal(12, app.WaitForStored(Keys.CrystalCoin, 12, TimeSpan.FromSeconds(5)));
        int countBefore = reveal0.Columns(Colours.WhiteText, ui.CrystalCount);
        var (crystal, sawCount) = app.ShotUntil("crystal", p => p.Columns(Colours.WhiteText, ui.CrystalCount) >= countBefore * 1.5, TimeSpan.FromSeconds(10));
        Note(crystal, "crystal", screen, app);
        int countAfter = crystal.Columns(Colours.WhiteText, ui.CrystalCount);
        Assert.True(sawCount, $"the counter reads 12 instead of 0: its text was {countBefore} pixels wide, now {countAfter}");

        // The end-of-run panel, then the scene reloads on the next level.
        var (sawWon, won) = app.AwaitEndPanel("end-level-complete", "LEVEL COMPLETE", screen.ShowsEndPanel, TimeSpan.FromSeconds(10));
        if (won != null) Note(won, "end panel (won)", screen, app);
        Assert.True(sawWon, "the end-of-run panel opens after the crystal, saying LEVEL COMPLETE");

        var (menu1, sawMenu1) = app.ShotUntil("menu-level-1", screen.ShowsMenu, TimeSpan.FromSeconds(15));
        Note(menu1, "menu 1", screen, app);
        Assert.True(sawMenu1, "the scene reloads on the main menu");
        var digit = ui.LevelPill with { X = ui.LevelPill.Centre.X + ui.LevelPill.W * 0.1f, W = ui.LevelPill.W * 0.3f };
        var word = ui.LevelPill with { X = ui.LevelPill.X + ui.LevelPill.W * 0.1f, W = ui.LevelPill.W * 0.4f };
        int digitChange = menu1.Differences(menu0, Colours.WhiteText, digit), wordChange = menu1.Differences(menu0, Colours.WhiteText, word);
        output.WriteLine($"level label: digit changed by {digitChange} px, word by {wordChange} px");
        Assert.True(digitChange > 0.012 * digit.W * digit.H, $"the label's number changed from 0 to 1 ({digitChange} pixels differ)");
        Assert.True(wordChange * 3 < digitChange, $"the word LEVEL stays ({wordChange} pixels differ)");
        // The won run's panel counts another 12 up: 24 in all, two digits like the 12 before.
        Assert.Equal(24, app.Stored(Keys.CrystalCoin));
        int keptCount = menu1.Columns(Colours.WhiteText, ui.CrystalCount);
        Assert.True(Math.Abs(keptCount - countAfter) <= 4, $"the counter reads the 24 saved after the reload (its text is {keptCount} pixels wide, 12 was {countAfter})");

        // Map 1: its own board, then a step off the road raises a spike that kills.
        var map1 = MapLibrary.Get(1);
        float block1 = screen.BlockArea(1);
        Assert.True(PlayStart.Press(app, screen), "PLAY starts the run and the menu fades away");
        var (reveal1, sawReveal1) = app.ShotUntil("reveal-level-1",
            screen.Settled((_, b) => b.Count(Colours.PaleLight) >= 2 * block1), TimeSpan.FromSeconds(20));
        Note(reveal1, "reveal 1", screen, app);
        int lit1 = screen.Board(reveal1).Count(Colours.PaleLight);
        Assert.True(sawReveal1, $"map 1's road lights up too: {lit1} light board pixels");

        float revealSeconds1 = GameScreen.RevealWindow(map1, map1.Road.Length - 1).off;
        var (settled1, sawDark1) = app.ShotUntil("after-reveal-level-1",
            screen.Settled((_, b) => b.Count(Colours.PaleLight) <= lit1 - 1.5 * block1, 1f),
            TimeSpan.FromSeconds(3 * revealSeconds1 + 10));
        Note(settled1, "after reveal 1", screen, app);
        Assert.True(sawDark1, "map 1's road goes dark after its reveal, the board inside the window");
        var boardSettled1 = screen.Board(settled1);
        // Both boards are seen across their diagonals, each framed for the window, so their widths on
        // screen compare like width + height of the maps over the zoom each is framed with.
        var bounds0 = boardSettled0.Bounds(); var bounds1 = boardSettled1.Bounds();
        float aspect = screen.Width / (float)screen.Height;
        double widths = bounds1.W / bounds0.W;
        double expected = (map1.Width + map1.Height) / BoardFraming.SizeFor(map1.Width, map1.Height, aspect)
            / ((map0.Width + map0.Height) / BoardFraming.SizeFor(map0.Width, map0.Height, aspect));
        output.WriteLine($"settled boards: map 0 {bounds0}, map 1 {bounds1}; widths {widths:F3}, expected {expected:F3}");
        Assert.True(Math.Abs(widths - expected) < 0.025, $"the reloaded scene shows map 1's board: {widths:F3} times map 0's width on screen, expected {expected:F3}");
        Assert.Equal((0, 0, 0, 0), boardSettled1.AtEdges());

        int orangeBefore = boardSettled1.Count(Colours.CubeOrange), redBefore = boardSettled1.Count(Colours.DeathRed);
        Assert.True(orangeBefore > 0.3 * block1, $"the cube waits on the start ({orangeBefore} orange pixels)");
        var wrong = GameScreen.WrongFirstStep(map1);
        var wrongDrag = GameScreen.DragFor(GameScreen.Step(map1, map1.Start, wrong));
        output.WriteLine($"wrong step from {map1.Start} to {wrong} (the road goes to {map1.Road[1].Cell}): drag {wrongDrag}");

        // The spike rises out of the block the cube landed on and the run ends in the same frame as the
        // view of where it went wrong begins, which repaints the board: no shot can be timed to the
        // bare spike, so the game's line at the view's start is awaited, and the drag is made again only
        // when no such line came. The line says which cell the run ended on and where it is seen.
        int skip = app.LogLines().Length;
        var began = app.DragUntilLog(new(W / 2f, H / 2f), new(W / 2f + wrongDrag.X, H / 2f + wrongDrag.Y),
            l => l.StartsWith(WhereItWentWrong.LogPrefix, StringComparison.Ordinal) && l != WhereItWentWrong.EndLine && l != WhereItWentWrong.SkippedLine);
        output.WriteLine($"{app.Started.Elapsed.TotalSeconds,6:F2} s {began}");
        Assert.True(began != null, "the wrong step ends the run and the game says the view of where it went wrong began");
        var marked = WhereItWentWrongWindowTests.MarkedCell(began);
        Assert.Equal(wrong, marked.cell);

        // The view lasts its 1.5 s, and only it draws the cross: a shot with the cross at the logged cell
        // is one of the run's end. In it the cube is gone, the block under the cross is red and a steel
        // spike stands on it, where the board before the step had no steel.
        float ppu = screen.PixelsPerUnit(1);
        var cross = new PixelRect(marked.at.X - 0.45f * ppu, marked.at.Y - 0.3f * ppu, 0.9f * ppu, 0.6f * ppu);
        // The lit road is pale enough to pass for steel: the box keeps to the cell's own column, clear of the road beside it.
        var aboveCell = new PixelRect(marked.at.X - 0.45f * ppu, marked.at.Y - 1.2f * ppu, 0.9f * ppu, 1.3f * ppu);
        int steelAboveBefore = settled1.Count(Colours.Steel, aboveCell);
        string Measure(Picture p)
        {
            var b = screen.Board(p);
            return $"orange {b.Count(Colours.CubeOrange)} (before {orangeBefore}), red {b.Count(Colours.DeathRed)} (before {redBefore}), cross {p.Count(WhereItWentWrongWindowTests.CrossRed, cross)} px in {cross}, steel {p.Count(Colours.Steel, aboveCell)} px in {aboveCell} (before {steelAboveBefore})";
        }
        bool Spiked(Picture p)
        {
            var b = screen.Board(p);
            return b.Count(Colours.CubeOrange) < 0.25 * orangeBefore && b.Count(Colours.DeathRed) - redBefore > 0.2 * block1
                && p.Count(WhereItWentWrongWindowTests.CrossRed, cross) >= 0.1 * block1
                && p.Count(Colours.Steel, aboveCell) - steelAboveBefore > 150;
        }
        bool ViewOver() => app.LogLines().Skip(skip).Any(l => l == WhereItWentWrong.EndLine || l == WhereItWentWrong.SkippedLine);
        var (spiked, sawSpike) = app.ShotUntil("spike", p => Spiked(p) || ViewOver(), TimeSpan.FromSeconds(15));
        sawSpike = Spiked(spiked);
        Note(spiked, "spike", screen, app);
        output.WriteLine(Measure(spiked));
        Assert.True(sawSpike, $"while the view is up the cube is gone, the block it landed on is red under the cross and a steel spike stands on it: {Measure(spiked)}");
        // The panel shows for only a second before the reload.
        var (sawDead, dead) = app.AwaitEndPanel("end-spiked", "SPIKED!", screen.ShowsEndPanel, TimeSpan.FromSeconds(8));

        if (dead != null) Note(dead, "end panel (spiked)", screen, app);
        Assert.True(sawDead, "the end-of-run panel opens after the death, saying SPIKED!");
        Assert.Equal(1, app.WaitForStored(Keys.Death, 1, TimeSpan.FromSeconds(3)));

        output.WriteLine(app.Retries.Count == 0 ? "no action had to be made again" : string.Join("\n", app.Retries));
        Assert.Equal(0, app.Close());
        Assert.Equal(1, app.Stored(Keys.MapNumber));
        Assert.Equal(24, app.Stored(Keys.CrystalCoin));
        Assert.Equal(1, app.Stored(Keys.Death));
    }
}
