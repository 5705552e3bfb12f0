using RollRecall.Engine;
using RollRecall.Engine.Rendering;
using RollRecall.Engine.Ui;

namespace RollRecall.Game;

/// <summary>
/// What carries a classic board's run on, where the player's component stops: steering two seconds
/// after GO, and a panel with retry or next once the run is over. The player's component shows the
/// end-of-run panel on a spike only; a cube switched off on an off-road block, or one that rolled
/// off the board, would otherwise leave the player looking at an empty board for good. It also
/// applies the chosen quality, which the main scene's manager does elsewhere.
/// </summary>
public sealed class ClassicRun : Component
{
    public const float SteeringDelay = 2f;
    public const float OffRoadPanelDelay = 1.2f;
    public const float WinPanelDelay = 2f;
    public const float FallenY = -2f;

    public PlayerManage Player;
    public GameMenuA Menu;
    public SwipeBlockContoll Steering;
    public SceneObject EndPanel;
    public TextLabel EndTitle;
    public TextLabel EndText;
    public SceneObject WinPanel;
    /// <summary>The crystal counter: its keeper is the crystal's pickup, which the win switches off.</summary>
    public TextLabel Counter;
    /// <summary>The camera's colour grade, which the chosen quality turns on or off (the manager is off here).</summary>
    public ColorGrade Grade;
    public bool Over;
    private float played;
    private float ended;

    protected override void OnStart()
    {
        Steering.Enabled = false;
        int quality = Store.GetInt(Keys.Quality);
        Host.SetQualityLevel(quality, true);
        Grade.Enabled = quality == 2;
    }

    protected override void OnFrame()
    {
        if (Over) return;
        if (Menu.PlayGameActive && played < SteeringDelay)
        {
            played += Time.DeltaTime;
            if (played >= SteeringDelay) Steering.Enabled = true;
        }
        if (Player.ThisCamEndZoom)
        {
            ended += Time.DeltaTime;
            if (ended >= WinPanelDelay) Finish(WinPanel);
        }
        else if (EndPanel.ActiveSelf)
        {
            Finish(null);
        }
        else if (!Player.Owner.ActiveSelf)
        {
            ended += Time.DeltaTime;
            if (ended >= OffRoadPanelDelay) Finish(EndPanel);
        }
        else if (Player.Transform.Position.Y < FallenY)
        {
            EndTitle.Text = "YOU FELL";
            EndText.Text = "Mind the edges";
            Finish(EndPanel);
        }
    }

    private void Finish(SceneObject? panel)
    {
        Over = true;
        Steering.Enabled = false;
        Counter.Text = Store.GetInt(Keys.CrystalCoin).ToString(System.Globalization.CultureInfo.InvariantCulture);
        panel?.SetActive(true);
    }
}
