/*
 * Brackets every test with an engine reset: xUnit builds a new instance of the test class per
 * test, so the constructor runs before it and Dispose after it. Frames moves the engine on by
 * equal steps, and a Recorder placed on an object turns the calls it receives into lines that
 * tests compare.
 */
using GirderHero.Platform;

namespace GirderHero.Tests.Core;

/// <summary>Gives each test a fresh engine and a frame driver at 60 frames a second.</summary>
public abstract class EngineTest : IDisposable
{
    protected const double Frame60 = 1.0 / 60.0;

    protected EngineTest()
    {
        Debug.echoToConsole = false;
        Engine.Reset();
    }

    protected static void Frames(int n, double seconds = Frame60)
    {
        for (int i = 0; i < n; i++) Engine.Frame(seconds);
    }

    public virtual void Dispose() => Engine.Reset();
}

/// <summary>Writes every life-cycle call into a shared list, as "name.Method".</summary>
public class Recorder : Behaviour
{
    /// <summary>
    /// Static, so an engine reset leaves it filled; a test class that compares it must clear it
    /// first.
    /// </summary>
    public static readonly List<string> log = new();
    public string label = "r";

    protected override void Awake() => log.Add(label + ".Awake");
    protected override void OnEnable() => log.Add(label + ".OnEnable");
    protected override void Start() => log.Add(label + ".Start");
    protected override void FixedUpdate() => log.Add(label + ".FixedUpdate");
    protected override void Update() => log.Add(label + ".Update");
    protected override void LateUpdate() => log.Add(label + ".LateUpdate");
    protected override void OnDisable() => log.Add(label + ".OnDisable");
    protected override void OnDestroy() => log.Add(label + ".OnDestroy");
}
