using RollRecall.Engine;
using RollRecall.Engine.Ui;

namespace RollRecall.Game;

/// <summary>
/// Words for the end-of-run panel: the one canvas ends wins, deaths and falls alike. A cube that died
/// or fell tells the canvas what ended the run as it clones it; a won run is read off the cube.
/// </summary>
public sealed class EndOfRunText : Component
{
    public TextLabel Title;
    public TextLabel Subtitle;
    /// <summary>The count-up of a won run; asleep otherwise, since only a win has crystals to count.</summary>
    public SceneObject? WinCount;
    /// <summary>What ended a run that was lost, set by the cube that cloned this canvas.</summary>
    public DeathCause? Cause;
    /// <summary>The panel's card, made taller on a win to hold the records.</summary>
    public UiRect? Card;
    /// <summary>A won run's time and rolls beside the map's records; asleep otherwise.</summary>
    public SceneObject? RecordsRow;
    /// <summary>The badge shown when the won run beat a record of the map (its first win always does).</summary>
    public SceneObject? NewRecord;
    public TextLabel? TimeLine;
    public TextLabel? RollsLine;

    /// <summary>How much taller a won run's card is than a lost run's: the records row and the badge.</summary>
    public const float WinCardExtra = 240f;
    /// <summary>The badge's band at the top of a won run's card, left out when the run set no record.</summary>
    public const float BadgeRoom = 110f;

    /// <summary>
    /// The start of the line the log gets as the panel opens, then its title. The panel stands for about a
    /// second before the reload, so a busy machine's screenshot can miss it; the line cannot be missed.
    /// </summary>
    public const string LogPrefix = "end panel: ";

    private static readonly string TimeoutLine =
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Every block spikes at {Levels.LevelRules.TimeoutSeconds:0} seconds");

    /// <summary>The panel's title and the line under it that says how not to end so again.</summary>
    public static (string Title, string Subtitle) LinesFor(DeathCause cause) => cause switch
    {
        DeathCause.SinkingBlock => ("SUNK!", "A rimmed block sinks unless it is road"),
        DeathCause.Timeout => ("TIME'S UP!", TimeoutLine),
        DeathCause.Laser => ("ZAPPED!", "Wait for the beam to go dark"),
        DeathCause.Sword => ("SLICED!", "Cross once the blade has swept past"),
        DeathCause.Trap => ("TRAPPED!", "Never stop on a trap's yellow plate"),
        DeathCause.Fall => ("YOU FELL", "Mind the edges"),
        DeathCause.FallenPiece => ("YOU FELL", "A cracked piece drops once you leave it"),
        _ => ("SPIKED!", "Stay on the road you saw"),
    };

    /// <summary>The two lines under a won run's count-up: what the run did, then the map's record.</summary>
    public static (string Time, string Rolls) RecordLines(Records.Win win) => (
        "TIME " + RollRecall.Game.Records.RunTime(win.Time) + "   BEST " + RollRecall.Game.Records.RunTime(win.BestTime),
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"ROLLS {win.Rolls}   FEWEST {win.FewestRolls}"));

    private void ShowRecords(Records.Win win)
    {
        if (Card != null)
        {
            // The title stays where a lost run's is. With the badge the card grows both ways; without
            // it only downwards, to the records row: the card's centre moves down by half the growth
            // and everything on it moves back up as much.
            float grow = win.NewRecord ? WinCardExtra : WinCardExtra - BadgeRoom;
            Card.SizeDelta += new System.Numerics.Vector2(0f, grow);
            if (!win.NewRecord)
            {
                var down = new System.Numerics.Vector2(0f, grow / 2f);
                Card.Position += down;
                foreach (var child in Card.Transform.Children)
                    if (child.Owner.GetComponent<UiRect>() is { } r) r.Position -= down;
            }
        }
        if (TimeLine != null && RollsLine != null) (TimeLine.Text, RollsLine.Text) = RecordLines(win);
        RecordsRow?.SetActive(true);
        NewRecord?.SetActive(win.NewRecord);
    }

    protected override void OnStart()
    {
        var outcome = FindWithTag(SceneNames.Tags.PlayerHolder)?.GetComponent<PlayerManager>();
        if (outcome is { CrystalCollected: true } && Cause == null)
        {
            Title.Text = "LEVEL COMPLETE";
            Subtitle.Text = "+12 crystals";
            // The count-up runs only while the crystal's burst is in the scene; without one the
            // panel keeps to the crystal's own 12.
            if (Find(SceneNames.Names.CrystalCollectParticleClone) != null) WinCount?.SetActive(true);
            if (outcome.WinRecord is { } win) ShowRecords(win);
            Log.Line(LogPrefix + Title.Text);
            return;
        }
        // A canvas nobody told (cloned by hand, or by a cube of an older scene) falls back on what
        // the scene shows: a cube still there fell, a cube gone died by a spike or the timeout.
        var timer = Find(SceneNames.Names.GameManager)?.GetComponent<GameManage>();
        var cause = Cause
            ?? (outcome != null ? DeathCause.Fall
                : timer != null && timer.TimerTime >= Levels.LevelRules.TimeoutSeconds ? DeathCause.Timeout
                : DeathCause.Spike);
        (Title.Text, Subtitle.Text) = LinesFor(cause);
        Log.Line(LogPrefix + Title.Text);
    }
}
