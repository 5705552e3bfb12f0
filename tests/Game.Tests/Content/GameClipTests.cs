/*
 * Checks the samples of the clips in Sounds.All. ClipNames supplies one theory case per name and
 * the theory finds the clip again by that name, so two clips sharing a name would make Single
 * throw.
 */
using RollRecall.Game.Content;

namespace RollRecall.Game.Tests.Content;

public class GameClipTests
{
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
        Assert.InRange(clip.Length, 0.03f, 0.4f);
        // Comes before the statistics because a single NaN would spoil the mean and RMS.
        Assert.All(s, v => Assert.True(float.IsFinite(v)));

        float peak = s.Max(MathF.Abs);
        double mean = s.Average(v => (double)v);
        double rms = Math.Sqrt(s.Average(v => (double)v * v));
        Assert.InRange(peak, 0.3f, 0.9f);
        Assert.InRange(mean, -0.005, 0.005);
        // Peak alone would pass one loud spike in near silence; the RMS floor demands energy
        // across the clip.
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
        // Adding or removing a clip means changing this count.
        Assert.Equal(8, names.Length);
        Assert.NotEqual(Sounds.Plink.Samples.Length, Sounds.ButtonClick.Samples.Length);
    }
}
