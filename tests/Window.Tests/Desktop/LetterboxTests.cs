using GirderHero.Desktop;
using GirderHero.Platform;

namespace GirderHero.Tests.Desktop;

public class LetterboxTests
{
    [Theory]
    // window w, h, aspect, expected picture x, y, w, h
    [InlineData(1280, 720, 16, 9, 0, 0, 1280, 720)]
    [InlineData(1280, 1024, 16, 9, 0, 152, 1280, 720)]   // bars above and below
    [InlineData(1920, 720, 16, 9, 320, 0, 1280, 720)]    // bars left and right
    [InlineData(1280, 720, 9, 16, 437, 0, 405, 720)]     // portrait picture in a landscape window
    [InlineData(500, 500, 9, 16, 109, 0, 281, 500)]
    public void Fits_the_largest_centred_picture_of_the_aspect(int ww, int wh, int aw, int ah, float x, float y, float w, float h)
    {
        var l = Letterbox.Fit(ww, wh, aw, ah);
        Assert.Equal((x, y, w, h), (l.x, l.y, l.width, l.height));
        Assert.Equal(((int)w, (int)h), (l.gameWidth, l.gameHeight));
    }

    [Theory]
    // window w, h, picture aspect, expected backdrop x, y, w, h: the picture grown to cover the window, centred
    [InlineData(1280, 720, 9, 16, 0, -777.8f, 1280, 2275.6f)]  // an upright scene in a wide window
    [InlineData(720, 1280, 16, 9, -777.8f, 0, 2275.6f, 1280)]  // a wide one in a tall window
    [InlineData(1280, 720, 16, 9, 0, 0, 1280, 720)]         // the picture fills the window: nothing beside it
    public void The_backdrop_beside_the_picture_is_the_picture_grown_to_cover_the_window(int ww, int wh, int aw, int ah, float x, float y, float w, float h)
    {
        var l = Letterbox.Fit(ww, wh, aw, ah);
        var (cx, cy, cw, ch) = l.Cover(ww, wh);
        Assert.Equal(x, cx, 0);
        Assert.Equal(y, cy, 0);
        Assert.Equal(w, cw, 0);
        Assert.Equal(h, ch, 0);
        Assert.Equal(l.width / l.height, cw / ch, 3); // the picture's own shape
    }

    [Fact]
    public void HiDPI_framebuffer_gives_more_game_pixels_than_window_coordinates()
    {
        var l = Letterbox.Fit(1280, 720, 16, 9, pixelScale: 2);
        Assert.Equal((1280f, 720f), (l.width, l.height));
        Assert.Equal((2560, 1440), (l.gameWidth, l.gameHeight));
        // the window's centre is the game's centre in game pixels
        Assert.Equal(new Vector2(1280, 720), l.WindowToGame(640, 360));
    }

    [Fact]
    public void Window_points_map_to_game_pixels_with_origin_bottom_left_and_bars_removed()
    {
        var l = Letterbox.Fit(1280, 1024, 16, 9); // picture at y 152..872
        Assert.Equal(new Vector2(0, 720), l.WindowToGame(0, 152));      // top-left of the picture
        Assert.Equal(new Vector2(1280, 0), l.WindowToGame(1280, 872));  // bottom-right
        Assert.Equal(new Vector2(100, 720 - 48), l.WindowToGame(100, 200));
        Assert.False(l.Contains(100, 100));  // on the top bar
        Assert.True(l.Contains(100, 200));
        // a point on a bar clamps to the picture's edge
        Assert.Equal(new Vector2(100, 720), l.WindowToGame(100, 10));
        var (wx, wy) = l.GameToWindow(new Vector2(100, 672));
        Assert.Equal((100f, 200f), (wx, wy));
    }

    [Theory]
    [InlineData(false, 1920, 1080, 1280, 720)]   // 2× the art exactly
    [InlineData(true, 1920, 1080, 516, 918)]     // portrait: 85 % of the height
    [InlineData(false, 3840, 2160, 3200, 1800)]  // HiDPI monitor: snapped to 5× the art
    [InlineData(true, 3840, 2160, 1033, 1836)]
    [InlineData(false, 1366, 768, 1159, 652)]    // too small to snap
    [InlineData(false, 1280, 1024, 1152, 648)]
    [InlineData(true, 1280, 1024, 489, 870)]
    [InlineData(false, 0, 0, 1152, 648)]         // unknown monitor: as on a 1280×800 one
    public void Window_takes_the_orientations_shape_fitted_to_the_monitor(bool portrait, int mw, int mh, int w, int h)
    {
        var (fw, fh) = DesktopWindow.FitToMonitor(portrait, mw, mh);
        Assert.Equal((w, h), (fw, fh));
        Assert.True(fw <= mw * 0.9f + 1 || mw == 0);
        Assert.True(fh <= mh * 0.85f + 1 || mh == 0);
        Assert.Equal(portrait ? 9f / 16f : 16f / 9f, (float)fw / fh, 2);
    }
}
