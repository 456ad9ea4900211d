/*
 * Turns a radius and an offset into one Aether circle in the frame of its body. Place computes the
 * centre and scaled radius for both CreateShapes and UpdateShapes, so a remade circle and a moved
 * one agree. GetBounds repeats that sum with the world matrix and needs no fixture.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace GirderHero.Platform;

/// <summary>A circle of <see cref="radius"/> around <see cref="Collider2D.offset"/>; the larger of the two scale axes sizes it.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; ShapeChanged(); }
    }

    private void Place(in Matrix2D m, out AVec centre, out float r)
    {
        Vector2 c = m.MultiplyPoint(offset);
        centre = new AVec(c.x, c.y);
        // A negative radius counts as positive, and radius 0.5 under scale (2, 3) gives 1.5.
        r = MathF.Abs(_radius) * ScaleOf(m);
    }

    internal override void CreateShapes(in Matrix2D m, float density, List<Shape> output)
    {
        Place(m, out var c, out float r);
        if (r < 1e-4f) return;
        output.Add(new CircleShape(r, density) { Position = c });
    }

    internal override bool UpdateShapes(in Matrix2D m)
    {
        if (fixtureCount != 1 || fixtures[0].Shape is not CircleShape circle) return false;
        Place(m, out var c, out float r);
        // Refusing here leads to a rebuild, where CreateShapes adds nothing and the collider is
        // left without a fixture.
        if (r < 1e-4f) return false;
        circle.Radius = r;
        circle.Position = c;
        return true;
    }

    internal override void GetBounds(in Matrix2D world, out Vector2 min, out Vector2 max)
    {
        Vector2 c = world.MultiplyPoint(offset);
        float r = MathF.Abs(_radius) * ScaleOf(world);
        min = new Vector2(c.x - r, c.y - r);
        max = new Vector2(c.x + r, c.y + r);
    }
}
