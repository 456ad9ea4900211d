using GirderHero.Platform;

namespace GirderHero.Tests.Models.Drawing;

/// <summary>The quads one owner put on a layer of the current draw list, and the check that kept quads are fresh ones.</summary>
internal static class DrawnQuads
{
    public static DrawQuad[] Of(ReadOnlySpan<DrawQuad> layer, object owner)
    {
        var list = new List<DrawQuad>();
        foreach (var q in layer) if (ReferenceEquals(q.owner, owner)) list.Add(q);
        return list.ToArray();
    }

    /// <summary>The kept quads are the fresh twin's, one for one: texture, source, corners, colour and clip.</summary>
    public static void AssertSame(DrawQuad[] fresh, DrawQuad[] kept)
    {
        Assert.NotEmpty(fresh);
        Assert.Equal(fresh.Length, kept.Length);
        for (int i = 0; i < fresh.Length; i++)
        {
            var (k, f) = (kept[i], fresh[i]);
            Assert.Equal((f.texture, f.source, f.tl, f.tr, f.br, f.bl, f.color, f.clip, f.clipRect),
                         (k.texture, k.source, k.tl, k.tr, k.br, k.bl, k.color, k.clip, k.clipRect));
        }
    }
}
