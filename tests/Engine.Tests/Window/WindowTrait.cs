using System.Diagnostics;
using System.Reflection;
using System.Text.RegularExpressions;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace RollRecall.Engine.Tests.Window;

/// <summary>
/// Keeps window tests out of the headless loop (<c>--filter "Category!=Window"</c>), which may run on a
/// desktop: a test that would open a window without the trait fails there, saying why, before any window
/// opens. Checked twice: when a window test is found (<see cref="WindowFactAttribute"/>), and when a
/// window is asked for (<see cref="RequireOfCaller"/>), which also catches a plain fact that uses one.
/// </summary>
public static partial class WindowTrait
{
    public const string Name = "Category", Value = "Window";

    /// <summary>Whether the type or method itself carries the trait (the filter reads no other place).</summary>
    public static bool On(MemberInfo member) => member.CustomAttributes.Any(a =>
        a.AttributeType == typeof(TraitAttribute) && a.ConstructorArguments is [var n, var v] && Equals(n.Value, Name) && Equals(v.Value, Value));

    public static string Missing(Type type, string method) =>
        $"{type.Name}.{method} opens a window but neither it nor its class carries [Trait(\"{Name}\", \"{Value}\")], so the headless loop would open it on the desktop";

    /// <summary>Why the test found lacks the trait, or null when it has it.</summary>
    public static string? Stray(ITestMethod test)
    {
        var type = test.TestClass.Class.ToRuntimeType();
        var method = test.Method.ToRuntimeMethod();
        return On(type) || On(method) ? null : Missing(type, method.Name);
    }

    /// <summary>Throws unless the test method on the calling thread's stack carries the trait.</summary>
    public static void RequireOfCaller()
    {
        foreach (var frame in new StackTrace().GetFrames())
        {
            if (frame.GetMethod() is not { DeclaringType: { } type } m) continue;
            // A lambda, a local function or an async test's body is compiled into a member, or a nested
            // type, named after the method it was written in.
            var name = m.Name;
            while (type.IsNested && type.Name.StartsWith('<'))
            {
                if (StateMachine().Match(type.Name) is { Success: true } sm) name = sm.Groups[1].Value;
                type = type.DeclaringType!;
            }
            if (WrittenIn().Match(name) is { Success: true } w) name = w.Groups[1].Value;
            var test = type.GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)
                .FirstOrDefault(t => t.Name == name && t.IsDefined(typeof(FactAttribute), inherit: true));
            if (test == null) continue;
            if (On(type) || On(test)) return;
            throw new InvalidOperationException(Missing(type, name));
        }
        throw new InvalidOperationException(
            $"a window was asked for outside a test method's own calls (another thread?), so its [Trait(\"{Name}\", \"{Value}\")] cannot be checked: ask for it from the test");
    }

    [GeneratedRegex(@"^<(\w+)>d__")]
    private static partial Regex StateMachine();

    [GeneratedRegex(@"^<(\w+)>")]
    private static partial Regex WrittenIn();

    /// <summary>
    /// The reason to skip for, or null to run. With CI=true nothing is skipped: the test runs and fails
    /// on what is missing, as a run that skipped the window tests must not pass for green.
    /// </summary>
    public static string? SkipUnlessCi(string? why) => Environment.GetEnvironmentVariable("CI") == "true" ? null : why;

    /// <summary>The first of the tools (separated by spaces) that is not on PATH, said as a reason.</summary>
    public static string? MissingTool(string tools)
    {
        var path = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':');
        foreach (var tool in tools.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            if (!path.Any(d => File.Exists(Path.Combine(d, tool))))
                return $"{tool} is not installed (scripts/test.sh installs it)";
        return null;
    }
}

/// <summary>Finds a window test as a fact does; one without the trait becomes a failure with the reason.</summary>
public sealed class WindowFactDiscoverer(IMessageSink sink) : FactDiscoverer(sink)
{
    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo factAttribute) =>
        WindowTrait.Stray(testMethod) is { } why
            ? [new ExecutionErrorTestCase(DiagnosticMessageSink, discoveryOptions.MethodDisplayOrDefault(), discoveryOptions.MethodDisplayOptionsOrDefault(), testMethod, why)]
            : base.Discover(discoveryOptions, testMethod, factAttribute);
}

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
