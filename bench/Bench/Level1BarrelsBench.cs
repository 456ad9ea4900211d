using BenchmarkDotNet.Attributes;
using GirderHero.Game;
using GirderHero.Platform;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace GirderHero.Bench;

/// <summary>
/// Level 1 as the game builds it — its girders, walls, ladders, push zones, the drum, the hero and the ape,
/// layers and triggers from the settings — with N barrels made from the ape's own template and rolling down the
/// girders (free mode, so the hero always comes back). Measured side by side in the same run:
/// our physics step, a bare Aether world holding copies of exactly the same bodies and fixtures (the settings'
/// layer rules given to Aether as categories, sensors filtered, as a hand-built world would be), and the whole
/// engine frame with the barrels' own behaviours, casts and contacts.
/// Barrels that reach the drum are made again at the top before each iteration, so N holds.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(60, 1)]
public class Level1BarrelsBench
{
    [Params(10, 100, 1000)]
    public int Barrels;

    private string dataDir;
    private Platform.Hosting.GameRunner runner;
    private GameObject template;
    private World bare;

    [GlobalSetup]
    public void Setup()
    {
        Debug.echoToConsole = false;
        dataDir = Path.Combine(Path.GetTempPath(), "gh-bench-" + Guid.NewGuid().ToString("N"));
        runner = Level1Session.Boot(dataDir, () => StaticStrings.MODEPLAY = 2);
        for (int i = 0; i < 30; i++) Engine.Frame(Platform.Hosting.HeadlessHost.FrameSeconds);
        template = EngineObject.FindObjectOfType<Grombal>().barel;
        TopUp();
        for (int i = 0; i < 120; i++) Engine.Frame(Platform.Hosting.HeadlessHost.FrameSeconds);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        runner?.Dispose();
        Engine.Reset();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [IterationSetup]
    public void TopUp()
    {
        int live = EngineObject.FindObjectsOfType<Barel>().Length;
        for (int i = live; i < Barrels; i++)
        {
            // spread over the top three girders, a few rows up so they drop in rather than overlap
            float x = -8f + (i * 0.53f) % 16f, y = 1.5f + (i % 3) * 2f + (i / 90) * 0.05f;
            var b = EngineObject.Instantiate(template, new Vector3(x, y, 0), Quaternion.identity);
            b.SetActive(true);
        }
        Physics2D.SyncTransforms();
        bare = CopyOfOurWorld();
    }

    [Benchmark(Description = "our physics step (0.02 s)")]
    public void OurStep() => Engine.State.physics.Step(0.02f);

    [Benchmark(Baseline = true, Description = "bare Aether, the same bodies (0.02 s)")]
    public void BareStep() => bare.Step(0.02f);

    [Benchmark(Description = "Engine.Frame, level 1 with the barrels")]
    public void Frame() => Engine.Frame(Platform.Hosting.HeadlessHost.FrameSeconds);

    /// <summary>Every body and fixture of our world, copied into a world of its own that filters nothing but sensors.</summary>
    private static World CopyOfOurWorld()
    {
        var ours = Engine.State.physics.W;
        var copy = new World(ours.Gravity);
        copy.ContactManager.ContactFilter = static (fa, fb) => !fa.IsSensor && !fb.IsSensor;
        foreach (var b in ours.BodyList)
        {
            if (!b.Enabled) continue;
            var c = copy.CreateBody(b.Position, b.Rotation, b.BodyType);
            c.FixedRotation = b.FixedRotation;
            c.IgnoreCCD = b.IgnoreCCD;
            c.IsBullet = b.IsBullet;
            c.LinearDamping = b.LinearDamping;
            foreach (var f in b.FixtureList)
            {
                var cf = c.CreateFixture(f.Shape.Clone());
                cf.IsSensor = f.IsSensor;
                cf.Friction = f.Friction;
                cf.Restitution = f.Restitution;
                // the settings' layer rules, as a hand-built world would say them: Aether's categories
                int layer = ((Collider2D)f.Tag).gameObject.layer;
                cf.CollisionCategories = (Category)(1 << Math.Min(layer, 30));
                cf.CollidesWith = (Category)(Physics2D.GetLayerCollisionMask(layer) & 0x7FFFFFFF);
            }
            if (b.BodyType == BodyType.Dynamic) c.Mass = b.Mass;
            c.LinearVelocity = b.LinearVelocity;
            c.AngularVelocity = b.AngularVelocity;
        }
        return copy;
    }
}
