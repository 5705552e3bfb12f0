using RollRecall.Engine;

namespace RollRecall.Game;

/// <summary>The extra panel of the main scene: the extra scene behind a rewarded advert.</summary>
public sealed class ExtraLevelLoad : Component
{
    public SceneObject ExtraPanel;

    protected override void OnStart()
    {
        if (Host.Ads.IsSupported && Host.Settings.TryGetValue(SceneNames.BuildSettings.AdvertisingGameId, out var gameId))
            Host.Ads.Initialize(gameId, false);
    }

    public void OnButtonLoadExtra()
    {
        ExtraPanel.SetActive(true);
    }

    public void OnExtraClaim()
    {
        if (!Host.Ads.IsReady()) return;
        Host.LoadScene(SceneNames.Scenes.Extra);
        Host.Ads.Show(SceneNames.Placements.RewardedVideo);
    }
}
