using Zorvek.Engine.Hosting;

namespace Zorvek.Engine.Tests.Core;

public class WindowFitTests
{
    private static readonly (int, int)[] Standard = [(1024, 768), (1280, 720), (1600, 900), (1920, 1080), (2560, 1440)];

    // Monitor → the sizes offered, smallest first: the standard ones that fit, and the monitor's own.
    [Theory]
    [InlineData(1366, 768, "1024x768 1280x720 1366x768")]
    [InlineData(1920, 1080, "1024x768 1280x720 1600x900 1920x1080")]
    [InlineData(2560, 1080, "1024x768 1280x720 1600x900 1920x1080 2560x1080")]
    [InlineData(1280, 1024, "1024x768 1280x720 1280x1024")]
    [InlineData(1024, 600, "1024x600")]
    [InlineData(3840, 2160, "1024x768 1280x720 1600x900 1920x1080 2560x1440 3840x2160")]
    [InlineData(0, 0, "1024x768 1280x720 1600x900 1920x1080 2560x1440")] // unknown monitor: all of them
    public void Only_sizes_that_fit_the_monitor_are_offered(int monitorW, int monitorH, string expected)
    {
        var offered = WindowFit.Offered(Standard, monitorW, monitorH);
        Assert.Equal(expected, string.Join(" ", offered.Select(s => $"{s.Width}x{s.Height}")));
        Assert.All(offered, s => Assert.True(WindowFit.Fits(s.Width, s.Height, monitorW, monitorH)));
    }

    // A saved size on a smaller monitor keeps its shape and shrinks until it fits.
    [Theory]
    [InlineData(2560, 1440, 1920, 1080, 1920, 1080)]
    [InlineData(2560, 1440, 1366, 768, 1365, 768)]
    [InlineData(1920, 1080, 1280, 1024, 1280, 720)]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]   // fits: unchanged
    [InlineData(1920, 1080, 1920, 1080, 1920, 1080)] // exactly the monitor: fits
    [InlineData(3000, 400, 1920, 1080, 1920, 256)]
    [InlineData(1600, 900, 0, 0, 1600, 900)]          // unknown monitor: unchanged
    [InlineData(4000, 4000, 200, 130, 160, 130)]      // never below the smallest window
    public void A_size_too_large_for_the_monitor_is_reduced_to_fit(int w, int h, int monitorW, int monitorH, int expectedW, int expectedH)
    {
        Assert.Equal((expectedW, expectedH), WindowFit.Reduce(w, h, monitorW, monitorH));
    }
}
