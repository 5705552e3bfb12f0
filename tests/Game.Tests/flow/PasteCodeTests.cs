/*
 * Takes map codes from a clipboard held in memory through the shipped menu: a bad one ends in a
 * short note, a good one in an offer to play or edit. Codes are opened on a worker, so tests press
 * PASTE or Ctrl+V, call AwaitOpened and only then look at the screen. The nested Menu owns the
 * host, store, clipboard and physics world and has to be disposed. The daily card is tested here
 * as well, with a fixed clock.
 */
using RollRecall.Engine;
using RollRecall.Engine.Physics;
using RollRecall.Engine.Platform;
using RollRecall.Engine.Store;
using RollRecall.Engine.Ui;
using RollRecall.Game.Levels;
using RollRecall.Game.Scenes;
using RollRecall.Game.Tests.Fixtures;
using RollRecall.Game.TestSupport;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.Tests.Flow;

/// <summary>PASTE and Ctrl+V on the real main menu, the offer of a good code, and the daily card.</summary>
public class PasteCodeTests
{
    private sealed class Menu : IDisposable
    {
        public readonly Host Host;
        public readonly MemoryProgressStore Store = new();
        public readonly MemoryClipboard Clipboard = new();
        /// <summary>
        /// Kept only so that Dispose can release it.
        /// </summary>
        private readonly JitterPhysicsWorld physics;

        /// <summary>
        /// Without a time the host keeps its own calendar; with one the clock stands still, so
        /// dates on the cards can be foretold.
        /// </summary>
        public Menu(DateTimeOffset? now = null)
        {
            var f = new GameFixture(s =>
            {
                s.Shipped(mapNumber: 3, seed: 2);
                s.Stored[Keys.CrystalCoin] = 40;
                s.Machine = h =>
                {
                    h.Clipboard = Clipboard;
                    if (now is { } n) h.Calendar = new FixedClock(n);
                };
            }, Store);
            (Host, physics) = (f.Host, f.Physics!);
            // The settings panel has slid away by then: until it has, it owns the keys.
            Host.RunSeconds(1f);
        }

        public HeadlessInput Input => (HeadlessInput)Host.Input;
        public PasteCode Paste => Host.ComponentsOf<PasteCode>().Single();
        /// <summary>
        /// Counts only buttons that can be seen, because the same name may also belong to a hidden
        /// object; two visible ones would make Single fail.
        /// </summary>
        public Button Button(string name) => Host.Objects.Single(o => o.Name == name && o.ActiveInHierarchy && o.GetComponent<Button>() != null).GetComponent<Button>()!;
        public string Text(string path) => Host.Find(Names.CanvasM)!.FindPath(path)!.GetComponent<TextLabel>()!.Text;
        public bool Shown(string name) => Host.Find(name) != null;

        /// <summary>Frames until the worker has opened the code (bounded).</summary>
        public void AwaitOpened()
        {
            // Frames run faster than real time, so the one millisecond of sleep gives the worker a
            // chance to finish. After 2000 rounds the assertion fails and the test does not hang.
            for (int i = 0; i < 2000 && Paste.Opening; i++)
            {
                Host.Frame(0.02f);
                Thread.Sleep(1);
            }
            Assert.False(Paste.Opening, "the code was still being opened");
            // One more frame lets the menu act on the result and put up its note or offer.
            Host.Frame(0.02f);
        }

        public void Dispose() => physics.Dispose();
    }

    /// <summary>
    /// A valid code of a shipped map; several bad ones below are made by damaging it.
    /// </summary>
    private static readonly string Good = ShareCode.Encode(MapLibrary.GetHandMadeText(7));

    /// <summary>
    /// Each row holds a label for failure messages, the clipboard text and a phrase the note must
    /// contain. The flipped character swaps A for B and anything else for A, so it always differs.
    /// In the Gap board the dot in S#.#C interrupts the road between start and crystal.
    /// </summary>
    public static TheoryData<string, string?, string> BadCodes() => new()
    {
        { "empty clipboard", null, "no code" },
        { "a sentence", "look at this level!", "not a map code" },
        { "cut short", Good[..(Good.Length / 2)], "damaged" },
        { "a flipped character", Good[..20] + (Good[20] == 'A' ? 'B' : 'A') + Good[21..], "damaged" },
        { "another version", "RR7-" + Good[4..], "newer version" },
        { "a name with control characters", ShareCode.Encode("name: \u001b[2Jgone\nS#C\n"), "no map that can be read" },
        { "a board that cannot be won", ShareCode.Encode("name: Gap\n.....\nS#.#C\n.....\n"), "the road breaks" },
        { "megabytes", new string('A', 3_000_000), "more than any map needs" },
    };

    [Theory]
    [MemberData(nameof(BadCodes))]
    public void A_bad_code_gets_one_line_and_changes_nothing(string what, string? clipboard, string says)
    {
        using var m = new Menu();
        if (clipboard != null) m.Clipboard.SetText(clipboard);
        // A copy of the whole store taken before the press, so a changed, added or missing key is
        // noticed afterwards.
        var before = m.Store.Snapshot().ToDictionary();
        m.Button(ShareMenus.PasteButton).Click();
        m.AwaitOpened();
        Assert.True(m.Shown("PasteNote"), what);
        string note = m.Text("GameMenu/PasteNote/Text");
        // Line breaks become spaces first, because the note may be wrapped in the middle of the
        // expected phrase.
        Assert.Contains(says, note.Replace('\n', ' '), StringComparison.Ordinal);
        Assert.DoesNotContain('\u001b', note);
        Assert.False(m.Shown("PasteOffer"), what);
        Assert.Null(CustomRuns.CurrentOf(m.Host));
        Assert.Equal(before, m.Store.Snapshot().ToDictionary());
        // Half a second beyond the note's own time, so the check does not depend on the exact
        // frame it goes.
        m.Host.RunSeconds(PasteCode.NoteSeconds + 0.5f);
        Assert.False(m.Shown("PasteNote"), "the line goes after a while");
        Assert.Equal(GameScene.Name, m.Host.ActiveScene);
    }

    [Fact]
    public void Ctrl_V_on_the_menu_offers_a_good_code_and_PLAY_plays_its_map_as_a_custom_run()
    {
        using var m = new Menu();
        // The spaces and the line break stand for what is easily copied along; the code must still
        // be accepted.
        m.Clipboard.SetText("  " + Good + "\n");
        // Control has to be down during the frame that sees the V, so it is lifted only after that
        // frame.
        m.Input.Hold(Key.Control);
        m.Input.Tap(Key.V);
        m.Host.Frame(0.02f);
        m.Input.Lift(Key.Control);
        m.AwaitOpened();
        Assert.True(m.Shown("PasteOffer"));
        var map = MapLibrary.Get(7);
        Assert.Equal(map.Name, m.Text("PasteOffer/Card/MapName"));

        // Enter takes the offer's main button.
        m.Input.Tap(Key.Enter);
        m.Host.RunFrames(5);
        Assert.Equal(map.Name, CustomRuns.CurrentOf(m.Host)?.Map.Name);
        // The label may break a long name over two lines, so the break is undone before comparing.
        Assert.Equal(map.Name, m.Host.Find(Names.LevelNumber)!.GetComponent<TextLabel>()!.Text.Replace('\n', ' '));
        // A custom run must leave the player's own progress at map 3.
        Assert.Equal(3, m.Store.GetInt(Keys.MapNumber));
    }

    [Fact]
    public void Tab_and_the_pads_d_pad_and_A_reach_DAILY_and_PASTE_and_open_their_panels()
    {
        using var m = new Menu();
        var ui = UiSystem.Of(m.Host);
        void Tap(Key k) { m.Input.Tap(k); m.Host.Frame(0.02f); }
        void Pad(Key k) { m.Input.TapPad(k); m.Host.Frame(0.02f); }
        // Repeats one kind of step until the named button has the focus, at most 16 times, then
        // asserts the name so that an unreachable button fails clearly.
        void ReachBy(Action step, string name)
        {
            for (int i = 0; i < 16 && ui.Focused?.Owner.Name != name; i++) step();
            Assert.Equal(name, ui.Focused?.Owner.Name);
        }

        // Tab walks the menu's buttons; once one is selected the pad's d-pad walks on and its A presses.
        ReachBy(() => Tap(Key.Tab), ShareMenus.PasteButton);
        ReachBy(() => Pad(Key.Down), ShareMenus.DailyButton);
        Pad(Key.Enter);
        m.Host.RunFrames(3);
        Assert.True(m.Shown("DailyCard"));
        Tap(Key.Escape);
        m.Host.RunFrames(3);
        Assert.False(m.Shown("DailyCard"));

        ReachBy(() => Tap(Key.Tab), ShareMenus.PasteButton);
        // Nothing was put on the clipboard, so the press must end in a note, which proves that it
        // reached PASTE.
        Tap(Key.Enter);
        m.AwaitOpened();
        Assert.True(m.Shown("PasteNote"));
    }

    [Fact]
    public void A_code_that_opens_after_PLAY_was_pressed_offers_nothing_over_the_run()
    {
        using var m = new Menu();
        m.Clipboard.SetText(Good);
        m.Button(ShareMenus.PasteButton).Click();
        // Called straight after the click with no frame in between, so the run has begun before
        // the menu can act on the opened code.
        m.Host.ComponentsOf<GameMenuA>().Single().OnButtonPlay();
        m.AwaitOpened();
        Assert.False(m.Shown("PasteOffer"));
        Assert.False(m.Shown("PasteNote"));
    }

    [Fact]
    public void EDIT_opens_the_offered_map_in_the_editor_as_a_draft_kept_nowhere_yet()
    {
        using var m = new Menu();
        m.Clipboard.SetText(Good);
        m.Button(ShareMenus.PasteButton).Click();
        m.AwaitOpened();
        m.Button("EditShared").Click();
        m.Host.RunFrames(5);
        Assert.Equal(Game.Editor.MapEditorScreen.ReturnScene, m.Host.ActiveScene);
        var session = Game.Editor.EditorSession.Of(m.Host);
        Assert.Equal(MapLibrary.Get(7).Name, session.Draft.Name);
        // No saved text means the draft counts as unsaved; opening it for editing must not start a
        // custom run either.
        Assert.Null(session.SavedText);
        Assert.Null(CustomRuns.CurrentOf(m.Host));
    }

    [Fact]
    public void EDIT_keeps_the_editors_unsaved_draft_in_its_slot_before_the_shared_map_takes_its_place()
    {
        using var m = new Menu();
        string data = Directory.CreateTempSubdirectory("rr-paste-edit-").FullName;
        try
        {
            // Points the editor's slots at a temporary folder, so the test finds only what it
            // saved itself.
            m.Host.Settings[BuildSettings.DataFolder] = data;
            var session = Game.Editor.EditorSession.Of(m.Host);
            var work = new Game.Editor.MapDraft(5, 5, "Half done");
            work.Apply(new Cell(1, 1), Game.Editor.EditorTool.Road);
            session.Draft = work;
            // Taken before EDIT is pressed, because the session's draft is replaced then and this
            // text is what the slot must hold.
            string made = work.ToText();

            m.Clipboard.SetText(Good);
            m.Button(ShareMenus.PasteButton).Click();
            m.AwaitOpened();
            m.Button("EditShared").Click();
            m.Host.RunFrames(5);

            Assert.Equal(MapLibrary.Get(7).Name, session.Draft.Name);
            // Exactly one slot is expected: the old draft. The shared map is not saved along with
            // it.
            var kept = Assert.Single(new Game.Editor.MapSlots(data).List());
            Assert.Equal(made, kept.Text);
        }
        finally
        {
            // In a finally block, so the folder goes even when an assertion fails.
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void The_daily_card_tells_the_date_best_time_and_streak_by_the_clock_and_plays_that_days_map()
    {
        var day = new DateOnly(2027, 2, 9);
        // 23:30 at two hours behind UTC is 01:30 UTC on the next day, so a card that used the
        // local date would show the 9th.
        using var m = new Menu(new DateTimeOffset(2027, 2, 9, 23, 30, 0, TimeSpan.FromHours(-2)));   // 10 February in UTC
        var utcDay = day.AddDays(1);
        // The stored day matches the clock's UTC day, so the best time counts as today's. Times
        // are kept in hundredths of a second: 2345 is shown as 23.45 s.
        m.Store.SetInt(Keys.DailyDay, utcDay.DayNumber);
        m.Store.SetInt(Keys.DailyBestTime, 2345);
        m.Store.SetInt(Keys.DailyStreak, 4);
        m.Button(ShareMenus.DailyButton).Click();
        m.Host.Frame(0.02f);
        Assert.Equal("Wednesday 10 February 2027", m.Text("DailyCard/Card/Date"));
        Assert.Equal("Best today: 23.45 s", m.Text("DailyCard/Card/Best"));
        Assert.Equal("Streak: 4 days in a row", m.Text("DailyCard/Card/Streak"));

        m.Button("ShareDaily").Click();
        m.Host.Frame(0.02f);
        // The code is opened again and compared with the day's map text, so both the encoding and
        // the choice of day are checked.
        Assert.Equal(DailyMap.TextFor(utcDay), ShareCode.Open(m.Host.ComponentsOf<ShareCard>().Single().Code).Text);
        m.Button("Copy").Click();
        Assert.Equal(m.Host.ComponentsOf<ShareCard>().Single().Code, m.Clipboard.GetText());
        // Closed by its full path, as the name Close is not unique to this panel; the daily card
        // beneath must then take the press on PlayDaily.
        m.Host.Find(Names.CanvasM)!.FindPath("SharePanel/Card/Close")!.GetComponent<Button>()!.Click();
        m.Host.Frame(0.02f);

        m.Button("PlayDaily").Click();
        m.Host.RunFrames(5);
        Assert.Equal(DailyMap.NameOf(utcDay), CustomRuns.CurrentOf(m.Host)?.Map.Name);
        Assert.Equal("DAILY 10 FEB", m.Host.Find(Names.LevelNumber)!.GetComponent<TextLabel>()!.Text);
    }
}
