/*
 * Starts the App without --headless on Linux where no X display can be used, and expects exit code
 * 2 with the reason in one line. One case has no DISPLAY at all, the other names a display that
 * nothing is expected to serve.
 */
using GirderHero.Platform;

namespace GirderHero.Tests.CommandLine;

/// <summary>The App asked for a window where there is no display.</summary>
[Collection(Serial.ChildProcesses)]
public class NoDisplayTests : IDisposable
{
    private readonly TempFolder dir = new();

    public void Dispose() => dir.Dispose();

    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":173", "the X display \":173\" cannot be reached")]
    public void Without_a_display_the_App_says_so_in_one_line_and_exits_with_2(string display, string reason)
    {
        if (!OperatingSystem.IsLinux()) return; // elsewhere the window system is always there
        var psi = ChildProcess.StartInfo("GirderHero.App.dll", "--frames", "3", "--data-dir", dir.path);
        // The child inherits the variable from the test run, so it is removed first; the null case
        // then leaves it unset.
        psi.Environment.Remove("DISPLAY");
        if (display != null) psi.Environment["DISPLAY"] = display;
        psi.Environment["GIRDER_HERO_ASSETS"] = Assets.root;
        using var p = System.Diagnostics.Process.Start(psi)!;
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit(30000);
        Assert.Equal(2, p.ExitCode);
        // Compares the whole of standard error, so any further line fails the test.
        Assert.Equal($"girder-hero: no window could be opened: {reason} (run with --headless where there is no display)", err.Trim());
    }
}
