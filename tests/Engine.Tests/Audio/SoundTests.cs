/*
 * Checks how sounds are requested and what the game's own clips contain. The playback tests run a
 * Host with a HeadlessAudio device, which records each play instead of sounding it, and compare
 * the records with the source's settings and the listener volume. The clip tests read the samples
 * in Sounds directly and hold them to limits on length, loudness and offset.
 */
using RollRecall.Engine.Audio;
using RollRecall.Game.Content;

namespace RollRecall.Engine.Tests.Audio;

public class SoundPlaybackTests
{
    /// <summary>
    /// Supplies a host that has already run one frame with the source in place. The cast relies on
    /// a new Host starting out with a HeadlessAudio device and throws if that changes.
    /// </summary>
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
            // The pitch is raised after the play, so play i is recorded at 1 + 0.05 x i: 1.95 for
            // the twentieth, and 2 for the chime that follows the loop.
            source.PlayOneShot(Sounds.Plink);
            source.pitch += 0.05f;
            host.RunFrames(1);
        }
        source.PlayOneShot(Sounds.CoinChime, 4f);

        Assert.Equal(21, audio.Played.Count);
        Assert.All(audio.Played.Take(20), p => Assert.Equal("Plink", p.Clip));
        Assert.Equal(1f, audio.Played[0].Pitch, 4);
        Assert.Equal(1.95f, audio.Played[19].Pitch, 4);
        Assert.Equal(2f, audio.Played[20].Pitch, 4);
        Assert.All(audio.Played.Take(20), p => Assert.Equal(0.5f, p.Volume));
        Assert.Equal(1f, audio.Played[20].Volume); // 0.5 x 4 is clamped to full
        Assert.True(audio.Played[19].Time > audio.Played[0].Time);
        // No frame runs after the last play, so its recorded time must equal the host's current
        // time.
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
        // Frames have to run after LoadScene before the new scene is checked as active.
        host.RunFrames(2);
        Assert.Equal("B", host.ActiveScene);
        Assert.Equal(0f, host.ListenerVolume);
        Assert.Equal(0f, host.AudioDevice.MasterVolume);

        // A device installed later (the real backend at start-up) takes the current listener volume.
        var later = new HeadlessAudio();
        host.AudioDevice = later;
        Assert.Equal(0f, later.MasterVolume);

        // Changing the volume after the swap shows that the host now drives the new device, not
        // just that it copied the value once on installing it.
        host.ListenerVolume = 1f;
        host.LoadScene("A");
        host.RunFrames(2);
        Assert.Equal(1f, later.MasterVolume);
    }
}

public class GameClipTests
{
    /// <summary>
    /// Passes names instead of clips, so each case is listed under a readable name; the test looks
    /// the clip up again, and Single fails if two clips share one.
    /// </summary>
    public static TheoryData<string> ClipNames()
    {
        var data = new TheoryData<string>();
        foreach (var c in Sounds.All) data.Add(c.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void Clip_is_short_audible_centred_and_never_clips(string name)
    {
        var clip = Sounds.All.Single(c => c.Name == name);
        var s = clip.Samples;

        Assert.Equal(44100, clip.SampleRate);
        // The limits are in seconds.
        Assert.InRange(clip.Length, 0.03f, 0.4f);
        Assert.All(s, v => Assert.True(float.IsFinite(v)));

        float peak = s.Max(MathF.Abs);
        // Summing in double keeps rounding over thousands of samples out of the mean and the rms.
        double mean = s.Average(v => (double)v);
        double rms = Math.Sqrt(s.Average(v => (double)v * v));
        // The peak bound keeps a clip below full scale, the mean near 0 rules out a constant
        // offset, and the rms floor catches a clip that is almost silent apart from one spike.
        Assert.InRange(peak, 0.3f, 0.9f);
        Assert.InRange(mean, -0.005, 0.005);
        Assert.True(rms > 0.02, $"rms {rms}");
        // Starts and ends at rest, so neither end clicks.
        Assert.InRange(Math.Abs(s[0]), 0f, 0.01f);
        Assert.InRange(Math.Abs(s[^1]), 0f, 0.01f);
    }

    [Fact]
    public void Clips_are_distinct_sounds()
    {
        var names = Sounds.All.Select(c => c.Name).ToArray();
        Assert.Equal(names.Length, names.Distinct().Count());
        // The count is fixed, so adding or removing a clip in Sounds means changing this number as
        // well.
        Assert.Equal(6, names.Length);
        Assert.NotEqual(Sounds.Plink.Samples.Length, Sounds.ButtonClick.Samples.Length);
    }
}
