namespace GirderHero.Platform;

/// <summary>
/// A region of a texture drawn as one picture. <see cref="rect"/> is in texture pixels counted from the
/// texture's top-left (as atlas files write it); <see cref="pivot"/> is normalised from the sprite's
/// bottom-left; <see cref="border"/> is left, bottom, right, top in pixels (nine-slice).
/// </summary>
public sealed class Sprite
{
    public string name { get; set; }
    /// <summary>The asset path ("sprites/hero#idle_0"), or null for a sprite made at run time.</summary>
    public string? path { get; internal set; }
    public Texture2D texture { get; }
    public Rect rect { get; }
    public Rect textureRect => rect;
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    public Vector4 border { get; }

    public Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 32, Vector4 border = default, string? name = null)
    {
        this.texture = texture ?? throw new ArgumentNullException(nameof(texture));
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 32;
        this.border = border;
        this.name = name ?? texture.name;
    }

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 32) =>
        new(texture, rect, pivot, pixelsPerUnit);

    /// <summary>The sprite's box in its own units, relative to the pivot.</summary>
    public Bounds bounds
    {
        get
        {
            var size = new Vector3(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit, 0);
            var centre = new Vector3((0.5f - pivot.x) * size.x, (0.5f - pivot.y) * size.y, 0);
            return new Bounds(centre, size);
        }
    }

    /// <summary>The pivot in pixels from the sprite's bottom-left.</summary>
    public Vector2 pivotPixels => new(pivot.x * rect.width, pivot.y * rect.height);

    public bool hasBorder => border.x > 0 || border.y > 0 || border.z > 0 || border.w > 0;

    public override string ToString() => name;
}
