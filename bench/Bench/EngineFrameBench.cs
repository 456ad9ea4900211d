using System.Collections;
using BenchmarkDotNet.Attributes;
using GirderHero.Platform;

namespace GirderHero.Bench;

/// <summary>
/// One engine frame (1/60 s) of a scene of behaviours doing what game behaviours typically do: an Update
/// that moves the object, a sequence that waits 0.02 s again and again with one wait object, and a looping
/// tween. Measures time and allocated bytes per steady frame; the aim is zero bytes.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBench
{
    [Params(1000)]
    public int Behaviours;

    [GlobalSetup]
    public void Setup()
    {
        Debug.echoToConsole = false;
        Engine.Reset();
        using (Engine.BeginBuild())
        {
            var root = new GameObject("Workers");
            for (int i = 0; i < Behaviours; i++)
            {
                var go = new GameObject("Worker" + i);
                go.transform.SetParent(root.transform, false);
                go.transform.localPosition = new Vector3(i % 10 - 5, i / 100f, 0);
                go.AddComponent<BenchWorker>().speed = 0.5f + i % 7;
            }
        }
        // past the first frames: starts done, lists at their steady size
        for (int i = 0; i < 120; i++) Engine.Frame(1.0 / 60);
        var sample = EngineObject.FindObjectOfType<BenchWorker>();
        if (sample == null || sample.ticks < 50 || sample.pulse == 0)
            throw new InvalidOperationException("the bench scene is not doing its work");
    }

    [GlobalCleanup]
    public void Cleanup() => Engine.Reset();

    [Benchmark(Description = "Engine.Frame, 1,000 behaviours")]
    public void Frame() => Engine.Frame(1.0 / 60);
}

/// <summary>A behaviour with the everyday load: Update, a 0.02 s sequence with a reused wait, a looping tween.</summary>
public sealed class BenchWorker : Behaviour
{
    public float speed = 1f;
    public int ticks;
    public float pulse;

    protected override void Start()
    {
        StartCoroutine(Tick());
        Tween.Value(gameObject, 0.8f, 1.2f, 0.5f).SetEase(Ease.InOutSine).SetLoop(LoopType.PingPong).OnUpdate(v => pulse = v);
    }

    private IEnumerator Tick()
    {
        var wait = new WaitForSeconds(0.02f);
        while (true)
        {
            yield return wait;
            ticks++;
        }
    }

    protected override void Update()
    {
        var p = transform.localPosition;
        p.x += speed * Time.deltaTime;
        if (p.x > 5) p.x = -5;
        transform.localPosition = p;
        transform.localScale = new Vector3(pulse, pulse, 1);
    }
}
