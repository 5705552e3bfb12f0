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

/// <summary>Plays sounds. Without a sound device the game runs silent.</summary>
public interface IAudioDevice
{
    bool Available { get; }
    void PlayOneShot(AudioClip clip, float pitch, float volume);
    /// <summary>Global listener volume, 0 silent to 1 full.</summary>
    float MasterVolume { get; set; }
}

public readonly record struct PlayedSound(string Clip, float Pitch, float Volume, double Time);

/// <summary>No device: every play is recorded, so tests can hear what the game played.</summary>
public sealed class HeadlessAudio : IAudioDevice
{
    private readonly List<PlayedSound> played = new();
    public Func<double> Clock { get; set; } = () => 0;
    public bool Available => false;
    public float MasterVolume { get; set; } = 1f;
    public IReadOnlyList<PlayedSound> Played => played;
    public void PlayOneShot(AudioClip clip, float pitch, float volume) => played.Add(new PlayedSound(clip.Name, pitch, volume, Clock()));
}

/// <summary>A source of one-shot sounds on a scene object, with its own pitch and volume.</summary>
public sealed class AudioSource : Component
{
    public float pitch = 1f;
    public float volume = 1f;
    public AudioClip? clip;

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null) return;
        Host.AudioDevice.PlayOneShot(oneShot, pitch, Math.Clamp(volume * volumeScale, 0f, 1f));
    }

    public void Play() => PlayOneShot(clip);
}
