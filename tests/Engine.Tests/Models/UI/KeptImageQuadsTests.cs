/*
 * Checks that an image whose quads may be copied from the frame before gets new ones once
 * something they depend on has changed. Every pairing of an image type with a named change runs as
 * its own case. A case draws the image for two frames, applies the change, then creates a twin
 * with the same settings and draws one more frame. The twin has no earlier frame to copy from, so
 * its quads are the reference, and comparing the two owners' quads in the UI draw list exposes a
 * stale copy.
 */
using GirderHero.Platform;
using GirderHero.Tests.Models.Drawing;

namespace GirderHero.Tests.Models.UI;

/// <summary>
/// An image may copy its last frame's quads while nothing that places or paints them changed: after each change
/// (many of them leave its transform as it was) its quads must be those of a twin made afresh in the changed state.
/// </summary>
public class KeptImageQuadsTests : UITest
{
    /// <summary>
    /// Each name must match a case of the switch in the test exactly. The switch has no default, so
    /// an unmatched name would change nothing and the case would pass without testing a change.
    /// </summary>
    private static readonly string[] changes =
    {
        "moved", "parent moved", "size", "pivot", "colour", "group alpha", "transition tint", "fade alpha", "sprite",
        "type", "fill amount", "fill origin", "pixels per unit", "preserve aspect", "screen resized", "off and on",
    };

    public static TheoryData<Image.Type, string> Cases()
    {
        var cases = new TheoryData<Image.Type, string>();
        foreach (var type in new[] { Image.Type.Sliced, Image.Type.Tiled, Image.Type.Filled })
            foreach (var change in changes) cases.Add(type, change);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_image_drawn_again_after_a_change_draws_what_a_fresh_one_would(Image.Type type, string change)
    {
        var canvas = MakeCanvas();
        var panel = MakeRect("Panel", canvas.transform, 640, 360, 600, 400);
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        var framed = Framed(16, 16, "framed");
        var other = Framed(24, 8, "other");
        var img = MakeImage("Bar", panel, 310, 190, 90, 50);
        img.sprite = framed;
        img.type = type;
        img.fillAmount = 0.6f;
        img.color = new Color(1, 0.5f, 0.25f, 0.75f);
        Frames(2); // drawn once, then copied

        switch (change)
        {
            case "moved": img.rectTransform.anchoredPosition = new Vector2(120, 40); break;
            case "parent moved": panel.anchoredPosition = new Vector2(500, 300); break;
            case "size": img.rectTransform.sizeDelta = new Vector2(70, 35); break;
            case "pivot": img.rectTransform.pivot = new Vector2(0, 1); break;
            case "colour": img.color = new Color(0.2f, 1, 1, 0.75f); break;
            case "group alpha": group.alpha = 0.5f; break;
            case "transition tint": img.CrossFadeColor(new Color(0.5f, 0.5f, 0.5f, 1), 0, true, false); break;
            case "fade alpha": img.CrossFadeAlpha(0.25f, 0, true); break;
            case "sprite": img.sprite = other; break;
            // The new type must differ from the starting one: Sliced becomes Tiled, while Tiled
            // and Filled both become Sliced.
            case "type": img.type = type == Image.Type.Sliced ? Image.Type.Tiled : Image.Type.Sliced; break;
            case "fill amount": img.fillAmount = 0.3f; break;
            case "fill origin": img.fillOrigin = (int)Image.OriginHorizontal.Right; break;
            case "pixels per unit": img.pixelsPerUnitMultiplier = 2; break;
            case "preserve aspect": img.preserveAspect = true; break;
            case "screen resized": Screen.SetSize(1920, 1080); break;
            // The frame drawn while disabled must give no quads, and the fill amount changes
            // before the image returns, so quads remembered from before the pause would be out of
            // date.
            case "off and on":
                img.enabled = false;
                Frames(1);
                Assert.Empty(Quads(img));
                img.fillAmount = 0.9f;
                img.enabled = true;
                break;
        }
        // The twin shares the panel, so the parent's position and the group's alpha reach both
        // alike and just the image's own values need copying. A further property put under test
        // has to be copied here too, or the twin would differ for that reason alone.
        var twin = MakeImage("Twin", panel, 0, 0, 10, 10);
        var (rt, trt) = (img.rectTransform, twin.rectTransform);
        trt.anchorMin = rt.anchorMin; trt.anchorMax = rt.anchorMax; trt.pivot = rt.pivot;
        trt.sizeDelta = rt.sizeDelta; trt.anchoredPosition = rt.anchoredPosition;
        twin.sprite = img.sprite; twin.type = img.type; twin.color = img.color; twin.fillAmount = img.fillAmount;
        twin.fillOrigin = img.fillOrigin; twin.pixelsPerUnitMultiplier = img.pixelsPerUnitMultiplier;
        twin.preserveAspect = img.preserveAspect; twin.transitionTint = img.transitionTint; twin.fadeAlpha = img.fadeAlpha;
        Frames(1);

        DrawnQuads.AssertSame(Quads(twin), Quads(img));
    }

    /// <summary>A sprite with a four-pixel frame, so a sliced image is nine quads.</summary>
    private static Sprite Framed(int w, int h, string name) =>
        new(new Texture2D(w, h) { name = name }, new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f), 32, new Vector4(4, 4, 4, 4), name);

    private static DrawQuad[] Quads(Image owner) => DrawnQuads.Of(DrawList.current.UI, owner);
}
