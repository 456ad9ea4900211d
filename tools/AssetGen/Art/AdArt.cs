/*
 * Draws the banner and the cards in code and packs them into the "ads" atlas. Build is the way in:
 * for each card it calls Card with colours, texts and a callback that paints the middle, while
 * Banner lays out its strip alone. Everything is painted back to front on one canvas, so the order
 * of calls decides what covers what.
 */
using GirderHero.AssetGen.Core;
using GirderHero.AssetGen.Output;
using static GirderHero.AssetGen.Art.UiKit;

namespace GirderHero.AssetGen.Art;

/// <summary>
/// The house advertising: a banner strip and full-screen cards that promote the game itself (the other modes,
/// the level select, free mode's unlock, the settings), and the rewarded video's card.
/// </summary>
public static class AdArt
{
    /// <summary>
    /// The callbacks in Build place their art with plain numbers that suit 400×260, so a new size
    /// means moving them too.
    /// </summary>
    public const int CardW = 400, CardH = 260;

    /// <summary>
    /// Paints frame, girder and title, lets art draw straight onto the same canvas, then adds the
    /// text lines. The callback uses whole-card coordinates and has the band between the title at y
    /// 18 and line1 at y 158. A null line2 leaves the second line out.
    /// </summary>
    private static Canvas Card(Col top, Col bottom, string title, string line1, string line2, Action<Canvas> art)
    {
        var c = new Canvas(CardW, CardH);
        RoundRect(c, 0, 0, CardW, CardH, 14, Palette.PanelFrameShade);
        RoundRect(c, 4, 4, CardW - 8, CardH - 8, 12, Palette.PanelFrame);
        // The face is a canvas of its own, 384×244, so its gradient runs from 0; placed at (8, 8)
        // it leaves two 4-pixel rims, shade outside and frame colour inside.
        var face = new Canvas(CardW - 16, CardH - 16);
        face.Gradient(0, 0, face.W, face.H, top, bottom, 6);
        c.Blit(face, 8, 8);
        // a girder along the bottom, the game's own ground
        for (int x = 12; x < CardW - 12; x += 16)
        {
            c.Rect(x, CardH - 38, 16, 14, Palette.Outline);
            c.Rect(x, CardH - 37, 16, 3, Palette.Girder);
            c.Rect(x, CardH - 28, 16, 3, Palette.Girder);
            // The two diagonals form a V, down to x + 8 and back up to x + 16, where the next tile
            // starts at the same height. The zigzag is unbroken only while the loop's step equals
            // the tile's 16 pixels.
            c.ThickLine(x, CardH - 34, x + 8, CardH - 28, 2, Palette.GirderShade);
            c.ThickLine(x + 8, CardH - 28, x + 16, CardH - 34, 2, Palette.Girder);
        }
        PixelText.Title(c, title, CardW / 2, 18, 3, Palette.White, Palette.HatLight, Palette.Outline, 2, 2);
        // Runs after the title and before the text lines, so art that strays can cover the title
        // but not the captions.
        art(c);
        PixelText.Title(c, line1, CardW / 2, 158, 2, Palette.White, Palette.Silver, Palette.Outline, 2, 1);
        if (line2 != null) PixelText.Title(c, line2, CardW / 2, 182, 2, Palette.White, Palette.Silver, Palette.Outline, 2, 1);
        // the house mark in a corner
        PixelText.Label(c, "AD", 16, 14, 1, Palette.White, Palette.Outline);
        return c;
    }

    private static void Hero(Canvas c, int x, int y) => c.BlitScaled(HeroArt.Draw(HeroArt.Walk(1, 6, 20)), x, y, 2);

    private static Canvas Banner()
    {
        const int w = 640, h = 72;
        var c = new Canvas(w, h);
        RoundRect(c, 0, 0, w, h, 10, Palette.PanelFrameShade);
        RoundRect(c, 3, 3, w - 6, h - 6, 8, Palette.PanelFrame);
        var face = new Canvas(w - 12, h - 12);
        face.Gradient(0, 0, face.W, face.H, Palette.ButtonBlue, Palette.ButtonBlueShade, 4);
        c.Blit(face, 6, 6);
        c.BlitScaled(BarrelArt.Side(false, 1), 18, 20, 2);
        PixelText.Title(c, "GIRDER HERO", 250, 12, 3, Palette.HatLight, Palette.Vest, Palette.Outline, 2, 2);
        PixelText.Title(c, "FIVE LEVELS - CAN YOU SAVE HER?", 250, 44, 1, Palette.White, Palette.Silver, Palette.Outline, 1, 1);
        // The 44-pixel pill sits at y 14 in the 72-pixel strip, which leaves 14 above and below;
        // at x 500 it ends 20 pixels from the right edge.
        var play = Pill(120, 44, Palette.ButtonGreen, Palette.ButtonGreenShade, "PLAY", 2);
        c.Blit(play, w - 140, 14);
        PixelText.Label(c, "AD", w - 30, 4, 1, Palette.White, Palette.Outline);
        return c;
    }

    public static void Build(AssetSet set)
    {
        var atlas = new Atlas("ads", 1024);
        atlas.Add("banner", Banner());
        atlas.Add("card_modes", Card(Palette.ButtonGreen, Palette.ButtonGreenShade, "THREE WAYS TO PLAY", "ENDLESS, FREE MODE", "OR ONE LEVEL AT A TIME", c =>
        {
            Hero(c, 60, 60);
            // ENDLESS and FREE stack from y 70 to 152, so their middle is 111; LEVELS starts at 91
            // and is 40 high, which centres it on the same line.
            c.Blit(Pill(110, 40, Palette.ButtonGreen, Palette.ButtonGreenShade, "ENDLESS", 1), 150, 70);
            c.Blit(Pill(110, 40, Palette.ButtonBlue, Palette.ButtonBlueShade, "FREE", 1), 150, 112);
            c.Blit(Pill(110, 40, Palette.ButtonPurple, Palette.ButtonPurpleShade, "LEVELS", 1), 266, 91);
        }));
        atlas.Add("card_levels", Card(Palette.ButtonPurple, Palette.ButtonPurpleShade, "PICK YOUR LEVEL", "BEAT EACH LEVEL'S", "OWN TEN BEST SCORES", c =>
        {
            for (int i = 0; i < 5; i++)
            {
                // Tiles start at 40, 106, 172, 238 and 304; the last ends at 360, so both margins
                // are 40 pixels.
                int x = 40 + i * 66;
                RoundRect(c, x, 70, 56, 56, 8, Palette.PanelFrameShade);
                RoundRect(c, x + 3, 73, 50, 50, 6, Palette.PanelFace);
                // Adding to '1' gives one character, so this works for the digits 1 to 9 only.
                PixelText.Title(c, ((char)('1' + i)).ToString(), x + 28, 84, 3, Palette.White, Palette.HatLight, Palette.Outline, 2, 1);
            }
        }));
        atlas.Add("card_free", Card(Palette.ButtonBlue, Palette.ButtonBlueShade, "FREE MODE", "PASS FIVE LEVELS", "TO UNLOCK IT", c =>
        {
            Lock(c, 200, 100, 26, Palette.Gold, Palette.Silver);
            Hero(c, 60, 60);
            c.BlitScaled(BarrelArt.Side(true, 0), 300, 100, 2);
        }));
        atlas.Add("card_settings", Card(Palette.PanelFace, Palette.PanelShade, "YOUR GAME, YOUR WAY", "MUSIC, SOUND, VIBRATION", "AND THE SCREEN'S TURN", c =>
        {
            Gear(c, 120, 100, 30, Palette.Silver, Palette.PanelShade);
            Speaker(c, 210, 100, 22, Palette.White, true);
            Note(c, 290, 100, 22, Palette.White);
        }));
        atlas.Add("card_reward", Card(Palette.ButtonRed, Palette.ButtonRedShade, "KEEP PLAYING", "WATCH TO THE END", "FOR TWO MORE LIVES", c =>
        {
            RoundRect(c, 150, 64, 100, 76, 10, Palette.Outline);
            RoundRect(c, 154, 68, 92, 68, 8, Palette.Ink);
            // (200, 102) is the middle of the dark screen, which spans 150 to 250 and 64 to 140.
            Triangle(c, 200, 102, 18, Palette.White);
            Hero(c, 50, 60);
            // Two discs for the "TWO MORE LIVES" in the caption; the count and the text have to
            // change together.
            for (int i = 0; i < 2; i++) c.Disc(300 + i * 34, 100, 12, Palette.HeartRed);
        }));
        set.AddAtlas(atlas);
    }
}
