using GirderHero.AssetGen.Art;
using GirderHero.AssetGen.Core;

namespace GirderHero.AssetGen.Output;

/// <summary>
/// A made-up level screen (1280×720, art pixels doubled as in the game window) that puts the sprites
/// together on a backdrop, to judge contrast and scale the way a player sees them.
/// </summary>
public static class Mockup
{
    public static Canvas Render(AssetSet set, int level = 1)
    {
        var bgName = $"sprites/background_{level}";
        var bg = set.Singles.First(s => s.Name == bgName).Image;
        var c = new Canvas(640, 360);
        c.Blit(bg, 0, 0);
        Canvas S(string r) => ContactSheet.Resolve(set, "sprites/" + r);
        void Put(string r, int x, int y) { var img = S(r); c.Blit(img, x - img.W / 2, y - img.H); }  // bottom-centre at (x, y)

        // three sloped rows of girders, one pixel of drop per tile
        int[] rowY = { 120, 210, 300 };
        for (int row = 0; row < 3; row++)
            for (int t = 0; t < 18; t++)
            {
                int x = 32 + t * 32, y = rowY[row] + (row % 2 == 0 ? t : 17 - t);
                c.Blit(S("level#girder"), x, y);
            }
        c.Blit(S("level#girder_cap_left"), 16, rowY[0]);
        for (int k = 0; k < 3; k++) c.Blit(S("level#ladder"), 520, rowY[0] + 18 + k * 32 - 16);
        for (int k = 0; k < 3; k++) c.Blit(S(k == 1 ? "level#ladder_broken" : "level#ladder"), 150, rowY[1] + 18 + k * 32 - 16);
        Put("ape#dance_1", 90, rowY[0] + 1);
        Put("princess#idle_0", 200, rowY[0] + 4);
        c.Blit(S("princess#help_0"), 206, rowY[0] - 62);
        Put("barrels#barrel_side_1", 330, rowY[0] + 10);
        Put("barrels#blue_side_2", 430, rowY[1] + 10);
        c.Blit(S("barrels#barrel_front_0"), 520, rowY[0] + 50);
        Put("hero#walk_2", 300, rowY[2] + 9);
        Put("hero#shimmer_1", 300, rowY[2] + 9);
        Put("enemies#fire_enemy_walk_1", 470, rowY[2] + 3);
        Put("enemies#walker_walk_0", 380, rowY[1] + 13);
        Put("pickups#hammer", 240, rowY[1] + 14);
        Put("hazards#drum", 60, rowY[2] + 18);
        Put("hazards#fire_1", 60, rowY[2] - 20);
        Put("pickups#bonus_1", 560, rowY[1] - 30);
        Put("hazards#flame_2", 600, rowY[2] - 1);
        // HUD and controls as the interface would lay them out
        c.Blit(S("ui#hud_life"), 8, 6); PixelText.Label(c, "x3", 36, 11, 2, Palette.White, Palette.Outline);
        c.Blit(S("ui#hud_score"), 90, 6); PixelText.Label(c, "1200", 118, 11, 2, Palette.White, Palette.Outline);
        c.Blit(S("ui#hud_clock"), 520, 6); PixelText.Label(c, "399", 548, 11, 2, Palette.White, Palette.Outline);
        var big = new Canvas(1280, 720);
        big.BlitScaled(c, 0, 0, 2);
        foreach (var (name, x) in new[] { ("ui#control_left_released", 20), ("ui#control_right_pressed", 110), ("ui#control_up_released", 1000), ("ui#control_jump_released", 1180) })
            big.Blit(S(name), x, 620);
        big.Blit(S("ui#control_down_released"), 1090, 620);
        return big;
    }
}
