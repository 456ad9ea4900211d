using System.Reflection;
using GirderHero.Game;
using GirderHero.Platform;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace GirderHero.Bench;

/// <summary>
/// Level 1 as the game builds it — its girders, walls, ladders, push zones, the drum, the hero and the ape,
/// layers and triggers from the settings — with N barrels made from the ape's own template and rolling down the
/// girders (free mode, so the hero always comes back), and bare Aether copies of its world.
/// Held barrels are the template as the ape holds one before the throw (never turning their picture, never
/// switching the girder/barrel layer rule); thrown ones are let go as the ape lets go of one
/// (<see cref="Grombal.ReleaseBarel"/>): its bounce, rolling, dropping down ladders and the layer rule as the
/// level's ape has them, and the push to +x, so they roll as in play.
/// </summary>
public sealed class Level1Barrels : IDisposable
{
    public readonly int barrels;
    public readonly bool thrown;

    private readonly string dataDir;
    private readonly Platform.Hosting.GameRunner runner;
    private readonly Grombal ape;
    private readonly GameObject template;
    private PhysicsMaterial2D bounce;

    /// <summary>Boots level 1, makes the barrels and lets them roll for 120 frames.</summary>
    public Level1Barrels(int barrels, bool thrown)
    {
        this.barrels = barrels;
        this.thrown = thrown;
        Debug.echoToConsole = false;
        dataDir = Path.Combine(Path.GetTempPath(), "gh-bench-" + Guid.NewGuid().ToString("N"));
        runner = Level1Session.Boot(dataDir, () => StaticStrings.MODEPLAY = 2);
        for (int i = 0; i < 30; i++) Engine.Frame(Platform.Hosting.HeadlessHost.FrameSeconds);
        ape = EngineObject.FindObjectOfType<Grombal>();
        template = ape.barel;
        TopUp();
        for (int i = 0; i < 120; i++) Engine.Frame(Platform.Hosting.HeadlessHost.FrameSeconds);
        if (thrown) CheckRolling();
    }

    /// <summary>Throws unless most barrels have turned their picture, as thrown barrels do when they roll.</summary>
    private static void CheckRolling()
    {
        var all = EngineObject.FindObjectsOfType<Barel>();
        int turned = 0;
        foreach (var b in all)
            if (b.look != null && b.look.transform.localEulerAngles.z != 0) turned++;
        if (turned * 2 < all.Length) throw new InvalidOperationException($"only {turned} of {all.Length} thrown barrels have rolled");
    }

    public void Dispose()
    {
        runner.Dispose();
        Engine.Reset();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    /// <summary>Barrels that reached the drum are made again at the top, so N holds.</summary>
    public void TopUp()
    {
        int live = EngineObject.FindObjectsOfType<Barel>().Length;
        for (int i = live; i < barrels; i++)
        {
            // spread over the top three girders, a few rows up so they drop in rather than overlap
            float x = -8f + (i * 0.53f) % 16f, y = 1.5f + (i % 3) * 2f + (i / 90) * 0.05f;
            var b = EngineObject.Instantiate(template, new Vector3(x, y, 0), Quaternion.identity);
            if (thrown) LetGo(b);
            else b.SetActive(true);
        }
        Physics2D.SyncTransforms();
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

    /// <summary>Our physics step, one fixed step of 0.02 s.</summary>
    public static void StepOurs() => Engine.State.physics.Step(0.02f);

    /// <summary>Every body and fixture of our world as it is now, copied into a world of its own.</summary>
    public static BareWorld CopyOfOurWorld() => new(Engine.State.physics.W);
}

/// <summary>
/// A bare Aether world holding copies of exactly the bodies and fixtures of ours, as a hand-built world would
/// have them: the settings' layer rules as Aether's categories, sensors filtered, a gravity scale made up by a
/// force each step. It starts where ours is: its contacts made, with ours' manifolds and impulses (so its first
/// step warm-starts as ours does), and each body as awake or asleep as ours, with the time it has lain still.
/// </summary>
public sealed class BareWorld
{
    public readonly World world;
    // Aether has no gravity scale: the bodies whose scale is not 1 and the force that makes up the difference,
    // given each step (our step does the same)
    private readonly List<(Body body, AVec force)> scaledGravity = new();

    // Aether keeps these to itself; a copy that starts where ours is needs them
    private static readonly FieldInfo SleepTime = typeof(Body).GetField("_sleepTime", BindingFlags.NonPublic | BindingFlags.Instance)!;
    private static readonly FieldInfo InverseLastStep = typeof(World).GetField("_invDt0", BindingFlags.NonPublic | BindingFlags.Instance)!;

    /// <summary>How many of our contacts the copy has too, with our manifold (for a check that the copy is faithful).</summary>
    public readonly int contactsCopied;

    public BareWorld(World ours)
    {
        world = new World(ours.Gravity);
        world.ContactManager.ContactFilter = static (fa, fb) => !fa.IsSensor && !fb.IsSensor;
        var fixtures = new Dictionary<Fixture, Fixture>();
        var bodies = new List<(Body ours, Body copy)>();
        foreach (var b in ours.BodyList)
        {
            if (!b.Enabled) continue;
            var c = world.CreateBody(b.Position, b.Rotation, b.BodyType);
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
                fixtures.Add(f, cf);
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
            bodies.Add((b, c));
        }
        // a step of no time makes the contacts and moves nothing; making a contact wakes its bodies, so the
        // sleepers are put back to sleep after it
        world.Step(0f);
        var head = ours.ContactManager.ContactList;
        for (var oc = head.Next; oc != head; oc = oc.Next)
        {
            if (!fixtures.TryGetValue(oc.FixtureA, out var fa) || !fixtures.TryGetValue(oc.FixtureB, out var fb)) continue;
            for (var e = fa.Body.ContactList; e != null; e = e.Next)
            {
                var cc = e.Contact;
                if (cc.FixtureA != fa || cc.FixtureB != fb || cc.ChildIndexA != oc.ChildIndexA || cc.ChildIndexB != oc.ChildIndexB) continue;
                cc.Manifold = oc.Manifold;
                cc.IsTouching = oc.IsTouching;
                contactsCopied++;
                break;
            }
        }
        foreach (var (b, c) in bodies)
        {
            c.Awake = b.Awake;
            SleepTime.SetValue(c, SleepTime.GetValue(b));
        }
        InverseLastStep.SetValue(world, InverseLastStep.GetValue(ours));
    }
    /// <summary>One step of 0.02 s, the scaled gravity given first.</summary>
    public void Step()
    {
        for (int i = 0; i < scaledGravity.Count; i++)
        {
            var (body, force) = scaledGravity[i];
            if (body.Awake) body.ApplyForce(ref force);
        }
        world.Step(0.02f);
    }
}
