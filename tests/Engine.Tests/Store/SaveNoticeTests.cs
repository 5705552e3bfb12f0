/*
 * Checks the on-screen notice of a failing save, driving a Host frame by frame. The first test
 * uses a real store whose save file is blocked and then freed, and follows the notice from hidden
 * to shown and back. The second feeds in a fixed long reason and measures the wrapped label and
 * its strip.
 */
using RollRecall.Engine.Store;
using RollRecall.Engine.Ui;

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
        // The notice gets a delegate, not a text, so it can follow SaveProblem as that changes
        // between frames.
        var notice = SaveNotice.Attach(host, () => store.SaveProblem);
        host.LoadScene("A");
        host.RunFrames(2, 0.02f);
        var strip = host.Find("Strip");
        Assert.Null(strip); // hidden: look-ups only find active objects
        Assert.Null(notice.Shown);

        Directory.CreateDirectory(Path.Combine(folder.MainFile, "x"));
        store.SetInt("Move", 1);
        store.Save();
        // Waits for the write to be tried, so that the problem is known before the frames run; the
        // result is not needed.
        store.Flush();
        host.LoadScene("A");
        host.RunFrames(2, 0.02f);
        Assert.NotNull(host.Find("Strip"));
        Assert.Contains("is a folder, not a file", notice.Shown);

        Directory.Delete(folder.MainFile, recursive: true);
        // Nothing new was set: the value left pending by the failed save is what gets written.
        store.Save();
        Assert.True(store.Flush());
        host.RunFrames(1, 0.02f);
        Assert.Null(host.Find("Strip"));
        Assert.Null(notice.Shown);
    }

    [Fact]
    public void A_long_reason_is_broken_into_lines_that_fit_the_strip_and_the_strip_grows_to_hold_them()
    {
        var host = new Host();
        host.RegisterScene("A", _ => { });
        const string path = "/home/someone/.local/share/RollRecall/a/folder/with/a/rather/long/name/progress.json.tmp";
        string reason = $"cannot write {path}: Read-only file system (the disk or its folder does not take writes).";
        var notice = SaveNotice.Attach(host, () => reason);
        host.LoadScene("A");
        host.RunFrames(2, 0.02f);
        var strip = host.Find("Strip")!;
        var label = strip.FindChild("Reason")!.GetComponent<TextLabel>()!;
        var lines = label.Text.Split('\n');
        int fits = TextWrap.CharsPerLine(930f, 22f);
        Assert.InRange(lines.Length, 2, 4);
        Assert.All(lines, l => Assert.InRange(l.Length, 1, fits));
        // A break after a slash in the path shows up as "/ " once the lines are joined, so that
        // space is taken out; the reason itself has none.
        Assert.Equal(reason, string.Join(" ", lines).Replace("/ ", "/", StringComparison.Ordinal));
        var rect = strip.GetComponent<UiRect>()!;
        Assert.True(rect.SizeDelta.Y >= 86f + 28f * (lines.Length - 1), "the strip holds every line");
        Assert.Equal(label.Owner.GetComponent<UiRect>()!.SizeDelta.Y, 28f * lines.Length);
        Assert.NotNull(notice.Shown);
    }
}
