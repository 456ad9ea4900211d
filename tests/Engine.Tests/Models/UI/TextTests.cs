/*
 * Checks how a text component turns a string into screen quads: placement, wrapping, alignment,
 * cutting, best fit, and quads reused from one frame to the next. Each layout test writes a tiny
 * font with round metrics to disk, loads it, builds one label on a canvas and runs frames. It then
 * reads the quads from the current draw list, so a change to the label shows there only after
 * another frame. The numbers follow from a font of size 10 drawn at 20, which doubles each metric.
 */
using GirderHero.Platform;

namespace GirderHero.Tests.Models.UI;

public class TextTests : UITest
{
    private void WriteFont()
    {
        // Four zero bytes per pixel are enough, because the tests read quad geometry and not
        // pixels. The glyph rectangles below must stay inside this 64 × 16 texture or loading
        // fails. The JSON keeps trailing commas, so the loader has to accept them.
        WriteBytes("fonts/mini.png", PngWriter.Encode(64, 16, 6, new byte[64 * 16 * 4]));
        WriteText("fonts/mini.font.json", """
        {
          "texture": "mini.png", "size": 10, "lineHeight": 12, "baseline": 9,
          "glyphs": {
            "A": { "rect": [0, 0, 8, 10], "offset": [1, 1], "advance": 10 },
            "B": { "rect": [10, 0, 8, 10], "offset": [0, 0], "advance": 10 },
            " ": { "rect": [20, 0, 4, 10], "offset": [0, 0], "advance": 5 },
            "?": { "rect": [30, 0, 6, 10], "offset": [0, 0], "advance": 7 },
          },
        }
        """);
    }

    /// <summary>
    /// The font is written before it is loaded. MakeRect takes a centre, hence the half width and
    /// half height. With the top-left corner fixed at (100, 500), expected positions don't depend
    /// on the size of the rectangle.
    /// </summary>
    private Text MakeText(string s, float w, float h, int size = 20, TextAnchor align = TextAnchor.UpperLeft)
    {
        WriteFont();
        var canvas = MakeCanvas();
        var rt = MakeRect("Label", canvas.transform, 100 + w / 2, 500 - h / 2, w, h); // top-left corner at (100, 500)
        var t = rt.gameObject.AddComponent<Text>();
        t.font = Assets.Load<Font>("fonts/mini");
        t.fontSize = size;
        t.text = s;
        t.alignment = align;
        return t;
    }

    [Fact]
    public void Glyphs_are_placed_by_their_metrics_scaled_to_the_font_size()
    {
        var t = MakeText("AB", 200, 100);
        Frames(1);
        var q = DrawList.current.UI.ToArray();
        Assert.Equal(2, q.Length);
        // "A": offset (1, 1) × 2, 16 × 20 on screen, from the top-left of the rectangle
        Assert.Equal(new Rect(0, 0, 8, 10), q[0].source);
        // Screen y grows upward while glyph offsets count downward: 100 + 2 and 500 - 2.
        Assert.Equal(new Vector2(102, 498), q[0].tl);
        Assert.Equal(new Vector2(118, 478), q[0].br);
        // "B" one advance (20) further
        Assert.Equal(new Vector2(120, 500), q[1].tl);
        Assert.Equal(40f, t.preferredWidth, 3);
        Assert.Equal("mini", t.font.name);
    }

    [Fact]
    public void Lines_wrap_between_words_and_align_in_the_rectangle()
    {
        // At size 20 a letter advances 20 and a space 10, so "AB AB" is 40 + 10 + 40. Spaces yield
        // no quad, which makes q[4] the "A" that opens the second line.
        var t = MakeText("AB AB AB", 100, 100, align: TextAnchor.UpperCenter);
        Frames(1);
        Assert.Equal(2, t.lineCount);      // "AB AB" is 90 wide, "AB AB AB" would be 140
        var q = DrawList.current.UI.ToArray();
        Assert.Equal(6, q.Length);
        // first line 90 wide centred in 100: starts at x 105; second line 40 wide: starts at 130, 24 lower
        Assert.Equal(105f + 2, q[0].tl.x, 3);
        Assert.Equal(130f + 2, q[4].tl.x, 3);
        Assert.Equal(q[0].tl.y - 24, q[4].tl.y, 3);
        Assert.Equal(48f, t.preferredHeight, 3);

        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        // No frame has run since the overflow mode changed, so lineCount must lay the text out
        // again by itself.
        Assert.Equal(1, t.lineCount);
        t.alignment = TextAnchor.LowerRight;
        Frames(1);
        // one line 140 wide ending at the right edge (200): the last "B" starts 20 before it
        Assert.Equal(180f, DrawList.current.UI[^1].tl.x, 3);
        Assert.Equal(400f + 24, DrawList.current.UI[^1].tl.y, 3);
    }

    [Fact]
    public void Lines_past_the_bottom_are_cut_and_unknown_characters_show_the_question_mark()
    {
        var t = MakeText("A\nB\nA", 100, 50);
        Frames(1);
        Assert.Equal(2, DrawList.current.UI.Length); // 24 per line: two fit in 50
        t.verticalOverflow = VerticalWrapMode.Overflow;
        Frames(1);
        Assert.Equal(3, DrawList.current.UI.Length);
        // The font has no glyph for the second character, so its quad takes the source rectangle
        // of "?".
        t.text = "Añ";
        Frames(1);
        Assert.Equal(new Rect(30, 0, 6, 10), DrawList.current.UI[1].source);
        // Colour tags are markup: only the "B" between them gives a quad.
        t.text = "<color=#FF0000>B</color>";
        Frames(1);
        Assert.Single(DrawList.current.UI.ToArray());
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits()
    {
        var t = MakeText("ABAB", 100, 100, size: 40);
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 5;
        t.resizeTextMaxSize = 40;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        Frames(1);
        Assert.Equal(25, t.drawnFontSize); // 4 advances of 10 at size 10: 100 wide at 25
    }

    [Fact]
    public void A_broken_font_file_is_refused_with_its_name()
    {
        WriteBytes("fonts/bad.png", PngWriter.Encode(8, 8, 6, new byte[8 * 8 * 4]));
        // The glyph is 9 wide on a texture 8 wide, one pixel too many.
        WriteText("fonts/bad.font.json", """{ "texture": "bad.png", "size": 10, "glyphs": { "A": { "rect": [0, 0, 9, 8] } } }""");
        var e = Assert.Throws<InvalidDataException>(() => Assets.Load<Font>("fonts/bad"));
        Assert.Contains("bad.font.json", e.Message);
        Assert.Contains("outside", e.Message);
    }

    [Fact]
    public void Glyph_quads_kept_between_frames_follow_colour_place_string_and_clipping()
    {
        var t = MakeText("AB", 200, 100);
        Frames(2); // laid out and drawn, then copied
        // A copy is taken because later frames are compared with these positions.
        var first = DrawList.current.UI.ToArray();
        Assert.Equal(2, first.Length);

        var red = new Color(1, 0, 0, 0.5f);
        t.color = red;
        Frames(1);
        Assert.All(DrawList.current.UI.ToArray(), q => Assert.Equal(red, q.color));

        t.rectTransform!.anchoredPosition += new Vector2(30, -20);
        Frames(1);
        var moved = DrawList.current.UI.ToArray();
        Assert.Equal(2, moved.Length);
        for (int i = 0; i < moved.Length; i++)
        {
            Assert.Equal(first[i].tl.x + 30, moved[i].tl.x, 3);
            Assert.Equal(first[i].br.y - 20, moved[i].br.y, 3);
        }

        t.text = "ABA";
        Frames(1);
        Assert.Equal(3, DrawList.current.UI.Length);
        Assert.False(DrawList.current.UI[0].clip);

        // The mask goes on the parent and the text itself is untouched, yet its kept quads must
        // pick up the clip flag.
        t.transform.parent.gameObject.AddComponent<RectMask2D>();
        Frames(1);
        Assert.All(DrawList.current.UI.ToArray(), q => Assert.True(q.clip));
    }
}
