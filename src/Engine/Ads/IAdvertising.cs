namespace RollRecall.Engine.Ads;

/// <summary>The advertising service: its outcome is never reported back to the game.</summary>
public interface IAdvertising
{
    bool IsSupported { get; }
    void Initialize(string gameId, bool testMode);
    /// <summary>An advert can be shown now for the default placement.</summary>
    bool IsReady();
    void Show(string placement);
}
