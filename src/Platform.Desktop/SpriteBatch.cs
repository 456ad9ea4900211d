using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using Vector2 = GirderHero.Platform.Vector2;

namespace GirderHero.Desktop;

/// <summary>
/// The frame's quads in a vertex buffer of our own: each quad's four corners are written straight into
/// native memory (no call into raylib per quad), and a flush uploads them once and draws each run of one
/// texture with one glDrawElements through raylib's default shader. The list comes sorted, so a run of
/// sprites from one atlas is one draw call. Quads may come in either winding (a mirrored sprite's corners
/// are mirrored), so face culling is off while they are drawn. Two buffers take turns so an upload never
/// waits for the draw before it.
/// </summary>
public sealed unsafe class SpriteBatch : IDisposable
{
    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private struct Vertex
    {
        public float x, y, u, v;
        public uint rgba;
    }

    private struct Run
    {
        public uint texture;
        public int first, count;
    }

    /// <summary>Quads per flush (16-bit indices reach 16,384 quads; this leaves room).</summary>
    public const int Capacity = 8192;

    private Vertex* vertices;
    private readonly uint[] vao = new uint[2], vbo = new uint[2];
    private uint ebo0, ebo1;
    private int turn;
    private bool loaded;
    private Run[] runs = new Run[64];
    private int runCount, quadCount;
    private bool open;
    private int locMvp, locColor, locTexture;

    /// <summary>Draw calls this frame: one per run of a texture, plus passes drawn outside the batch.</summary>
    public int DrawCalls { get; private set; }
    public int Quads { get; private set; }

    private void Load()
    {
        if (loaded) return;
        loaded = true;
        vertices = (Vertex*)NativeMemory.AllocZeroed((nuint)(Capacity * 4 * sizeof(Vertex)));
        var indices = new ushort[Capacity * 6];
        for (int q = 0; q < Capacity; q++)
        {
            ushort v = (ushort)(q * 4);
            int i = q * 6;
            indices[i] = v; indices[i + 1] = (ushort)(v + 1); indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = v; indices[i + 4] = (ushort)(v + 2); indices[i + 5] = (ushort)(v + 3);
        }
        int* locs = Rlgl.GetShaderLocsDefault();
        int aPos = locs[(int)ShaderLocationIndex.VertexPosition];
        int aUv = locs[(int)ShaderLocationIndex.VertexTexcoord01];
        int aCol = locs[(int)ShaderLocationIndex.VertexColor];
        locMvp = locs[(int)ShaderLocationIndex.MatrixMvp];
        locColor = locs[(int)ShaderLocationIndex.ColorDiffuse];
        locTexture = locs[(int)ShaderLocationIndex.MapAlbedo];
        for (int b = 0; b < 2; b++)
        {
            vao[b] = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(vao[b]);
            vbo[b] = Rlgl.LoadVertexBuffer(vertices, Capacity * 4 * sizeof(Vertex), true);
            Rlgl.SetVertexAttribute((uint)aPos, 2, Rlgl.FLOAT, false, sizeof(Vertex), 0);
            Rlgl.EnableVertexAttribute((uint)aPos);
            Rlgl.SetVertexAttribute((uint)aUv, 2, Rlgl.FLOAT, false, sizeof(Vertex), 8);
            Rlgl.EnableVertexAttribute((uint)aUv);
            Rlgl.SetVertexAttribute((uint)aCol, 4, Rlgl.UNSIGNED_BYTE, true, sizeof(Vertex), 16);
            Rlgl.EnableVertexAttribute((uint)aCol);
            fixed (ushort* ip = indices)
            {
                uint e = Rlgl.LoadVertexBufferElement(ip, indices.Length * sizeof(ushort), false);
                if (b == 0) ebo0 = e; else ebo1 = e;
            }
            Rlgl.DisableVertexArray();
        }
    }

    public void BeginFrame() { DrawCalls = 0; Quads = 0; }

    /// <summary>Counts a draw call made outside the batch (an image effect pass).</summary>
    public void CountCall() => DrawCalls++;

    /// <summary>Starts a run of quads into the render target that is bound now.</summary>
    public void BeginQuads()
    {
        Load();
        open = true;
        runCount = quadCount = 0;
    }

    /// <summary>Draws what was added (before scissor, shader or target changes).</summary>
    public void EndQuads()
    {
        if (!open) return;
        Flush();
        open = false;
    }

    /// <summary>
    /// A quad by its corners in target pixels (y down): <paramref name="tl"/> gets the texture coordinate
    /// (u0, v0), the top-left of the texture region, <paramref name="br"/> gets (u1, v1).
    /// </summary>
    public void Quad(uint texture, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, float u0, float v0, float u1, float v1, RColor tint)
    {
        if (tint.A == 0) return;
        if (quadCount == Capacity) Flush();
        if (runCount == 0 || runs[runCount - 1].texture != texture)
        {
            if (runCount == runs.Length) Array.Resize(ref runs, runs.Length * 2);
            runs[runCount++] = new Run { texture = texture, first = quadCount };
        }
        runs[runCount - 1].count++;
        uint c = tint.R | (uint)tint.G << 8 | (uint)tint.B << 16 | (uint)tint.A << 24;
        Vertex* v = vertices + quadCount * 4;
        v[0] = new Vertex { x = tl.x, y = tl.y, u = u0, v = v0, rgba = c };
        v[1] = new Vertex { x = bl.x, y = bl.y, u = u0, v = v1, rgba = c };
        v[2] = new Vertex { x = br.x, y = br.y, u = u1, v = v1, rgba = c };
        v[3] = new Vertex { x = tr.x, y = tr.y, u = u1, v = v0, rgba = c };
        quadCount++;
        Quads++;
    }

    private void Flush()
    {
        if (quadCount == 0) { runCount = 0; return; }
        // whatever raylib has batched so far is drawn first, so the order holds
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        uint shader = Rlgl.GetShaderIdDefault();
        Rlgl.EnableShader(shader);
        Rlgl.SetUniformMatrix(locMvp, Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        var white = new Vector4(1, 1, 1, 1);
        Rlgl.SetUniform(locColor, &white, (int)ShaderUniformDataType.Vec4, 1);
        int unit = 0;
        Rlgl.SetUniform(locTexture, &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.EnableVertexArray(vao[turn]);
        Rlgl.UpdateVertexBuffer(vbo[turn], vertices, quadCount * 4 * sizeof(Vertex), 0);
        Rlgl.ActiveTextureSlot(0);
        for (int i = 0; i < runCount; i++)
        {
            Rlgl.EnableTexture(runs[i].texture);
            Rlgl.DrawVertexArrayElements(runs[i].first * 6, runs[i].count * 6, null);
        }
        DrawCalls += runCount;
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
        turn ^= 1;
        runCount = quadCount = 0;
    }

    /// <summary>Colours as bytes; white (the usual tint) without arithmetic.</summary>
    public static RColor ToRaylib(GirderHero.Platform.Color c) =>
        c.r == 1f && c.g == 1f && c.b == 1f && c.a == 1f ? new RColor(255, 255, 255, 255) : new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.a * 255f), 0, 255));

    public void Dispose()
    {
        if (!loaded) return;
        loaded = false;
        for (int b = 0; b < 2; b++) { Rlgl.UnloadVertexArray(vao[b]); Rlgl.UnloadVertexBuffer(vbo[b]); }
        Rlgl.UnloadVertexBuffer(ebo0);
        Rlgl.UnloadVertexBuffer(ebo1);
        NativeMemory.Free(vertices);
        vertices = null;
    }
}
