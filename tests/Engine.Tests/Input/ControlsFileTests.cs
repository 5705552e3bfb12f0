/*
 * Exercises ControlsFile on real files inside a temporary folder that the constructor makes and
 * Dispose removes. Each Load gets lines.Add as its report callback, so the shared list shows how
 * many complaints a load or save raised. Tests either load, change keys, save and load the same
 * path again, or first put something unusable at that path and then load. xUnit builds a new
 * instance for each case, so neither the folder nor the list carries over.
 */
using System.Runtime.InteropServices;
using RollRecall.Engine.Input;
using RollRecall.Engine.Platform;

namespace RollRecall.Engine.Tests.Input;

/// <summary>controls.json: kept and read back, and anything in its place that is not the game's falls back with one line.</summary>
public sealed class ControlsFileTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rollrecall-controls-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> lines = [];

    public ControlsFileTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string FilePath => Path.Combine(folder, ControlsFile.FileName);

    /// <summary>
    /// .NET's file classes cannot make a FIFO, so the C library is called directly, which ties that
    /// case to a Linux with glibc. It returns 0 on success.
    /// </summary>
    [DllImport("libc.so.6", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    [Fact]
    public void Keys_changed_and_saved_come_back_at_the_next_start_and_an_action_left_out_keeps_its_default()
    {
        // Nothing is on disk yet, so this starts from the defaults; the empty list at the end
        // proves that a missing file is not reported.
        var first = ControlsFile.Load(FilePath, lines.Add);
        first.Bind(KeyAction.RollUpRight, 0, Key.K);
        first.Bind(KeyAction.Pause, 1, Key.Keypad5);
        first.Clear(KeyAction.Press, 1);
        Assert.True(ControlsFile.Save(first));
        Assert.False(File.Exists(FilePath + ".tmp"));

        var again = ControlsFile.Load(FilePath, lines.Add);
        // Up was never touched and survives the trip. Press had its second key cleared and must
        // read back as None: the default second key is not filled in for an action the file lists.
        Assert.Equal((Key.K, Key.Up, Key.Keypad5, Key.None), (again.Get(KeyAction.RollUpRight, 0), again.Get(KeyAction.RollUpRight, 1),
            again.Get(KeyAction.Pause, 1), again.Get(KeyAction.Press, 1)));
        Assert.Equal(ControlsFile.Encode(first), ControlsFile.Encode(again));

        File.WriteAllText(FilePath, """{ "Pause": ["K"] }""");
        var partial = ControlsFile.Load(FilePath, lines.Add);
        Assert.Equal(Key.K, partial.Get(KeyAction.Pause, 0));
        Assert.Equal(Key.E, partial.Get(KeyAction.RollUpRight, 0));
        Assert.Empty(lines);
    }

    [Theory]
    [InlineData("damaged", "not readable JSON")]
    [InlineData("empty", "not readable JSON")]
    [InlineData("an array", "not an object")]
    [InlineData("unknown action", "'Jump' is no action")]
    [InlineData("unknown key", "names a key there is none of")]
    [InlineData("a key by number", "names a key there is none of")]
    [InlineData("three keys", "has 3 keys")]
    [InlineData("no keys", "has 0 keys")]
    [InlineData("not a list", "not a list of keys")]
    [InlineData("an action twice", "there twice")]
    [InlineData("Esc bound", "cannot be bound")]
    [InlineData("two rolls on one key", "bound to both")]
    [InlineData("a folder", "a folder")]
    [InlineData("a FIFO", "a FIFO")]
    [InlineData("a link to /dev/zero", "a character device")]
    [InlineData("huge", "larger than")]
    public async Task A_file_that_is_not_the_games_gives_the_defaults_and_one_line_never_a_hang(string kind, string why)
    {
        switch (kind)
        {
            case "damaged": File.WriteAllText(FilePath, """{ "RollUpRight": ["E", """); break;
            case "empty": File.WriteAllText(FilePath, ""); break;
            case "an array": File.WriteAllText(FilePath, """[ "E", "Q" ]"""); break;
            case "unknown action": File.WriteAllText(FilePath, """{ "Jump": ["J"] }"""); break;
            case "unknown key": File.WriteAllText(FilePath, """{ "Pause": ["Banana"] }"""); break;
            // Enum parsing accepts digits, so "7" would pass for a key unless the reader refuses
            // numbers itself.
            case "a key by number": File.WriteAllText(FilePath, """{ "Pause": ["7"] }"""); break;
            case "three keys": File.WriteAllText(FilePath, """{ "Pause": ["K", "L", "M"] }"""); break;
            case "no keys": File.WriteAllText(FilePath, """{ "Pause": [] }"""); break;
            case "not a list": File.WriteAllText(FilePath, """{ "Pause": "K" }"""); break;
            case "an action twice": File.WriteAllText(FilePath, """{ "Pause": ["K"], "Pause": ["L"] }"""); break;
            case "Esc bound": File.WriteAllText(FilePath, """{ "RollUpRight": ["Escape"] }"""); break;
            // Q clashes although the file names it once: the roll up-left is left out, keeps its
            // default Q, and the check covers the merged table.
            case "two rolls on one key": File.WriteAllText(FilePath, """{ "RollUpRight": ["Q"] }"""); break;
            case "a folder": Directory.CreateDirectory(FilePath); break;
            // Opening a FIFO to read blocks until a writer comes, so the load has to recognise it
            // beforehand. The mode is octal 600, read and write for the owner.
            case "a FIFO": Assert.Equal(0, mkfifo(FilePath, 0x180)); break;
            // This device never reaches an end, so reading it whole would not finish.
            case "a link to /dev/zero": File.CreateSymbolicLink(FilePath, "/dev/zero"); break;
            case "huge": File.WriteAllBytes(FilePath, new byte[ControlsFile.ReadLimit + 1]); break;
        }
        // A load that blocks fails the case after 20 seconds instead of stalling the test run.
        var keys = await Task.Run(() => ControlsFile.Load(FilePath, lines.Add)).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.True(keys.IsDefault);
        var line = Assert.Single(lines);
        Assert.Contains(FilePath, line);
        Assert.Contains(why, line);
    }

    [Fact]
    public void A_save_that_cannot_be_written_says_so_once_and_the_keys_hold_for_the_run()
    {
        Directory.CreateDirectory(FilePath);
        var keys = ControlsFile.Load(FilePath, lines.Add);
        // The folder in the file's place already cost one line at load; dropping it lets the next
        // check count the save's line alone.
        lines.Clear();
        keys.Bind(KeyAction.Pause, 0, Key.K);
        Assert.False(ControlsFile.Save(keys));
        Assert.Contains("could not be saved", Assert.Single(lines));
        Assert.Equal(Key.K, keys.Get(KeyAction.Pause, 0));
    }

    [Fact]
    public void A_save_replaces_a_damaged_file_and_writes_through_a_link_leaving_the_link()
    {
        var real = Path.Combine(folder, "synced.json");
        File.WriteAllText(real, "not json");
        File.CreateSymbolicLink(FilePath, real);
        var keys = ControlsFile.Load(FilePath, lines.Add);
        Assert.Single(lines);
        keys.Bind(KeyAction.Pause, 0, Key.K);
        Assert.True(ControlsFile.Save(keys));
        // LinkTarget is null for an ordinary file, so this fails if the save puts a new file over
        // the link rather than writing to its target.
        Assert.NotNull(new FileInfo(FilePath).LinkTarget);
        Assert.Equal(Key.K, ControlsFile.Load(FilePath, lines.Add).Get(KeyAction.Pause, 0));
        // Still the one line from the damaged load: the second load found valid content and added
        // none.
        Assert.Single(lines);
    }
}
