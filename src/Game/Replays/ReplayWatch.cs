using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Platform;
using RollRecall.Engine.Ui;
using RollRecall.Game.Scenes;

namespace RollRecall.Game.Replays;

/// <summary>
/// A replay watched in the window: the recorded frames played at their own pace (1, 2 or 4 times it on
/// the keys 1, 2 and 4), the player's hands kept off the run, a banner saying so, and a few seconds on
/// the end before the game goes back to <see cref="ReturnScene"/>. The window's loop hands each real
/// frame to <see cref="RealFrame"/> while <see cref="Active"/>.
/// </summary>
public sealed class ReplayWatch : IHostSystem
{
    /// <summary>Real seconds the end stays on screen before the game goes back.</summary>
    public const float EndSeconds = 2.5f;
    /// <summary>Recorded frames played in one real frame at most, so a slow machine shows fewer, not none.</summary>
    private const int MostFramesAtOnce = 16;
    /// <summary>How fast the recorded wait before the run's first input plays (the menu, a card being read).</summary>
    public const int WaitSpeed = MostFramesAtOnce;
    /// <summary>The last moment of that wait plays at the chosen speed, so the run does not start with a jump.</summary>
    public const int LeadInFrames = 45;

    private readonly HeadlessInput hands = new();
    private Host host = null!;
    private ReplayPlayback playback = null!;
    private float owed;
    private float endShown;
    private TextLabel? banner;

    public bool Active { get; private set; }
    public int Speed { get; private set; } = 1;
    public string ReturnScene { get; private set; } = SceneNames.Scenes.Game;
    /// <summary>How the watched run compared with its recording, once it ended.</summary>
    public ReplayCheck? Result { get; private set; }

    public static ReplayWatch? Of(Host host) => host.GetSystem<ReplayWatch>();

    /// <summary>
    /// Plugs the watch and its playback into the host ahead of time: a button that starts watching runs in
    /// the interface's input phase, while the host walks its systems, which must not grow then.
    /// </summary>
    public static void Prepare(Host host)
    {
        host.GetOrAddSystem(static _ => new ReplayWatch());
        host.GetOrAddSystem(static _ => new ReplayPlayback());
    }

    /// <summary>Starts watching a replay from the next frame; the refusal's line when this build cannot play it.</summary>
    public static string? Start(Host host, Replay replay, string returnScene = SceneNames.Scenes.Game)
    {
        if (ReplayPlayback.Refusal(replay) is { } why) return why;
        var w = host.GetOrAddSystem(static _ => new ReplayWatch());
        w.host = host;
        w.ReturnScene = returnScene;
        w.Speed = 1;
        w.owed = 0f;
        w.endShown = 0f;
        w.banner = null;
        w.Result = null;
        w.playback = ReplayPlayback.Begin(host, replay);
        w.Active = true;
        host.Log.Line($"watching a replay of {Describe(replay)}");
        return null;
    }

    public static string Describe(Replay r) => r.MapNumber is { } n ? $"map {n}" : $"the handed map \"{r.MapLabel}\"";

    /// <summary>One real frame of the window while watching: <paramref name="hands"/> are the player's, read only for the watch's keys.</summary>
    public void RealFrame(float realSeconds, IInput realHands)
    {
        realHands.BeginFrame();
        foreach (var key in realHands.KeyPresses)
        {
            switch (key)
            {
                case Key.D1 or Key.Keypad1: Speed = 1; break;
                case Key.D2 or Key.Keypad2: Speed = 2; break;
                case Key.D4 or Key.Keypad4: Speed = 4; break;
                case Key.Escape: Finish(); return;
            }
        }
        var own = host.UnfilteredInput;
        host.Input = this.hands;
        this.hands.ScreenSize = realHands.ScreenSize;
        host.WindowFocused = true;
        try
        {
            if (!playback.Done)
            {
                // The watcher came for the run, not for the seconds its player spent on the menu first.
                float speed = BeforeTheRun() ? WaitSpeed : Speed;
                owed += realSeconds * speed;
                int run = 0;
                while (!playback.Done && run < MostFramesAtOnce && owed + 1e-6f >= playback.NextFrameTime)
                {
                    owed -= playback.NextFrameTime;
                    // One picture a real frame: a window holds each drawing to its refresh, so drawing
                    // every frame run would keep 2x, 4x and the quick wait at the normal speed.
                    host.Frame(playback.NextFrameTime, draw: false);
                    run++;
                    ShowBanner();
                }
                // Behind by more than a few frames (a slow machine): drop the debt rather than race to catch up.
                owed = MathF.Min(owed, 0.1f * speed);
                host.DrawOnly();
                if (playback.Done) Ended();
            }
            else
            {
                host.Frame(realSeconds);
                endShown += realSeconds;
                if (endShown >= EndSeconds) Finish();
            }
        }
        finally
        {
            if (host.UnfilteredInput == this.hands) host.Input = own;
        }
    }

    private bool BeforeTheRun()
    {
        var inputs = playback.Replay.Inputs;
        return inputs.Count > 0 && playback.FramesRun + LeadInFrames < inputs[0].Frame;
    }

    private void Ended()
    {
        Result = playback.Check();
        host.Log.Line($"replay of {Describe(playback.Replay)} {Result.Line}");
        if (banner != null) banner.Text = Result.AsRecorded ? "REPLAY ENDED" : "REPLAY ENDED, NOT AS RECORDED";
    }

    /// <summary>Back to the game: the player's progress returns and the scene to go back to loads.</summary>
    public void Finish()
    {
        if (!Active) return;
        Active = false;
        if (Result == null && playback.End == null) host.Log.Line($"replay of {Describe(playback.Replay)} left before its end");
        playback.Stop();
        host.LoadScene(ReturnScene);
    }

    private void ShowBanner()
    {
        if (banner is { IsDestroyed: false })
        {
            banner.Text = BannerText();
            return;
        }
        // Fitted as the play bar is, so it keeps below the bar's reminder at every interface size.
        var canvas = host.CreateCanvas("ReplayBanner", sortOrder: 60).FitsRoom().Owner;
        var pill = canvas.AddPanel("Pill", Anchor.Bottom, new Vector2(900, 96), new Vector2(0, -40), GameLook.Panel.WithAlpha(0.9f), 48f).Owner;
        banner = pill.AddLabel("Text", BannerText(), 40, Anchor.Center, new Vector2(880, 90), Vector2.Zero, GameLook.Text);
    }

    private string BannerText() => Speed switch
    {
        2 => "REPLAY 2x   keys 1 2 4: speed   Esc: back",
        4 => "REPLAY 4x   keys 1 2 4: speed   Esc: back",
        _ => "REPLAY 1x   keys 1 2 4: speed   Esc: back",
    };
}
