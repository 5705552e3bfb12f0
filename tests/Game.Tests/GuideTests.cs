using System.Reflection;
using System.Text.RegularExpressions;

namespace RollRecall.Game.Tests;

/// <summary>
/// The folder guides send a newcomer to a class and a member in one hop; a rename that leaves a guide
/// behind sends them nowhere. Every `Class.Member` or `folder/Class.Member` a guide names must be a
/// member declared by that class in the shipped assemblies, and a folder written before it must hold the class.
/// </summary>
public partial class GuideTests
{
    private static readonly string[] FileEndings = ["cs", "md", "txt", "json", "csproj", "slnx", "sh", "png", "glsl"];

    [Fact]
    public void Every_class_and_member_a_guide_names_exists()
    {
        string root = RepoRoot();
        string[] guides = Directory.GetFiles(Path.Combine(root, "src"), "README.md", SearchOption.AllDirectories);
        Assert.True(guides.Length >= 12, "the folder guides were not found under " + root);

        var types = ShippedTypes().ToLookup(t => t.Name.Split('`')[0]);
        string[] sources = Directory.GetFiles(Path.Combine(root, "src"), "*.cs", SearchOption.AllDirectories);
        var wrong = new List<string>();
        int checkedRefs = 0;
        foreach (string guide in guides)
        {
            string text = File.ReadAllText(guide);
            foreach (Match m in Reference().Matches(text))
            {
                string folder = m.Groups["folder"].Value, type = m.Groups["type"].Value, member = m.Groups["member"].Value;
                if (FileEndings.Contains(member)) continue;
                checkedRefs++;
                string where = Path.GetRelativePath(root, guide) + ": " + m.Value;
                if (!types[type].Any(t => HasMember(t, member)))
                {
                    wrong.Add(where + (types[type].Any() ? " (no such member)" : " (no such class)"));
                }
                else if (folder.Length > 0 && !DeclaredIn(sources, folder.TrimEnd('/'), type))
                {
                    wrong.Add(where + " (the class is not declared in that folder)");
                }
            }
        }

        Assert.True(checkedRefs > 100, "only " + checkedRefs + " references were read: the notation changed?");
        Assert.True(wrong.Count == 0, "guides name what is not there:\n" + string.Join("\n", wrong));
    }

    // Declared on the class itself: a guide that names an inherited hook the class never overrides
    // sends the reader to a file where the behaviour is not.
    private static bool HasMember(Type t, string member) =>
        t.GetMember(member, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
            | BindingFlags.Static | BindingFlags.DeclaredOnly).Length > 0;

    private static bool DeclaredIn(string[] sources, string folder, string type)
    {
        var declaration = new Regex(@"\b(class|record|struct|enum|interface)\s+" + Regex.Escape(type) + @"\b");
        string tail = Path.DirectorySeparatorChar + folder.Replace('/', Path.DirectorySeparatorChar);
        return sources.Any(f => Path.GetDirectoryName(f)!.EndsWith(tail, StringComparison.Ordinal)
            && declaration.IsMatch(File.ReadAllText(f)));
    }

    // Every assembly the game ships is copied beside the tests; the tests' own are left out.
    private static IEnumerable<Type> ShippedTypes() =>
        Directory.GetFiles(AppContext.BaseDirectory, "RollRecall*.dll")
            .Where(f => !Path.GetFileName(f).Contains("Test", StringComparison.Ordinal))
            .SelectMany(f => Assembly.LoadFrom(f).GetTypes());

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "RollRecall.slnx"))) return dir.FullName;
        }

        throw new InvalidOperationException("the repository root was not found above " + AppContext.BaseDirectory);
    }

    [GeneratedRegex(@"`(?<folder>(?:[\w.]+/)*)(?<type>[A-Z]\w*)\.(?<member>\w+)`")]
    private static partial Regex Reference();
}
