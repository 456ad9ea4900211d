using GirderHero.Platform;
using Raylib_cs;
using NVector2 = System.Numerics.Vector2;
using RColor = Raylib_cs.Color;
using Texture2D = Raylib_cs.Texture2D;

namespace GirderHero.Desktop;

/// <summary>
/// Puts textured quads into raylib's batch. raylib keeps consecutive quads of one texture in one draw
/// call, so callers that draw in sorted order get one call per run of a texture. A placement that is a
/// rotation and a scale (the usual case) goes through DrawTexturePro; a sheared one (an unevenly scaled
/// parent of a turned child) is sent corner by corner.
/// </summary>
public sealed class SpriteBatch
{
    private uint lastTexture;
    /// <summary>Draw calls this frame: texture changes plus flushes for scissor and shader changes.</summary>
    public int DrawCalls { get; private set; }
    public int Quads { get; private set; }

    /// <summary>World units to target pixels: x' = (x − cx)·k + w/2, y' = h/2 − (y − cy)·k.</summary>
    public struct View
    {
        public float cx, cy, k, halfW, halfH;

        /// <summary>An orthographic camera at (cx, cy) showing 2·size units of height on a w×h target.</summary>
        public static View Ortho(float cx, float cy, float size, int w, int h) =>
            new() { cx = cx, cy = cy, k = h / (2f * MathF.Max(1e-4f, size)), halfW = w * 0.5f, halfH = h * 0.5f };

        public readonly NVector2 ToTarget(float x, float y) => new((x - cx) * k + halfW, halfH - (y - cy) * k);
    }

    public void BeginFrame() { lastTexture = 0; DrawCalls = 0; Quads = 0; }

    /// <summary>Something other than a quad of the same texture ends the current draw call (scissor, shader, target).</summary>
    public void Break() { lastTexture = 0; }

    /// <summary>Counts a draw call made outside the batch (an image effect pass).</summary>
    public void CountCall() => DrawCalls++;

    private void Count(uint texture)
    {
        if (texture != lastTexture) { DrawCalls++; lastTexture = texture; }
        Quads++;
    }

    /// <summary>
    /// A sprite: the <paramref name="src"/> rectangle of the texture (pixels from its top-left), shown at
    /// <paramref name="pixelsPerUnit"/> with its pivot (normalised, from the bottom-left) at the origin of
    /// <paramref name="world"/>, optionally mirrored about the pivot.
    /// </summary>
    public void DrawSprite(in Texture2D tex, Rectangle src, Vector2 pivot, float pixelsPerUnit, in Matrix2D world,
                           in View view, bool flipX, bool flipY, RColor tint)
    {
        if (tint.A == 0 || src.Width <= 0 || src.Height <= 0) return;
        float ppu = pixelsPerUnit > 0 ? pixelsPerUnit : 1;
        float wUnits = src.Width / ppu, hUnits = src.Height / ppu;

        // columns of the world matrix: the object's x and y axes
        float ax = world.m00, ay = world.m10, bx = world.m01, by = world.m11;
        float lenA = MathF.Sqrt(ax * ax + ay * ay), lenB = MathF.Sqrt(bx * bx + by * by);
        if (lenA < 1e-8f || lenB < 1e-8f) return;
        float det = ax * by - ay * bx;
        float dot = ax * bx + ay * by;
        bool sheared = MathF.Abs(dot) > 1e-4f * lenA * lenB;
        if (sheared)
        {
            DrawSpriteCorners(tex, src, pivot, wUnits, hUnits, world, view, flipX, flipY, tint);
            return;
        }
        // rotation read from the y axis (kept upright); a mirrored matrix mirrors x
        float angle = MathF.Atan2(-bx, by);
        bool mirrorX = flipX ^ (det < 0);
        float k = view.k;
        float dw = lenA * wUnits * k, dh = lenB * hUnits * k;
        float px = mirrorX ? 1f - pivot.x : pivot.x;
        float py = flipY ? 1f - pivot.y : pivot.y;
        var at = view.ToTarget(world.m02, world.m12);
        var source = new Rectangle(src.X, src.Y, mirrorX ? -src.Width : src.Width, flipY ? -src.Height : src.Height);
        Count(tex.Id);
        Raylib.DrawTexturePro(tex, source, new Rectangle(at.X, at.Y, dw, dh), new NVector2(px * dw, (1f - py) * dh),
            -angle * Mathf.Rad2Deg, tint);
    }

    private void DrawSpriteCorners(in Texture2D tex, Rectangle src, Vector2 pivot, float wUnits, float hUnits,
                                   in Matrix2D world, in View view, bool flipX, bool flipY, RColor tint)
    {
        float x0 = -pivot.x * wUnits, x1 = (1 - pivot.x) * wUnits;
        float y0 = -pivot.y * hUnits, y1 = (1 - pivot.y) * hUnits;
        if (flipX) { (x0, x1) = (-x1, -x0); }
        if (flipY) { (y0, y1) = (-y1, -y0); }
        float tw = tex.Width, th = tex.Height;
        float u0 = src.X / tw, u1 = (src.X + src.Width) / tw;
        float v0 = src.Y / th, v1 = (src.Y + src.Height) / th; // v0 is the top of the sprite
        if (flipX) (u0, u1) = (u1, u0);
        if (flipY) (v0, v1) = (v1, v0);
        var bl = view.ToTarget(world.m00 * x0 + world.m01 * y0 + world.m02, world.m10 * x0 + world.m11 * y0 + world.m12);
        var br = view.ToTarget(world.m00 * x1 + world.m01 * y0 + world.m02, world.m10 * x1 + world.m11 * y0 + world.m12);
        var tr = view.ToTarget(world.m00 * x1 + world.m01 * y1 + world.m02, world.m10 * x1 + world.m11 * y1 + world.m12);
        var tl = view.ToTarget(world.m00 * x0 + world.m01 * y1 + world.m02, world.m10 * x0 + world.m11 * y1 + world.m12);
        Quad(tex, tl, bl, br, tr, u0, v0, u1, v1, tint);
    }

    /// <summary>A quad by its corners in target pixels (counter-clockwise on screen from the top-left) and texture coordinates.</summary>
    public void Quad(in Texture2D tex, NVector2 tl, NVector2 bl, NVector2 br, NVector2 tr, float u0, float v0, float u1, float v1, RColor tint)
    {
        Count(tex.Id);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>An upright rectangle of a texture region in target pixels (UI images, glyphs).</summary>
    public void DrawRect(in Texture2D tex, Rectangle src, Rectangle dest, RColor tint)
    {
        if (tint.A == 0 || dest.Width == 0 || dest.Height == 0) return;
        Count(tex.Id);
        Raylib.DrawTexturePro(tex, src, dest, default, 0, tint);
    }

    /// <summary>
    /// A nine-slice panel: the corners keep their size (scaled by <paramref name="borderScale"/>), the edges
    /// stretch one way and the middle both. Borders are left, bottom, right, top in texture pixels.
    /// </summary>
    public void DrawNineSlice(in Texture2D tex, Rectangle src, float left, float bottom, float right, float top,
                              Rectangle dest, float borderScale, RColor tint)
    {
        if (tint.A == 0 || dest.Width <= 0 || dest.Height <= 0) return;
        float l = left * borderScale, r = right * borderScale, t = top * borderScale, b = bottom * borderScale;
        // a panel smaller than its borders shrinks them evenly
        if (l + r > dest.Width && l + r > 0) { float f = dest.Width / (l + r); l *= f; r *= f; }
        if (t + b > dest.Height && t + b > 0) { float f = dest.Height / (t + b); t *= f; b *= f; }
        float sx0 = src.X, sx1 = src.X + left, sx2 = src.X + src.Width - right, sx3 = src.X + src.Width;
        float sy0 = src.Y, sy1 = src.Y + top, sy2 = src.Y + src.Height - bottom, sy3 = src.Y + src.Height;
        float dx0 = dest.X, dx1 = dest.X + l, dx2 = dest.X + dest.Width - r, dx3 = dest.X + dest.Width;
        float dy0 = dest.Y, dy1 = dest.Y + t, dy2 = dest.Y + dest.Height - b, dy3 = dest.Y + dest.Height;
        Cell(tex, sx0, sy0, sx1, sy1, dx0, dy0, dx1, dy1, tint);
        Cell(tex, sx1, sy0, sx2, sy1, dx1, dy0, dx2, dy1, tint);
        Cell(tex, sx2, sy0, sx3, sy1, dx2, dy0, dx3, dy1, tint);
        Cell(tex, sx0, sy1, sx1, sy2, dx0, dy1, dx1, dy2, tint);
        Cell(tex, sx1, sy1, sx2, sy2, dx1, dy1, dx2, dy2, tint);
        Cell(tex, sx2, sy1, sx3, sy2, dx2, dy1, dx3, dy2, tint);
        Cell(tex, sx0, sy2, sx1, sy3, dx0, dy2, dx1, dy3, tint);
        Cell(tex, sx1, sy2, sx2, sy3, dx1, dy2, dx2, dy3, tint);
        Cell(tex, sx2, sy2, sx3, sy3, dx2, dy2, dx3, dy3, tint);
    }

    private void Cell(in Texture2D tex, float sx0, float sy0, float sx1, float sy1, float dx0, float dy0, float dx1, float dy1, RColor tint)
    {
        if (sx1 <= sx0 || sy1 <= sy0 || dx1 <= dx0 || dy1 <= dy0) return;
        Count(tex.Id);
        Raylib.DrawTexturePro(tex, new Rectangle(sx0, sy0, sx1 - sx0, sy1 - sy0), new Rectangle(dx0, dy0, dx1 - dx0, dy1 - dy0), default, 0, tint);
    }

    /// <summary>A solid rectangle (raylib draws it with its 1×1 white texture).</summary>
    public void Fill(Rectangle dest, RColor color)
    {
        if (color.A == 0) return;
        Count(Rlgl.GetTextureIdDefault());
        Raylib.DrawRectangleRec(dest, color);
    }

    public static RColor ToRaylib(GirderHero.Platform.Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.a * 255f), 0, 255));
}
