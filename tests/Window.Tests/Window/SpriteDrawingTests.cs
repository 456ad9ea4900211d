namespace GirderHero.Tests.Window;

[Collection(Serial.Display)]
public class SpriteDrawingTests
{
    private static Png shot;
    private static ChildResult run;

    private static Png Shot()
    {
        if (shot != null) return shot;
        run = Child.Scenario("Sprites", null, "3");
        Assert.True(run.exitCode == 0, run.ToString());
        return shot = Png.Load(run.File("shot.png"));
    }

    // camera at (1, 0), size 5, 1280×720: a unit is 72 pixels, world (x, y) is screen (640 + 72 (x − 1), 360 + 72 y)
    private static (float x, float y) Screen(float wx, float wy) => (640 + 72 * (wx - 1), 360 + 72 * wy);

    [WindowTheory]
    // world point, expected colour
    [InlineData(-3f, 2f, 255, 0, 0)]          // the red square's centre
    [InlineData(-3.45f, 2.45f, 255, 0, 0)]    // just inside its corner
    [InlineData(-3.55f, 2f, 25, 25, 25)]      // just outside: the camera's background
    [InlineData(1f, 0f, 0, 255, 0)]           // the "Player" layer covers the "Ground" layer despite the orders
    [InlineData(1.4f, 0.4f, 0, 0, 255)]       // the bigger blue square around the small green one
    [InlineData(4f, -2f, 255, 255, 0)]        // order 5 over order 1 in one layer
    [InlineData(4.8f, -2.8f, 255, 0, 255)]    // order 1 where the smaller square does not reach
    [InlineData(-2.5f, -2f, 0, 0, 255)]       // mirrored: the right half's blue on the left
    [InlineData(-1.5f, -2f, 255, 0, 0)]
    [InlineData(6f, 3f, 0, 255, 255)]         // a white sprite tinted cyan
    [InlineData(-5f, -3.9f, 255, 255, 255)]   // turned a quarter: 2 units tall
    [InlineData(-5.6f, -3f, 25, 25, 25)]      // and half a unit wide
    [InlineData(6.9f, -3.1f, 255, 128, 0)]    // pivot at the corner: the square lies above and right of (6, −4)
    [InlineData(5.9f, -4.1f, 25, 25, 25)]
    public void Sprites_are_drawn_where_the_camera_puts_them(float wx, float wy, int r, int g, int b)
    {
        var png = Shot();
        var (sx, sy) = Screen(wx, wy);
        var c = png.AtScreen(sx, sy);
        Assert.True(Png.Near(c, r, g, b, 3), $"world ({wx}, {wy}) = screen ({sx}, {sy}): {c}, wanted ({r}, {g}, {b})");
    }

    [WindowFact]
    public void The_picture_is_the_games_screen_size_and_nothing_off_camera_shows()
    {
        var png = Shot();
        Assert.Equal((1280, 720), (png.Width, png.Height));
        // the red pixels are exactly the one red square and the red half of the mirrored sprite: 72×72 + 72×72
        int red = png.Count(255, 0, 0, 3);
        Assert.Equal(72 * 72 * 2, red);
    }
}
