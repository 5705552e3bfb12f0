namespace RollRecall.Engine.Audio;

/// <summary>Plays sounds. Without a sound device the game runs silent.</summary>
public interface IAudioDevice
{
    bool Available { get; }
    void PlayOneShot(AudioClip clip, float pitch, float volume);
    /// <summary>Global listener volume, 0 silent to 1 full.</summary>
    float MasterVolume { get; set; }
}
