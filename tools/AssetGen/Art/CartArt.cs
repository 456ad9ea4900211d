/*
 * Draws the ore cart in four wheel positions and registers it as an animated sprite. Build packs
 * the frames from Draw into an atlas, then uses the names the atlas returns for a looping clip and
 * a one-state controller. Within Draw later shapes cover earlier ones, so the ore comes before the
 * tub and the wheels after it.
 */
using GirderHero.AssetGen.Core;
using GirderHero.AssetGen.Output;

namespace GirderHero.AssetGen.Art;

/// <summary>The runaway ore cart: a riveted tub with hazard stripes, glowing ore and spinning wheels. 48×32, pivot bottom-centre.</summary>
public static class CartArt
{
    public static Canvas Draw(int frame)
    {
        var c = new Canvas(48, 32);
        // ore heaped over the rim
        var rng = new Rng(77);
        // The generator is created anew with the same seed on each call, so the gold glints land
        // on the same lumps in every frame instead of flickering as the cart rolls.
        for (int k = 0; k < 9; k++)
        {
            double x = 10 + k * 3.5, y = 11 + (k % 3) * 0.8 - Math.Sin(k * 0.9) * 2;
            c.Disc(x, y, 3.2, Palette.Ink);
            c.Disc(x - 0.5, y - 0.6, 2.2, Palette.Shadow);
            if (rng.Chance(0.5)) c.Plot((int)x, (int)y - 1, Palette.Gold);
        }
        // tub
        c.Polygon(Palette.GirderShade, (4, 12), (44, 12), (40, 25), (8, 25));
        c.Polygon(Palette.Girder, (5, 13), (43, 13), (40, 21), (8, 21));
        c.Rect(3, 11, 42, 3, Palette.Steel);
        c.HLine(3, 44, 11, Palette.SteelLight);
        for (int x = 10; x < 40; x += 8)
        {
            c.Polygon(Palette.HatYellow, (x, 15), (x + 4, 15), (x + 2, 20), (x - 2, 20));
        }
        foreach (int rx in new[] { 7, 24, 41 }) c.Plot(rx, 12, Palette.Outline);
        c.HLine(9, 39, 24, Palette.Ink);
        // wheels
        foreach (double wx in new[] { 13.0, 35.0 })
        {
            c.Disc(wx, 26, 5.5, Palette.Ink);
            c.Disc(wx, 26, 4.2, Palette.SteelShade);
            // Each frame turns the two crossed spokes by 22.5 degrees. The cross looks the same
            // after 90 degrees, so four frames are enough for the loop to close without a jump.
            double a = frame * Math.PI / 8;
            for (int k = 0; k < 2; k++)
            {
                double aa = a + k * Math.PI / 2;
                c.Line((int)Math.Round(wx + Math.Cos(aa) * 3.5), (int)Math.Round(26 + Math.Sin(aa) * 3.5),
                       (int)Math.Round(wx - Math.Cos(aa) * 3.5), (int)Math.Round(26 - Math.Sin(aa) * 3.5), Palette.Steel);
            }
            c.Rect((int)wx - 1, 25, 2, 2, Palette.SteelLight);
        }
        // Outlining comes last so that it follows the finished silhouette, wheels included.
        c.Outline(Palette.Outline);
        return c;
    }

    public static void Build(AssetSet set)
    {
        var atlas = new Atlas("cart", 256);
        var frames = new List<string>();
        for (int i = 0; i < 4; i++) frames.Add(atlas.Add($"cart_{i}", Draw(i), 0.5, 0));
        set.AddAtlas(atlas);
        var clip = new Clip("cart_roll", 12, true, frames);
        set.AddClip(clip);
        set.AddController(new Controller("cart").State("Roll", clip));
    }
}
