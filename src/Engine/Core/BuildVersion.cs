using System.Reflection;

namespace RollRecall.Engine;

/// <summary>The version of this build, set once for every project in the build properties.</summary>
public static class BuildVersion
{
    /// <summary>The version as people read it: "1.0.0", or "1.1.0-beta.2" for a pre-release.</summary>
    public static string Text { get; } = Read(typeof(BuildVersion).Assembly);

    internal static string Read(Assembly assembly)
    {
        var v = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(v)) return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        // A build from source control may append "+commit": that belongs to the build, not the version.
        int plus = v.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? v : v[..plus];
    }
}
