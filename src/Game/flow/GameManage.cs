using System.Collections;
using System.Globalization;
using RollRecall.Engine;
using RollRecall.Engine.Animation;
using RollRecall.Engine.Audio;
using RollRecall.Engine.Rendering;
using RollRecall.Engine.Ui;
using RollRecall.Game.Scenes;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game;

/// <summary>
/// Runs one load of the main level scene: sky, level label and quality on start, steering two
/// seconds after play, the level timer from the first swipe until the crystal, and the buttons of the
/// main menu and settings panel.
/// </summary>
public sealed class GameManage : Component
{
    public TextLabel3D timerText;
    public float TimerTime;
    public bool timerCanGo = true;
    public Camera MainCamera;
    public SceneObject MenuM;
    public SceneObject Crystal;
    public PlayerManager Player_M;
    public SwipeBlockContoll Swipe_M;
    public CameraRotate camManage;
    public GameMenuA GMenu;
    public List<SceneObject> GradientSky;
    public int GradientSkyNum;
    public SceneObject ChLevelFade;
    public SceneObject OtherLevel;
    public bool otherLevelActive;
    public List<AudioClip> sound;
    public AudioSource audioS;
    public SceneObject SettingsButton;
    public Image SoundImage;
    public Sprite SoundOn;
    public Sprite SoundOff;
    public int sN;
    public int mapNum;
    public SceneObject MapLevel;
    public int qualityS;
    /// <summary>The volume bar of the settings panel, and the label that says its value.</summary>
    public Slider VolumeBar;
    public TextLabel VolumeText;
    /// <summary>The sound volume in percent (0 to 100), as stored under "SoundVolume".</summary>
    public int soundVolume = FullVolume;
    private const int FullVolume = 100;
    /// <summary>The reduced-motion toggle, lit while the setting is on, and its label (ON or OFF).</summary>
    public Button MotionButton;
    public TextLabel MotionText;
    private Routine? steeringStart;
    private bool startDue;

    protected override void OnCreate()
    {
        Crystal = Find(Names.Crystal);
    }

    protected override void OnStart()
    {
        // Without an identifier in the build there is nothing to initialise the service with.
        if (Host.Ads.IsSupported && Host.Settings.TryGetValue(BuildSettings.AdvertisingGameId, out var gameId))
            Host.Ads.Initialize(gameId, false);
        MainCamera = Find(Names.MainCamera).GetComponent<Camera>();
        GradientSkyNum = Host.Random.Range(0, 9);
        // A scene with fewer skies goes without one rather than without the rest of its start-up.
        if (GradientSkyNum < GradientSky.Count) GradientSky[GradientSkyNum].SetActive(true);
        GMenu = Find(Names.CanvasM).GetComponent<GameMenuA>();
        camManage = Find(Names.CameraHolder).GetComponent<CameraRotate>();
        Swipe_M = Find(Names.MainCamera).GetComponent<SwipeBlockContoll>();
        // Swipes steer nothing until play has started.
        Swipe_M.Enabled = false;
        SettingsButton = Find(Names.SettingsMenu);
        mapNum = Store.GetInt(Keys.MapNumber);
        MapLevel = Find(Names.LevelNumber);
        MapLevel.GetComponent<TextLabel>().Text = "LEVEL " + mapNum.ToString(CultureInfo.InvariantCulture);
        qualityS = Store.GetInt(Keys.Quality);
        Host.SetQualityLevel(qualityS, true);
        if (qualityS == 1) MainCamera.GetComponent<ColorGrade>().Enabled = false;
        if (qualityS == 2) MainCamera.GetComponent<ColorGrade>().Enabled = true;
        ApplySavedSound();
        ShowMotion();
    }

    /// <summary>
    /// The stored sound switch and volume hold at every start, so a muted game stays muted and its
    /// icon says so (nothing stored, 0 and anything unknown count as on, as the toggle reads them).
    /// No volume stored is full volume; a value outside 0 to 100 (a hand-edited save) counts as the
    /// nearer end.
    /// </summary>
    private void ApplySavedSound()
    {
        soundVolume = Store.Snapshot().TryGetValue(Keys.SoundVolume, out int v) ? Math.Clamp(v, 0, FullVolume) : FullVolume;
        bool on = Store.GetInt(Keys.SoundOnOff) != -1;
        ApplyListenerVolume(on);
        ShowSoundIcon(on);
        ShowSoundVolume();
    }

    // The speaker shows what is heard: struck through when switched off or turned down to 0 %.
    private void ShowSoundIcon(bool on)
    {
        if (SoundImage != null) SoundImage.Sprite = on && soundVolume > 0 ? SoundOn : SoundOff;
    }

    // The switch mutes; the volume scales what the switch lets through.
    private void ApplyListenerVolume(bool on) => Host.ListenerVolume = on ? soundVolume / (float)FullVolume : 0f;

    private void ShowSoundVolume()
    {
        if (VolumeBar != null) VolumeBar.Value = soundVolume;
        if (VolumeText != null) VolumeText.Text = soundVolume.ToString(CultureInfo.InvariantCulture) + " %";
    }

    protected override void OnPhysicsStep()
    {
        timerText = Find(Names.TimerText).GetComponent<TextLabel3D>();
        // Before the cube is spawned, and after it died, there is no player: the step ends here. That
        // miss is expected, so it ends quietly rather than as a failure in the error log.
        if (FindWithTag(Tags.PlayerHolder)?.GetComponent<PlayerManager>() is not { } holder) return;
        Player_M = holder;
        // A start is due every step of play; while one waits out its two seconds, another would only
        // enable steering again a step later, so one at a time does the same. The one routine stays
        // and takes the next due start itself, so play makes no new routine every two seconds.
        if (!GMenu.PlayGameActive) return;
        if (steeringStart is not { IsDone: false }) steeringStart = StartRoutine(PlayerStartGame());
        else startDue = true;
    }

    protected override void OnFrame()
    {
        // An ended run (a spike or a fall as well as the crystal) stops the timer for good, and the
        // bonus panel holds it: a player reading a choice is not killed for it.
        if (Player_M != null && Player_M.RunOver) timerCanGo = false;
        bool held = Player_M != null && Player_M.BonusOpen;
        if (MenuM.GetComponent<GameMenuA>().startTimer && Swipe_M.PlayerMoved && timerCanGo && !held)
        {
            TimerTime += Time.DeltaTime;
            // The player reads the time left, not the time spent.
            TimeLeft.Show(timerText, TimerTime);
        }
        // No player yet: the hook ends here, as at the first use of the missing reference.
        if (Player_M is not { } player) return;
        if (player.CrystalCollected)
        {
            MenuM.GetComponent<GameMenuA>().startTimer = false;
            timerCanGo = false;
        }
    }

    private IEnumerator PlayerStartGame()
    {
        while (true)
        {
            yield return Wait.Seconds(Levels.LevelRules.SteeringDelaySeconds);
            Swipe_M.Enabled = true;
            startDue = false;
            while (!startDue) yield return null;
        }
    }

    public void OnButtonLoadChLevel()
    {
        ChLevelFade.SetActive(true);
    }

    public void OnButtonLoad()
    {
        if (Host.Ads.IsReady())
        {
            Host.Ads.Show(Placements.RewardedVideo);
            Host.LoadScene(SceneNames.Scenes.SkinGenerator);
        }
    }

    public void OnButtonLoadOtherLevel()
    {
        if (otherLevelActive) OtherLevel.SetActive(true);
    }

    public void OnButtonClickSound()
    {
        audioS.PlayOneShot(sound[0]);
    }

    public void OnPlayClickSound()
    {
        audioS.PlayOneShot(sound[1]);
    }

    public void OnButtonQualityBest()
    {
        qualityS = 2;
        Store.SetInt(Keys.Quality, 2);
        Store.Save();
        Host.SetQualityLevel(2, true);
        MainCamera.GetComponent<ColorGrade>().Enabled = true;
    }

    /// <summary>Back to the fastest look (the first start's level): no multisampling, no grade.</summary>
    public void OnButtonQualityPlain()
    {
        qualityS = 0;
        Store.SetInt(Keys.Quality, 0);
        Store.Save();
        Host.SetQualityLevel(0, true);
        MainCamera.GetComponent<ColorGrade>().Enabled = false;
    }

    public void OnButtonQualityMidlle()
    {
        qualityS = 1;
        Store.SetInt(Keys.Quality, 1);
        Store.Save();
        Host.SetQualityLevel(1, true);
        MainCamera.GetComponent<ColorGrade>().Enabled = false;
    }

    public void ShowSettings()
    {
        SettingsButton.GetComponent<Animator>().SetBool(Params.ShowS, true);
    }

    public void CloseSettings()
    {
        SettingsButton.GetComponent<Animator>().SetBool(Params.ShowS, false);
    }

    /// <summary>
    /// Flips the stored sound switch (nothing stored counts as on) and applies it. The stored switch
    /// is applied only here: the listener volume is global and keeps its state across loads.
    /// </summary>
    public void SoundOnOff()
    {
        int v = Store.GetInt(Keys.SoundOnOff);
        if (v == 0) v = 1;
        sN = -v;
        Store.SetInt(Keys.SoundOnOff, -v);
        Store.Save();
        if (Store.GetInt(Keys.SoundOnOff) == 1)
        {
            ShowSoundIcon(true);
            ApplyListenerVolume(true);
            Store.SetInt(Keys.SoundOnOff, 1);
            Store.Save();
        }
        if (Store.GetInt(Keys.SoundOnOff) == -1)
        {
            ShowSoundIcon(false);
            ApplyListenerVolume(false);
            Store.SetInt(Keys.SoundOnOff, -1);
            Store.Save();
        }
    }

    /// <summary>The volume's − button: down to the next mark of ten.</summary>
    public void OnButtonVolumeDown()
    {
        VolumeBar.Move(-1);
    }

    /// <summary>The volume's + button: up to the next mark of ten.</summary>
    public void OnButtonVolumeUp()
    {
        VolumeBar.Move(1);
    }

    /// <summary>
    /// The volume bar moved (a key, a press or a drag on it, or its buttons): store the new volume
    /// and apply it at once. A key step clicks, so the player hears the new level; a drag clicks once,
    /// when it is let go (the bar's own button).
    /// </summary>
    public void OnVolumeChanged()
    {
        SetSoundVolume(VolumeBar.Value);
        if (!Host.Input.PointerDown) OnButtonClickSound();
    }

    /// <summary>Stores a volume in percent (kept inside 0 to 100) and applies it with the switch as stored.</summary>
    public void SetSoundVolume(int percent)
    {
        soundVolume = Math.Clamp(percent, 0, FullVolume);
        Store.SetInt(Keys.SoundVolume, soundVolume);
        Store.Save();
        bool on = Store.GetInt(Keys.SoundOnOff) != -1;
        ApplyListenerVolume(on);
        ShowSoundIcon(on);
        ShowSoundVolume();
    }

    /// <summary>
    /// The reduced-motion toggle: flips the stored setting and saves it. The camera and the bursts read
    /// it where they move, so it shows at once and at every start.
    /// </summary>
    public void OnButtonReducedMotion()
    {
        Store.SetInt(Keys.ReducedMotion, Motion.Reduced(Store) ? 0 : 1);
        Store.Save();
        ShowMotion();
    }

    private void ShowMotion()
    {
        bool on = Motion.Reduced(Store);
        MotionButton?.SetColors(on ? GameLook.Accent : GameLook.Secondary);
        if (MotionText == null) return;
        MotionText.Text = on ? "ON" : "OFF";
        MotionText.Color = on ? GameLook.AccentText : GameLook.Text;
    }
}
