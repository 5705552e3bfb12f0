using RollRecall.Game.Scenes;
using RollRecall.Game.Levels;
using Xunit.Abstractions;

namespace RollRecall.Game.Tests.EndToEnd;

/// <summary>
/// The executable from a fresh data folder, played the way a newcomer plays it: splash, tutorial,
/// main menu, the road's reveal, the first map rolled by mouse drags to its crystal, the next level,
/// and a wrong step there that ends on a spike. Every stage is a screenshot measured in pixels.
/// </summary>
[Collection(WindowCollection.Name)]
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
        using var app = new AppDriver("game-flow", W, H, null, TimeSpan.FromSeconds(0.2));

        // The splash: the name in the middle, nothing else.
        var (splash, sawSplash) = app.ShotUntil("splash", screen.ShowsSplash, TimeSpan.FromSeconds(1.2));
        output.WriteLine($"splash at {app.Started.Elapsed.TotalSeconds:F2} s: title text {splash.Count(Colours.WhiteText, screen.SplashTitle)} px, elsewhere {splash.Count(Colours.WhiteText) - splash.Count(Colours.WhiteText, screen.SplashTitle)} px");
        Assert.True(sawSplash, "the splash shows the game's name");
        Assert.True(splash.Count(Colours.WhiteText) - splash.Count(Colours.WhiteText, screen.SplashTitle) < 0.02 * W * H, "the splash has nothing in white but its name and tagline");
        Assert.Equal(0, splash.Count(Colours.Accent));

        // Map 0 opens on the two-panel tutorial instead of the menu.
        var (tutorial1, sawTutorial) = app.ShotUntil("tutorial-1", screen.ShowsTutorial, TimeSpan.FromSeconds(6));
        Note(tutorial1, "tutorial 1", screen, app);
        Assert.True(sawTutorial, "a fresh player gets the tutorial: a dark card with a title and an OK button");
        app.Click(ui.TutorialOk.Centre.X, ui.TutorialOk.Centre.Y);
        app.Wait(0.7);
        var (tutorial2, sawSecond) = app.ShotUntil("tutorial-2",
            p => screen.ShowsTutorial(p) && p.Differences(tutorial1, Colours.Accent, ui.TutorialTitle) > 0.05 * ui.TutorialTitle.W * ui.TutorialTitle.H,
            TimeSpan.FromSeconds(3));
        Note(tutorial2, "tutorial 2", screen, app);
        Assert.True(sawSecond, "OK brings the second panel, with another title");
        app.Click(ui.TutorialOk.Centre.X, ui.TutorialOk.Centre.Y);

        // The main menu with its play button, and no tutorial card left over it.
        var (menu0, sawMenu) = app.ShotUntil("menu-level-0",
            p => screen.ShowsMenu(p) && p.Count(Colours.Accent, ui.TutorialTitle) < 0.01 * ui.TutorialTitle.W * ui.TutorialTitle.H,
            TimeSpan.FromSeconds(4));
        Note(menu0, "menu 0", screen, app);
        Assert.True(sawMenu, "the second OK leaves the main menu with its accent PLAY button");
        Assert.True(menu0.Count(Colours.WhiteText, ui.LevelPill) > 0.012 * ui.LevelPill.W * ui.LevelPill.H, "the level label is on the menu");

        // PLAY: the road lights up block by block.
        var map0 = MapLibrary.Get(0);
        app.Click(ui.PlayButton.Centre.X, ui.PlayButton.Centre.Y);
        var play0 = app.Started.Elapsed;
        output.WriteLine($"{play0.TotalSeconds,6:F2} s PLAY on map 0");
        app.WaitUntil(play0 + TimeSpan.FromSeconds(2.3));
        var reveal0 = Note(app.Shot("reveal"), "reveal 0", screen, app);
        float block0 = screen.BlockArea(0);
        Assert.True(screen.PlayButtonShare(reveal0) < 0.1, "the play button is gone once play has started");
        var board0 = screen.Board(reveal0);
        int lit0 = board0.Count(Colours.Light);
        Assert.True(lit0 >= 2 * block0, $"the reveal lights road blocks: {lit0} light board pixels, a block is about {block0:F0}");
        Assert.Equal((0, 0, 0, 0), board0.AtEdges());

        // Once the reveal is over the road is dark again; the camera has settled on the board.
        app.WaitUntil(play0 + TimeSpan.FromSeconds(GameScreen.RevealWindow(map0, map0.Road.Length - 1).off + 0.4));
        var settled0 = Note(app.Shot("after-reveal"), "after reveal 0", screen, app);
        var boardSettled0 = screen.Board(settled0);
        int dark0 = boardSettled0.Count(Colours.Light);
        Assert.True(dark0 <= lit0 - 1.5 * block0, $"the road goes dark after the reveal: {lit0} light pixels during it, {dark0} after");

        // Roll the road by drags from the window's centre, as a hand would.
        var moves = map0.RoadMoves();
        for (int i = 0; i < moves.Length; i++)
        {
            var drag = GameScreen.DragFor(moves[i]);
            app.Swipe(drag.X, drag.Y);
            int rolled = app.WaitForStored(Keys.Move, i + 1, TimeSpan.FromSeconds(2));
            Assert.True(rolled == i + 1, $"drag {i + 1} ({drag}) for move {moves[i]} rolled the cube: {rolled} moves saved");
            if (i < moves.Length - 1) app.Wait(0.5);
        }
        var lastMove = app.Started.Elapsed;
        output.WriteLine($"{lastMove.TotalSeconds,6:F2} s the last roll is saved");

        // The crystal: the next map and twelve crystals are saved at once, and the counter shows them.
        Assert.Equal(1, app.WaitForStored(Keys.MapNumber, 1, TimeSpan.FromSeconds(3)));
        Assert.Equal(12, app.WaitForStored(Keys.CrystalCoin, 12, TimeSpan.FromSeconds(1)));
        app.WaitUntil(lastMove + TimeSpan.FromSeconds(0.3));
        var crystal = Note(app.Shot("crystal"), "crystal", screen, app);
        int countBefore = reveal0.Columns(Colours.WhiteText, ui.CrystalCount), countAfter = crystal.Columns(Colours.WhiteText, ui.CrystalCount);
        Assert.True(countAfter >= countBefore * 1.5, $"the counter reads 12 instead of 0: its text was {countBefore} pixels wide, now {countAfter}");

        // The end-of-run panel, then the scene reloads on the next level.
        app.WaitUntil(lastMove + TimeSpan.FromSeconds(2.3));
        var (won, sawWon) = app.ShotUntil("end-level-complete", screen.ShowsEndPanel, TimeSpan.FromSeconds(3));
        Note(won, "end panel (won)", screen, app);
        Assert.True(sawWon, "the end-of-run panel shows after the crystal");

        var (menu1, sawMenu1) = app.ShotUntil("menu-level-1", screen.ShowsMenu, TimeSpan.FromSeconds(5));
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
        app.Click(ui.PlayButton.Centre.X, ui.PlayButton.Centre.Y);
        var play1 = app.Started.Elapsed;
        output.WriteLine($"{play1.TotalSeconds,6:F2} s PLAY on map 1");
        app.WaitUntil(play1 + TimeSpan.FromSeconds(2.3));
        var reveal1 = Note(app.Shot("reveal-level-1"), "reveal 1", screen, app);
        int lit1 = screen.Board(reveal1).Count(Colours.Light);
        Assert.True(lit1 >= 2 * screen.BlockArea(1), $"map 1's road lights up too: {lit1} light board pixels");

        app.WaitUntil(play1 + TimeSpan.FromSeconds(GameScreen.RevealWindow(map1, map1.Road.Length - 1).off + 0.4));
        var settled1 = Note(app.Shot("after-reveal-level-1"), "after reveal 1", screen, app);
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

        int orangeBefore = boardSettled1.Count(Colours.CubeOrange), redBefore = boardSettled1.Count(Colours.DeathRed), steelBefore = boardSettled1.Count(Colours.Steel);
        Assert.True(orangeBefore > 0.3 * screen.BlockArea(1), $"the cube waits on the start ({orangeBefore} orange pixels)");
        var wrong = GameScreen.WrongFirstStep(map1);
        var wrongDrag = GameScreen.DragFor(GameScreen.Step(map1, map1.Start, wrong));
        output.WriteLine($"wrong step from {map1.Start} to {wrong} (the road goes to {map1.Road[1].Cell}): drag {wrongDrag}");
        app.Swipe(wrongDrag.X, wrongDrag.Y);
        var stepped = app.Started.Elapsed;
        output.WriteLine($"{stepped.TotalSeconds,6:F2} s the wrong drag is done");
        // The spike a moment after the landing, then the panel, which shows for only a second before
        // the reload: both are shot first and measured afterwards.
        app.WaitUntil(stepped + TimeSpan.FromSeconds(1.15));
        var spiked = app.Shot("spike");
        app.WaitUntil(stepped + TimeSpan.FromSeconds(1.7));
        var (dead, sawDead) = app.ShotUntil("end-spiked", screen.ShowsEndPanel, TimeSpan.FromSeconds(2.5));

        Note(spiked, "spike", screen, app);
        var deathBoard = screen.Board(spiked);
        int orangeAfter = deathBoard.Count(Colours.CubeOrange), redAfter = deathBoard.Count(Colours.DeathRed), steelAfter = deathBoard.Count(Colours.Steel);
        Assert.True(orangeAfter < 0.25 * orangeBefore, $"the cube is gone: {orangeBefore} orange pixels before the step, {orangeAfter} after");
        Assert.True(redAfter - redBefore > 0.2 * screen.BlockArea(1), $"the block it landed on turns red: {redBefore} red pixels before, {redAfter} after");
        // The spike rises out of the red block: look for its steel just above where the red is.
        var red = deathBoard.Median(Colours.DeathRed);
        Assert.NotNull(red);
        float ppu = screen.PixelsPerUnit(1);
        var aboveRed = new PixelRect(red.Value.X - 0.6f * ppu, red.Value.Y - 1.6f * ppu, 1.2f * ppu, 2f * ppu);
        int spike = deathBoard.Count(Colours.Steel, aboveRed);
        output.WriteLine($"red centred at {red.Value}; {spike} steel pixels in {aboveRed} (all steel on the board: {steelBefore} before the step, {steelAfter} after)");
        Assert.True(spike > 150, $"a steel spike stands on the red block: {spike} steel pixels in {aboveRed}");

        Note(dead, "end panel (spiked)", screen, app);
        Assert.True(sawDead, "the end-of-run panel shows after the death");
        Assert.Equal(1, app.WaitForStored(Keys.Death, 1, TimeSpan.FromSeconds(3)));

        Assert.Equal(0, app.Close());
        Assert.Equal(1, app.Stored(Keys.MapNumber));
        Assert.Equal(24, app.Stored(Keys.CrystalCoin));
        Assert.Equal(1, app.Stored(Keys.Death));
    }
}
