using System.Runtime.InteropServices;

namespace RollRecall.Engine.Raylib;

/// <summary>
/// Finds the native raylib library before anything calls into it. Without it the first call throws
/// from wherever it happens to be; asked first, the game can say in one line what is missing.
/// </summary>
public static class WindowLibrary
{
    /// <summary>The library's file name on this system.</summary>
    public static string FileName =>
        OperatingSystem.IsWindows() ? "raylib.dll" : OperatingSystem.IsMacOS() ? "libraylib.dylib" : "libraylib.so";

    /// <summary>Why raylib cannot be loaded here, or null when it loads (as the bindings will load it).</summary>
    public static string? Problem()
    {
        // The bindings' own assembly: the same places are searched as for their calls (beside the
        // executable, inside a single-file build, then the system's library folders).
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out _)) return null;
        return $"the window library {FileName} (raylib 5.5) is missing: it belongs beside the executable or in the system's library folders";
    }
}
