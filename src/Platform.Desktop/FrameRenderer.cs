using GirderHero.Platform;
using Shader = GirderHero.Platform.Shader;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using GpuTexture = Raylib_cs.Texture2D;

namespace GirderHero.Desktop;

/// <summary>
/// Draws the engine's draw list for the frame into the frame targets: clear to the camera's colour, the
/// world's quads through the main camera, the screen-space UI over it (clipped where a scroll view says),
/// then each image effect as a full-screen shader pass. Quads go into <see cref="SpriteBatch"/>'s vertex
/// buffer, one draw call per run of a texture. Nothing here allocates once the textures are uploaded.
/// </summary>
public sealed class FrameRenderer : IDisposable
{
    private readonly FrameTargets targets;
    private readonly SpriteBatch batch;
    private readonly TextureCache textures = new();
    private readonly MaskWipeShader wipe;
    private bool scissorOn;
    private Rect scissor;

    public TextureCache Textures => textures;
    public MaskWipeShader Wipe => wipe;

    public FrameRenderer(FrameTargets targets, SpriteBatch batch)
    {
        this.targets = targets;
        this.batch = batch;
        wipe = MaskWipeShader.Load();
        Shader.Register(MaskWipeShader.Name, wipe.Supported);
        if (!wipe.Supported) Debug.LogWarning($"The shader \"{MaskWipeShader.Name}\" could not be built; scene wipes are not drawn");
    }

    public void Render() => Render(DrawList.current);

    public void Render(DrawList list)
    {
        batch.BeginFrame();
        targets.BeginFrame();
        Raylib.ClearBackground(SpriteBatch.ToRaylib(list.background));
        int h = targets.Height;
        // the list is in screen pixels of the size it was built for; a resize since then scales it
        float sx = list.screenWidth > 0 ? (float)targets.Width / list.screenWidth : 1f;
        float sy = list.screenHeight > 0 ? (float)h / list.screenHeight : 1f;

        batch.BeginQuads();
        if (list.hasCamera)
        {
            var m = list.worldToScreen;
            // world units → screen pixels (y up) → target pixels (y down)
            var toTarget = new Matrix2D { m00 = m.m00 * sx, m01 = m.m01 * sx, m02 = m.m02 * sx, m10 = -m.m10 * sy, m11 = -m.m11 * sy, m12 = h - m.m12 * sy };
            var world = list.World;
            for (int i = 0; i < world.Length; i++) Emit(world[i], toTarget);
        }
        var screenToTarget = new Matrix2D { m00 = sx, m11 = -sy, m12 = h };
        var ui = list.UI;
        for (int i = 0; i < ui.Length; i++)
        {
            ref readonly var q = ref ui[i];
            SetClip(q.clip, q.clipRect, sx, sy);
            if (q.owner is Text && q.texture != null) EmitGlyph(q, screenToTarget);
            else Emit(q, screenToTarget);
        }
        SetClip(false, default, sx, sy);
        batch.EndQuads();
        Raylib.EndTextureMode();

        var effects = list.Effects;
        for (int i = 0; i < effects.Length; i++) ApplyEffect(effects[i]);
    }

    private void Emit(in DrawQuad q, in Matrix2D toTarget) =>
        Emit(q, toTarget.MultiplyPoint(q.tl), toTarget.MultiplyPoint(q.tr), toTarget.MultiplyPoint(q.br), toTarget.MultiplyPoint(q.bl));

    /// <summary>A quad of the list with its corners already in target pixels.</summary>
    private void Emit(in DrawQuad q, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl)
    {
        uint tex;
        float u0, v0, u1, v1;
        if (q.texture == null)
        {
            // a solid rectangle: raylib's white texel
            tex = Rlgl.GetTextureIdDefault();
            u0 = v0 = 0; u1 = v1 = 1;
        }
        else
        {
            tex = textures.Get(q.texture).Id;
            float iw = 1f / q.texture.width, ih = 1f / q.texture.height;
            u0 = q.source.x * iw; u1 = (q.source.x + q.source.width) * iw;
            v0 = q.source.y * ih; v1 = (q.source.y + q.source.height) * ih;
        }
        batch.Quad(tex, tl, tr, br, bl, u0, v0, u1, v1, SpriteBatch.ToRaylib(q.color));
    }

    /// <summary>
    /// A glyph of a bitmap font: its corners land on whole pixels, and a scale within 5 % of a whole factor
    /// is that factor, so every font pixel is the same square of screen pixels and text stays sharp.
    /// </summary>
    private void EmitGlyph(in DrawQuad q, in Matrix2D toTarget)
    {
        var tl = toTarget.MultiplyPoint(q.tl);
        var br = toTarget.MultiplyPoint(q.br);
        var tr = toTarget.MultiplyPoint(q.tr);
        if (MathF.Abs(tl.y - tr.y) > 0.01f || q.source.width <= 0 || q.source.height <= 0) { Emit(q, toTarget); return; }
        float w = br.x - tl.x, h = br.y - tl.y;
        float kx = w / q.source.width, ky = h / q.source.height;
        float k = MathF.Round(kx);
        if (k >= 1 && MathF.Abs(kx - k) <= 0.05f * k && MathF.Abs(ky - k) <= 0.05f * k) { w = q.source.width * k; h = q.source.height * k; }
        float x0 = MathF.Round(tl.x), y0 = MathF.Round(tl.y);
        float x1 = x0 + MathF.Round(w), y1 = y0 + MathF.Round(h);
        Emit(q, new Vector2(x0, y0), new Vector2(x1, y0), new Vector2(x1, y1), new Vector2(x0, y1));
    }

    private void SetClip(bool on, in Rect r, float sx, float sy)
    {
        if (on == scissorOn && (!on || r == scissor)) return;
        batch.EndQuads();
        if (scissorOn) Raylib.EndScissorMode();
        scissorOn = on;
        scissor = r;
        if (on)
        {
            // screen pixels, y up → the target's y down
            int x0 = (int)MathF.Floor(r.x * sx), x1 = (int)MathF.Ceiling((r.x + r.width) * sx);
            int yTop = (int)MathF.Floor(targets.Height - (r.y + r.height) * sy), yBottom = (int)MathF.Ceiling(targets.Height - r.y * sy);
            Raylib.BeginScissorMode(x0, yTop, Math.Max(0, x1 - x0), Math.Max(0, yBottom - yTop));
        }
        batch.BeginQuads();
    }

    private void ApplyEffect(in EffectPass pass)
    {
        var m = pass.material;
        if (m?.shader == null || !m.shader.isSupported) return;
        if (m.shader.name != MaskWipeShader.Name || !wipe.Supported) return;
        var maskTex = m.GetTexture("_MaskTex");
        GpuTexture mask;
        if (maskTex != null) mask = textures.Get(maskTex);
        else { mask = default; mask.Id = Rlgl.GetTextureIdDefault(); mask.Width = mask.Height = 1; } // no mask: flat white
        var c = m.GetColor("_MaskColor");
        wipe.Apply(targets, batch, mask, new System.Numerics.Vector4(c.r, c.g, c.b, c.a), m.GetFloat("_MaskValue"), m.IsKeywordEnabled(MaskWipeShader.InvertKeyword));
    }

    public void Dispose()
    {
        batch.Dispose();
        textures.Dispose();
        wipe.Dispose();
    }
}
