using GirderHero.Platform;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AColl = nkast.Aether.Physics2D.Collision.Collision;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace GirderHero.Tests.Physics;

/// <summary>
/// The trigger test's answers against Aether's narrow phase called directly, across the line where two shapes
/// begin to meet: square boxes answer without it when far from that line, so the sweep crosses it in steps
/// finer than the polygons' skin, turned and unturned, near the origin and far out.
/// </summary>
public class ShapeOverlapTests
{
    private static PolygonShape BoxShape(float w, float h, float skin = -1)
    {
        var s = new PolygonShape(PolygonTools.CreateRectangle(w / 2, h / 2), 1);
        if (skin >= 0) s.Radius = skin;
        return s;
    }

    private static Shape Make(string kind) => kind switch
    {
        "box" => BoxShape(2, 0.5f),
        "thin box" => BoxShape(0.3f, 0.05f),
        "box, no skin" => BoxShape(1, 1, 0),
        "box, thick skin" => BoxShape(1, 1, 0.2f),
        "circle" => new CircleShape(0.4f, 1),
        "circle off centre" => new CircleShape(0.25f, 1) { Position = new AVec(0.3f, -0.2f) },
        "triangle" => new PolygonShape(new Vertices(new[] { new AVec(-0.5f, -0.4f), new AVec(0.6f, -0.3f), new AVec(0, 0.5f) }), 1),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>Whether Aether's own collide of the two gives points: the answer the solver would give.</summary>
    private static bool Narrow(Shape a, ref ATransform xa, Shape b, ref ATransform xb)
    {
        var m = new Manifold();
        switch (a)
        {
            case CircleShape ac when b is CircleShape bc: AColl.CollideCircles(ref m, ac, ref xa, bc, ref xb); break;
            case CircleShape ac when b is PolygonShape bp: AColl.CollidePolygonAndCircle(ref m, bp, ref xb, ac, ref xa); break;
            case PolygonShape ap when b is CircleShape bc: AColl.CollidePolygonAndCircle(ref m, ap, ref xa, bc, ref xb); break;
            case PolygonShape ap when b is PolygonShape bp: AColl.CollidePolygons(ref m, ap, ref xa, bp, ref xb); break;
            default: throw new ArgumentException("no such pair here");
        }
        return m.PointCount > 0;
    }

    [Theory]
    [InlineData("box", 0f, "box", 0f, 0f, 0f)]
    [InlineData("box", 0f, "thin box", 0f, 0f, 0f)]
    [InlineData("box, no skin", 0f, "box, no skin", 0f, 0f, 0f)]
    [InlineData("box, thick skin", 0f, "box", 0f, 0f, 0f)]
    [InlineData("box", 0f, "box", 0.3f, 0f, 0f)]
    [InlineData("box", 0f, "box", 1.5707964f, 0f, 0f)]
    [InlineData("box", 0f, "triangle", 0f, 0f, 0f)]
    [InlineData("triangle", 0.7f, "box", 0f, 0f, 0f)]
    [InlineData("box", 0f, "circle", 0f, 0f, 0f)]
    [InlineData("circle off centre", 2f, "box", 0f, 0f, 0f)]
    [InlineData("box, thick skin", 0f, "circle", 0f, 0f, 0f)]
    [InlineData("box", 0.2f, "circle", 0f, 0f, 0f)]
    [InlineData("box", 0f, "box", 0f, 40f, -25f)]
    [InlineData("thin box", 0f, "circle", 0f, -300f, 120f)]
    public void Every_answer_is_the_narrow_phases(string kindA, float angleA, string kindB, float angleB, float atX, float atY)
    {
        var a = Make(kindA); var b = Make(kindB);
        var xa = new ATransform(new AVec(atX, atY), angleA);
        var overlap = new ShapeOverlap();
        int hits = 0, misses = 0;
        // b walks a grid around a, in steps of 2.5 mm (finer than the 1 cm skin) out to well apart
        for (int i = -800; i <= 800; i++)
        for (int j = -400; j <= 400; j += 8)
        {
            float dx = i * 0.0025f, dy = j * 0.0025f;
            var xb = new ATransform(new AVec(atX + dx, atY + dy), angleB);
            bool expected = Narrow(a, ref xa, b, ref xb);
            var xa2 = xa; var xb2 = xb;
            Assert.True(expected == overlap.Test(a, 0, ref xa2, b, 0, ref xb2), $"b at ({dx}, {dy}): narrow phase says {expected}");
            Assert.True(expected == overlap.Test(b, 0, ref xb2, a, 0, ref xa2), $"a against b at ({dx}, {dy}): narrow phase says {expected}");
            if (expected) hits++; else misses++;
        }
        Assert.True(hits > 100 && misses > 100, $"{hits} hits, {misses} misses: the sweep must cross the line");
    }
}
