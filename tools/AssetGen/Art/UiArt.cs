/*
 * Draws the sprites of the in-level interface and packs them into a single atlas named "ui". Build
 * is the entry point and runs once through the controls, HUD icons, panels, buttons, dialog
 * pictures, titles and small effects, adding each canvas under a fixed name. The private helpers
 * each fix the size and finish of one family of sprites and take the varying artwork as a callback
 * or a text. Shapes come from UiKit and lettering from PixelText. Sprites meant to stretch are
 * added with a border; the others are added without one.
 */
using GirderHero.AssetGen.Core;
using GirderHero.AssetGen.Output;
using static GirderHero.AssetGen.Art.UiKit;

namespace GirderHero.AssetGen.Art;

/// <summary>
/// The in-level interface: the ten control looks, HUD icons, dialog panels and their buttons and
/// pictures, end-of-level titles, the loading bar and the toast.
/// </summary>
public static class UiArt
{
    /// <summary>The control sprites in the order of the level controller's relay table (spriteControls[0..9]).</summary>
    public static readonly string[] ControlOrder =
    {
        "control_jump_pressed", "control_jump_released",
        "control_left_pressed", "control_left_released",
        "control_right_pressed", "control_right_released",
        "control_down_pressed", "control_down_released",
        "control_up_pressed", "control_up_released",
    };

    /// <summary>
    /// Builds one control from the kind and state that Build reads out of its name. Only "jump"
    /// gets the red face, and a kind that is not one of the four directions gets the chevron and
    /// the JUMP lettering.
    /// </summary>
    private static Canvas Control(string kind, bool pressed)
    {
        bool jump = kind == "jump";
        var face = jump ? Palette.ButtonRed : Palette.ButtonBlue;
        var shade = jump ? Palette.ButtonRedShade : Palette.ButtonBlueShade;
        // Round passes the icon centre already moved for the pressed state, so the callback draws
        // relative to x and y and needs no press offset of its own.
        return Round(72, face.WithA(235), shade.WithA(235), pressed, (c, x, y) =>
        {
            var ink = Palette.White;
            switch (kind)
            {
                case "left": Arrow(c, x, y, 0, 16, ink); break;
                case "right": Arrow(c, x, y, 1, 16, ink); break;
                case "up": Arrow(c, x, y, 2, 16, ink); break;
                case "down": Arrow(c, x, y, 3, 16, ink); break;
                default:
                    c.Polygon(ink, (x - 14, y + 2), (x, y - 12), (x + 14, y + 2), (x + 8, y + 2), (x, y - 5), (x - 8, y + 2));
                    PixelText.Draw(c, "JUMP", x - PixelText.Measure("JUMP", 2) / 2, y + 6, 2, ink);
                    break;
            }
        });
    }

    /// <summary>
    /// Outlines the finished drawing as a whole, so callbacks paint plain shapes and should leave a
    /// free pixel at the canvas edge for the outline.
    /// </summary>
    private static Canvas Icon24(Action<Canvas> draw)
    {
        var c = new Canvas(24, 24);
        draw(c);
        c.Outline(Palette.Outline);
        return c;
    }

    /// <summary>
    /// These buttons have only the raised look. At size 56 the icon centre handed to the callback
    /// is (28, 26).
    /// </summary>
    private static Canvas IconButton(Col face, Col shade, Action<Canvas, int, int> icon) => Round(56, face, shade, false, icon);

    /// <summary>
    /// Stacks the text lines up from the bottom, 20 pixels each with 4 spare below, and leaves the
    /// space above to the art. Two lines in a height of 104 start at y = 60 and 80; one line in 96
    /// starts at 72. The art uses fixed coordinates, so a further line may run into it.
    /// </summary>
    private static Canvas Picture(int w, int h, string text, Action<Canvas> art, Col textCol)
    {
        var c = new Canvas(w, h);
        art(c);
        int lines = text.Split('\n').Length;
        int y = h - lines * 20 - 4;
        foreach (var line in text.Split('\n'))
        {
            PixelText.Title(c, line, w / 2, y, 2, textCol, textCol.Darker(0.25), Palette.Outline, 2, 1);
            y += 20;
        }
        return c;
    }

    private static Canvas TitleArt(string text, Col top, Col bottom, int scale = 4)
    {
        // The margins must hold what Title adds. With an outline of 3 and a shadow of 3 its layer
        // is 11 pixels larger than the text each way, and it starts at y = 5 - 3 = 2, so it ends
        // at text height + 13, inside the 14 allowed here.
        int w = PixelText.Measure(text, scale) + 16, h = Glyphs.Rows * scale + 14;
        var c = new Canvas(w, h);
        PixelText.Title(c, text, w / 2, 5, scale, top, bottom, Palette.Outline, 3, 3);
        return c;
    }

    public static void Build(AssetSet set)
    {
        var atlas = new Atlas("ui", 1024);
        foreach (var name in ControlOrder)
        {
            // Relies on three parts split by underscores: "control_jump_pressed" gives kind "jump"
            // and state "pressed". Any other third part counts as released.
            var parts = name.Split('_');
            atlas.Add(name, Control(parts[1], parts[2] == "pressed"));
        }

        // HUD
        atlas.Add("hud_life", Icon24(c =>
        {
            c.Disc(12, 14, 7, Palette.Skin);
            // The hat goes on after the face disc, which reaches up to y = 7, so that it covers
            // the top of the head.
            Figure.Dome(c, 12, 11, 9, 7, 10, Palette.HatYellow); c.Rect(2, 10, 20, 2, Palette.HatShade);
            c.Rect(14, 13, 2, 2, Palette.Outline); c.HLine(13, 18, 17, Palette.Moustache);
        }));
        // The bright disc sits half a pixel up and left of the dark one, which leaves a thicker
        // shaded rim at the lower right.
        atlas.Add("hud_score", Icon24(c => { c.Disc(12, 12, 10, Palette.GoldShade); c.Disc(11.5, 11.5, 8.5, Palette.Gold); Star(c, 11.5, 12, 6, Palette.HatLight); }));
        atlas.Add("hud_clock", Icon24(c =>
        {
            // Both hands start from the disc centre at (12, 13), so they must move with it.
            c.Disc(12, 13, 10, Palette.Silver); c.Disc(12, 13, 8, Palette.White);
            c.Rect(10, 1, 4, 3, Palette.Silver); c.VLine(12, 7, 13, Palette.Outline); c.HLine(12, 16, 13, Palette.HeartRed);
        }));
        atlas.Add("hud_level", Icon24(c =>
        {
            c.Rect(4, 2, 2, 21, Palette.SteelLight);
            c.Polygon(Palette.ButtonGreen, (6, 3), (21, 7), (6, 12));
            c.Rect(1, 21, 9, 2, Palette.Steel);
        }));
        atlas.Add("pause_button", IconButton(Palette.PanelLight, Palette.PanelShade, (c, x, y) => Pause(c, x, y, 9, Palette.White)));

        // panels and buttons (nine-slice borders in left, bottom, right, top order)
        atlas.Add("panel", Panel(48, Palette.PanelFace, Palette.PanelFrame, Palette.PanelFrameShade), border: new[] { 14, 14, 14, 14 });
        // A border of 14 keeps the frame, rivets and rounded corners in the unstretched part; of
        // 48 pixels only the middle 20 stretch.
        atlas.Add("panel_plain", Panel(48, Palette.PanelShade, Palette.PanelLight, Palette.PanelShade), border: new[] { 14, 14, 14, 14 });
        atlas.Add("row", Pill(24, 20, Palette.PanelLight, Palette.PanelShade), border: new[] { 8, 8, 8, 8 });
        // The bottom border is larger because of the lip and shadow under the face. In a 36 pixel
        // high pill the lower curve of the face begins at y = 25, and a border of 12 covers
        // everything from y = 24 down.
        atlas.Add("button_green", Pill(48, 36, Palette.ButtonGreen, Palette.ButtonGreenShade), border: new[] { 10, 12, 10, 10 });
        atlas.Add("button_red", Pill(48, 36, Palette.ButtonRed, Palette.ButtonRedShade), border: new[] { 10, 12, 10, 10 });
        atlas.Add("button_blue", Pill(48, 36, Palette.ButtonBlue, Palette.ButtonBlueShade), border: new[] { 10, 12, 10, 10 });
        // Buttons with lettering are drawn at their final proportions and get no border, since
        // stretching them would distort the text.
        atlas.Add("button_yes", Pill(120, 44, Palette.ButtonGreen, Palette.ButtonGreenShade, "YES"));
        atlas.Add("button_no", Pill(120, 44, Palette.ButtonRed, Palette.ButtonRedShade, "NO"));
        atlas.Add("button_ok", Pill(120, 44, Palette.ButtonGreen, Palette.ButtonGreenShade, "OK"));
        atlas.Add("button_next", Pill(160, 44, Palette.ButtonGreen, Palette.ButtonGreenShade, "NEXT", 2, false, (c, x, y) => Triangle(c, x, y, 7, Palette.White)));
        atlas.Add("button_later", Pill(120, 44, Palette.ButtonBlue, Palette.ButtonBlueShade, "LATER"));
        atlas.Add("button_rate_now", Pill(160, 44, Palette.ButtonGreen, Palette.ButtonGreenShade, "RATE NOW"));
        atlas.Add("button_watch", Pill(160, 44, Palette.ButtonGreen, Palette.ButtonGreenShade, "WATCH", 2, false, (c, x, y) => Triangle(c, x, y, 7, Palette.White)));
        atlas.Add("icon_resume", IconButton(Palette.ButtonGreen, Palette.ButtonGreenShade, (c, x, y) => Triangle(c, x + 2, y, 11, Palette.White)));
        atlas.Add("icon_restart", IconButton(Palette.ButtonBlue, Palette.ButtonBlueShade, (c, x, y) => Restart(c, x, y, 11, Palette.White)));
        atlas.Add("icon_menu", IconButton(Palette.ButtonPurple, Palette.ButtonPurpleShade, (c, x, y) => Home(c, x, y, 11, Palette.White)));
        atlas.Add("icon_highscore", IconButton(Palette.PanelFrame, Palette.PanelFrameShade, (c, x, y) => Trophy(c, x, y, 10, Palette.White)));
        // The triangle ends at x + 6 and the bar starts at x + 8, which keeps a narrow gap between
        // them.
        atlas.Add("icon_next", IconButton(Palette.ButtonGreen, Palette.ButtonGreenShade, (c, x, y) => { Triangle(c, x - 3, y, 9, Palette.White); c.Rect(x + 8, y - 9, 3, 19, Palette.White); }));
        atlas.Add("icon_close", IconButton(Palette.ButtonRed, Palette.ButtonRedShade, (c, x, y) => Cross(c, x, y, 11, Palette.White)));
        atlas.Add("icon_yes", IconButton(Palette.ButtonGreen, Palette.ButtonGreenShade, (c, x, y) => Check(c, x, y, 11, Palette.White)));
        atlas.Add("icon_no", IconButton(Palette.ButtonRed, Palette.ButtonRedShade, (c, x, y) => Cross(c, x, y, 11, Palette.White)));
        // The suffix follows the sound, not the muting: mute_On shows the sound waves and mute_Off
        // the red cross. The speaker is shifted 2 pixels left to make room for either on its
        // right.
        atlas.Add("mute_On", IconButton(Palette.ButtonBlue, Palette.ButtonBlueShade, (c, x, y) => Speaker(c, x - 2, y, 11, Palette.White, true)));
        atlas.Add("mute_Off", IconButton(Palette.Grey, Palette.Shadow, (c, x, y) => Speaker(c, x - 2, y, 11, Palette.White, false)));

        // dialog pictures
        atlas.Add("confirm_restart", Picture(224, 96, "RESTART LEVEL?", c => Restart(c, 112, 28, 18, Palette.ButtonBlue), Palette.White));
        atlas.Add("confirm_menu", Picture(224, 96, "BACK TO MENU?", c => Home(c, 112, 30, 18, Palette.ButtonPurple), Palette.White));
        atlas.Add("rate_picture", Picture(240, 104, "ENJOYING\nGIRDER HERO?", c =>
        {
            // Centres run from 40 to 200, which balances the row in a width of 240. The dark star
            // goes first, larger and one pixel lower, so it shows as an edge that is heavier
            // below.
            for (int i = 0; i < 5; i++) { Star(c, 40 + i * 40, 24, 16, Palette.Outline); Star(c, 40 + i * 40, 23, 13, Palette.Star); }
        }, Palette.White));
        atlas.Add("video_picture", Picture(240, 104, "WATCH A VIDEO\nFOR +1 LIFE", c =>
        {
            RoundRect(c, 88, 2, 64, 44, 6, Palette.Outline); RoundRect(c, 90, 4, 60, 40, 5, Palette.ButtonRed);
            Triangle(c, 121, 24, 11, Palette.White);
            Figure.Heart(c, 166, 20, 9, Palette.HeartRed, Palette.HeartShade, Palette.HeartLight);
        }, Palette.White));
        atlas.Add("highscore_title", TitleArt("TOP 10", Palette.HatLight, Palette.PanelFrame));
        atlas.Add("title_paused", TitleArt("PAUSED", Palette.White, Palette.LadderLight));
        atlas.Add("title_level_complete", TitleArt("LEVEL COMPLETE!", Palette.HatLight, Palette.ButtonGreen));
        atlas.Add("title_game_over", TitleArt("GAME OVER", Palette.HeartLight, Palette.ButtonRed));
        atlas.Add("title_time_up", TitleArt("TIME UP!", Palette.HatLight, Palette.FireMid));
        atlas.Add("title_game_completed", TitleArt("GAME COMPLETED!", Palette.HatLight, Palette.Gold));
        atlas.Add("title_free_mode", TitleArt("FREE MODE DONE", Palette.LadderLight, Palette.ButtonBlue));
        atlas.Add("icon_skull", Icon24(c =>
        {
            c.Disc(12, 10, 8, Palette.Silver); c.Rect(7, 14, 10, 6, Palette.Silver);
            c.Disc(9, 10, 2.2, Palette.Outline); c.Disc(15, 10, 2.2, Palette.Outline);
            c.VLine(10, 17, 19, Palette.Outline); c.VLine(14, 17, 19, Palette.Outline);
        }));
        // A star reaches farther up than down from its centre, so the centre is lowered by half a
        // pixel: with radius 11 it spans about 1.5 to 21.4 and leaves room for the outline.
        atlas.Add("icon_star", Icon24(c => Star(c, 12, 12.5, 11, Palette.Star)));

        // loading bar, toast, a plain white square for backdrops
        var frame = new Canvas(32, 24);
        // Each layer covers the middle of the one before and leaves a 2 pixel ring of it. The
        // innermost curve ends 7 pixels in, within the border of 8.
        RoundRect(frame, 0, 0, 32, 24, 6, Palette.Outline); RoundRect(frame, 2, 2, 28, 20, 5, Palette.PanelFrame); RoundRect(frame, 4, 4, 24, 16, 3, Palette.PanelShade);
        atlas.Add("loading_frame", frame, border: new[] { 8, 8, 8, 8 });
        var fill = new Canvas(16, 16);
        // The lighter green covers only the top 12 rows, so the darker one remains as a strip
        // along the bottom.
        RoundRect(fill, 0, 0, 16, 16, 3, Palette.ButtonGreenShade); RoundRect(fill, 0, 0, 16, 12, 3, Palette.ButtonGreen); fill.HLine(3, 12, 2, Palette.ButtonGreen.Lighter(0.5));
        atlas.Add("loading_fill", fill, border: new[] { 5, 5, 5, 5 });
        atlas.Add("loading_title", TitleArt("LOADING...", Palette.White, Palette.LadderLight, 3));
        var toast = new Canvas(32, 32);
        // The corner radius of 10 fits in the border of 12, which leaves 8 pixels in the middle to
        // stretch.
        RoundRect(toast, 0, 0, 32, 32, 10, Palette.Outline.WithA(220)); RoundRect(toast, 2, 2, 28, 28, 8, Palette.Ink.WithA(220));
        atlas.Add("toast", toast, border: new[] { 12, 12, 12, 12 });
        var white = new Canvas(4, 4); white.Fill(Palette.White);
        atlas.Add("white", white);

        // the sparks a pressed button throws out, white so each button tints its own
        var spark = new Canvas(16, 16);
        // The translucent star comes first so that the smaller opaque one lies on top and only a
        // soft rim of the first is seen; the dot below is built the same way.
        Star(spark, 8, 8.5, 7.5, Palette.White.WithA(150));
        Star(spark, 8, 8.5, 5.5, Palette.White);
        atlas.Add("burst_star", spark);
        var dot = new Canvas(12, 12);
        dot.Disc(6, 6, 5.5, Palette.White.WithA(110));
        dot.Disc(6, 6, 3.5, Palette.White);
        atlas.Add("burst_dot", dot);
        set.AddAtlas(atlas);
    }
}
