/*
 * Paints the 64×64 window icon back to front on a single canvas and adds it to the asset set as
 * "icon". The hero comes from HeroArt's default pose, so a change to that drawing changes the icon
 * too.
 */
using GirderHero.AssetGen.Core;
using GirderHero.AssetGen.Output;

namespace GirderHero.AssetGen.Art;

/// <summary>The window icon: the hero's hard-hatted head over a red girder on a dusk sky, 64×64.</summary>
public static class IconArt
{
    public static void Build(AssetSet set)
    {
        var c = new Canvas(64, 64);
        UiKit.RoundRect(c, 0, 0, 64, 64, 12, Palette.Outline);
        var sky = new Canvas(60, 60);
        sky.Gradient(0, 0, 60, 60, Col.Hex(0x2A1E4E), Col.Hex(0xF08A4A), 6);
        for (int y = 0; y < 60; y++) for (int x = 0; x < 60; x++)
            {
                // Cuts the sky's corners to radius 9 so they do not square off the rounded plate:
                // (2, 2) gives 49 + 49 = 98 and is cleared, (3, 3) gives 72 and stays.
                bool corner = (x < 9 && y < 9 && (9 - x) * (9 - x) + (9 - y) * (9 - y) > 81) || (x > 50 && y < 9 && (x - 50) * (x - 50) + (9 - y) * (9 - y) > 81)
                              || (x < 9 && y > 50 && (9 - x) * (9 - x) + (y - 50) * (y - 50) > 81) || (x > 50 && y > 50 && (x - 50) * (x - 50) + (y - 50) * (y - 50) > 81);
                if (corner) sky.Set(x, y, Col.Clear);
            }
        c.Blit(sky, 2, 2);
        c.Rect(2, 46, 60, 4, Palette.Girder); c.HLine(2, 61, 46, Palette.GirderLight);
        c.Rect(2, 56, 60, 4, Palette.Girder);
        for (int k = 0; k < 4; k++) { c.ThickLine(2 + k * 16, 50, 10 + k * 16, 56, 2.5, Palette.GirderShade); c.ThickLine(10 + k * 16, 56, 18 + k * 16, 50, 2.5, Palette.Girder); }
        var hero = HeroArt.Draw(new HeroArt.Pose());
        var head = new Canvas(24, 22);
        // The crop doubles to 48×44, so placed at y 2 it ends at row 45, just above the girder.
        for (int y = 0; y < 22; y++) for (int x = 0; x < 24; x++) head.Set(x, y, hero.Get(x + 14, y + 12));
        c.BlitScaled(head, 8, 2, 2);
        set.AddSingle("icon", c);
    }
}
