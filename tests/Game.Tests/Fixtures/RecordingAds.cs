using RollRecall.Engine.Ads;

namespace RollRecall.Game.Tests.Fixtures;

/// <summary>An advertising service that answers as told and remembers what the game asked of it.</summary>
public sealed class RecordingAds : IAdvertising
{
    public bool IsSupported { get; set; } = true;
    public bool Ready { get; set; }
    public List<(string GameId, bool TestMode)> Initialized { get; } = new();
    public List<string> Shown { get; } = new();

    public void Initialize(string gameId, bool testMode) => Initialized.Add((gameId, testMode));
    public bool IsReady() => Ready;
    public void Show(string placement) => Shown.Add(placement);
}
