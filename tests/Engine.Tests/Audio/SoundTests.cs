using RollRecall.Engine.Audio;
using static RollRecall.Engine.Audio.ClipSynth;

namespace RollRecall.Engine.Tests.Audio;

public class SoundPlaybackTests
{
    private static readonly AudioClip Plink = Finish("Plink", Tone(659.3f, 0.3f, 1f, decay: 0.085f), 0.3f, peak: 0.75f);
    private static readonly AudioClip Chime = Finish("Chime", Tone(1318.5f, 0.34f, 0.7f, decay: 0.04f), 0.34f, peak: 0.6f);

    private static (Host host, HeadlessAudio audio, AudioSource source) Fixture()
    {
        var host = new Host(seed: 1);
        var audio = (HeadlessAudio)host.AudioDevice;
        var source = host.CreateObject("PlayerMoveSound").AddComponent<AudioSource>();
        host.RunFrames(1);
        return (host, audio, source);
    }

    [Fact]
    public void Each_play_records_the_clip_and_the_pitch_volume_and_time_of_that_moment()
    {
        var (host, audio, source) = Fixture();
        source.volume = 0.5f;
        // Landing after landing the source's pitch climbs; each play must keep the pitch it had then.
        for (int i = 0; i < 20; i++)
        {
            source.PlayOneShot(Plink);
            source.pitch += 0.05f;
            host.RunFrames(1);
        }
        source.PlayOneShot(Chime, 4f);

        Assert.Equal(21, audio.Played.Count);
        Assert.All(audio.Played.Take(20), p => Assert.Equal("Plink", p.Clip));
        Assert.Equal(1f, audio.Played[0].Pitch, 4);
        Assert.Equal(1.95f, audio.Played[19].Pitch, 4);
        Assert.Equal(2f, audio.Played[20].Pitch, 4);
        Assert.All(audio.Played.Take(20), p => Assert.Equal(0.5f, p.Volume));
        Assert.Equal(1f, audio.Played[20].Volume); // 0.5 x 4 is clamped to full
        Assert.True(audio.Played[19].Time > audio.Played[0].Time);
        Assert.Equal(host.Time.Time, audio.Played[20].Time);
    }

    [Fact]
    public void Listener_volume_reaches_the_device_and_survives_scene_loads()
    {
        var host = new Host(seed: 1);
        host.RegisterScene("A", h => h.CreateObject("a"));
        host.RegisterScene("B", h => h.CreateObject("b"));
        host.LoadScene("A");
        host.RunFrames(2);

        host.ListenerVolume = 0f;
        host.LoadScene("B");
        host.RunFrames(2);
        Assert.Equal("B", host.ActiveScene);
        Assert.Equal(0f, host.ListenerVolume);
        Assert.Equal(0f, host.AudioDevice.MasterVolume);

        // A device installed later (the real backend at start-up) takes the current listener volume.
        var later = new HeadlessAudio();
        host.AudioDevice = later;
        Assert.Equal(0f, later.MasterVolume);

        host.ListenerVolume = 1f;
        host.LoadScene("A");
        host.RunFrames(2);
        Assert.Equal(1f, later.MasterVolume);
    }
}
