using RollRecall.Engine;
using RollRecall.Engine.Ui;

namespace RollRecall.Game;

/// <summary>
/// Words for the end-of-run panel: the one canvas ends wins, spikes and falls alike, so the panel
/// asks the player's cube how the run went when it is shown.
/// </summary>
public sealed class EndOfRunText : Component
{
    public TextLabel Title;
    public TextLabel Subtitle;
    /// <summary>The count-up of a won run; asleep otherwise, since only a win has crystals to count.</summary>
    public SceneObject? WinCount;

    private static readonly string TimeoutLine =
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Every block spikes at {Levels.LevelRules.TimeoutSeconds:0} seconds");

    protected override void OnStart()
    {
        var player = FindWithTag(SceneNames.Tags.PlayerHolder);
        var outcome = player?.GetComponent<PlayerManager>();
        var timer = Find(SceneNames.Names.GameManager)?.GetComponent<GameManage>();
        if (outcome == null && timer != null && timer.TimerTime >= Levels.LevelRules.TimeoutSeconds)
        {
            Title.Text = "TIME'S UP!";
            Subtitle.Text = TimeoutLine;
        }
        else if (outcome == null)
        {
            Title.Text = "SPIKED!";
            Subtitle.Text = "Stay on the road you saw";
        }
        else if (outcome.CrystalCollected)
        {
            Title.Text = "LEVEL COMPLETE";
            Subtitle.Text = "+12 crystals";
            // The count-up runs only while the crystal's burst is in the scene; without one the
            // panel keeps to the crystal's own 12.
            if (Find(SceneNames.Names.CrystalCollectParticleClone) != null) WinCount?.SetActive(true);
        }
        else
        {
            Title.Text = "YOU FELL";
            Subtitle.Text = "Mind the edges";
        }
    }
}
