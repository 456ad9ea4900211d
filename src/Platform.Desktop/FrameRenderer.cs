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
            Emit(q, screenToTarget);
        }
        SetClip(false, default, sx, sy);
        batch.EndQuads();
        Raylib.EndTextureMode();

        var effects = list.Effects;
        for (int i = 0; i < effects.Length; i++) ApplyEffect(effects[i]);
    }

    private void Emit(in DrawQuad q, in Matrix2D toTarget)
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
        batch.Quad(tex, toTarget.MultiplyPoint(q.tl), toTarget.MultiplyPoint(q.tr), toTarget.MultiplyPoint(q.br), toTarget.MultiplyPoint(q.bl),
            u0, v0, u1, v1, SpriteBatch.ToRaylib(q.color));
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
