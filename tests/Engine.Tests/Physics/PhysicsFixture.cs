/*
 * Builds the scenes the physics tests run in and records their contacts. Box and Ball make a named
 * object with a collider and, when a body type is given, a Rigidbody2D; Steps then advances the
 * simulation by fixed steps. A ContactLog hung on an object turns its callbacks into strings
 * during those steps, and the test reads them back from the log on the same thread.
 */
using GirderHero.Platform;
using GirderHero.Tests.Core;

namespace GirderHero.Tests.Physics;

/// <summary>Builders for small physics scenes, and a behaviour that writes its contact callbacks into a log.</summary>
public abstract class PhysicsTest : EngineTest
{
    protected static void Steps(int n)
    {
        for (int i = 0; i < n; i++) Physics2D.Simulate(Time.fixedDeltaTime);
    }

    /// <summary>
    /// With body left null the object gets a collider and no Rigidbody2D, which serves as fixed
    /// scenery. Ball differs: it is Dynamic unless told otherwise, so a fixed ball needs an
    /// explicit null.
    /// </summary>
    protected static GameObject Box(string name, Vector2 position, Vector2 size, float angle = 0, RigidbodyType2D? body = null,
        bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        go.transform.eulerAngles = new Vector3(0, 0, angle);
        if (body.HasValue) go.AddComponent<Rigidbody2D>().bodyType = body.Value;
        var c = go.AddComponent<BoxCollider2D>();
        c.size = size;
        c.isTrigger = trigger;
        return go;
    }

    protected static GameObject Ball(string name, Vector2 position, float radius, RigidbodyType2D? body = RigidbodyType2D.Dynamic,
        bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        if (body.HasValue) go.AddComponent<Rigidbody2D>().bodyType = body.Value;
        var c = go.AddComponent<CircleCollider2D>();
        c.radius = radius;
        c.isTrigger = trigger;
        return go;
    }
}

/// <summary>Logs "label.Kind(other)" for each contact callback.</summary>
public class ContactLog : Behaviour
{
    // one list per thread: test classes run side by side, each on its own thread's engine
    private static readonly ThreadLocal<List<string>> perThread = new(() => new());
    /// <summary>
    /// Shared by all ContactLogs on a thread and not emptied here, so a test clears it before it
    /// starts reading.
    /// </summary>
    public static List<string> log => perThread.Value;
    public string label = "x";

    protected override void OnCollisionEnter2D(Collision2D c) => log.Add($"{label}.CollisionEnter({c.collider.name})");
    protected override void OnCollisionStay2D(Collision2D c) => log.Add($"{label}.CollisionStay({c.collider.name})");
    /// <summary>
    /// The other collider may be gone when an exit is reported; "destroyed" is then logged in place
    /// of its name.
    /// </summary>
    protected override void OnCollisionExit2D(Collision2D c) => log.Add($"{label}.CollisionExit({(c.collider == null ? "destroyed" : c.collider.name)})");
    protected override void OnTriggerEnter2D(Collider2D o) => log.Add($"{label}.TriggerEnter({o.name})");
    protected override void OnTriggerStay2D(Collider2D o) => log.Add($"{label}.TriggerStay({o.name})");
    protected override void OnTriggerExit2D(Collider2D o) => log.Add($"{label}.TriggerExit({(o == null ? "destroyed" : o.name)})");

    public static ContactLog On(GameObject go, string label)
    {
        var l = go.AddComponent<ContactLog>();
        l.label = label;
        return l;
    }
}
