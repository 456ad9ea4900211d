using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using GirderHero.Desktop;
using GirderHero.Platform;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using Sprite = GirderHero.Platform.Sprite;

namespace GirderHero.Bench;

/// <summary>
/// Drawing N sprites of one atlas through our renderer (the engine's draw-list build: visibility and
/// sorting, then the desktop renderer into the frame's render texture) against a bare raylib loop that
/// draws the same N sprite rectangles with DrawTexturePro into a render texture of the same size, in the
/// same process and window. Every operation ends with a one-pixel read back, so it lasts until the GPU has
/// drawn the frame. Two measures: "frame" draws the whole picture, so it includes the rasterising cost that
/// both loops share (large on a software GL such as Xvfb's); "cpu" clips the GPU's work to one pixel with a
/// scissor, leaving the CPU's work (ours, raylib's and the driver's vertex handling) to compare.
/// Needs a display (run under xvfb-run).
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class DrawBench
{
    [Params(200, 2000)]
    public int N;

    private DesktopWindow window;
    private FrameTargets targets;
    private SpriteBatch batch;
    private FrameRenderer renderer;
    private RenderTexture2D bareTarget;
    private Raylib_cs.Texture2D bareTexture;
    private Rectangle[] src, dst;
    private bool[] mirrored;

    private static readonly string[] Frames = { "barrel_side_0", "barrel_side_1", "barrel_side_2", "barrel_side_3" };

    [GlobalSetup]
    public void Setup()
    {
        Debug.echoToConsole = false;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        window = new DesktopWindow(1280, 720);
        if (!window.Open(false)) throw new InvalidOperationException("no window: run the draw bench under xvfb-run");
        var l = window.UpdateLayout();
        Screen.SetSize(l.gameWidth, l.gameHeight);
        targets = new FrameTargets();
        targets.EnsureSize(l.gameWidth, l.gameHeight);
        batch = new SpriteBatch();
        renderer = new FrameRenderer(targets, batch);

        Engine.Reset();
        Screen.SetSize(l.gameWidth, l.gameHeight);
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 5.625f;

        // the same sprites for both loops: a grid over the view, every third one mirrored
        src = new Rectangle[N]; dst = new Rectangle[N]; mirrored = new bool[N];
        var rand = new Random(7);
        float k = l.gameHeight / (2 * cam.orthographicSize);
        Sprite first = null;
        for (int i = 0; i < N; i++)
        {
            var sprite = Assets.Load<Sprite>("sprites/barrels#" + Frames[i % Frames.Length]);
            first ??= sprite;
            float x = (float)(rand.NextDouble() * 19 - 9.5), y = (float)(rand.NextDouble() * 10 - 5);
            var go = new GameObject("Barrel" + i);
            go.transform.position = new Vector3(x, y, 0);
            var r = go.AddComponent<SpriteRenderer>();
            r.sprite = sprite;
            r.sortingLayerName = "Barrel";
            r.sortingOrder = i % 5;
            r.flipX = mirrored[i] = i % 3 == 0;

            var rect = sprite.rect;
            float w = rect.width / sprite.pixelsPerUnit * k, h = rect.height / sprite.pixelsPerUnit * k;
            float px = x * k + l.gameWidth / 2f - sprite.pivot.x * w, py = l.gameHeight / 2f - y * k - (1 - sprite.pivot.y) * h;
            src[i] = new Rectangle(rect.x, rect.y, mirrored[i] ? -rect.width : rect.width, rect.height);
            dst[i] = new Rectangle(px, py, w, h);
        }
        bareTexture = Raylib.LoadTexture(Assets.FullPath(first.texture.path, ".png"));
        Raylib.SetTextureFilter(bareTexture, TextureFilter.Point);
        bareTarget = Raylib.LoadRenderTexture(l.gameWidth, l.gameHeight);

        // warm: textures uploaded, lists at their steady size
        for (int i = 0; i < 10; i++) { Ours(); Bare(); }
        if (batch.Quads != N) throw new InvalidOperationException($"our renderer drew {batch.Quads} of {N} sprites");
        if (batch.DrawCalls != 1) throw new InvalidOperationException($"{batch.DrawCalls} draw calls for one atlas");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Raylib.UnloadRenderTexture(bareTarget);
        Raylib.UnloadTexture(bareTexture);
        renderer.Dispose();
        targets.Dispose();
        Engine.Reset();
        window.Dispose();
    }

    private void Ours()
    {
        Drawing.DrawFrame();
        renderer.Render();
    }

    private void Bare()
    {
        Raylib.BeginTextureMode(bareTarget);
        Raylib.ClearBackground(new RColor(49, 77, 121, 255));
        for (int i = 0; i < src.Length; i++) Raylib.DrawTexturePro(bareTexture, src[i], dst[i], default, 0, RColor.White);
        Raylib.EndTextureMode();
    }

    private static unsafe void WaitForGpu(RenderTexture2D target)
    {
        Raylib.BeginTextureMode(target);
        byte* p = Rlgl.ReadScreenPixels(1, 1);
        Raylib.MemFree(p);
        Raylib.EndTextureMode();
    }

    private static void CpuOnly(Action draw, RenderTexture2D target)
    {
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(0, 0, 1, 1);
        draw();
        WaitForGpu(target);
        Rlgl.DisableScissorTest();
    }

    [Benchmark(Baseline = true), BenchmarkCategory("frame")]
    public void BareRaylib() { Bare(); WaitForGpu(bareTarget); }

    [Benchmark, BenchmarkCategory("frame")]
    public void OurRenderer() { Ours(); WaitForGpu(targets.Current); }

    [Benchmark(Baseline = true), BenchmarkCategory("cpu")]
    public void BareRaylibCpu() => CpuOnly(bare ??= Bare, bareTarget);

    [Benchmark, BenchmarkCategory("cpu")]
    public void OurRendererCpu() => CpuOnly(ours ??= Ours, targets.Current);

    private Action bare, ours, renderOnly;

    /// <summary>Our part alone: the engine's draw list (visibility, sorting, quads); no GL at all.</summary>
    [Benchmark, BenchmarkCategory("parts")]
    public void DrawListBuild() => Drawing.DrawFrame();

    /// <summary>Our part alone: the desktop renderer drawing an already built list (GPU clipped, as in "cpu").</summary>
    [Benchmark, BenchmarkCategory("parts")]
    public void RendererOnly() => CpuOnly(renderOnly ??= renderer.Render, targets.Current);
}
