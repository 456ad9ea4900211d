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
        if (name == nameof(Wipe)) return Wipe(dir, args);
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

    /// <summary>
    /// The wipe shader alone: a frame of red (left half) and blue (right half) drawn through the mask wipe
    /// with mask MASK, value VALUE, green covering colour and INVERT ("invert" or "plain"); saves shot.png.
    /// </summary>
    private static int Wipe(string dir, string[] args)
    {
        string mask = args[0];
        float value = float.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture);
        bool invert = args[2] == "invert";
        using var window = new DesktopWindow(1280, 720);
        if (!window.Open(false)) return 3;
        using var targets = new FrameTargets();
        var l = window.UpdateLayout();
        targets.EnsureSize(l.gameWidth, l.gameHeight);
        using var shader = MaskWipeShader.Load();
        File.WriteAllText(Path.Combine(dir, "shader.txt"), $"supported {shader.Supported}\nlanguage {shader.Language}\n");
        var maskTex = Raylib_cs.Raylib.LoadTexture(Assets.FullPath(mask, ".png"));
        Raylib_cs.Raylib.SetTextureFilter(maskTex, Raylib_cs.TextureFilter.Bilinear);
        for (int frame = 0; frame < 3; frame++)
        {
            targets.BeginFrame();
            Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 255, 255));
            Raylib_cs.Raylib.DrawRectangle(0, 0, targets.Width / 2, targets.Height, new Raylib_cs.Color(255, 0, 0, 255));
            Raylib_cs.Raylib.EndTextureMode();
            shader.Apply(targets, null, maskTex, new System.Numerics.Vector4(0, 1, 0, 1), value, invert);
            Raylib_cs.Raylib.BeginDrawing();
            targets.Present(l);
            Raylib_cs.Raylib.EndDrawing();
        }
        if (!targets.SavePng(Path.Combine(dir, "shot.png"), out var error)) { Console.Error.WriteLine(error); return 4; }
        Raylib_cs.Raylib.UnloadTexture(maskTex);
        return 0;
    }

    /// <summary>Nothing but the window: the frame, the log, the audio device check.</summary>
    private static void Empty(DesktopHost host, string dir)
    {
        File.WriteAllText(Path.Combine(dir, "host.txt"), $"audio {host.AudioReady}\nscreen {Screen.width}x{Screen.height}\n");
    }
}
