using GirderHero.Platform;

namespace GirderHero.Tests.Models.Drawing;

/// <summary>
/// A sprite renderer copies its last frame's quads while nothing that places or paints them changed: after each
/// change its quads must be those of a twin made afresh in the changed state.
/// </summary>
public class KeptQuadsTests : ModelTest
{
    public static TheoryData<string> Changes => new()
    {
        "moved", "parent moved", "parent scaled", "turned", "flipX", "flipY", "colour", "alpha to zero and back",
        "sprite", "size", "draw mode", "z",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_renderer_drawn_again_after_a_change_draws_what_a_fresh_one_would(string change)
    {
        MakeCamera(5f);
        var parent = new GameObject("Rig");
        parent.transform.position = new Vector3(1, -1, 0);
        var tall = BlankSprite(32, 64, 0.25f, 0.5f, "tall");
        var sr = Make(parent, BlankSprite(), new Vector3(0.5f, 0.25f, 0));
        sr.drawMode = SpriteDrawMode.Tiled;
        sr.size = new Vector2(2.5f, 1.5f);
        sr.color = new Color(1, 0.5f, 0.25f, 0.75f);
        Frames(2); // drawn once, then copied

        switch (change)
        {
            case "moved": sr.transform.localPosition = new Vector3(-2, 1.5f, 0); break;
            case "parent moved": parent.transform.position = new Vector3(-3, 2, 0); break;
            case "parent scaled": parent.transform.localScale = new Vector3(1.5f, 0.5f, 1); break;
            case "turned": sr.transform.localEulerAngles = new Vector3(0, 0, 30); break;
            case "flipX": sr.flipX = true; break;
            case "flipY": sr.flipY = true; break;
            case "colour": sr.color = new Color(0.2f, 1, 1, 0.75f); break;
            case "alpha to zero and back":
                sr.color = new Color(1, 0.5f, 0.25f, 0);
                Frames(1);
                Assert.Empty(Quads(sr));
                sr.color = new Color(0.9f, 0.5f, 0.25f, 1);
                break;
            case "sprite": sr.sprite = tall; break;
            case "size": sr.size = new Vector2(1.25f, 3); break;
            case "draw mode": sr.drawMode = SpriteDrawMode.Simple; break;
            case "z": sr.transform.localPosition = new Vector3(0.5f, 0.25f, 4); break;
        }
        var twin = Make(parent, sr.sprite!, sr.transform.localPosition);
        twin.transform.localEulerAngles = sr.transform.localEulerAngles;
        twin.drawMode = sr.drawMode; twin.size = sr.size; twin.color = sr.color; twin.flipX = sr.flipX; twin.flipY = sr.flipY;
        Frames(1);

        var kept = Quads(sr);
        var fresh = Quads(twin);
        Assert.NotEmpty(fresh);
        Assert.Equal(fresh.Length, kept.Length);
        for (int i = 0; i < fresh.Length; i++)
        {
            var (k, f) = (kept[i], fresh[i]);
            Assert.Equal((f.texture, f.source, f.tl, f.tr, f.br, f.bl, f.color, f.clip, f.clipRect),
                         (k.texture, k.source, k.tl, k.tr, k.br, k.bl, k.color, k.clip, k.clipRect));
        }
        Assert.Equal(twin.bounds.min, sr.bounds.min);
        Assert.Equal(twin.bounds.max, sr.bounds.max);
    }

    private static SpriteRenderer Make(GameObject parent, Sprite sprite, Vector3 local)
    {
        var go = new GameObject("Part");
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = local;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        return sr;
    }

    private static DrawQuad[] Quads(SpriteRenderer owner)
    {
        var list = new List<DrawQuad>();
        foreach (var q in DrawList.current.World) if (ReferenceEquals(q.owner, owner)) list.Add(q);
        return list.ToArray();
    }
}
