using System.Runtime.InteropServices;

namespace RollRecall.App;

/// <summary>
/// The Windows build is a windowed program, so a double-click opens no console window beside the game.
/// Started from a console, it joins that console, so --help, --version and --validate-maps still print
/// there (where output is redirected to a file or pipe, that is kept as it is).
/// </summary>
internal static partial class WindowsConsole
{
    private const int ParentProcess = -1;

    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        // Fails, harmlessly, when there is no console to join (a double-click from the desktop).
        _ = AttachConsole(ParentProcess);
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
