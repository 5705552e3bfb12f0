using System.Diagnostics;

namespace RollRecall.Engine.Tests.Window;

/// <summary>
/// The external tools of the window tests (xdotool), each run within a bound: one that hangs is killed
/// and the test fails saying which call it was, instead of holding the run.
/// </summary>
public static class Tools
{
    public static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);

    /// <summary>Runs a tool; its exit code and output. Throws when it is missing or outlasts the bound.</summary>
    public static (int code, string output) Run(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        Process p;
        try { p = Process.Start(psi)!; }
        catch (System.ComponentModel.Win32Exception e) { throw new InvalidOperationException($"{tool} could not start ({e.Message}); scripts/test.sh installs it", e); }
        using (p)
        {
            var output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(Bound))
            {
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
                throw new TimeoutException($"{tool} {string.Join(' ', args)} did not finish in {Bound.TotalSeconds} s and was ended");
            }
            return (p.ExitCode, output.Result);
        }
    }

    /// <summary>Runs xdotool; true when it succeeded.</summary>
    public static bool Xdotool(params string[] args) => Run("xdotool", args).code == 0;
}
