namespace RollRecall.Game.Tests.EndToEnd;

/// <summary>
/// PLAY pressed as a player presses it, awaited in the game's log rather than on the screen: while the
/// menu fades out it still lies over the board, unchanging enough from shot to shot to pass for a
/// board at rest, and its PLAY at half fade no longer reads as the accent colour. The board is measured
/// only once the game says the menu is gone.
/// </summary>
internal static class PlayStart
{
    /// <summary>
    /// Clicks PLAY until the game says it took the click (made again only when it did not, so a second
    /// click never lands on the board), then waits for the menu's fade to end. False when either never came.
    /// </summary>
    public static bool Press(AppDriver app, GameScreen screen, TimeSpan? within = null)
    {
        int before = app.LogLines().Length;
        if (app.ClickUntilLog(screen.Ui.PlayButton.Centre, l => l == GameMenuA.PlayLine) == null) return false;
        return app.WaitForLog(l => l == GameMenuA.MenuGoneLine, within ?? TimeSpan.FromSeconds(20), before) != null;
    }
}
