using RollRecall.Engine.Audio;
using static RollRecall.Engine.Audio.ClipSynth;

namespace RollRecall.Game.Content;

/// <summary>
/// The game's sound effects, made in code. Each is short and soft: the landing plink is heard on every
/// roll, at a pitch that keeps rising through a level, and the coin chime is played twelve times in a
/// quick row, so neither may be harsh or long.
/// </summary>
public static class Sounds
{
    /// <summary>Landing on a road block: a marimba-like wooden plink (E5 with its bright fourth partial).</summary>
    public static readonly AudioClip Plink = Finish("Plink", Mix(
        Tone(659.3f, 0.30f, 1.00f, decay: 0.085f, attack: 0.003f),
        Tone(1318.5f, 0.30f, 0.18f, decay: 0.045f, attack: 0.003f),
        Tone(2571f, 0.30f, 0.10f, decay: 0.020f, attack: 0.002f)),
        0.30f, peak: 0.75f);

    /// <summary>A coin: two quick bell notes, a fifth apart (E6 then B6).</summary>
    public static readonly AudioClip CoinChime = Finish("CoinChime", Mix(
        Tone(1318.5f, 0.34f, 0.70f, decay: 0.040f, attack: 0.002f),
        Tone(2637f, 0.34f, 0.12f, decay: 0.020f, attack: 0.002f),
        Tone(1975.5f, 0.30f, 0.80f, decay: 0.090f, attack: 0.002f, startAt: 0.045f),
        Tone(3951f, 0.30f, 0.10f, decay: 0.035f, attack: 0.002f, startAt: 0.045f)),
        0.34f, peak: 0.6f);

    /// <summary>A menu button: a short soft tick with a little body under it.</summary>
    public static readonly AudioClip ButtonClick = Finish("ButtonClick", Mix(
        Tone(1500f, 0.07f, 0.6f, decay: 0.010f, attack: 0.001f, wave: Waveform.Triangle),
        Tone(240f, 0.07f, 0.5f, decay: 0.018f, attack: 0.002f)),
        0.07f, peak: 0.6f);

    /// <summary>The play button: an upward blip, an octave glide with a quiet fifth above it.</summary>
    public static readonly AudioClip PlayClick = Finish("PlayClick", Mix(
        Tone(523.3f, 0.20f, 1.0f, decay: 0.070f, attack: 0.004f, glideTo: 1046.5f),
        Tone(784f, 0.20f, 0.3f, decay: 0.050f, attack: 0.004f, glideTo: 1568f, wave: Waveform.Triangle)),
        0.20f, peak: 0.7f);

    /// <summary>A soft crunch: a falling low thud with a short burst of muffled noise.</summary>
    public static readonly AudioClip Crush = Finish("Crush", Mix(
        Tone(120f, 0.35f, 1.0f, decay: 0.090f, attack: 0.003f, glideTo: 55f),
        Noise(0.35f, 0.8f, decay: 0.040f, attack: 0.002f, lowPassHz: 1200f, seed: 7)),
        0.35f, peak: 0.7f);

    /// <summary>Falling off the board: a soft whistle sliding down an octave and a half, fading as it goes.</summary>
    public static readonly AudioClip Fall = Finish("Fall", Mix(
        Tone(880f, 0.4f, 0.8f, decay: 0.16f, attack: 0.01f, glideTo: 320f, wave: Waveform.Triangle),
        Tone(1320f, 0.4f, 0.2f, decay: 0.10f, attack: 0.01f, glideTo: 480f)),
        0.4f, peak: 0.6f);

    /// <summary>A laser's beam: a bright buzz of two close tones sliding down, with a crackle over it.</summary>
    public static readonly AudioClip Zap = Finish("Zap", Mix(
        Tone(1760f, 0.3f, 0.6f, decay: 0.08f, attack: 0.002f, glideTo: 330f, wave: Waveform.Triangle),
        Tone(1810f, 0.3f, 0.4f, decay: 0.07f, attack: 0.002f, glideTo: 350f, wave: Waveform.Triangle),
        Noise(0.3f, 0.35f, decay: 0.03f, attack: 0.001f, lowPassHz: 6000f, seed: 11)),
        0.3f, peak: 0.6f);

    /// <summary>A sword's blade: a short swish of bright noise and a thin ring of steel after it.</summary>
    public static readonly AudioClip Slice = Finish("Slice", Mix(
        Noise(0.35f, 0.8f, decay: 0.035f, attack: 0.015f, lowPassHz: 7000f, seed: 5),
        Tone(2349f, 0.35f, 0.35f, decay: 0.09f, attack: 0.004f, startAt: 0.03f),
        Tone(3520f, 0.35f, 0.15f, decay: 0.06f, attack: 0.004f, startAt: 0.03f)),
        0.35f, peak: 0.6f);

    public static IReadOnlyList<AudioClip> All { get; } = new[] { Plink, CoinChime, ButtonClick, PlayClick, Crush, Fall, Zap, Slice };
}
