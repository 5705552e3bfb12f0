using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using RollRecall.Game.Editor;
using RollRecall.Game.Levels;
using RollRecall.Game.TestSupport;
using Xunit.Abstractions;

namespace RollRecall.Game.Tests.EndToEnd;

/// <summary>
/// The map editor in the real window, by mouse and keys: a small map built, its problem read, mended,
/// play tested to the crystal, shared, and its code opened again from the clipboard.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public partial class EditorWindowTests(ITestOutputHelper output)
{
    private const int W = 1280, H = 720;

    /// <summary>Where the editor said its cells are: cell 1,1 and the steps to the next column and row.</summary>
    private sealed record Board(Vector2 First, Vector2 Column, Vector2 Row)
    {
        public Vector2 At(int column, int row) => First + Column * column + Row * row;

        public static Board? From(string line)
        {
            var m = Geometry().Match(line);
            if (!m.Success) return null;
            float F(int g) => float.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
            return new Board(new Vector2(F(1), F(2)), new Vector2(F(3), F(4)), new Vector2(F(5), F(6)));
        }
    }

    [GeneratedRegex(@"cell 1,1 at (-?[\d.]+),(-?[\d.]+) px, a column (-?[\d.]+),(-?[\d.]+), a row (-?[\d.]+),(-?[\d.]+)")]
    private static partial Regex Geometry();

    /// <summary>
    /// A control of the editor's wide layout, in window pixels: the canvas is fitted by height (the
    /// window is wider than 5:4), the column stands at the right edge, the palette at the left.
    /// </summary>
    private static Vector2 Wide(float x, float y, float w, float h, bool fromRight = true)
    {
        float s = H / 1920f;
        float columnX = W / s - EditorLayout.ColumnWidth - 20f;
        return new Vector2((fromRight ? columnX : 0f) + x + w / 2f, y + h / 2f) * s;
    }

    private static Vector2 Tool(EditorTool tool)
    {
        // Seven rows of two, of 138 units and a 12-unit gap, centred on the window's height at 20 from the left.
        int i = (int)tool;
        float top = (1920f - 7 * (EditorLayout.ToolSize + EditorLayout.Gap)) / 2f;
        return Wide(20f + i % 2 * 150f, top + i / 2 * 150f, EditorLayout.ToolSize, EditorLayout.ToolSize, fromRight: false);
    }

    private static readonly Vector2 PlayTest = Wide(0, 1920 - 20 - 110, 514, 110);
    private static readonly Vector2 Share = Wide(526, 1920 - 20 - 110, 514, 110);
    private static readonly Vector2 Slots = Wide(844, 142, 196, 100);
    private static readonly Vector2 Back = Wide(0, 20, 170, 110);
    /// <summary>The second toggle of the values panel: a laser's LEFT.</summary>
    private static readonly Vector2 LaserLeft = Wide(20 + 255, 1920 - 244 - 250 + 165, 235, 70);

    private void Say(AppDriver app, string what) => output.WriteLine($"{app.Started.Elapsed.TotalSeconds,6:F2} s {what}");

    private static string Cells(params (int c, int r)[] cells) => string.Join(' ', cells.Select(x => $"{x.c + 1},{x.r + 1}"));

    [WindowFact]
    public void A_small_map_is_built_by_mouse_and_keys_mended_play_tested_shared_and_opened_again()
    {
        using var seeded = AppDriver.SeededData("editor", (Keys.MapNumber, 3));
        var data = seeded.Path;
        using var app = new AppDriver("editor", W, H, data);
        try
        {
            // EDIT, under STATS and CLASSIC on the menu's left: 40 units in, 240 + 40 down, 260 x 100.
            float s = MathF.Min(W / 1080f, H / 1920f);
            var edit = new Vector2(40f + 130f, 40f + 240f + 50f) * s;
            Assert.NotNull(app.ClickUntilLog(edit, l => l.Contains("editor: board", StringComparison.Ordinal), AppDriver.StartBound));
            Say(app, "the editor is open");

            var top = app.KeyUntilLog("v", l => l.Contains("from above", StringComparison.Ordinal));
            var board = Board.From(top ?? "");
            Assert.True(board != null, "the editor said where its cells are seen from above");
            app.Shot("editor-landscape");

            // The start, three road cells by one drag, the crystal by the palette's button, a laser whose beam reaches it.
            Assert.NotNull(app.KeyUntilLog("s", l => l.EndsWith("tool Start", StringComparison.Ordinal)));
            Assert.NotNull(app.ClickUntilLog(board!.At(1, 5), l => l.EndsWith("Start to " + Cells((1, 5)), StringComparison.Ordinal)));
            Assert.NotNull(app.KeyUntilLog("r", l => l.EndsWith("tool Road", StringComparison.Ordinal)));
            Assert.NotNull(app.DragUntilLog(board.At(1, 4), board.At(1, 2), l => l.Contains("Road to 2,5", StringComparison.Ordinal) && l.EndsWith("2,3", StringComparison.Ordinal)));
            Assert.NotNull(app.ClickUntilLog(Tool(EditorTool.Crystal), l => l.EndsWith("tool Crystal", StringComparison.Ordinal)));
            Assert.NotNull(app.ClickUntilLog(board.At(1, 1), l => l.EndsWith("Crystal to " + Cells((1, 1)), StringComparison.Ordinal)));
            Assert.NotNull(app.KeyUntilLog("l", l => l.EndsWith("tool Laser", StringComparison.Ordinal)));
            int before = app.LogLines().Length;
            Assert.NotNull(app.ClickUntilLog(board.At(4, 1), l => l.EndsWith("Laser to " + Cells((4, 1)), StringComparison.Ordinal)));
            Say(app, "built");

            // Broken: the laser's beam runs along the crystal's row. The panel says so at the laser's cell.
            var problem = app.WaitForLog(l => l.StartsWith("editor: draft.txt:", StringComparison.Ordinal), TimeSpan.FromSeconds(20), before);
            Assert.True(problem != null, "the validator's word on the broken map came");
            Say(app, problem!.Value.line);
            Assert.Contains("laser", problem.Value.line, StringComparison.Ordinal);
            app.Shot("editor-problem-at-a-cell");

            // Mended: its beam to the left switched off on the values panel.
            Assert.NotNull(app.ClickUntilLog(LaserLeft, l => l.EndsWith("the map is sound", StringComparison.Ordinal)));
            Say(app, "mended");

            // PLAY TEST: the real level, rolled up the road to the crystal, and back in the editor.
            int beforePlay = app.LogLines().Length;
            Assert.NotNull(app.ClickUntilLog(PlayTest, l => l.Contains("editor: play test of", StringComparison.Ordinal)));
            var up = LevelBot.KeyFor(LevelBot.SwipeFor(new Vector3(0f, 0f, 1f))).ToString().ToLowerInvariant();
            int moves = app.Stored(Keys.Move);
            for (int i = 1; i <= 4; i++) Assert.Equal(moves + i, app.KeyUntilStored(up, Keys.Move, moves + i));
            Assert.Equal(1, app.WaitForStored(Keys.Wins, 1, TimeSpan.FromSeconds(20)));
            Assert.NotNull(app.WaitForLog(l => l.Contains("editor: board", StringComparison.Ordinal), TimeSpan.FromSeconds(30), beforePlay));
            Say(app, "won the play test and came back");

            // SHARE: the share panel with the code, which is on the clipboard.
            var shared = app.ClickUntilLog(Share, l => l.Contains("editor: share code RR1-", StringComparison.Ordinal));
            Assert.NotNull(shared);
            string code = shared![(shared.IndexOf("RR1-", StringComparison.Ordinal))..];
            Assert.True(ShareCode.Open(code).Ok, "the shared code opens to a valid map");
            app.Shot("editor-share");

            // The code again: from the slot list, Ctrl+V opens what the clipboard holds.
            Assert.NotNull(app.KeyUntilLog("Escape", l => l.EndsWith("share card closed", StringComparison.Ordinal)));
            Assert.NotNull(app.ClickUntilLog(Slots, l => l.EndsWith("editor: slot list", StringComparison.Ordinal)));
            Assert.NotNull(app.KeyUntilLog("ctrl+v", l => l.Contains("editor: opened the shared map", StringComparison.Ordinal)));
            Say(app, "opened the shared code in the editor");

            // And from the menu: BACK, Ctrl+V there offers the map, Enter plays it to the crystal.
            Assert.NotNull(app.ClickUntilLog(Back, l => l.EndsWith("editor: back to the menu", StringComparison.Ordinal)));
            Assert.NotNull(app.KeyUntilLog("ctrl+v", l => l.Contains("a pasted code opened to the map", StringComparison.Ordinal), AppDriver.StartBound));
            app.Shot("menu-paste-offer");
            Assert.NotNull(app.KeyUntilLog("Return", l => l.Contains("playing a handed map", StringComparison.Ordinal)));
            moves = app.Stored(Keys.Move);
            for (int i = 1; i <= 4; i++) Assert.Equal(moves + i, app.KeyUntilStored(up, Keys.Move, moves + i));
            Assert.Equal(2, app.WaitForStored(Keys.Wins, 2, TimeSpan.FromSeconds(20)));
            Say(app, "played the pasted code from the menu to the crystal");
        }
        finally
        {
            foreach (var r in app.Retries) output.WriteLine(r);
        }
    }

    [WindowFact]
    public void The_editor_fits_a_tall_window()
    {
        using var app = new AppDriver("editor-tall", 540, 960, null, "--scene", "Editor");
        Assert.NotNull(app.WaitForLog(l => l.Contains("in the tall layout", StringComparison.Ordinal), AppDriver.StartBound));
        app.Shot("editor-portrait");
    }
}
