namespace GirderHero.Platform;

/// <summary>
/// One textured quad of the frame. The corners are where the source rectangle's corners land: <see cref="tl"/>
/// receives the source's top-left pixel, <see cref="br"/> its bottom-right. Flips, mirrored scales and turns
/// are already in the corners, so a backend maps u/v from <see cref="source"/> onto tl, tr, br, bl as they are.
/// World quads are in world units; UI quads in screen pixels with y up from the bottom-left.
/// </summary>
public struct DrawQuad
{
    /// <summary>The texture; null draws a solid rectangle of <see cref="color"/>.</summary>
    public Texture2D? texture;
    /// <summary>Texture pixels, x and y from the texture's top-left.</summary>
    public Rect source;
    public Vector2 tl, tr, br, bl;
    /// <summary>Tint (multiplied with the texture), alpha included.</summary>
    public Color color;
    /// <summary>When set, only the part inside <see cref="clipRect"/> (screen pixels, y up) is drawn.</summary>
    public bool clip;
    public Rect clipRect;
    /// <summary>The renderer, graphic or canvas that made the quad.</summary>
    public Component? owner;
}
