using System.Diagnostics;
using System.Reflection;
using System.Text.RegularExpressions;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace RollRecall.Tests.Shared;

/// <summary>
/// Shared by the engine's and the game's window-test projects (linked into each, as neither references the
/// other). Every window test carries the trait, so a filter can still pick them out of a run of the whole
/// solution (<c>--filter "Category!=Window"</c>, on a desktop): a test that would open a window without the
/// trait fails, saying why, before any window opens. Checked twice: when a window test is found
/// (<see cref="WindowFactAttribute"/>), and when a window or a game is asked for (<see cref="RequireOfCaller"/>),
/// which also catches a plain fact that uses one.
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

    /// <summary>
    /// Throws unless the test method on the calling thread's stack carries the trait. Off any test's stack
    /// (a fixture starting a game on a display of its own, say) there is no test to check: that throws too,
    /// unless <paramref name="offTestAllowed"/>, for callers whose window can never reach a desktop.
    /// </summary>
    public static void RequireOfCaller(bool offTestAllowed = false)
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
        if (offTestAllowed) return;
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

/// <summary>Finds a table of window cases as a theory does; one without the trait becomes a failure with the reason.</summary>
public sealed class WindowTheoryDiscoverer(IMessageSink sink) : TheoryDiscoverer(sink)
{
    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo theoryAttribute) =>
        WindowTrait.Stray(testMethod) is { } why
            ? [new ExecutionErrorTestCase(DiagnosticMessageSink, discoveryOptions.MethodDisplayOrDefault(), discoveryOptions.MethodDisplayOptionsOrDefault(), testMethod, why)]
            : base.Discover(discoveryOptions, testMethod, theoryAttribute);
}

/// <summary>
/// The folder of this run's pictures to look at: RR_LOOK_DIR when set (a name under /tmp/rr-shots, or a
/// path), else one made for this test process, so two suites on one machine never wipe each other's.
/// Said once on the console.
/// </summary>
public static class LookFolder
{
    private static readonly Lazy<string> Made = new(() =>
    {
        var given = Environment.GetEnvironmentVariable("RR_LOOK_DIR");
        var root = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "rr-shots");
        var dir = string.IsNullOrWhiteSpace(given)
            ? System.IO.Path.Combine(root, $"{DateTime.UtcNow:yyyyMMdd-HHmmss}-{Environment.ProcessId}")
            : System.IO.Path.Combine(root, given);
        Directory.CreateDirectory(dir);
        Console.Error.WriteLine($"window test pictures to look at: {dir}");
        return dir;
    });

    public static string Path => Made.Value;
}
