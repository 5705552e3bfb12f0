/*
 * Exercises the Raylib audio backend and the WAV bytes it is fed, on machines with or without a
 * sound device. Two synthesised clips serve as input: they are played through RaylibAudio in its
 * working, silent and closed states, and one is encoded by WavEncoder and read back both by hand
 * and by Raylib's own loader. Log lines are collected in a list, which is how the tests see that a
 * fallback was reported.
 */
using System.Buffers.Binary;
using RollRecall.Engine.Audio;
using RollRecall.Engine.Raylib;
using static RollRecall.Engine.Audio.ClipSynth;

namespace RollRecall.Engine.Tests.Audio;

/// <summary>
/// The real backend where no sound device exists (this machine and CI have none). Raylib's native
/// library does load here, so the device path itself is exercised; the missing-library path is
/// exercised through the constructor's device opener.
/// </summary>
public class RaylibAudioTests
{
    private static readonly AudioClip Plink = Finish("Plink", Tone(659.3f, 0.3f, 1f, decay: 0.085f), 0.3f, peak: 0.75f);
    private static readonly AudioClip Chime = Finish("Chime", Mix(
        Tone(1318.5f, 0.34f, 0.7f, decay: 0.04f), Tone(1975.5f, 0.3f, 0.8f, decay: 0.09f, startAt: 0.045f)), 0.34f, peak: 0.6f);
    private static readonly AudioClip[] Clips = { Plink, Chime };

    [Fact]
    public void Without_a_sound_device_it_runs_silent_says_so_once_and_every_call_is_safe()
    {
        var lines = new List<string>();
        var audio = new RaylibAudio(lines.Add);
        try
        {
            // Either outcome passes, so the test holds on a desktop with speakers too: silence has
            // to be announced by exactly one line, and a working device must not announce it.
            if (!audio.Available)
                Assert.Single(lines, l => l.Contains("silent", StringComparison.Ordinal));
            else
                Assert.DoesNotContain(lines, l => l.Contains("silent", StringComparison.Ordinal));
            // Taken after construction, so the later check proves that the calls in between add no
            // lines while silent.
            int before = lines.Count;

            audio.MasterVolume = 0.25f;
            // Asks for two more voices than a clip has, so the calls also cover the case where the
            // voices run out.
            foreach (var clip in Clips)
                for (int i = 0; i < RaylibAudio.VoicesPerClip + 2; i++) audio.PlayOneShot(clip, 1f + i * 0.05f, 0.8f);
            // An empty clip with a NaN pitch and an infinite volume must pass without an
            // exception.
            audio.PlayOneShot(new AudioClip("empty", Array.Empty<float>()), float.NaN, float.PositiveInfinity);
            audio.MasterVolume = float.NaN;

            // NaN is not stored and does not leave the earlier 0.25 in place; the volume reads
            // back as full.
            Assert.Equal(1f, audio.MasterVolume);
            if (!audio.Available) Assert.Equal(before, lines.Count);
        }
        finally
        {
            // Closing twice must be harmless, and a play after closing must do nothing worse than
            // stay quiet.
            audio.Close();
            audio.Close();
        }
        Assert.False(audio.Available);
        audio.PlayOneShot(Plink, 1f, 1f);
    }

    [Fact]
    public void A_missing_native_library_falls_back_to_silence_with_a_clear_line()
    {
        var lines = new List<string>();
        // The opener throws inside the constructor, which has to catch it and still yield a usable
        // object. The volume is remembered even though nothing can be heard.
        using var audio = new RaylibAudio(lines.Add, () => throw new DllNotFoundException("raylib"));
        Assert.False(audio.Available);
        var line = Assert.Single(lines);
        Assert.Contains("native library", line);
        Assert.Contains("silent", line);
        audio.MasterVolume = 0.5f;
        audio.PlayOneShot(Chime, 1f, 1f);
        Assert.Equal(0.5f, audio.MasterVolume);
    }

    [Fact]
    public void The_in_memory_wav_is_what_raylib_loads_sample_for_sample()
    {
        var clip = Chime;
        var bytes = WavEncoder.Encode(clip);

        // Each sample takes two bytes after the header, and the size field at offset 4 leaves out
        // the first eight bytes of the file.
        Assert.Equal(WavEncoder.HeaderSize + clip.Samples.Length * 2, bytes.Length);
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        for (int i = 0; i < clip.Samples.Length; i += 97)
        {
            // One 16-bit step is about 0.00003, so the tolerance of 0.0001 allows for rounding but
            // not for a wrong scale or a shifted sample.
            float back = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(WavEncoder.HeaderSize + i * 2)) / 32767f;
            Assert.Equal(clip.Samples[i], back, 0.0001f);
        }

        // Decoding needs no sound device, so the real loader checks the header.
        var wave = Raylib_cs.Raylib.LoadWaveFromMemory(".wav", bytes);
        try
        {
            Assert.True(Raylib_cs.Raylib.IsWaveValid(wave));
            Assert.Equal((uint)clip.Samples.Length, wave.SampleCount);
            Assert.Equal(44100u, wave.SampleRate);
            Assert.Equal(16u, wave.SampleSize);
            Assert.Equal(1u, wave.Channels);
        }
        finally { Raylib_cs.Raylib.UnloadWave(wave); }
    }

    [Fact]
    public void Out_of_range_samples_are_clamped_not_wrapped()
    {
        var bytes = WavEncoder.Encode(new AudioClip("loud", new[] { 2f, -2f, float.NaN, 0.5f }));
        short At(int i) => BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(WavEncoder.HeaderSize + i * 2));
        // The range is symmetric, so -2 becomes -32767 and not -32768; NaN becomes silence. 0.5 x
        // 32767 = 16383.5 is rounded to 16384, where cutting off the fraction would give 16383.
        Assert.Equal(short.MaxValue, At(0));
        Assert.Equal(-short.MaxValue, At(1));
        Assert.Equal(0, At(2));
        Assert.Equal(16384, At(3));
    }
}
