using BenchmarkDotNet.Attributes;
using GirderHero.Platform;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = GirderHero.Platform.Vector2;
using Vector3 = GirderHero.Platform.Vector3;

namespace GirderHero.Bench;

/// <summary>
/// N dynamic circles (barrels) rolling down columns of sloped static girders, one fixed step (0.02 s) per
/// operation: through our physics layer (<see cref="Physics2D.Simulate"/>: transform sync, the Aether step,
/// transform write-back, contact bookkeeping and callbacks), and the same world built and stepped directly
/// with Aether in the same run. A circle that falls out at the bottom of its column is put back at the top,
/// the same way in both, so the world stays in a steady rolling state however long the run.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    [Params(10, 100, 1000)]
    public int Circles;

    private const float Radius = 0.25f, Slope = 8f, Length = 10f, Thickness = 0.5f, Spacing = 2.5f;
    private const int GirdersPerColumn = 5, CirclesPerColumn = 10;
    private const float ColumnWidth = 14f, Bottom = -GirdersPerColumn * Spacing - 1f;

    private Transform[] ourCircles;
    private Rigidbody2D[] ourBodies;
    private World bare;
    private Body[] bareCircles;

    private static Vector2 Spawn(int i)
    {
        int column = i / CirclesPerColumn, k = i % CirclesPerColumn;
        return new Vector2(column * ColumnWidth - 4.2f + k * 0.85f, 1.4f + (k % 3) * 0.4f);
    }

    private static void Girder(int column, int row, out Vector2 centre, out float angle)
    {
        bool right = row % 2 == 0; // even rows fall to the right, odd ones to the left and sit one unit further right
        centre = new Vector2(column * ColumnWidth + (right ? 0 : 1), -row * Spacing);
        angle = right ? -Slope : Slope;
    }

    [GlobalSetup]
    public void Setup()
    {
        Debug.echoToConsole = false;
        Engine.Reset();
        int columns = (Circles + CirclesPerColumn - 1) / CirclesPerColumn;

        // through our layer
        for (int c = 0; c < columns; c++)
            for (int r = 0; r < GirdersPerColumn; r++)
            {
                Girder(c, r, out var at, out float angle);
                var g = new GameObject("Girder");
                g.layer = 8;
                g.transform.position = at;
                g.transform.eulerAngles = new Vector3(0, 0, angle);
                g.AddComponent<BoxCollider2D>().size = new Vector2(Length, Thickness);
            }
        ourCircles = new Transform[Circles];
        ourBodies = new Rigidbody2D[Circles];
        for (int i = 0; i < Circles; i++)
        {
            var b = new GameObject("Barrel");
            b.layer = 0; // not the barrels' layer 14: the settings keep barrels apart, and the bare world lets circles meet
            b.transform.position = Spawn(i);
            ourBodies[i] = b.AddComponent<Rigidbody2D>();
            b.AddComponent<CircleCollider2D>().radius = Radius;
            ourCircles[i] = b.transform;
        }

        // the same world, bare
        bare = new World(new AVec(0, -9.81f));
        for (int c = 0; c < columns; c++)
            for (int r = 0; r < GirdersPerColumn; r++)
            {
                Girder(c, r, out var at, out float angle);
                var g = bare.CreateBody(new AVec(at.x, at.y), angle * Mathf.Deg2Rad, BodyType.Static);
                g.IgnoreCCD = true;                                                           // no sweeps, as ours
                g.CreateRectangle(Length, Thickness, 1f, AVec.Zero).Friction = 0.4f;
            }
        bareCircles = new Body[Circles];
        for (int i = 0; i < Circles; i++)
        {
            var p = Spawn(i);
            var b = bare.CreateBody(new AVec(p.x, p.y), 0, BodyType.Dynamic);
            b.CreateCircle(Radius, 1f / (MathF.PI * Radius * Radius)).Friction = 0.4f; // mass 1, as ours
            b.IgnoreCCD = true;                                                      // discrete, as ours
            bareCircles[i] = b;
        }

        // into the steady state: every circle has rolled, dropped and come round at least once
        for (int i = 0; i < 600; i++) { Ours(); Bare(); }
        int rolling = 0;
        foreach (var rb in ourBodies) if (rb.velocity.magnitude > 0.2f) rolling++;
        if (rolling < Circles / 2) throw new InvalidOperationException($"only {rolling} of {Circles} circles are moving");
    }

    [GlobalCleanup]
    public void Cleanup() => Engine.Reset();

    [Benchmark(Description = "our layer: Physics2D.Simulate")]
    public void Ours()
    {
        Physics2D.Simulate(0.02f);
        for (int i = 0; i < ourCircles.Length; i++)
        {
            var t = ourCircles[i];
            if (t.position.y > Bottom) continue;
            t.position = Spawn(i);
            ourBodies[i].velocity = Vector2.zero;
            ourBodies[i].angularVelocity = 0;
        }
    }

    [Benchmark(Baseline = true, Description = "bare Aether: World.Step")]
    public void Bare()
    {
        bare.Step(0.02f);
        for (int i = 0; i < bareCircles.Length; i++)
        {
            var b = bareCircles[i];
            if (b.Position.Y > Bottom) continue;
            var p = Spawn(i);
            b.SetTransform(new AVec(p.x, p.y), 0);
            b.LinearVelocity = AVec.Zero;
            b.AngularVelocity = 0;
        }
    }
}
