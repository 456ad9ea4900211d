using System.Diagnostics;

namespace GirderHero.Tests.Window;

/// <summary>
/// An X display for window tests: the one in DISPLAY when it answers, else a private Xvfb started for
/// this test run (and stopped when it ends). Without either, window tests are skipped with the reason.
/// </summary>
public static class Display
{
    private static readonly object gate = new();
    private static Process xvfb;
    private static string display;
    private static string failure;
    private static IDisposable held;

    /// <summary>Why no display can be had, or null when one can (checked without starting anything).</summary>
    public static string UnavailableReason
    {
        get
        {
            if (!OperatingSystem.IsLinux())
                return OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? null : "not a desktop system";
            if (GirderHero.Desktop.DisplayProbe.Available(out var why)) return null;
            return FindOnPath("Xvfb") != null ? null : why + " and Xvfb is not installed (apt-get install xvfb)";
        }
    }

    /// <summary>The DISPLAY value children should use (starts Xvfb the first time if needed).</summary>
    public static string Get()
    {
        lock (gate)
        {
            if (display != null) return display;
            if (failure != null) throw new InvalidOperationException(failure);
            if (!OperatingSystem.IsLinux()) return display = "";
            // a connection held for the whole run: an X server that resets when its last client leaves would
            // otherwise reset between two window children and refuse the next one's connection
            held = GirderHero.Desktop.DisplayProbe.Connect(out var why);
            if (why == null) return display = Environment.GetEnvironmentVariable("DISPLAY");
            display = StartXvfb();
            return display;
        }
    }

    private static string StartXvfb()
    {
        string exe = FindOnPath("Xvfb");
        for (int n = 91; n < 160; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi);
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var until = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < until && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(25);
            if (p.HasExited) continue; // display taken meanwhile: the next one
            if (!File.Exists($"/tmp/.X11-unix/X{n}")) { p.Kill(); failure = "Xvfb did not come up"; throw new InvalidOperationException(failure); }
            xvfb = p;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
            return $":{n}";
        }
        failure = "no free X display number for Xvfb";
        throw new InvalidOperationException(failure);
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int SendSignal(int pid, int signal);

    /// <summary>Stops the Xvfb this run started, politely, so it removes its socket and lock file.</summary>
    private static void Stop()
    {
        try
        {
            if (xvfb == null || xvfb.HasExited) return;
            SendSignal(xvfb.Id, 15);
            if (!xvfb.WaitForExit(3000)) xvfb.Kill();
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException or EntryPointNotFoundException) { }
    }

    public static string FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            string full = Path.Combine(dir, program);
            if (File.Exists(full)) return full;
        }
        return null;
    }
}

/// <summary>A test that needs a window: skipped, with the reason shown, where no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        string reason = Display.UnavailableReason;
        if (reason != null) Skip = "no display for window tests: " + reason;
    }
}

public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        string reason = Display.UnavailableReason;
        if (reason != null) Skip = "no display for window tests: " + reason;
    }
}
