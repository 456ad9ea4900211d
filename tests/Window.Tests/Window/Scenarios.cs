using GirderHero.Desktop;
using GirderHero.Platform;
using GirderHero.Platform.Hosting;

namespace GirderHero.Tests.Window;

/// <summary>
/// Window scenarios, each run in a child process by a window test: a scene built in code, shown by the
/// real window host for a few frames, then a screenshot and a state report in the run's folder.
/// </summary>
public static class Scenarios
{
    public static int Run(string name, string dir, string[] args)
    {
        var scenario = typeof(Scenarios).GetMethod(name, System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic);
        if (scenario == null) { Console.Error.WriteLine($"no scenario {name}"); return 2; }
        int frames = args.Length > 0 ? int.Parse(args[0]) : 10;
        var options = new HostOptions
        {
            Frames = frames,
            DataDir = dir,
            ScreenshotFile = Path.Combine(dir, "shot.png"),
            ReportFile = Path.Combine(dir, "report.json"),
        };
        var host = new DesktopHost();
        using var runner = new GameRunner(options, host);
        runner.Boot();
        scenario.Invoke(null, new object[] { host, dir });
        while (runner.Step()) { }
        runner.Finish();
        return 0;
    }

    /// <summary>Nothing but the window: the frame, the log, the audio device check.</summary>
    private static void Empty(DesktopHost host, string dir)
    {
        File.WriteAllText(Path.Combine(dir, "host.txt"), $"audio {host.AudioReady}\nscreen {Screen.width}x{Screen.height}\n");
    }
}
