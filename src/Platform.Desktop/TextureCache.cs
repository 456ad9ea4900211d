using Raylib_cs;
using EngineTexture = GirderHero.Platform.Texture2D;
using GpuTexture = Raylib_cs.Texture2D;

namespace GirderHero.Desktop;

/// <summary>
/// GPU copies of the engine's textures, made the first time a texture is drawn and kept by its id (a flat
/// table: the ids are small, dense numbers); a texture whose pixels changed (a newer version) is uploaded again.
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    private struct Entry
    {
        public GpuTexture gpu;
        public int version;
        public byte filter, wrap;
        public bool loaded;
    }

    private Entry[] entries = new Entry[256];
    public int Uploads { get; private set; }

    /// <summary>The GPU texture for an engine texture, uploading it if this is its first use or it changed.</summary>
    public GpuTexture Get(EngineTexture t)
    {
        int id = t.id;
        if (id >= entries.Length) Array.Resize(ref entries, Math.Max(entries.Length * 2, id + 1));
        ref Entry e = ref entries[id];
        if (!e.loaded) Upload(t, ref e);
        else if (e.version != t.version)
        {
            fixed (byte* p = t.pixels) Raylib.UpdateTexture(e.gpu, p);
            e.version = t.version;
        }
        if (e.filter != (byte)t.filterMode || e.wrap != (byte)t.wrapMode) ApplySampling(t, ref e);
        return e.gpu;
    }

    private void Upload(EngineTexture t, ref Entry e)
    {
        fixed (byte* p = t.pixels)
        {
            var img = new Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            e.gpu = Raylib.LoadTextureFromImage(img);
        }
        e.version = t.version;
        e.loaded = true;
        Uploads++;
        ApplySampling(t, ref e);
    }

    private static void ApplySampling(EngineTexture t, ref Entry e)
    {
        Raylib.SetTextureFilter(e.gpu, t.filterMode == GirderHero.Platform.FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(e.gpu, t.wrapMode == GirderHero.Platform.TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        e.filter = (byte)t.filterMode;
        e.wrap = (byte)t.wrapMode;
    }

    public void Dispose()
    {
        for (int i = 0; i < entries.Length; i++)
            if (entries[i].loaded) { Raylib.UnloadTexture(entries[i].gpu); entries[i] = default; }
    }
}
