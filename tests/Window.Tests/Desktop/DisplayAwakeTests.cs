using GirderHero.Desktop;

namespace GirderHero.Tests.Desktop;

public class DisplayAwakeTests
{
    [Fact]
    public void Keeping_the_display_on_follows_the_setting_and_a_system_without_a_way_is_no_error()
    {
        using var awake = new DisplayAwake();
        Assert.False(awake.On);
        awake.Set(true);
        Assert.True(awake.On);
        // on X11 this pushes the screen saver back; with no display or no library it quietly does nothing
        awake.Tick(0);
        awake.Tick(DisplayAwake.ResetSeconds + 1);
        awake.Set(false);
        Assert.False(awake.On);
        awake.Tick(2 * DisplayAwake.ResetSeconds + 2);
        awake.Set(true);
        Assert.True(awake.On);
    }
}
