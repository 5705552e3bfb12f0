namespace RollRecall.Tests.Shared;

/// <summary>
/// A fresh folder under the system's temporary folder for one test (its name starts with the prefix and
/// ends in a random part, so two suites on one machine never share one), removed with all it holds when
/// disposed: a test holds it in a <c>using</c>, so it goes whether the test passes or fails. A CI run
/// starts hundreds of games; a folder left by each would fill the temporary folder.
/// </summary>
/// <remarks>
/// With RR_KEEP_TEST_DIRS=1 every folder is kept and named on the console, to look into after a failure.
/// Only what this object made is ever removed, never a folder found by name.
/// </remarks>
public sealed class TestFolder : IDisposable
{
    public static bool Keep => Environment.GetEnvironmentVariable("RR_KEEP_TEST_DIRS") is "1" or "true";

    public string Path { get; }

    public TestFolder(string prefix)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), prefix + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Path);
    }

    public override string ToString() => Path;

    public void Dispose() => Remove(Path);

    /// <summary>
    /// Removes a folder a test made, with all it holds. A game that was just ended may still be closing a
    /// file in it, so a failed try is made again a few times; one that still fails is said, not thrown,
    /// since a leftover folder must never turn a passing test red.
    /// </summary>
    public static void Remove(string path)
    {
        if (Keep)
        {
            Console.Error.WriteLine($"kept the test folder {path} (RR_KEEP_TEST_DIRS)");
            return;
        }
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (attempt == 4)
                {
                    Console.Error.WriteLine($"could not remove the test folder {path}: {e.Message}");
                    return;
                }
                Thread.Sleep(100 * (attempt + 1));
            }
        }
    }
}
