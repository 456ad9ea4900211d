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
/// layer rules given to Aether as categories, sensors filtered, a gravity scale made up by a force each step, as a
/// hand-built world would be), and the whole
/// engine frame with the barrels' own behaviours, casts and contacts.
/// <see cref="Thrown"/> off: the barrels are the template as the ape holds one before the throw (never turning
/// their picture, never switching the girder/barrel layer rule). On: each is let go as the ape lets go of one
/// (<see cref="Grombal.ReleaseBarel"/>): its bounce, rolling, dropping down ladders and the layer rule as the
/// level's ape has them, and the push to +x, so they roll as in play.
/// Barrels that reach the drum are made again at the top before each iteration, so N holds.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(StepsPerIteration, 1)]
public class Level1BarrelsBench
{
    private const int StepsPerIteration = 60;

    [Params(10, 100, 1000)]
    public int Barrels;

    [Params(false, true)]
    public bool Thrown;

    private string dataDir;
    private Platform.Hosting.GameRunner runner;
    private Grombal ape;
    private GameObject template;
    private PhysicsMaterial2D bounce;
    private World bare;
    // Aether has no gravity scale: the bodies whose scale is not 1 and the force that makes up the difference,
    // given each step as a hand-built world would (our step does the same)
    private readonly List<(Body body, AVec force)> scaledGravity = new();

    [GlobalSetup]
    public void Setup()
    {
        Debug.echoToConsole = false;
        dataDir = Path.Combine(Path.GetTempPath(), "gh-bench-" + Guid.NewGuid().ToString("N"));
        runner = Level1Session.Boot(dataDir, () => StaticStrings.MODEPLAY = 2);
        for (int i = 0; i < 30; i++) Engine.Frame(Platform.Hosting.HeadlessHost.FrameSeconds);
        ape = EngineObject.FindObjectOfType<Grombal>();
        template = ape.barel;
        TopUp();
        for (int i = 0; i < 120; i++) Engine.Frame(Platform.Hosting.HeadlessHost.FrameSeconds);
        if (Thrown) CheckRolling();
    }

    /// <summary>Throws unless most barrels have turned their picture, as thrown barrels do when they roll.</summary>
    private static void CheckRolling()
    {
        var barrels = EngineObject.FindObjectsOfType<Barel>();
        int turned = 0;
        foreach (var b in barrels)
            if (b.look != null && b.look.transform.localEulerAngles.z != 0) turned++;
        if (turned * 2 < barrels.Length) throw new InvalidOperationException($"only {turned} of {barrels.Length} thrown barrels have rolled");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        runner?.Dispose();
        Engine.Reset();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [IterationSetup(Targets = new[] { nameof(OurStep), nameof(Frame) })]
    public void TopUp()
    {
        int live = EngineObject.FindObjectsOfType<Barel>().Length;
        for (int i = live; i < Barrels; i++)
        {
            // spread over the top three girders, a few rows up so they drop in rather than overlap
            float x = -8f + (i * 0.53f) % 16f, y = 1.5f + (i % 3) * 2f + (i / 90) * 0.05f;
            var b = EngineObject.Instantiate(template, new Vector3(x, y, 0), Quaternion.identity);
            if (Thrown) LetGo(b);
            else b.SetActive(true);
        }
        Physics2D.SyncTransforms();
        bare = CopyOfOurWorld();
    }

    private int bareIterations;

    /// <summary>
    /// Each case runs in a process of its own, so before each bare iteration our world takes the steps that
    /// <see cref="OurStep"/>'s previous iteration took in its own run: the copy then starts from the piles our
    /// step meets in the same iteration, not from the first ones again and again.
    /// </summary>
    [IterationSetup(Target = nameof(BareStep))]
    public void StepOursThenTopUp()
    {
        if (bareIterations++ > 0)
            for (int i = 0; i < StepsPerIteration; i++) Engine.State.physics.Step(0.02f);
        TopUp();
    }

    /// <summary>What the ape does to a barrel it makes and throws: its bounce, then <see cref="Grombal.ReleaseBarel"/>.</summary>
    private void LetGo(GameObject b)
    {
        var col = b.GetComponent<CircleCollider2D>();
        if (col != null)
        {
            var mat = col.sharedMaterial;
            if (mat == null) col.sharedMaterial = mat = bounce ??= new PhysicsMaterial2D("Barrel");
            mat.bounciness = ape.bounceBarrel;
            col.enabled = false; // the material is read when the shape is built
            col.enabled = true;
        }
        b.SetActive(true);
        var barrel = b.GetComponent<Barel>();
        if (barrel.look != null) barrel.look.sprite = barrel.baseSpritel;
        barrel.canRotation = true;
        barrel.canDropAtLadder = ape.canDropAtLadder;
        barrel.canIgnoreLayerGround = ape.canIgnoreLayerGround;
        var body = b.GetComponent<Rigidbody2D>();
        body.isKinematic = false;
        body.AddForce(new Vector2(ape.speed, 0f));
    }

    [Benchmark(Description = "our physics step (0.02 s)")]
    public void OurStep() => Engine.State.physics.Step(0.02f);

    [Benchmark(Baseline = true, Description = "bare Aether, the same bodies (0.02 s)")]
    public void BareStep()
    {
        for (int i = 0; i < scaledGravity.Count; i++)
        {
            var (body, force) = scaledGravity[i];
            if (body.Awake) body.ApplyForce(ref force);
        }
        bare.Step(0.02f);
    }

    [Benchmark(Description = "Engine.Frame, level 1 with the barrels")]
    public void Frame() => Engine.Frame(Platform.Hosting.HeadlessHost.FrameSeconds);

    /// <summary>Every body and fixture of our world, copied into a world of its own that filters nothing but sensors.</summary>
    private World CopyOfOurWorld()
    {
        scaledGravity.Clear();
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
            if (b.BodyType == BodyType.Dynamic)
            {
                c.Mass = b.Mass;
                c.IgnoreGravity = b.IgnoreGravity;
                float scale = b.FixtureList.Count > 0 ? ((Collider2D)b.FixtureList[0].Tag).attachedRigidbody?.gravityScale ?? 1f : 1f;
                if (scale != 1f && scale != 0f) scaledGravity.Add((c, ours.Gravity * (c.Mass * (scale - 1f))));
            }
            c.LinearVelocity = b.LinearVelocity;
            c.AngularVelocity = b.AngularVelocity;
            c.SleepingAllowed = b.SleepingAllowed;
            c.Awake = b.Awake; // a body of ours asleep on its girder sleeps in the copy too
        }
        return copy;
    }
}
