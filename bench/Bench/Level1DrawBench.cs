using BenchmarkDotNet.Attributes;
using GirderHero.Platform;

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
    [Benchmark(Description = "Drawing.DrawFrame, level 1 in steady play")]
    public void Draw() => Drawing.DrawFrame();
}
