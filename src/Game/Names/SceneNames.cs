namespace RollRecall.Game;

/// <summary>
/// Every name that components use to find each other in a scene, spelled once: scene names, object
/// names, tags, animator parameters, clip names, the shader property, advert placements and the build
/// setting keys. Scene builders and components both read them from here, so a typo cannot split them.
/// The saved-progress keys live in <see cref="Keys"/>.
/// </summary>
public static class SceneNames
{
    /// <summary>Scenes loaded by a literal name.</summary>
    public static class Scenes
    {
        public const string Game = "Game";
        public const string Extra = "Extra";
        public const string SkinGenerator = "SkinGenerator";
    }

    /// <summary>Scene objects found by name (first active object with exactly this name).</summary>
    public static class Names
    {
        public const string MainCamera = "Main Camera";
        public const string CanvasM = "Canvas_M";
        public const string CameraHolder = "CameraHolder";
        public const string GameManager = "GameManager";
        public const string BlockManager = "BlockManager";
        public const string SettingsMenu = "SettingsMenu";
        public const string LevelNumber = "LevelNumber";
        public const string TimerText = "TimerText";
        public const string Crystal = "Crystal";
        public const string TargetRotateCam = "TargetRotateCam";
        public const string TargetRotateCam2 = "TargetRotateCam_2";
        public const string TargetRotateCam3 = "TargetRotateCam_3";
        public const string TargetRotateCam4 = "TargetRotateCam_4";
        public const string Coins = "Coins";
        public const string CrystalCollectParticleClone = "CrystalCollectParticle(Clone)";
        public const string LaserSClone = "LaserS(Clone)";
        public const string EndGameUI = "EndGameUI";
        public const string PlayerMoveSound = "PlayerMoveSound";
        public const string PlayerPref = "PlayerPref";
        public const string SwipeController = "SwipeController";
        public const string Framing = "Framing";
        public const string WhereItWentWrong = "WhereItWentWrong";
        /// <summary>The in-play overlay under "Canvas_M" that the pause screen hides and shows.</summary>
        public const string PlayCanvas = "PlayCanvas";
        public const string Manager = "Manager";
        public const string CrystalLight = "CrystalLight";
        public const string Monu2 = "Monu_2";
        public const string TargetRotate = "TargetRotate";
        public const string Canvas = "Canvas";
        public const string CanvasGenerateSkin = "CanvasGenerateSkin";
        public const string Generate = "Generate";
        /// <summary>Spelt so on purpose: the skin room's slot is matched letter for letter.</summary>
        public const string MidleTrigger = "Midle Trigger";
        /// <summary>Names of the currently selected control that the skin carousel compares.</summary>
        public const string Buy = "Buy";
        public const string Select = "Select";
        /// <summary>Child path under a skin-room skin to the renderer whose material is shown.</summary>
        public const string SkinMaterialPath = "Player/Pref/Cube/default";
    }

    /// <summary>Tags, compared as exact strings.</summary>
    public static class Tags
    {
        public const string PlayerHolder = "PlayerHolder";
        public const string Player = "Player";
        public const string RoadBlock = "RoadBlock";
        public const string Crystal = "Crystal";
        public const string Spike = "Spike";
        public const string OffGround = "offGround";
        public const string Coin = "Coin";
        public const string CoinText = "CoinText";
        public const string RTrigger = "R_Trigger";
        public const string PlayerSelect = "PlayerSelect";
    }

    /// <summary>Boolean parameters of animation state machines.</summary>
    public static class Params
    {
        public const string ShowS = "ShowS";
        public const string OkClick = "okClick";
        public const string OkClick2 = "okClick2";
        public const string LaserActive = "LaserActive";
        public const string BigLActive = "BigLActive";
        public const string MonuGen = "MonuGen";
        public const string TapAnim = "TapAnim";
        public const string CoinFade = "CoinFade";
        public const string ScaleB = "Scale_B";
    }

    /// <summary>Clips played by name.</summary>
    public static class Clips
    {
        public const string FadeOutAnim = "FadeOutAnim";
    }

    /// <summary>Named colour properties of materials.</summary>
    public static class ShaderProperties
    {
        public const string EmissionColor = Engine.Rendering.Material.EmissionProperty;
    }

    /// <summary>Advert placements asked of the advertising service.</summary>
    public static class Placements
    {
        public const string Video = Engine.Ads.LocalAdvertising.Video;
        public const string RewardedVideo = Engine.Ads.LocalAdvertising.RewardedVideo;
    }

    /// <summary>Keys of the build settings (Host.Settings) that the game reads; the app fills them.</summary>
    public static class BuildSettings
    {
        /// <summary>The advertising game identifier, a seven-digit decimal string.</summary>
        public const string AdvertisingGameId = "AdvertisingGameId";
        /// <summary>The data folder the game keeps its files in (the editor's maps among them).</summary>
        public const string DataFolder = "DataFolder";
    }
}
