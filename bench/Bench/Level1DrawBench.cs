using BenchmarkDotNet.Attributes;
using GirderHero.Game;
using GirderHero.Platform;
using GirderHero.Platform.Hosting;

namespace GirderHero.Bench;

/// <summary>
/// The drawing stage alone (<c>Drawing.DrawFrame</c>: the UI's layout, the renderers' visibility, the sorted
/// draw list with the HUD's canvas) on level 1 in steady play, drawn again on the frame the warm-up stopped
/// at: what a window pays for the list when little on the screen moves between two frames. Each iteration
/// boots afresh and warms up 600 frames (see <see cref="Level1Session"/>).
/// </summary>
[MemoryDiagnoser]
[InvocationCount(600, 1)]
public class Level1DrawBench : Level1Session
{
    [GlobalSetup]
    public void WarmDrawing() => DrawWarm.Run(Setup, Cleanup);

    [Benchmark(Description = "Drawing.DrawFrame, level 1 in steady play")]
    public void Draw() => Drawing.DrawFrame();
}

/// <summary>
/// The drawing stage alone on the main menu (build index 0: only canvases, one sprite), drawn again after a
/// 600-frame warm-up from a fresh boot into a new data folder, as <see cref="Level1DrawBench"/> does for level 1.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(600, 1)]
public class MenuDrawBench : BenchSession
{
    protected override int Scene => 0;

    protected override void CheckWarm()
    {
        if (Engine.ActiveScene.buildIndex != 0) throw new InvalidOperationException("the menu is not the active scene");
    }

    [GlobalSetup]
    public void WarmDrawing() => DrawWarm.Run(Setup, Cleanup);

    [Benchmark(Description = "Drawing.DrawFrame, the menu")]
    public void Draw() => Drawing.DrawFrame();
}

/// <summary>
/// Draws for a second before the iterations, so the drawing code is the optimised code a window runs after its
/// first frames: the headless warm-up of each iteration does not draw, and the boots between iterations keep the
/// runtime from promoting code that only the measured calls run (the menu measured 65–80 µs so, against 11 µs).
/// </summary>
internal static class DrawWarm
{
    internal static void Run(Action setup, Action cleanup)
    {
        setup();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < 1000) Drawing.DrawFrame();
        cleanup();
    }
}
