using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace RollRecall.Engine.Raylib;

/// <summary>
/// Keeps the terminal for the game's own words: the window library's log goes to the game's diagnostic
/// log instead of stdout, and the sound system's library (which prints dozens of lines on a machine
/// without a sound card) is told to keep quiet.
/// </summary>
public static unsafe class NativeLogs
{
    private static Action<string>? sink;

    /// <summary>Routes the window library's log lines to <paramref name="log"/>; call before the window opens.</summary>
    public static void RouteTo(Action<string> log)
    {
        sink = log;
        try
        {
            RL.SetTraceLogCallback(&OnTraceLog);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No native library: the window cannot open either, and says so itself.
        }
    }

    /// <summary>
    /// Silences the error printer of the system's sound library, when that library is there. The sound
    /// layer loads the same library later and finds the quiet handler in place.
    /// </summary>
    public static void QuietSoundLibrary()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)set)(&IgnoreSoundError);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTraceLog(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var line = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            sink?.Invoke($"raylib {(TraceLogLevel)level}: {line}");
        }
        catch (Exception)
        {
            // Never let a log line unwind into native code.
        }
    }

    // The real handler is variadic; the extra arguments are never read, so this shape is safe to call.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreSoundError(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }
}
