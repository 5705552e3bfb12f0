/*
 * Checks the words SaveFailure.Describe gives for disk errors by handing it made-up exceptions;
 * each message must name both the cause and the folder.
 */
using RollRecall.Engine.Store;

namespace RollRecall.Engine.Tests.Store;

/// <summary>The words for failures a test cannot cause for real here (a full or read-only disk; root writes anywhere).</summary>
public class SaveFailureTests
{
    [Theory]
    [InlineData(28, "No space left on device", "is full")]
    [InlineData(122, "Disk quota exceeded", "is full")]
    [InlineData(30, "Read-only file system", "read-only disk")]
    [InlineData(13, "Access to the path is denied.", "not writable for this user")]
    public void A_system_failure_is_said_as_what_is_wrong(int errno, string message, string said)
    {
        var folder = Directory.CreateTempSubdirectory("rr-failure-").FullName;
        try
        {
            // The second IOException argument is its HResult, where .NET on Unix carries the
            // errno, so 28 arrives as it would from a full disk; a denied path has its own
            // exception type.
            Exception e = errno == 13 ? new UnauthorizedAccessException(message) : new IOException(message, errno);
            var words = SaveFailure.Describe(e, folder, Path.Combine(folder, FileProgressStore.FileName));
            Assert.Contains(said, words);
            Assert.Contains(folder, words);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
