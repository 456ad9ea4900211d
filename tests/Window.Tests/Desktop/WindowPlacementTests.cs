using GirderHero.Desktop;

namespace GirderHero.Tests.Desktop;

/// <summary>A remembered window is placed again only where it still lies whole on a monitor, at a size that fits.</summary>
public class WindowPlacementTests
{
    private static readonly MonitorArea[] TwoMonitors = { new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024) };

    [Theory]
    [InlineData(100, 100, 1000, 640, 0)]     // on the first
    [InlineData(2000, 50, 1000, 640, 1)]     // on the second
    [InlineData(1500, 100, 1000, 640, -1)]   // across the seam: on neither whole
    [InlineData(3500, 100, 1000, 640, -1)]   // where a monitor was unplugged
    [InlineData(-400, 100, 1000, 640, -1)]   // off to the left
    [InlineData(0, 0, 1920, 1080, 0)]        // exactly the first monitor
    public void The_position_is_used_only_on_a_monitor_that_holds_the_whole_window(int x, int y, int w, int h, int monitor) =>
        Assert.Equal(monitor, WindowMemory.MonitorHolding(new WindowPlacement(x, y, w, h, false), TwoMonitors));

    [Theory]
    [InlineData(1000, 640, 1000, 640)]
    [InlineData(3000, 2000, 1280, 1024)]     // from a larger monitor: no larger than this one
    [InlineData(3000, 500, 1280, 500)]
    public void The_size_is_no_larger_than_the_monitor(int w, int h, int fitW, int fitH) =>
        Assert.Equal((fitW, fitH), WindowMemory.SizeOn(new WindowPlacement(0, 0, w, h, false), TwoMonitors[1]));
}
