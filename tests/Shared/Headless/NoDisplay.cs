using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace RollRecall.Tests.Shared;

/// <summary>
/// Linked into every unit and proof project, which run on developers' desktops with no virtual display
/// around them. A test here that opens a window anyway (forgotten in the wrong project, or starting the
/// game by hand) must fail rather than open it on the desktop and type into whatever has the focus: before
/// any test runs, the display is taken from this process and from every process it starts, so such a
/// window has nowhere to open. The window drivers live only in the window-test projects, and the build
/// stops a unit project that references one (tests/Shared/Headless/Headless.targets).
/// </summary>
internal static partial class NoDisplay
{
    /// <summary>What an X11 or Wayland client reads to find the desktop.</summary>
    public static readonly string[] Variables = ["DISPLAY", "WAYLAND_DISPLAY"];

    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "A test assembly: it must hold before its first test, whichever runs first.")]
    internal static void TakeTheDisplayAway()
    {
        foreach (var name in Variables)
        {
            // The managed copy is what child processes inherit; the native one is what a window library
            // loaded into this process reads.
            Environment.SetEnvironmentVariable(name, null);
            if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) _ = unsetenv(name);
        }
    }

    [DllImport("libc", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int unsetenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libc")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern IntPtr getenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    /// <summary>Whether a native library in this process would still find the variable.</summary>
    public static bool SetNatively(string name) => (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) && getenv(name) != IntPtr.Zero;

    /// <summary>The tests of an assembly that carry the window trait (on the method or its class).</summary>
    public static IEnumerable<string> WindowTestsIn(Assembly assembly) =>
        from type in assembly.GetTypes()
        from method in type.GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
        where method.IsDefined(typeof(FactAttribute), inherit: true) && (IsWindow(type) || IsWindow(method))
        select $"{type.FullName}.{method.Name}";

    private static bool IsWindow(MemberInfo member) => member.CustomAttributes.Any(a =>
        a.AttributeType == typeof(TraitAttribute) && a.ConstructorArguments is [var n, var v] && Equals(n.Value, "Category") && Equals(v.Value, "Window"));
}

/// <summary>The guard above, checked in each project it is linked into.</summary>
public class NoDisplayTests
{
    [Fact]
    public void No_display_is_left_to_this_process_or_its_children()
    {
        foreach (var name in NoDisplay.Variables)
        {
            Assert.Null(Environment.GetEnvironmentVariable(name));
            Assert.False(NoDisplay.SetNatively(name), name + " is still set for the window library");
        }
        if (!OperatingSystem.IsLinux()) return;
        // What a child sees, the game started by a test among them.
        var psi = new System.Diagnostics.ProcessStartInfo("env") { RedirectStandardOutput = true, UseShellExecute = false };
        using var env = System.Diagnostics.Process.Start(psi)!;
        var seen = env.StandardOutput.ReadToEnd();
        Assert.True(env.WaitForExit(TimeSpan.FromSeconds(30)), "env did not finish");
        Assert.DoesNotContain(seen.Split('\n'), l => NoDisplay.Variables.Any(v => l.StartsWith(v + "=", StringComparison.Ordinal)));
    }

    [Fact]
    public void No_window_test_is_kept_in_a_headless_project()
    {
        var strays = NoDisplay.WindowTestsIn(typeof(NoDisplayTests).Assembly).ToList();
        Assert.True(strays.Count == 0,
            "window tests (trait Category=Window) belong in tests/Game.WindowTests or tests/Engine.WindowTests; found here:\n" + string.Join("\n", strays));
    }
}
