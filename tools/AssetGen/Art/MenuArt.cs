/*
 * Draws the pictures for the main menu and the level-select screen and packs them into two
 * atlases, "menu" and "levelselect". Build is the entry point: each private helper returns a
 * finished canvas, and Build files it under the name by which the sprite is known. Button faces
 * and common symbols come from UiKit through the static using, while icons are passed as callbacks
 * that receive the button's canvas and the point to draw around. Logo and Page share HeroTile for
 * their girders, so a change to that tile shows in both.
 */
using GirderHero.AssetGen.Core;
using GirderHero.AssetGen.Output;
using static GirderHero.AssetGen.Art.UiKit;

namespace GirderHero.AssetGen.Art;

/// <summary>The main menu: title art, mode buttons, settings gear and toggles, orientation indicators, dialog pictures and service buttons.</summary>
public static class MenuArt
{
    /// <summary>
    /// Layers the title from back to front: both words first, then the girder, the hero and the
    /// barrel, so the figures overlap the lettering. The girder covers rows 150 to 165 of the 170,
    /// and the doubled hero's canvas ends at row 153, which lets his feet reach into the beam.
    /// </summary>
    private static Canvas Logo()
    {
        var c = new Canvas(440, 170);
        PixelText.Title(c, "GIRDER", 220, 6, 9, Palette.HatLight, Palette.Vest, Palette.Outline, 4, 4);
        PixelText.Title(c, "HERO", 220, 84, 9, Palette.White, Palette.Ladder, Palette.Outline, 4, 4);
        // a girder under the words with the hero and a barrel on it
        var girder = new Canvas(320, 16);
        var tile = HeroTile();
        // Ten 32-pixel tiles fill the 320 exactly; another width should stay a multiple of 32, or
        // the last tile is cut.
        for (int x = 0; x < 320; x += 32) girder.Blit(tile, x, 0);
        c.Blit(girder, 60, 150);
        var hero = HeroArt.Draw(HeroArt.Walk(1, 6, 20));
        // At scale 2 this canvas has room for a 48×48 hero, so a larger pose canvas needs a larger
        // one here.
        var hero2 = new Canvas(96, 96); hero2.BlitScaled(hero, 0, 0, 2);
        c.Blit(hero2, 10, 58);
        var barrel = BarrelArt.Side(false, 1);
        c.BlitScaled(barrel, 372, 120, 2);
        return c;
    }

    /// <summary>
    /// Builds a girder tile that joins its neighbours end to end. The outline colour is laid down
    /// first and the rails cover rows 1–3 and 12–14, which leaves rows 0 and 15 as the dark edges.
    /// No edge is drawn at the left or right, since it would show as a seam in every joint.
    /// </summary>
    private static Canvas HeroTile()
    {
        var c = new Canvas(32, 16);
        c.Rect(0, 0, 32, 16, Palette.Outline);
        c.Rect(0, 1, 32, 3, Palette.Girder); c.HLine(0, 31, 1, Palette.GirderLight);
        c.Rect(0, 12, 32, 3, Palette.Girder);
        // Rows 4–11 have to be emptied before the braces are drawn, or the braces would be wiped
        // out with the fill.
        c.Rect(0, 4, 32, 8, Col.Clear);
        // The zigzag runs from x 0 to 32 and both ends sit at y 4, so the next tile picks it up at
        // the same height.
        for (int k = 0; k < 2; k++) { c.ThickLine(k * 16, 4, k * 16 + 8, 11.5, 2.6, Palette.Girder); c.ThickLine(k * 16 + 8, 11.5, k * 16 + 16, 4, 2.6, Palette.GirderShade); }
        return c;
    }

    /// <summary>
    /// Holds the size at 64, the same as the toggles, so that callers choose only the colours and
    /// the icon.
    /// </summary>
    private static Canvas Service(Col face, Col shade, Action<Canvas, int, int> icon) => Round(64, face, shade, false, icon);

    /// <summary>
    /// Adapts a four-argument icon callback to the three-argument one that Round takes by supplying
    /// white as the colour. Both states go through here, so an on/off pair differs in face colour,
    /// in the slash and in whatever its two callbacks draw differently.
    /// </summary>
    private static Canvas Toggle(bool on, Action<Canvas, int, int, Col> icon)
    {
        var face = on ? Palette.ButtonGreen : Palette.Grey;
        var shade = on ? Palette.ButtonGreenShade : Palette.Shadow;
        return Round(64, face, shade, false, (c, x, y) =>
        {
            icon(c, x, y, Palette.White);
            // The slash comes after the icon so that it crosses over it.
            if (!on) { c.ThickLine(x - 16, y + 16, x + 16, y - 16, 4, Palette.ButtonRed); }
        });
    }

    /// <summary>
    /// Draws the art first and the caption over it, anchored to the bottom edge. Each text line
    /// takes 20 pixels with 4 left below: two lines in a height of 104 start at 104 - 40 - 4 = 60
    /// and 80. The art should stay above that first row.
    /// </summary>
    private static Canvas Picture(int w, int h, string text, Action<Canvas> art)
    {
        var c = new Canvas(w, h);
        art(c);
        int y = h - text.Split('\n').Length * 20 - 4;
        foreach (var line in text.Split('\n')) { PixelText.Title(c, line, w / 2, y, 2, Palette.White, Palette.Silver, Palette.Outline, 2, 1); y += 20; }
        return c;
    }

    /// <summary>
    /// Stacks the help rows from the top. Row captures both the canvas and y and moves y on by 38,
    /// so the order of the calls is the order on screen. Five rows start at 8, 46, 84, 122 and 160;
    /// a sixth would start at 198 and needs a canvas taller than 200.
    /// </summary>
    private static Canvas Help()
    {
        var c = new Canvas(300, 200);
        int y = 8;
        void Row(Action<Canvas, int, int> icon, string text)
        {
            icon(c, 30, y + 14);
            PixelText.Label(c, text, 64, y + 8, 2, Palette.White, Palette.Outline);
            y += 38;
        }
        Row((cc, x, yy) => { Arrow(cc, x - 10, yy, 0, 9, Palette.ButtonBlue); Arrow(cc, x + 12, yy, 1, 9, Palette.ButtonBlue); }, "RUN LEFT / RIGHT");
        Row((cc, x, yy) => { Arrow(cc, x - 10, yy, 2, 9, Palette.ButtonBlue); Arrow(cc, x + 12, yy, 3, 9, Palette.ButtonBlue); }, "CLIMB LADDERS");
        // The small button is a canvas of its own, so half its size is subtracted to centre it on
        // the icon point.
        Row((cc, x, yy) => cc.Blit(UiKit.Round(32, Palette.ButtonRed, Palette.ButtonRedShade, false, (c2, a, b) => Arrow(c2, a, b, 2, 8, Palette.White)), x - 16, yy - 16), "JUMP BARRELS");
        // The hammer is outlined on a separate canvas because Outline works on a whole canvas and
        // would otherwise also affect the rows already drawn.
        Row((cc, x, yy) => { var h = new Canvas(20, 20); Figure.Hammer(h, new Figure.P(7, 14), 40, 9, 8, 4.5); h.Outline(Palette.Outline); cc.Blit(h, x - 10, yy - 10); }, "SMASH WITH HAMMER");
        Row((cc, x, yy) => cc.Blit(PrincessArt.IdleFrame(2), x - 16, yy - 36), "REACH THE GOAL!");
        return c;
    }

    /// <summary>
    /// Composes one level's preview card: a frame, a reduced background, sketched girders and the
    /// title on top. The level counts from 1 as in the caption, whereas BackgroundArt.Paint is
    /// given an index from 0, hence the subtraction.
    /// </summary>
    private static Canvas Page(int level)
    {
        const int w = 220, h = 140;
        var c = new Canvas(w, h);
        RoundRect(c, 0, 0, w, h, 8, Palette.Outline);
        RoundRect(c, 2, 2, w - 4, h - 4, 7, Palette.PanelFrame);
        var bg = BackgroundArt.Paint(level - 1, 640, 360);
        var inner = new Canvas(w - 12, h - 12);
        inner.BlitFit(bg, 0, 0, inner.W, inner.H);
        // a zig-zag of girders and a ladder as a sketch of the level
        var tile = HeroTile();
        for (int row = 0; row < 3; row++)
        {
            int gy = 30 + row * 34;
            for (int x = 6; x < inner.W - 20; x += 16)
            {
                var t = new Canvas(16, 8); t.BlitFit(tile, 0, 0, 16, 8);
                // Integer division turns distance into one-pixel steps, so the row looks tilted.
                // An even row drops from 0 at x 6 to 6 at x 182, while an odd row goes from 7 down
                // to 0 and slants the other way.
                int slope = (row % 2 == 0 ? x : inner.W - x) / 28;
                inner.Blit(t, x + (row % 2 == 0 ? 0 : 8), gy + slope);
            }
        }
        c.Blit(inner, 6, 6);
        PixelText.Title(c, $"LEVEL {level}", w / 2, h - 30, 2, Palette.White, Palette.HatLight, Palette.Outline, 2, 1);
        return c;
    }

    /// <summary>
    /// Repeats the size and corner radius of Page so that the two line up when laid over each
    /// other; change them together. Alpha 200 of 255 lets the card show through faintly.
    /// </summary>
    private static Canvas LockOverlay()
    {
        const int w = 220, h = 140;
        var c = new Canvas(w, h);
        RoundRect(c, 0, 0, w, h, 8, Palette.Outline.WithA(200));
        Lock(c, w / 2, h / 2 - 10, 22, Palette.PanelFrame, Palette.Silver);
        return c;
    }

    public static void Build(AssetSet set)
    {
        var atlas = new Atlas("menu", 1024);
        atlas.Add("logo", Logo());
        atlas.Add("button_endless", Pill(260, 64, Palette.ButtonGreen, Palette.ButtonGreenShade, "ENDLESS", 3));
        atlas.Add("button_free", Pill(260, 64, Palette.ButtonBlue, Palette.ButtonBlueShade, "FREE MODE", 3));
        atlas.Add("button_free_locked", Pill(260, 64, Palette.Grey, Palette.Shadow, "FREE MODE", 3, false, (c, x, y) => Lock(c, x, y, 9, Palette.PanelFrame, Palette.Silver)));
        atlas.Add("button_level_select", Pill(260, 64, Palette.ButtonPurple, Palette.ButtonPurpleShade, "LEVELS", 3));
        atlas.Add("button_play", Pill(200, 60, Palette.ButtonGreen, Palette.ButtonGreenShade, "PLAY", 3, false, (c, x, y) => Triangle(c, x, y, 9, Palette.White)));
        atlas.Add("button_new_game", Pill(200, 52, Palette.ButtonBlue, Palette.ButtonBlueShade, "NEW GAME", 2));
        atlas.Add("button_continue", Pill(200, 52, Palette.ButtonGreen, Palette.ButtonGreenShade, "CONTINUE", 2));
        atlas.Add("settings", Round(64, Palette.PanelLight, Palette.PanelShade, false, (c, x, y) => Gear(c, x, y, 15, Palette.White, Palette.PanelLight)));

        atlas.Add("music_on", Toggle(true, (c, x, y, col) => Note(c, x, y, 11, col)));
        atlas.Add("music_off", Toggle(false, (c, x, y, col) => Note(c, x, y, 11, col)));
        atlas.Add("sound_on", Toggle(true, (c, x, y, col) => Speaker(c, x - 2, y, 12, col, true)));
        // Sits 2 pixels further left than the speaker in sound_on, so the two are not
        // pixel-aligned beneath the slash.
        atlas.Add("sound_off", Toggle(false, (c, x, y, col) => Speaker(c, x - 4, y, 12, col, true)));
        atlas.Add("screen_on", Toggle(true, (c, x, y, col) => { Phone(c, x, y, 18, 28, col); Star(c, x, y - 1, 6, Palette.HatLight); }));
        atlas.Add("screen_off", Toggle(false, (c, x, y, col) => { Phone(c, x, y, 18, 28, col); PixelText.Draw(c, "z", x - 2, y - 5, 1, col); }));
        // The states differ in the phone's shape as well as the slash: 30×18 lying down for on,
        // 18×30 upright for off.
        atlas.Add("orientation_on", Toggle(true, (c, x, y, col) => Phone(c, x, y, 30, 18, col)));
        atlas.Add("orientation_off", Toggle(false, (c, x, y, col) => Phone(c, x, y, 18, 30, col)));
        atlas.Add("vibration_on", Toggle(true, (c, x, y, col) =>
        {
            Phone(c, x, y, 16, 26, col);
            // The sign s mirrors one zigzag to either side of the phone, swinging between 12 and
            // 14 pixels from its centre.
            foreach (int s in new[] { -1, 1 }) { c.Line(x + s * 12, y - 6, x + s * 14, y - 2, col); c.Line(x + s * 14, y - 2, x + s * 12, y + 2, col); c.Line(x + s * 12, y + 2, x + s * 14, y + 6, col); }
        }));
        atlas.Add("vibration_off", Toggle(false, (c, x, y, col) => Phone(c, x, y, 16, 26, col)));
        atlas.Add("controls", Round(64, Palette.ButtonBlue, Palette.ButtonBlueShade, false, (c, x, y) =>
        {
            // a gamepad: the body, a cross on the left, two buttons on the right
            RoundRect(c, x - 17, y - 9, 34, 19, 7, Palette.White);
            // Two 9×3 bars cross at (x - 8, y), so both must move together.
            c.Rect(x - 12, y - 1, 9, 3, Palette.ButtonBlueShade); c.Rect(x - 9, y - 4, 3, 9, Palette.ButtonBlueShade);
            c.Disc(x + 7, y + 2, 2.2, Palette.ButtonRed); c.Disc(x + 11, y - 2, 2.2, Palette.ButtonGreen);
        }));
        atlas.Add("controls_title", PixelTitle("CONTROLS"));
        atlas.Add("mode_portrait", Round(56, Palette.PanelLight, Palette.PanelShade, false, (c, x, y) => Phone(c, x, y, 16, 28, Palette.White)));
        atlas.Add("mode_landscape", Round(56, Palette.PanelLight, Palette.PanelShade, false, (c, x, y) => Phone(c, x, y, 28, 16, Palette.White)));

        atlas.Add("quit_picture", Picture(240, 96, "QUIT THE GAME?", c =>
        {
            RoundRect(c, 100, 2, 40, 50, 3, Palette.Outline); c.Rect(103, 5, 34, 47, Palette.Ink);
            // The leaf's top edge falls from 5 at the hinge to 10 at its free side, which makes it
            // look ajar within the dark opening.
            c.Polygon(Palette.Wood, (103, 5), (122, 10), (122, 52), (103, 52)); c.Disc(118, 30, 1.5, Palette.Gold);
        }));
        atlas.Add("continue_picture", Picture(260, 104, "CONTINUE YOUR\nSAVED GAME?", c =>
        {
            // The hero starts 4 rows above the canvas to leave more room before the caption, which
            // begins at row 60.
            var hero = HeroArt.Draw(HeroArt.Walk(2, 6)); c.Blit(hero, 106, -4);
        }));
        atlas.Add("help_picture", Help());

        atlas.Add("help", Service(Palette.ButtonBlue, Palette.ButtonBlueShade, (c, x, y) => PixelText.Draw(c, "?", x - 7, y - 12, 3, Palette.White)));
        atlas.Add("share", Service(Palette.ButtonGreen, Palette.ButtonGreenShade, (c, x, y) =>
        {
            // The links go first so that the three discs cover their ends.
            c.ThickLine(x - 9, y, x + 9, y - 9, 2.5, Palette.White); c.ThickLine(x - 9, y, x + 9, y + 9, 2.5, Palette.White);
            c.Disc(x - 9, y, 4, Palette.White); c.Disc(x + 9, y - 9, 4, Palette.White); c.Disc(x + 9, y + 9, 4, Palette.White);
        }));
        atlas.Add("feedback", Service(Palette.ButtonPurple, Palette.ButtonPurpleShade, (c, x, y) =>
        {
            c.Rect(x - 14, y - 9, 28, 19, Palette.White);
            // The right fold starts at x + 13 because the 28-wide envelope begins at x - 14 and
            // that is its last column.
            c.Line(x - 14, y - 9, x, y + 2, Palette.ButtonPurpleShade); c.Line(x + 13, y - 9, x, y + 2, Palette.ButtonPurpleShade);
        }));
        atlas.Add("leaderboard", Service(Palette.PanelFrame, Palette.PanelFrameShade, (c, x, y) =>
        {
            // Top plus height comes to y + 12 for all three bars, which keeps them on one
            // baseline.
            c.Rect(x - 14, y - 2, 8, 14, Palette.White); c.Rect(x - 4, y - 12, 8, 24, Palette.White); c.Rect(x + 6, y + 3, 8, 9, Palette.White);
        }));
        atlas.Add("achievement", Service(Palette.PanelFrame, Palette.PanelFrameShade, (c, x, y) =>
        {
            // Two mirrored ribbon halves cross at the middle, and the medal is drawn afterwards to
            // hide their lower ends.
            c.Polygon(Palette.ButtonRed, (x - 8, y - 14), (x - 2, y - 14), (x + 2, y - 4), (x - 4, y - 4));
            c.Polygon(Palette.ButtonBlue, (x + 8, y - 14), (x + 2, y - 14), (x - 2, y - 4), (x + 4, y - 4));
            c.Disc(x, y + 4, 9, Palette.White); Star(c, x, y + 4, 6, Palette.PanelFrame);
        }));
        atlas.Add("rate", Service(Palette.ButtonRed, Palette.ButtonRedShade, (c, x, y) => Star(c, x, y + 1, 15, Palette.Star)));
        atlas.Add("more", Service(Palette.ButtonBlue, Palette.ButtonBlueShade, (c, x, y) =>
        {
            // Squares of 12 at a step of 14 leave a 2-pixel gap, and the group of 26 is centred on
            // the icon point.
            for (int i = 0; i < 2; i++) for (int j = 0; j < 2; j++) RoundRect(c, x - 13 + i * 14, y - 13 + j * 14, 12, 12, 3, Palette.White);
        }));
        atlas.Add("close", Round(48, Palette.ButtonRed, Palette.ButtonRedShade, false, (c, x, y) => Cross(c, x, y, 9, Palette.White)));
        set.AddAtlas(atlas);

        var select = new Atlas("levelselect", 1024);
        // The loop value is both the sprite's suffix and the level number, so a sixth page also
        // needs a background for index 5.
        for (int i = 1; i <= 5; i++) select.Add($"page_{i}", Page(i));
        select.Add("lock_overlay", LockOverlay());
        // Each arrow is nudged 2 pixels the way it points, to balance its shape on the round face.
        select.Add("arrow_prev", Round(64, Palette.ButtonBlue, Palette.ButtonBlueShade, false, (c, x, y) => Arrow(c, x - 2, y, 0, 14, Palette.White)));
        select.Add("arrow_next", Round(64, Palette.ButtonBlue, Palette.ButtonBlueShade, false, (c, x, y) => Arrow(c, x + 2, y, 1, 14, Palette.White)));
        // Both dots use a 16×16 canvas with the same centre, so exchanging them does not shift the
        // row.
        var dotOn = new Canvas(16, 16); dotOn.Disc(8, 8, 7, Palette.Outline); dotOn.Disc(8, 8, 5.5, Palette.HatYellow); dotOn.Plot(6, 5, Palette.White);
        var dotOff = new Canvas(16, 16); dotOff.Disc(8, 8, 5.5, Palette.Outline); dotOff.Disc(8, 8, 4, Palette.Grey);
        select.Add("dot_selected", dotOn);
        select.Add("dot_unselected", dotOff);
        select.Add("title", PixelTitle("SELECT LEVEL"));
        select.Add("back", Round(56, Palette.ButtonPurple, Palette.ButtonPurpleShade, false, (c, x, y) => Home(c, x, y, 11, Palette.White)));
        set.AddAtlas(select);
    }

    /// <summary>
    /// Sizes the canvas to the text, with 20 spare pixels shared by both sides for the outline and
    /// depth. The scale of 4 given to Measure must match the one given to Title, or the text no
    /// longer fits its canvas.
    /// </summary>
    private static Canvas PixelTitle(string text)
    {
        var c = new Canvas(PixelText.Measure(text, 4) + 20, 52);
        PixelText.Title(c, text, c.W / 2, 6, 4, Palette.HatLight, Palette.Vest, Palette.Outline, 3, 3);
        return c;
    }
}
