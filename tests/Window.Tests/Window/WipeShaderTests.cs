/*
 * Runs the screen wipe in a child process and judges the frame it leaves in shot.png by its
 * pixels. Three theories go through RunWipe, which starts the "Wipe" scenario and hands back the
 * loaded picture; the last one starts "GameWipe" itself. The wipe's value is tested at 0, where no
 * pixel may be covered, at 1, where the whole frame must be, and at 0.5, where the mask decides
 * point by point.
 */
using GirderHero.Platform;

namespace GirderHero.Tests.Window;

[Collection(Serial.Display)]
public class WipeShaderTests
{
    private static Png RunWipe(string mask, float value, bool invert)
    {
        // The invariant culture writes 0.5 as "0.5"; a culture with a decimal comma would hand the
        // child "0,5".
        var r = Child.Scenario("Wipe", null, mask, value.ToString(System.Globalization.CultureInfo.InvariantCulture), invert ? "invert" : "plain");
        Assert.True(r.exitCode == 0, r.ToString());
        // Checked before the picture, so an unsupported shader fails here and not as a puzzling
        // pixel count.
        Assert.Contains("supported True", File.ReadAllText(r.File("shader.txt")));
        return Png.Load(r.File("shot.png"));
    }

    [WindowTheory]
    [InlineData("resources/FadeScene/Masks/radial", false)]
    [InlineData("resources/FadeScene/Masks/dissolve", true)]
    public void At_value_one_the_mask_colour_covers_every_pixel(string mask, bool invert)
    {
        var png = RunWipe(mask, 1f, invert);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        Assert.Equal(png.Width * png.Height, png.Count(0, 255, 0));
    }

    [WindowTheory]
    [InlineData("resources/FadeScene/Masks/radial", false)]
    [InlineData("resources/FadeScene/Masks/spiral", true)]
    public void At_value_zero_the_picture_is_untouched(string mask, bool invert)
    {
        var png = RunWipe(mask, 0f, invert);
        // The wide tolerance makes the zero stricter: even a rough green counts as a trace of the
        // mask.
        Assert.Equal(0, png.Count(0, 255, 0, tolerance: 60));
        Assert.True(Png.Near(png.At(100, 100), 255, 0, 0));
        Assert.True(Png.Near(png.At(1180, 600), 0, 0, 255));
        // Red and blue together must make up the whole frame, so a single blended pixel breaks the
        // sum.
        Assert.Equal(png.Width * png.Height, png.Count(255, 0, 0) + png.Count(0, 0, 255));
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Half_way_the_bright_parts_of_the_mask_are_covered_first_and_the_keyword_inverts_it(bool invert)
    {
        const string mask = "resources/FadeScene/Masks/radial";
        var png = RunWipe(mask, 0.5f, invert);
        var maskPng = Png.Load(Assets.FullPath(mask, ".png"));
        int checkedCovered = 0, checkedClear = 0;
        // The steps of 37 and 41 give 20 rows of 32 points on a 1280×720 frame, 640 samples in
        // all.
        for (int y = 8; y < png.Height; y += 37)
            for (int x = 8; x < png.Width; x += 41)
            {
                // Scales the frame position to the mask's own size: x = 640 of 1280 reads the
                // mask's middle column.
                int m = maskPng.At(x * maskPng.Width / png.Width, y * maskPng.Height / png.Height).r;
                // A mask value of 200 becomes 55 here, which moves the point from "must be
                // covered" to "must be clear".
                if (invert) m = 255 - m;
                var c = png.At(x, y);
                bool green = Png.Near(c, 0, 255, 0, 24);
                // away from the soft edge the rule is sharp: bright (above 1 − value) is covered
                if (m > 150) { Assert.True(green, $"({x}, {y}) mask {m}: {c}"); checkedCovered++; }
                else if (m < 105) { Assert.False(green, $"({x}, {y}) mask {m}: {c}"); checkedClear++; }
            }
        // Without this floor the test could pass with hardly any point outside the skipped band of
        // 105 to 150.
        Assert.True(checkedCovered > 20 && checkedClear > 20, $"{checkedCovered} covered, {checkedClear} clear points checked");
    }

    [WindowTheory]
    [InlineData(1f, false)]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    [InlineData(0f, true)]
    public void The_games_scene_wipe_covers_the_frame_at_one_and_leaves_it_clear_at_zero(float value, bool invert)
    {
        var r = Child.Scenario("GameWipe", null, "3", value.ToString(System.Globalization.CultureInfo.InvariantCulture), invert ? "invert" : "plain");
        Assert.True(r.exitCode == 0, r.ToString());
        var png = Png.Load(r.File("shot.png"));
        int purple = png.Count(128, 0, 128, 3);
        if (value == 1f) Assert.Equal(png.Width * png.Height, purple);
        else
        {
            Assert.Equal(0, purple);
            Assert.Equal(72 * 72 * 2, png.Count(255, 0, 0, 3)); // the sprites' red, as without the effect
        }
    }
}
