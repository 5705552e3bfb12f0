namespace RollRecall.Engine.Ads;

/// <summary>A service that is never supported: no adverts at all.</summary>
public sealed class NoAdvertising : IAdvertising
{
    public bool IsSupported => false;
    public void Initialize(string gameId, bool testMode) { }
    public bool IsReady() => false;
    public void Show(string placement) { }
}
