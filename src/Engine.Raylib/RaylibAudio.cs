using Raylib_cs;
using RollRecall.Engine.Audio;
using static Raylib_cs.Raylib;


namespace RollRecall.Engine.Raylib;

/// <summary>
/// Plays the game's clips through Raylib's sound device. Clips are turned into in-memory WAV files and
/// loaded the first time they play. Each clip gets a few voices (the loaded sound plus aliases that
/// share its samples), used in turn, so a quick run of the same chime overlaps instead of cutting
/// itself off. Without a sound device, or without Raylib's native library, the game runs silent: every
/// call stays safe and the log says so once.
/// </summary>
public sealed class RaylibAudio : IAudioDevice, IDisposable
{
    /// <summary>Voices per clip: the coin jingle plays twelve chimes 0.06 s apart, about five at once.</summary>
    public const int VoicesPerClip = 6;

    private sealed class Voices
    {
        public Sound[] Sounds = Array.Empty<Sound>();
        public int Next;
    }

    private readonly Action<string> log;
    private readonly Dictionary<AudioClip, Voices?> loaded = new(ReferenceEqualityComparer.Instance);
    private readonly bool ownsDevice;
    private float masterVolume = 1f;
    private bool available;
    private bool closed;

    public RaylibAudio(Action<string>? log = null) : this(log, OpenRaylibDevice) { }

    /// <summary>
    /// Opens the device through <paramref name="openDevice"/>, which answers whether the device is ready
    /// and whether this instance opened it; tests pass one that fails the way a missing native library does.
    /// </summary>
    internal RaylibAudio(Action<string>? log, Func<(bool ready, bool opened)> openDevice)
    {
        this.log = log ?? (_ => { });
        try
        {
            (available, ownsDevice) = openDevice();
            if (!available)
                this.log("sound: no sound device could be opened; the game runs silent");
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            available = false;
            ownsDevice = false;
            this.log($"sound: Raylib's native library could not be loaded ({ex.GetType().Name}); the game runs silent");
        }
    }

    private static (bool ready, bool opened) OpenRaylibDevice()
    {
        // The device is process-wide; a second instance shares an open one rather than reopening it.
        if (IsAudioDeviceReady()) return (true, false);
        InitAudioDevice();
        bool ready = IsAudioDeviceReady();
        return (ready, ready);
    }

    public bool Available => available && !closed;

    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            if (Available) SetMasterVolume(masterVolume);
        }
    }

    public void PlayOneShot(AudioClip clip, float pitch, float volume)
    {
        if (!Available || clip == null) return;
        var voices = VoicesOf(clip);
        if (voices == null) return;
        var sound = PickVoice(voices);
        SetSoundPitch(sound, float.IsFinite(pitch) ? Math.Clamp(pitch, 0.05f, 8f) : 1f);
        SetSoundVolume(sound, float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f);
        PlaySound(sound);
    }

    private static Sound PickVoice(Voices v)
    {
        // Prefer an idle voice; when all are busy the oldest one in turn is restarted.
        for (int k = 0; k < v.Sounds.Length; k++)
        {
            int i = (v.Next + k) % v.Sounds.Length;
            if (!IsSoundPlaying(v.Sounds[i]))
            {
                v.Next = (i + 1) % v.Sounds.Length;
                return v.Sounds[i];
            }
        }
        var s = v.Sounds[v.Next];
        v.Next = (v.Next + 1) % v.Sounds.Length;
        return s;
    }

    private Voices? VoicesOf(AudioClip clip)
    {
        if (loaded.TryGetValue(clip, out var v)) return v;
        v = Load(clip);
        loaded[clip] = v;
        return v;
    }

    private Voices? Load(AudioClip clip)
    {
        if (clip.Samples.Length == 0 || clip.SampleRate <= 0)
        {
            log($"sound: clip '{clip.Name}' has no samples; it stays silent");
            return null;
        }
        var wave = LoadWaveFromMemory(".wav", WavEncoder.Encode(clip));
        if (!IsWaveValid(wave))
        {
            log($"sound: clip '{clip.Name}' could not be loaded; it stays silent");
            return null;
        }
        var main = LoadSoundFromWave(wave);
        UnloadWave(wave);
        if (!IsSoundValid(main))
        {
            log($"sound: clip '{clip.Name}' could not be made into a sound; it stays silent");
            return null;
        }
        var sounds = new Sound[VoicesPerClip];
        sounds[0] = main;
        for (int i = 1; i < sounds.Length; i++) sounds[i] = LoadSoundAlias(main);
        return new Voices { Sounds = sounds };
    }

    /// <summary>Unloads every sound and closes the device if this instance opened it. Safe to call twice.</summary>
    public void Close()
    {
        if (closed) return;
        closed = true;
        if (!available) return;
        foreach (var v in loaded.Values)
        {
            if (v == null) continue;
            for (int i = 1; i < v.Sounds.Length; i++) UnloadSoundAlias(v.Sounds[i]);
            UnloadSound(v.Sounds[0]);
        }
        loaded.Clear();
        if (ownsDevice) CloseAudioDevice();
    }

    public void Dispose() => Close();
}
