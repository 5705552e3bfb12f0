namespace RollRecall.Engine.Audio;

/// <summary>
/// A tiny additive synthesiser for the game's short sound effects: decaying partials, a little noise,
/// mixed and finished so that a clip starts and ends at rest, has no DC offset and never clips.
/// Everything is deterministic, so a clip sounds the same on every run.
/// </summary>
public static class ClipSynth
{
    public const int SampleRate = 44100;

    /// <summary>
    /// One partial: a quick linear attack, then exponential decay with the given time constant
    /// (the level falls to 1/e after <paramref name="decay"/> seconds). The pitch may glide
    /// exponentially from <paramref name="frequency"/> to <paramref name="glideTo"/> over the tone.
    /// </summary>
    public static float[] Tone(float frequency, float seconds, float amplitude = 1f, float decay = 0.1f,
        float attack = 0.004f, Waveform wave = Waveform.Sine, float glideTo = 0f, float startAt = 0f)
    {
        if (!(frequency > 0f) || !float.IsFinite(frequency)) throw new ArgumentOutOfRangeException(nameof(frequency));
        int offset = Samples(startAt);
        int n = Samples(seconds);
        var s = new float[offset + n];
        double phase = 0;
        double ratio = glideTo > 0f ? Math.Log(glideTo / frequency) : 0.0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)SampleRate;
            double f = ratio != 0.0 ? frequency * Math.Exp(ratio * t / seconds) : frequency;
            phase += f / SampleRate;
            phase -= Math.Floor(phase);
            s[offset + i] = (float)(amplitude * Envelope(t, attack, decay) * Shape(wave, phase));
        }
        return s;
    }

    /// <summary>A burst of white noise under the same envelope, smoothed by a one-pole low-pass.</summary>
    public static float[] Noise(float seconds, float amplitude = 1f, float decay = 0.05f, float attack = 0.002f,
        float lowPassHz = 2000f, int seed = 1, float startAt = 0f)
    {
        int offset = Samples(startAt);
        int n = Samples(seconds);
        var s = new float[offset + n];
        var random = new Random(seed);
        double a = 1.0 - Math.Exp(-2.0 * Math.PI * Math.Max(lowPassHz, 1f) / SampleRate);
        double y = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)SampleRate;
            y += a * (random.NextDouble() * 2.0 - 1.0 - y);
            s[offset + i] = (float)(amplitude * Envelope(t, attack, decay) * y);
        }
        return s;
    }

    /// <summary>Adds the parts together; the result is as long as the longest.</summary>
    public static float[] Mix(params float[][] parts)
    {
        int n = 0;
        foreach (var p in parts) n = Math.Max(n, p.Length);
        var s = new float[n];
        foreach (var p in parts)
            for (int i = 0; i < p.Length; i++) s[i] += p[i];
        return s;
    }

    /// <summary>
    /// Makes a clip of exactly <paramref name="seconds"/>: removes any DC offset, fades the last few
    /// milliseconds so the end does not click, and scales the loudest sample to <paramref name="peak"/>.
    /// </summary>
    public static AudioClip Finish(string name, float[] mix, float seconds, float peak = 0.8f)
    {
        if (!(peak > 0f && peak <= 1f)) throw new ArgumentOutOfRangeException(nameof(peak));
        var s = new float[Samples(seconds)];
        Array.Copy(mix, s, Math.Min(mix.Length, s.Length));
        if (s.Length == 0) return new AudioClip(name, s, SampleRate);

        double mean = 0;
        foreach (var v in s) mean += v;
        mean /= s.Length;
        for (int i = 0; i < s.Length; i++) s[i] -= (float)mean;

        // Both ends ramp from silence: the DC removal above may have lifted the first sample.
        int edge = Math.Min(Samples(0.006f), s.Length / 4);
        for (int i = 0; i < edge; i++)
        {
            float g = i / (float)edge;
            s[i] *= g;
            s[s.Length - 1 - i] *= g;
        }

        float max = 0f;
        foreach (var v in s) max = Math.Max(max, Math.Abs(v));
        if (max > 0f)
        {
            float k = peak / max;
            for (int i = 0; i < s.Length; i++) s[i] *= k;
        }
        return new AudioClip(name, s, SampleRate);
    }

    private static int Samples(float seconds) =>
        float.IsFinite(seconds) && seconds > 0f ? (int)MathF.Round(seconds * SampleRate) : 0;

    private static double Envelope(double t, float attack, float decay)
    {
        double rise = attack > 0f ? Math.Min(1.0, t / attack) : 1.0;
        double fall = decay > 0f ? Math.Exp(-Math.Max(0.0, t - attack) / decay) : 1.0;
        return rise * fall;
    }

    private static double Shape(Waveform wave, double phase) => wave switch
    {
        Waveform.Triangle => phase < 0.25 ? 4 * phase : phase < 0.75 ? 2 - 4 * phase : 4 * phase - 4,
        _ => Math.Sin(2 * Math.PI * phase),
    };
}
