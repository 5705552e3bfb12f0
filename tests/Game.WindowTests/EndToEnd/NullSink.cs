using System.Diagnostics;

namespace RollRecall.Game.Tests.EndToEnd;

/// <summary>
/// A private sound server with one null sink, "rec", to hear what a game plays without a sound card:
/// its own home and runtime folder (never the user's server), a game started while
/// <see cref="Route"/> holds plays into it, and <see cref="Record"/> taps the sink's monitor.
/// </summary>
internal sealed class NullSink : IDisposable
{
    public const int Rate = 44100;
    private readonly string dir;
    private readonly Process server;
    private readonly string socket;

    public static string? WhyUnavailable()
    {
        foreach (var tool in new[] { "pulseaudio", "pactl", "parec" })
            if (!(Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, tool))))
                return $"{tool} is not installed (pulseaudio and pulseaudio-utils)";
        return null;
    }

    public NullSink()
    {
        dir = Path.Combine(Path.GetTempPath(), "rr-sink-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Path.Combine(dir, "home"));
        Directory.CreateDirectory(Path.Combine(dir, "run"));
        socket = Path.Combine(dir, "run", "native");
        var psi = Psi("pulseaudio", "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no",
            "-L", "module-native-protocol-unix auth-anonymous=1", "-L", $"module-null-sink sink_name=rec rate={Rate}");
        server = Process.Start(psi)!;
        _ = server.StandardOutput.ReadToEndAsync();
        _ = server.StandardError.ReadToEndAsync();
        var sw = Stopwatch.StartNew();
        while (Tool("pactl", "set-default-sink", "rec") != 0)
        {
            if (server.HasExited || sw.Elapsed > TimeSpan.FromSeconds(20))
            {
                Dispose();
                throw new InvalidOperationException("the private sound server did not start");
            }
            Thread.Sleep(100);
        }
    }

    private ProcessStartInfo Psi(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["HOME"] = Path.Combine(dir, "home");
        psi.Environment["PULSE_RUNTIME_PATH"] = Path.Combine(dir, "run");
        psi.Environment["PULSE_SERVER"] = "unix:" + socket;
        return psi;
    }

    private int Tool(string tool, params string[] args)
    {
        using var p = Process.Start(Psi(tool, args))!;
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        if (p.WaitForExit(10000)) return p.ExitCode;
        p.Kill();
        return -1;
    }

    /// <summary>
    /// Points every program this test process starts while it is held at this server (the game finds
    /// its sound server through the environment); put back as it was on dispose.
    /// </summary>
    public IDisposable Route() => new Routing("unix:" + socket);

    private sealed class Routing : IDisposable
    {
        private readonly string? before = Environment.GetEnvironmentVariable("PULSE_SERVER");
        public Routing(string server) => Environment.SetEnvironmentVariable("PULSE_SERVER", server);
        public void Dispose() => Environment.SetEnvironmentVariable("PULSE_SERVER", before);
    }

    /// <summary>Starts recording the sink (mono, 16 bits) and returns once the recorder is taking sound.</summary>
    public Recording Record() => new(Process.Start(Psi("parec", "-d", "rec.monitor", "--raw", "--format=s16le",
        $"--rate={Rate}", "--channels=1", "--latency-msec=20"))!);

    public void Dispose()
    {
        if (!server.HasExited) server.Kill(entireProcessTree: true);
        server.WaitForExit(5000);
        server.Dispose();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>What the sink played from the moment a recording started.</summary>
internal sealed class Recording : IDisposable
{
    private readonly Process parec;
    private readonly List<short> samples = new();
    private readonly Task reader;

    public Recording(Process parec)
    {
        this.parec = parec;
        _ = parec.StandardError.ReadToEndAsync();
        reader = Task.Run(Read);
        // A null sink runs in real time: once samples arrive, the recorder is taking what plays.
        if (!SpinWait.SpinUntil(() => Seconds > 0.05, TimeSpan.FromSeconds(10)))
            throw new InvalidOperationException("the recorder took no sound from the sink");
    }

    private void Read()
    {
        var stream = parec.StandardOutput.BaseStream;
        var buffer = new byte[4096];
        int carry = -1;
        int n;
        while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            lock (samples)
            {
                int i = 0;
                if (carry >= 0) { samples.Add((short)(carry | (buffer[0] << 8))); carry = -1; i = 1; }
                for (; i + 1 < n; i += 2) samples.Add((short)(buffer[i] | (buffer[i + 1] << 8)));
                if (i < n) carry = buffer[i];
            }
        }
    }

    /// <summary>Seconds of sound recorded so far.</summary>
    public double Seconds { get { lock (samples) return samples.Count / (double)NullSink.Rate; } }

    /// <summary>The loudest sample so far, 0 (silence) to 1 (full scale).</summary>
    public double Peak
    {
        get
        {
            lock (samples)
            {
                int peak = 0;
                foreach (var s in samples) peak = Math.Max(peak, Math.Abs((int)s));
                return peak / 32768.0;
            }
        }
    }

    /// <summary>Waits until the recording holds at least this much more sound than now, within a bound.</summary>
    public void RecordFor(double seconds)
    {
        double until = Seconds + seconds;
        if (!SpinWait.SpinUntil(() => Seconds >= until, TimeSpan.FromSeconds(seconds + 20)))
            throw new TimeoutException("the recorder stopped taking sound");
    }

    public void Dispose()
    {
        if (!parec.HasExited) parec.Kill();
        parec.WaitForExit(5000);
        reader.Wait(5000);
        parec.Dispose();
    }
}
