using Raylib_cs;
using RColor = Raylib_cs.Color;
using Vector2 = GirderHero.Platform.Vector2;

namespace GirderHero.Desktop;

/// <summary>
/// Puts textured quads straight into raylib's vertex batch. raylib keeps consecutive quads of one texture
/// in one draw call, so callers that draw in sorted order get one call per run of a texture. Quads may come
/// in either winding (a mirrored sprite's corners are mirrored), so face culling is off while they are drawn.
/// </summary>
public sealed class SpriteBatch
{
    private uint lastTexture;
    private bool inQuads;

    /// <summary>Draw calls this frame: texture changes within runs plus passes drawn outside them.</summary>
    public int DrawCalls { get; private set; }
    public int Quads { get; private set; }

    public void BeginFrame() { lastTexture = 0; DrawCalls = 0; Quads = 0; }

    /// <summary>Counts a draw call made outside the batch (an image effect pass).</summary>
    public void CountCall() => DrawCalls++;

    /// <summary>Starts a run of <see cref="Quad"/> calls.</summary>
    public void BeginQuads()
    {
        if (inQuads) return;
        inQuads = true;
        lastTexture = 0;
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
    }

    /// <summary>Ends the run (before scissor, shader or target changes, which flush the batch).</summary>
    public void EndQuads()
    {
        if (!inQuads) return;
        inQuads = false;
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        lastTexture = 0;
    }

    /// <summary>
    /// A quad by its corners in target pixels: <paramref name="tl"/> gets texture coordinate (u0, v0), the
    /// top-left of the texture region, <paramref name="br"/> gets (u1, v1). Inside BeginQuads/EndQuads.
    /// </summary>
    public void Quad(uint texture, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, float u0, float v0, float u1, float v1, RColor tint)
    {
        if (tint.A == 0) return;
        // a full batch is drawn and the run goes on with the same texture
        Rlgl.CheckRenderBatchLimit(4);
        if (texture != lastTexture)
        {
            Rlgl.SetTexture(texture);
            lastTexture = texture;
            DrawCalls++;
        }
        Quads++;
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(tl.x, tl.y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(bl.x, bl.y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(br.x, br.y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(tr.x, tr.y);
    }

    public static RColor ToRaylib(GirderHero.Platform.Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.a * 255f), 0, 255));
}
