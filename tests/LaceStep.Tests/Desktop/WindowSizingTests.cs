using LaceStep.Desktop;

namespace LaceStep.Tests.Desktop;

public class WindowSizingTests
{
    [Theory]
    [InlineData(1366, 768, 366, 652)] // a small laptop: the window fits, title bar and panel included
    [InlineData(1920, 1080, 516, 918)]
    [InlineData(3840, 2160, 1032, 1836)] // 4K: not a postage stamp
    [InlineData(1080, 1920, 918, 1632)] // a monitor on its side
    [InlineData(600, 1920, 570, 1012)] // too narrow for 85 % of its height: the width decides
    [InlineData(0, 0, 540, 960)] // no monitor known
    public void The_first_window_is_portrait_9_by_16_at_about_85_per_cent_of_the_monitor_height(int mw, int mh, int w, int h)
    {
        Assert.Equal((w, h), WindowSizing.FirstSize(mw, mh));
        if (mh > 0)
        {
            Assert.True(w <= mw && h <= mh);
            Assert.Equal(9f / 16f, w / (float)h, 2);
        }
    }

    [Theory]
    [InlineData(1080, 1920, 1366, 768, 388, 690)] // remembered on a large screen, opened on a laptop
    [InlineData(2400, 1000, 1920, 1080, 1824, 760)] // too wide: the width decides
    [InlineData(540, 960, 1366, 768, 388, 690)]
    [InlineData(600, 1000, 1280, 1024, 600, 1000)] // fits: left as it was
    [InlineData(1920, 1080, 1920, 1080, 1920, 1080)] // exactly the monitor still fits
    public void A_remembered_size_larger_than_the_monitor_is_shrunk_to_fit_with_its_shape_kept(int w, int h, int mw, int mh, int fw, int fh)
    {
        Assert.Equal((fw, fh), WindowSizing.Fit(w, h, mw, mh));
        Assert.Equal(w / (float)h, fw / (float)fh, 1);
    }
}
