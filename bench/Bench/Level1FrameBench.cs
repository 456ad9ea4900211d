using BenchmarkDotNet.Attributes;
using GirderHero.Game;
using GirderHero.Platform;
using GirderHero.Platform.Hosting;

namespace GirderHero.Bench;

/// <summary>
/// A headless run of one scene for a bench: each iteration boots afresh into a new data folder and warms up
/// <see cref="WarmFrames"/> frames; cleanup ends the run and removes the folder.
/// </summary>
public abstract class BenchSession
{
    public const int WarmFrames = 600;

    private string dataDir;
    private GameRunner runner;

    /// <summary>The build index booted.</summary>
    protected abstract int Scene { get; }

    /// <summary>Throws unless the warmed-up run is what the bench means to measure.</summary>
    protected abstract void CheckWarm();

    [IterationSetup]
    public void Setup()
    {
        Cleanup();
        Debug.echoToConsole = false;
        dataDir = Path.Combine(Path.GetTempPath(), "gh-bench-" + Guid.NewGuid().ToString("N"));
        runner = Boot(dataDir, Scene);
        for (int i = 0; i < WarmFrames; i++) Engine.Frame(HeadlessHost.FrameSeconds);
        CheckWarm();
    }

    [IterationCleanup]
    public void Cleanup()
    {
        runner?.Dispose();
        runner = null;
        Engine.Reset();
        if (dataDir != null) try { Directory.Delete(dataDir, true); } catch (IOException) { }
        dataDir = null;
    }

    /// <summary>The runner of a headless run of a scene, booted, with its store and log in <paramref name="dataDir"/>.</summary>
    public static GameRunner Boot(string dataDir, int scene, Action prepareEngine = null)
    {
        var runner = new GameRunner(new HostOptions
        {
            Scene = scene.ToString(System.Globalization.CultureInfo.InvariantCulture),
            Headless = true,
            Seed = 0,
            DataDir = dataDir,
            GameAssemblies = new[] { typeof(StaticStrings).Assembly },
            PrepareEngine = prepareEngine,
        }, new HeadlessHost());
        runner.Boot();
        Debug.echoToConsole = false;
        return runner;
    }
}

/// <summary>A headless level-1 run for a bench, warmed up into steady play (see <see cref="BenchSession"/>).</summary>
public abstract class Level1Session : BenchSession
{
    protected override int Scene => 1;

    protected override void CheckWarm() => CheckSteadyPlay();

    /// <summary>The runner of a headless level-1 run, booted, with its store and log in <paramref name="dataDir"/>.</summary>
    public static GameRunner Boot(string dataDir, Action prepareEngine = null) => Boot(dataDir, 1, prepareEngine);

    /// <summary>Throws unless the run is what the bench means to measure: level 1 playing, barrels rolling.</summary>
    public static void CheckSteadyPlay()
    {
        if (Engine.ActiveScene.buildIndex != 1) throw new InvalidOperationException("level 1 is not the active scene");
        if (GameManager.instance == null || EngineObject.FindObjectOfType<TarvoController>() == null)
            throw new InvalidOperationException("level 1 has no level controller or hero");
        int rolling = 0;
        foreach (var barrel in EngineObject.FindObjectsOfType<Barel>())
        {
            var body = barrel.GetComponent<Rigidbody2D>();
            if (body != null && body.velocity.magnitude > 0.5f) rolling++;
        }
        if (rolling == 0) throw new InvalidOperationException("no barrel is rolling after the warm-up");
    }
}

/// <summary>
/// One engine frame (1/60 s) of level 1 in steady play: the real scene file (build index 1) booted headless
/// the way the game runner boots it (settings, the game's component types, a fresh data folder for the store
/// and the log, seed 0), then run 600 frames so the ape is throwing and barrels roll down the girders.
/// Measures time and allocated bytes per frame; the aim is zero bytes. Each iteration boots afresh and runs
/// 600 measured frames (frames 600 to 1,200): left running, the idle hero is hit by barrels until the game is
/// over and the frames measured would be the paused end screen's.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(600, 1)]
public class Level1FrameBench : Level1Session
{
    [Benchmark(Description = "Engine.Frame, level 1 in steady play")]
    public void Frame() => Engine.Frame(HeadlessHost.FrameSeconds);
}

/// <summary>
/// Twenty seconds of level-1 play (1,200 frames) per operation, from a fresh boot and the same 600-frame
/// warm-up each time, reported per frame: the allocations of things that happen every few seconds (the timer's
/// second, throws, puffs, sounds) are averaged in, where the one-frame bench may catch a quiet stretch.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class Level1PlayBench : Level1Session
{
    public const int Frames = 1200;

    [Benchmark(Description = "Engine.Frame, level 1, 1,200 frames averaged", OperationsPerInvoke = Frames)]
    public void Play()
    {
        for (int i = 0; i < Frames; i++) Engine.Frame(HeadlessHost.FrameSeconds);
    }
}
