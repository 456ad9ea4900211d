using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace GirderHero.Tests.Window;

/// <summary>What a child run left behind.</summary>
public sealed record ChildResult(int exitCode, string stdout, string stderr, string dir)
{
    public string File(string name) => Path.Combine(dir, name);

    /// <summary>The state report the run wrote to report.json.</summary>
    public JsonDocument Report() => JsonDocument.Parse(System.IO.File.ReadAllText(File("report.json")));

    /// <summary>The log lines of the report as (level, message).</summary>
    public List<(string level, string message)> Log()
    {
        using var r = Report();
        var list = new List<(string, string)>();
        foreach (var l in r.RootElement.GetProperty("log").EnumerateArray())
            list.Add((l.GetProperty("level").GetString(), l.GetProperty("message").GetString()));
        return list;
    }

    public override string ToString() => $"exit {exitCode}\n--- stdout\n{stdout}\n--- stderr\n{stderr}";
}

/// <summary>
/// Runs a window in a child process (raylib keeps one window per process and global state, so each test
/// gets a process of its own): the game's App, or this test assembly's own scenarios (see Scenarios).
/// </summary>
public static class Child
{
    public static string RepoRoot
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (System.IO.File.Exists(Path.Combine(d.FullName, "GirderHero.slnx"))) return d.FullName;
            throw new InvalidOperationException("the repository root was not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>The App next to these tests (it is built with them).</summary>
    public static string AppDll => Path.Combine(AppContext.BaseDirectory, "GirderHero.App.dll");
    public static string SelfDll => Path.Combine(AppContext.BaseDirectory, "Window.Tests.dll");

    public static string NewDir(string name)
    {
        string dir = Path.Combine(Path.GetTempPath(), "gh-window-tests", name + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Runs the App with arguments; {dir} in an argument is the run's own folder.</summary>
    public static ChildResult App(string name, IDictionary<string, string> env, params string[] args) => Run(AppDll, name, env, args);

    /// <summary>Runs one of this assembly's scenarios in a window.</summary>
    public static ChildResult Scenario(string scenario, IDictionary<string, string> env = null, params string[] args) =>
        Run(SelfDll, scenario, env, new[] { "scenario", scenario, "{dir}" }.Concat(args).ToArray());

    /// <summary>
    /// Runs a child window. A child killed by a native crash signal (SIGSEGV, SIGABRT) in the display or GL
    /// driver is run once more, and the crash is written to the test output so it stays visible.
    /// </summary>
    public static ChildResult Run(string dll, string name, IDictionary<string, string> env, string[] args, Action<Process, string> whileRunning = null, int timeoutSeconds = 90)
    {
        var result = RunOnce(dll, name, env, args, whileRunning, timeoutSeconds);
        if (result.exitCode is 134 or 139)
        {
            Console.Error.WriteLine($"window child {name} died by signal {result.exitCode - 128}; running it again\n{result}");
            result = RunOnce(dll, name, env, args, whileRunning, timeoutSeconds);
        }
        return result;
    }

    private static ChildResult RunOnce(string dll, string name, IDictionary<string, string> env, string[] args, Action<Process, string> whileRunning, int timeoutSeconds)
    {
        string dir = NewDir(name);
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = dir };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a.Replace("{dir}", dir));
        psi.Environment["DISPLAY"] = Display.Get();
        psi.Environment["GIRDER_HERO_ASSETS"] = Path.Combine(RepoRoot, "assets");
        psi.Environment["GIRDER_HERO_WINDOW"] = "1280x720";
        if (env != null) foreach (var (k, v) in env) { if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v; }
        using var p = Process.Start(psi);
        var so = new StringBuilder(); var se = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (so) so.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (se) se.AppendLine(e.Data); };
        p.BeginOutputReadLine(); p.BeginErrorReadLine();
        whileRunning?.Invoke(p, dir);
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException($"{name} did not finish in {timeoutSeconds} s\n{so}\n{se}");
        }
        p.WaitForExit();
        return new ChildResult(p.ExitCode, so.ToString(), se.ToString(), dir);
    }

    /// <summary>Environment under which ALSA, PulseAudio and JACK offer no device at all.</summary>
    public static Dictionary<string, string> NoSoundDevice()
    {
        string conf = Path.Combine(NewDir("alsa"), "no-sound-device.conf");
        System.IO.File.WriteAllText(conf, "# no PCM devices\n");
        return new()
        {
            ["ALSA_CONFIG_PATH"] = conf,
            ["PULSE_SERVER"] = "unix:/nonexistent/pulse",
            ["PULSE_RUNTIME_PATH"] = "/nonexistent",
            ["JACK_NO_START_SERVER"] = "1",
            ["JACK_DEFAULT_SERVER"] = "none-here",
            ["GIRDER_HERO_AUDIO"] = null,
        };
    }

    /// <summary>Environment under which ALSA's default device is its null sink (it plays, nobody hears).</summary>
    public static Dictionary<string, string> NullSoundDevice()
    {
        string conf = Path.Combine(NewDir("alsa"), "null-sound-device.conf");
        System.IO.File.WriteAllText(conf, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        return new()
        {
            ["ALSA_CONFIG_PATH"] = conf,
            ["PULSE_SERVER"] = "unix:/nonexistent/pulse",
            ["PULSE_RUNTIME_PATH"] = "/nonexistent",
            ["JACK_NO_START_SERVER"] = "1",
            ["GIRDER_HERO_AUDIO"] = null,
        };
    }
}
