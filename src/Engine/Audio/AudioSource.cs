namespace RollRecall.Engine.Audio;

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
