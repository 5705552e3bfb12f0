namespace RollRecall.Engine.Audio;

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
