namespace RollRecall.Engine.Audio;

/// <summary>A short mono sound held as samples in [-1, 1].</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => Samples.Length / (float)SampleRate;
    /// <summary>The backend's handle for the loaded sound.</summary>
    internal object? Handle;
    public override string ToString() => Name;
}
