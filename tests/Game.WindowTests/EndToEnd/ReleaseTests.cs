/*
 * Builds or locates the release archives once, then tests them in two ways. One test unpacks the
 * Linux x64 archive and plays a roll in it with the SDK hidden; the other reads each platform's
 * archive into memory and checks names, permission bits and binary headers, so it can judge
 * platforms it cannot run. The fixture's folder and version give the archive names, and its
 * constructor must have finished before either test asks for one. The helpers at the end parse
 * just as much of the tar, zip, PNG and PE formats as the checks need.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using System.Text;
using RollRecall.Engine.Store;

namespace RollRecall.Game.Tests.EndToEnd;

/// <summary>
/// The archives of scripts/release.sh, built once for the tests below into a private folder (all five
/// platforms take about a minute). ROLLRECALL_DIST names a folder of archives built beforehand to test
/// those instead.
/// </summary>
public sealed class ReleaseBuild : IDisposable
{
    /// <summary>
    /// Five steps up from the test's output folder: framework, configuration, bin, project and
    /// tests. A different output layout would break the paths to the script, the icon and the
    /// package list.
    /// </summary>
    public static readonly string Root = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../.."));
    public readonly string Dist;
    public readonly string Version = CommandLineTests.BuildPropsVersion();
    /// <summary>
    /// True only when this object chose the folder itself; Dispose must not delete archives that
    /// were handed in.
    /// </summary>
    private readonly bool own;

    public ReleaseBuild()
    {
        var given = Environment.GetEnvironmentVariable("ROLLRECALL_DIST");
        if (!string.IsNullOrEmpty(given))
        {
            Dist = Path.GetFullPath(given);
            return;
        }
        own = true;
        Dist = Path.Combine(Path.GetTempPath(), "rr-release-" + Guid.NewGuid().ToString("N")[..8]);
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Root };
        psi.ArgumentList.Add(Path.Combine(Root, "scripts", "release.sh"));
        psi.Environment["RELEASE_DIST"] = Dist;
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the script runs. Read only after the wait, a full pipe
        // would block the script and the wait would last until its limit.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(20)))
        {
            // The script's child processes go too, as killing bash alone would leave them
            // building.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("scripts/release.sh took more than 20 minutes");
        }
        if (p.ExitCode != 0) throw new InvalidOperationException($"scripts/release.sh failed ({p.ExitCode}):\n{output.Result}\n{error.Result}");
    }

    /// <summary>
    /// Linux names end in .tar.gz and the others in .zip, so linux-arm64 gives
    /// RollRecall-{Version}-linux-arm64.tar.gz. The script must name its archives the same way.
    /// </summary>
    public string Archive(string rid) =>
        Path.Combine(Dist, $"RollRecall-{Version}-{rid}{(rid.StartsWith("linux", StringComparison.Ordinal) ? ".tar.gz" : ".zip")}");

    public void Dispose()
    {
        if (own && Directory.Exists(Dist)) Directory.Delete(Dist, recursive: true);
    }
}

/// <summary>
/// What a player downloads: the Linux archive unpacked and played on a machine path without the .NET
/// SDK, and every archive's layout as its platform expects it.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class ReleaseTests(ReleaseBuild release) : IClassFixture<ReleaseBuild>
{
    /// <summary>
    /// The channels are summed as ints, so nothing overflows: (20, 20, 20) makes 60 and is dark,
    /// (21, 20, 20) makes 61 and is lit.
    /// </summary>
    private static bool Lit(byte r, byte g, byte b) => r + g + b > 60;

    [WindowFact]
    public void TheLinuxArchiveUnpackedElsewhereRunsWithoutDotnetDrawsKeepsARollAndStopsCleanly()
    {
        var folder = Path.Combine(Path.GetTempPath(), "rr-release-run-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        try
        {
            // Unpacking restores the permission bits from the tar, and the game is started with no
            // chmod, so an archive that lost its execute bit fails here.
            using (var gz = new GZipStream(File.OpenRead(release.Archive("linux-x64")), CompressionMode.Decompress))
                TarFile.ExtractToDirectory(gz, folder, overwriteFiles: false);
            var exe = Path.Combine(folder, $"RollRecall-{release.Version}-linux-x64", "RollRecall");

            // Nothing of the SDK reaches the game: no dotnet on its PATH, none of the SDK's variables, and
            // a home of its own, so the single file unpacks its window library afresh.
            var env = new Dictionary<string, string?>();
            foreach (var key in Environment.GetEnvironmentVariables().Keys.Cast<string>())
                if (key.StartsWith("DOTNET_", StringComparison.OrdinalIgnoreCase) || key.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase)
                    || key.StartsWith("NUGET", StringComparison.OrdinalIgnoreCase) || key.StartsWith("VSTEST", StringComparison.OrdinalIgnoreCase))
                    env[key] = null;
            // A folder that holds dotnet is dropped whole, along with any other tools in it. Empty
            // entries go as well, since on Unix they mean the current folder.
            var path = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
                .Where(d => d.Length > 0 && !File.Exists(Path.Combine(d, "dotnet")));
            env["PATH"] = string.Join(':', path);
            env["HOME"] = Path.Combine(folder, "home");
            Directory.CreateDirectory(env["HOME"]!);

            // Declared inside the try, so the driver is disposed before the finally block deletes
            // the folder the game runs from.
            using var app = AppDriver.Executable("release", exe, env, 800, 600, "--scene", "Demo");
            // Two signs of a real frame: over half the pixels lit, which is more than 240,000 at
            // 800 by 600, and the cube's orange found somewhere. A plain bright window would meet
            // only the first.
            var (first, drawn) = app.ShotUntil("first-frame",
                p => p.Count(Lit) > p.Width * p.Height / 2 && p.Centroid(DemoBoardWindowTests.Orange) != null, TimeSpan.FromSeconds(20));
            Assert.True(drawn, $"no drawn frame: {first.Count(Lit)} of {first.Width * first.Height} px lit, cube seen: {first.Centroid(DemoBoardWindowTests.Orange) != null}");
            Assert.Equal(1, app.KeyUntilStored("e", Keys.Move, 1, DemoBoardWindowTests.AtRest));
            Assert.Equal(0, app.Terminate());
            // Read from disk by a fresh store once the game has ended, which shows that the roll
            // outlived the process.
            Assert.Equal(1, new FileProgressStore(app.DataDir).GetInt(Keys.Move));
            Assert.Equal($"RollRecall {release.Version}", File.ReadLines(Path.Combine(app.DataDir, "rollrecall.log")).First());
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>
    /// A platform added here needs a case in the switch below too; without one only the licence and
    /// folder checks would run for it.
    /// </summary>
    public static TheoryData<string> Platforms => new() { "linux-x64", "linux-arm64", "win-x64", "osx-x64", "osx-arm64" };

    /// <summary>
    /// A plain theory, because only bytes are read: no window is opened and no foreign executable
    /// is started.
    /// </summary>
    [Theory]
    [MemberData(nameof(Platforms))]
    public void EachArchiveHoldsWhatItsPlatformExpects(string rid)
    {
        var files = Read(release.Archive(rid));
        var top = $"RollRecall-{release.Version}-{rid}/";
        Assert.All(files.Keys, name => Assert.StartsWith(top, name));
        // A call whose result is dropped is itself a check that the file exists. This local
        // function hides System.IO.File inside the method, which is why the icon is read by the
        // full name.
        byte[] File(string name) => files.TryGetValue(top + name, out var f) ? f.data : throw new Xunit.Sdk.XunitException($"{rid}: no {name} in the archive");
        string Text(string name) => Encoding.UTF8.GetString(File(name)).Replace("\r\n", "\n", StringComparison.Ordinal);
        // Any of the three execute bits will do: 0755 passes, 0644 gives 0. The lookup throws for
        // a missing name, so File is called first for a clear message.
        bool Executable(string name) => (files[top + name].mode & 0b001_001_001) != 0;

        Assert.StartsWith("MIT License", Text("LICENSE"));
        var notices = Text("THIRD-PARTY-NOTICES.txt");
        foreach (var part in new[] { "raylib 5.5", "Raylib-cs", "Jitter2", ".NET runtime", "DejaVu" }) Assert.Contains(part, notices);
        // As the package ships it: a dependency moved on without the notices made again shows here.
        if (PackageFile("jitter2", "LICENSE") is { } jitterLicence) Assert.Contains(jitterLicence, notices);

        switch (rid)
        {
            case "linux-x64" or "linux-arm64":
                var exe = File("RollRecall");
                Assert.True(Executable("RollRecall"), "the executable may be run");
                Assert.Equal("\u007fELF", Encoding.ASCII.GetString(exe, 0, 4));
                // The ELF header keeps its machine type at offset 18: 0x3E is x86-64 and 0xB7 is
                // AArch64.
                Assert.Equal(rid == "linux-x64" ? 0x3E : 0xB7, BinaryPrimitives.ReadUInt16LittleEndian(exe.AsSpan(18)));
                // The bindings bring no raylib for 64-bit Arm Linux: that archive says what to install instead.
                if (rid == "linux-x64") Assert.True(HoldsRaylib(exe), "raylib rides inside the single file");
                else Assert.Contains("Install raylib 5.5", Text("INSTALL.txt"));
                File("appsettings.json");
                var desktop = Text("rollrecall.desktop");
                foreach (var line in new[] { "[Desktop Entry]", "Type=Application", "Name=RollRecall", "Exec=RollRecall", "Icon=rollrecall", "Categories=Game;" })
                    Assert.Contains(line, desktop);
                Assert.Equal((256, 256), PngSize(File("icons/hicolor/256x256/apps/rollrecall.png")));
                Assert.Equal((64, 64), PngSize(File("icons/hicolor/64x64/apps/rollrecall.png")));
                Assert.Contains(".local/share/RollRecall", Text("INSTALL.txt"));
                break;
            case "win-x64":
                var pe = File("RollRecall.exe");
                // The DOS header stores at 0x3C where the PE signature begins; the offsets below
                // count from there.
                int header = BinaryPrimitives.ReadInt32LittleEndian(pe.AsSpan(0x3C));
                Assert.Equal("PE\0\0", Encoding.ASCII.GetString(pe, header, 4));
                Assert.Equal(0x8664, BinaryPrimitives.ReadUInt16LittleEndian(pe.AsSpan(header + 4)));
                // A windowed program: a double-click opens no console beside the game.
                Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(pe.AsSpan(header + 24 + 68)));
                var (rsrcStart, rsrcLength) = Section(pe, header, ".rsrc");
                var icon = System.IO.File.ReadAllBytes(Path.Combine(ReleaseBuild.Root, "assets/icon/rollrecall-256.png"));
                // The PNG must be found byte for byte, so the executable has to be built with this
                // very file as an icon image. Searching only the resource section rules out a copy
                // carried elsewhere in the single file.
                Assert.True(pe.AsSpan(rsrcStart, rsrcLength).IndexOf(icon) >= 0, "the icon is among the executable's own resources");
                Assert.True(HoldsRaylib(pe), "raylib rides inside the single file");
                File("appsettings.json");
                File("README.txt");
                break;
            case "osx-x64" or "osx-arm64":
                // Mach-O processor types: 7 for x86 and 12 for Arm, each with the 0x01000000 flag
                // for 64 bits.
                uint cpu = rid == "osx-x64" ? 0x01000007u : 0x0100000Cu;
                var plist = Text("RollRecall.app/Contents/Info.plist");
                // Key and value are matched as one text over two lines, so the value is known to
                // belong to its key. The plist must keep its two-space indent.
                Assert.Contains($"<key>CFBundleShortVersionString</key>\n  <string>{release.Version}</string>", plist);
                Assert.Contains("<key>CFBundleExecutable</key>\n  <string>RollRecall</string>", plist);
                Assert.Contains("<key>CFBundleIconFile</key>\n  <string>rollrecall.icns</string>", plist);
                // Both are checked, since a process cannot load a library built for another
                // processor.
                foreach (var code in new[] { "RollRecall.app/Contents/MacOS/RollRecall", "RollRecall.app/Contents/MacOS/libraylib.dylib" })
                {
                    var macho = File(code);
                    // The magic number of a thin 64-bit file; a universal binary starts
                    // differently and would fail.
                    Assert.Equal(0xFEEDFACFu, BinaryPrimitives.ReadUInt32LittleEndian(macho));
                    Assert.Equal(cpu, BinaryPrimitives.ReadUInt32LittleEndian(macho.AsSpan(4)));
                }
                Assert.True(HoldsRaylib(File("RollRecall.app/Contents/MacOS/libraylib.dylib")), "the bundle carries raylib");
                Assert.True(Executable("RollRecall.app/Contents/MacOS/RollRecall"), "the executable may be run");
                File("RollRecall.app/Contents/MacOS/appsettings.json");
                Assert.Equal("icns", Encoding.ASCII.GetString(File("RollRecall.app/Contents/Resources/rollrecall.icns"), 0, 4));
                Assert.Contains("xattr -dr com.apple.quarantine", Text("README.txt"));
                break;
        }
    }

    /// <summary>Every file of a .tar.gz or .zip with its Unix permission bits.</summary>
    private static Dictionary<string, (byte[] data, int mode)> Read(string archive)
    {
        var files = new Dictionary<string, (byte[], int)>(StringComparer.Ordinal);
        if (archive.EndsWith(".tar.gz", StringComparison.Ordinal))
        {
            using var gz = new GZipStream(File.OpenRead(archive), CompressionMode.Decompress);
            using var tar = new TarReader(gz);
            while (tar.GetNextEntry() is { } e)
            {
                // Folders and links carry no contents to check, so only regular files are kept.
                if (e.EntryType is not (TarEntryType.RegularFile or TarEntryType.V7RegularFile)) continue;
                using var data = new MemoryStream();
                // Copied at once, because the unzipped stream cannot seek back after the reader
                // moves on. An empty file may have no stream and becomes an empty array.
                e.DataStream?.CopyTo(data);
                files[e.Name] = (data.ToArray(), (int)e.Mode);
            }
        }
        else
        {
            using var zip = ZipFile.OpenRead(archive);
            foreach (var e in zip.Entries.Where(e => !e.FullName.EndsWith('/')))
            {
                using var data = new MemoryStream();
                using (var s = e.Open()) s.CopyTo(data);
                // Zip tools that record Unix modes put them in the upper 16 bits. 0x81ED0000
                // shifted down and masked gives 0x1ED, which is 0755; the mask drops the file type
                // and the sign bits the shift brings in.
                files[e.FullName] = (data.ToArray(), (e.ExternalAttributes >> 16) & 0x1FF);
            }
        }
        return files;
    }

    // raylib's own start-up line is in no other file the game carries (a file name alone is not proof:
    // the build's dependency list names the library whether it rides along or not).
    private static bool HoldsRaylib(byte[] file) => file.AsSpan().IndexOf("Initializing raylib %s"u8) >= 0;

    /// <summary>
    /// Width and height open the IHDR chunk, after 8 bytes of signature, 4 of length and 4 of chunk
    /// name: offsets 16 and 20, big-endian.
    /// </summary>
    private static (int, int) PngSize(byte[] png) =>
        (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));

    /// <summary>
    /// Finds a section by name and returns its place in the file, not its address in memory, so the
    /// result can slice the bytes directly.
    /// </summary>
    private static (int start, int length) Section(byte[] pe, int header, string name)
    {
        int sections = BinaryPrimitives.ReadUInt16LittleEndian(pe.AsSpan(header + 6));
        // The section table follows the optional header, whose size varies and is stored at header
        // + 20. With a size of 240 the table starts at header + 264, and each entry takes 40
        // bytes.
        int table = header + 24 + BinaryPrimitives.ReadUInt16LittleEndian(pe.AsSpan(header + 20));
        for (int i = 0; i < sections; i++)
        {
            var at = pe.AsSpan(table + 40 * i);
            // Names fill 8 bytes padded with zeros, which are trimmed before comparing. Within the
            // entry, offset 20 holds the position of the data in the file and offset 16 its length
            // there.
            if (Encoding.ASCII.GetString(at[..8]).TrimEnd('\0') == name)
                return (BinaryPrimitives.ReadInt32LittleEndian(at[20..]), BinaryPrimitives.ReadInt32LittleEndian(at[16..]));
        }
        throw new Xunit.Sdk.XunitException($"no {name} section");
    }

    /// <summary>A licence file as the restored package ships it, or null where the package is not restored here.</summary>
    private static string? PackageFile(string package, string file)
    {
        var props = System.Xml.Linq.XDocument.Load(Path.Combine(ReleaseBuild.Root, "Directory.Packages.props"));
        // The version comes from the central package list, so the path follows an upgrade. Case is
        // ignored here but not in the folder path below, so the package name must be passed in
        // lower case.
        var version = props.Descendants("PackageVersion").First(p => string.Equals((string?)p.Attribute("Include"), package, StringComparison.OrdinalIgnoreCase)).Attribute("Version")!.Value;
        var packages = Environment.GetEnvironmentVariable("NUGET_PACKAGES") ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages");
        var path = Path.Combine(packages, package, version, file);
        // Line ends are made LF as in the notices' text and the outer blank space is cut, so that
        // only the wording decides the match.
        return System.IO.File.Exists(path) ? System.IO.File.ReadAllText(path).Replace("\r\n", "\n", StringComparison.Ordinal).Trim() : null;
    }
}
