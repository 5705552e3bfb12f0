using RollRecall.Engine.Raylib;

namespace RollRecall.Engine.Tests.Raylib;

public class WindowFitTests
{
    [Theory]
    [InlineData(720, 1000, 1920, 1080, 705, 980)]   // a tall window on a short screen keeps its shape
    [InlineData(1280, 1280, 1920, 1200, 1100, 1100)] // runs off the bottom otherwise
    [InlineData(720, 1000, 2560, 1440, 720, 1000)]  // fits already: kept as it is
    [InlineData(3000, 800, 1920, 1080, 1880, 501)]  // too wide
    [InlineData(720, 1000, 0, 0, 720, 1000)]        // no monitor known: left alone
    public void A_window_larger_than_its_monitor_shrinks_to_fit_keeping_its_shape(int w, int h, int mw, int mh, int fw, int fh)
    {
        var (width, height) = WindowMode.FitSize(w, h, mw, mh);
        Assert.Equal((fw, fh), (width, height));
        if (mw > 0) Assert.True(width <= mw && height <= mh);
    }
}
