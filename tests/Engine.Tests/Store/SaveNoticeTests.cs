/*
 * Drives a real store through a failing and then a working save, and follows the notice that reads
 * store.SaveProblem as frames run.
 */
using RollRecall.Engine.Store;

namespace RollRecall.Engine.Tests.Store;

public class SaveNoticeTests
{
    [Fact]
    public void The_notice_shows_while_saving_fails_stays_over_scene_loads_and_goes_when_a_save_gets_through()
    {
        using var folder = new StoreFolder();
        var store = folder.Open();
        var host = new Host(store);
        host.RegisterScene("A", _ => { });
        var notice = SaveNotice.Attach(host, () => store.SaveProblem);
        host.LoadScene("A");
        host.RunFrames(2, 0.02f);
        var strip = host.Find("Strip");
        Assert.Null(strip); // hidden: look-ups only find active objects
        Assert.Null(notice.Shown);

        // A folder standing where the main file belongs makes the save fail, for root too.
        Directory.CreateDirectory(Path.Combine(folder.MainFile, "x"));
        store.SetInt("Move", 1);
        store.Save();
        store.Flush();
        // Reloads the scene while the save is failing, so the strip must outlive the objects of
        // the old scene.
        host.LoadScene("A");
        host.RunFrames(2, 0.02f);
        Assert.NotNull(host.Find("Strip"));
        Assert.Contains("is a folder, not a file", notice.Shown);

        Directory.Delete(folder.MainFile, recursive: true);
        store.Save();
        Assert.True(store.Flush());
        host.RunFrames(1, 0.02f);
        Assert.Null(host.Find("Strip"));
        Assert.Null(notice.Shown);
    }
}
