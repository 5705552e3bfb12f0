using RollRecall.Engine.Rendering;

namespace RollRecall.Engine.Ads;

/// <summary>
/// How long the local adverts take and what their card shows. Durations are seconds of real
/// (unscaled) time; the card's words and picture are the game's own.
/// </summary>
public sealed record LocalAdvertisingOptions
{
    /// <summary>The card's headline: the game's name.</summary>
    public string Title { get; init; } = "";
    public string Tagline { get; init; } = "";
    /// <summary>Shown under the tagline, fitted into <see cref="LocalAdvertising.PictureSize"/> keeping its proportions.</summary>
    public Sprite? Picture { get; init; }
    /// <summary>
    /// Paints the picture when a card is first built, where no <see cref="Picture"/> is given: a picture
    /// painted in code is then not paid for in the game's start, before any card is due.
    /// </summary>
    public Func<Sprite>? PaintPicture { get; init; }
    /// <summary>The build setting that turns adverts on; when off the service reports unsupported.</summary>
    public bool Supported { get; init; } = true;
    /// <summary>From initialisation, or from the end of the last card, until the next advert is ready.</summary>
    public float LoadSeconds { get; init; } = 1.5f;
    public float VideoSeconds { get; init; } = 5f;
    public float VideoSkippableAfter { get; init; } = 3f;
    public float RewardedSeconds { get; init; } = 8f;
    /// <summary>A rewarded advert is watched to the end before it can be closed.</summary>
    public float RewardedSkippableAfter { get; init; } = 8f;
}
