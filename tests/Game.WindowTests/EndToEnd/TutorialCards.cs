namespace RollRecall.Game.Tests.EndToEnd;

/// <summary>
/// The two tutorial cards a fresh player meets on map 0, passed as a player passes them. The cards
/// cross for a moment at each OK, and a shot of that moment shows neither whole (on a busy machine the
/// moment lasts seconds, and a click made again in it would press the next card's OK): the game's log
/// says when an OK was taken, and a card or the menu behind them is measured only once two shots in a
/// row show it alike.
/// </summary>
internal static class TutorialCards
{
    public const string SecondCardLine = "tutorial: card 2", DoneLine = "tutorial: done";

    /// <summary>True once two shots in a row show the state and match each other: nothing is still fading or sliding.</summary>
    public static Func<Picture, bool> Steady(Func<Picture, bool> shows, Func<Picture, Picture, bool> same)
    {
        Picture? last = null;
        bool lastShows = false;
        return p =>
        {
            bool now = shows(p);
            bool steady = now && lastShows && same(last!, p);
            last = p;
            lastShows = now;
            return steady;
        };
    }

    /// <summary>Waits for card <paramref name="card"/> (1 or 2) to stand whole and still.</summary>
    public static (Picture shot, bool found) AwaitCard(AppDriver app, GameScreen screen, int card, string label, TimeSpan? within = null)
    {
        var title = screen.Ui.TutorialTitle;
        bool SameTitle(Picture a, Picture b) =>
            Math.Abs(screen.TutorialTitleWidth(a) - screen.TutorialTitleWidth(b)) <= 2
            && Math.Abs(a.Count(Colours.Accent, title) - b.Count(Colours.Accent, title)) <= 0.03 * a.Count(Colours.Accent, title);
        return app.ShotUntil(label, Steady(p => screen.TutorialCard(p) == card, SameTitle), within ?? TimeSpan.FromSeconds(15));
    }

    /// <summary>Presses the OK of the card that is up (1 or 2) until the game says it took it.</summary>
    public static bool PressOk(AppDriver app, GameScreen screen, int card) =>
        app.ClickUntilLog(screen.Ui.TutorialOk.Centre, l => l == (card == 1 ? SecondCardLine : DoneLine)) != null;

    /// <summary>Waits for the main menu alone, the last card and its dimming sheet slid away.</summary>
    public static (Picture shot, bool found) AwaitMenu(AppDriver app, GameScreen screen, string label, TimeSpan? within = null)
    {
        var ui = screen.Ui;
        // The card's dimming sheet slides out with it: while it moves, the dark in the card's area
        // changes from shot to shot (how much of it is dark at rest depends on the menu's backdrop).
        double Dark(Picture p) => p.Fraction(Colours.Dark, ui.TutorialCard.Inset(0.06f));
        bool SameMenu(Picture a, Picture b) =>
            Math.Abs(Dark(a) - Dark(b)) <= 0.01
            && Math.Abs(a.Count(Colours.WhiteText, ui.LevelPill) - b.Count(Colours.WhiteText, ui.LevelPill)) <= 0.03 * a.Count(Colours.WhiteText, ui.LevelPill);
        return app.ShotUntil(label, Steady(screen.ShowsMenuAlone, SameMenu), within ?? TimeSpan.FromSeconds(15));
    }

    /// <summary>Both cards, OK on each, to the menu; the three shots, each asserted shown.</summary>
    public static (Picture first, Picture second, Picture menu) PassBoth(AppDriver app, GameScreen screen)
    {
        var (first, sawFirst) = AwaitCard(app, screen, 1, "tutorial-1");
        Assert.True(sawFirst, $"a fresh player gets the tutorial: a dark card with a title and an OK button; {screen.Describe(first)}");
        Assert.True(PressOk(app, screen, 1), "the game took the first card's OK");
        var (second, sawSecond) = AwaitCard(app, screen, 2, "tutorial-2");
        Assert.True(sawSecond, $"OK brings the second card, with another title; {screen.Describe(second)}");
        Assert.True(PressOk(app, screen, 2), "the game took the second card's OK");
        var (menu, sawMenu) = AwaitMenu(app, screen, "menu-level-0");
        Assert.True(sawMenu, $"the second OK leaves the main menu alone; {screen.Describe(menu)}");
        return (first, second, menu);
    }
}
