/*
 * Paints the princess and her speech bubble in code and registers the results as sprites, clips,
 * controllers and a skeleton. Build drives it all: it turns Pose values into canvases through
 * IdleFrame and Draw, adds them to one atlas, and passes the names the atlas returns on to the
 * clips and the skeleton. Draw works from back to front on a fresh canvas, so later shapes cover
 * earlier ones and the order of its calls matters. Help makes the bubble and needs no Pose.
 */
using GirderHero.AssetGen.Core;
using GirderHero.AssetGen.Output;
using static GirderHero.AssetGen.Art.Figure;

namespace GirderHero.AssetGen.Art;

/// <summary>The captive princess: pink dress, long amber hair, a gold tiara. 32×48 frames, pivot bottom-centre.</summary>
public static class PrincessArt
{
    public const int W = 32, H = 48;

    public sealed record Pose
    {
        /// <summary>
        /// Hand positions are frame pixels before the body offset; Draw adds BodyY to them, so a
        /// pose need not correct its hands when the body moves.
        /// </summary>
        public P HandL = new(11, 33), HandR = new(21, 33);
        public double BodyY;
        /// <summary>
        /// Happy takes precedence over Blink in Draw, while Calling only changes the mouth and
        /// combines with either.
        /// </summary>
        public bool Happy, Blink, Calling;
        public int Hearts = -1;  // heart animation step, -1 for none
    }

    public static Canvas Draw(Pose p)
    {
        var c = new Canvas(W, H);
        double by = p.BodyY, cx = 16;
        // hair behind
        c.Ellipse(cx, 21 + by, 6.8, 8.5, Palette.HairShade);
        c.Ellipse(cx - 0.5, 20 + by, 6, 7.5, Palette.Hair);
        // dress: skirt trapezoid with frills, bodice, puffed sleeves
        c.Polygon(Palette.DressShade, (cx - 4, 30 + by), (cx + 4, 30 + by), (cx + 9, 45), (cx - 9, 45));
        // The waist follows BodyY but the hem stays at 45 and the shoes at 46, so a BodyY of -1
        // stretches the skirt by a pixel and keeps the feet on the ground.
        c.Polygon(Palette.Dress, (cx - 4, 30 + by), (cx + 2.5, 30 + by), (cx + 5, 45), (cx - 8.5, 45));
        c.Line((int)(cx - 3), (int)(32 + by), (int)(cx - 6), 43, Palette.DressLight);
        for (int i = 0; i < 5; i++) c.Disc(cx - 7.5 + i * 3.8, 45, 1.6, Palette.DressLight);
        c.Rect((int)(cx - 4), 46, 3, 2, Palette.HeartShade);
        c.Rect((int)(cx + 1), 46, 3, 2, Palette.HeartShade);
        c.Rect((int)(cx - 3.5), (int)(24 + by), 7, 7, Palette.Dress);
        c.Rect((int)(cx + 1.5), (int)(24 + by), 2, 7, Palette.DressShade);
        c.HLine((int)(cx - 3), (int)(cx + 3), (int)(30 + by), Palette.Gold);
        c.Disc(cx - 4.5, 25.5 + by, 2.2, Palette.DressLight);
        c.Disc(cx + 4.5, 25.5 + by, 2.2, Palette.Dress);
        // arms
        c.ThickLine(cx - 4.5, 26 + by, p.HandL.X, p.HandL.Y + by, 2.2, Palette.Skin);
        c.ThickLine(cx + 4.5, 26 + by, p.HandR.X, p.HandR.Y + by, 2.2, Palette.SkinShade);
        c.Disc(p.HandL.X, p.HandL.Y + by, 1.4, Palette.Skin);
        c.Disc(p.HandR.X, p.HandR.Y + by, 1.4, Palette.Skin);
        // head, bangs, face
        c.Ellipse(cx, 17.5 + by, 4.4, 4.8, Palette.Skin);
        c.Rect((int)(cx - 1), (int)(22 + by), 2, 2, Palette.SkinShade);
        c.Polygon(Palette.Hair, (cx - 5, 16 + by), (cx - 3.5, 12 + by), (cx + 4, 12 + by), (cx + 5, 16 + by), (cx + 1, 14.5 + by), (cx - 2, 15.5 + by));
        int ey = (int)Math.Round(17 + by);
        if (p.Happy)
        {
            c.Plot((int)cx - 3, ey, Palette.Outline); c.Plot((int)cx - 2, ey - 1, Palette.Outline); c.Plot((int)cx - 1, ey, Palette.Outline);
            c.Plot((int)cx + 1, ey, Palette.Outline); c.Plot((int)cx + 2, ey - 1, Palette.Outline); c.Plot((int)cx + 3, ey, Palette.Outline);
        }
        else if (p.Blink) { c.HLine((int)cx - 3, (int)cx - 2, ey + 1, Palette.Outline); c.HLine((int)cx + 2, (int)cx + 3, ey + 1, Palette.Outline); }
        else
        {
            c.Rect((int)cx - 3, ey, 2, 2, Palette.Outline); c.Rect((int)cx + 2, ey, 2, 2, Palette.Outline);
            c.Plot((int)cx - 3, ey, Palette.White); c.Plot((int)cx + 2, ey, Palette.White);
        }
        c.Plot((int)cx - 4, ey + 2, Palette.HeartLight); c.Plot((int)cx + 4, ey + 2, Palette.HeartLight);
        if (p.Calling) c.Rect((int)cx - 1, ey + 3, 2, 2, Palette.HeartShade);
        else c.HLine((int)cx - 1, (int)cx, ey + 3, Palette.HeartShade);
        // tiara
        c.HLine((int)cx - 3, (int)cx + 3, (int)(12 + by), Palette.Gold);
        c.Plot((int)cx - 3, (int)(11 + by), Palette.Gold); c.Plot((int)cx, (int)(10 + by), Palette.Gold);
        c.Plot((int)cx, (int)(11 + by), Palette.HeartRed); c.Plot((int)cx + 3, (int)(11 + by), Palette.Gold);
        // Outlined before the hearts are added, because each heart brings its own outline and
        // fades together with it.
        c.Outline(Palette.Outline);
        if (p.Hearts >= 0)
        {
            for (int k = 0; k < 3; k++)
            {
                // The three hearts run through one six-step cycle, two steps apart: with Hearts =
                // 4 they are at steps 4, 0 and 2.
                int step = (p.Hearts + k * 2) % 6;
                // A heart rises from y = 11 at step 0 to y = 2 at step 5, with a sideways sway of
                // at most 1.5 pixels.
                double hy = 11 - step * 1.8, hx = cx + (k - 1) * 8 + Math.Sin(step + k) * 1.5;
                var h = new Canvas(9, 9);
                Heart(h, 4.5, 4.2, 3.6, Palette.HeartRed, Palette.HeartShade, Palette.HeartLight);
                h.Outline(Palette.Outline);
                // The factor falls from 1 at step 0 to 2/7 at step 5, so a heart is faint before
                // it starts again at the bottom.
                h.Fade(1 - step / 7.0);
                c.Blit(h, (int)Math.Round(hx - 4.5), (int)Math.Round(hy - 4.5));
            }
        }
        return c;
    }

    public static Canvas Help(bool lit)
    {
        var c = new Canvas(34, 20);
        var fill = lit ? Palette.White : Palette.HatYellow;
        c.Rect(2, 1, 30, 13, fill);
        c.Rect(1, 2, 32, 11, fill);
        c.Polygon(fill, (7, 13), (13, 13), (6, 18));
        PixelText.Draw(c, "HELP!", 4, 3, 1, lit ? Palette.HeartRed : Palette.FireDeep);
        // bold the one-pixel letters so they read at game scale
        var bold = c.Copy();
        // Looks for letter pixels in the copy while writing to the canvas. Reading the canvas
        // itself would find the pixels just written and smear each letter to the right edge.
        for (int y = 0; y < c.H; y++)
            for (int x = 1; x < c.W; x++)
                if (bold.Get(x - 1, y) == (lit ? Palette.HeartRed : Palette.FireDeep)) c.Set(x, y, lit ? Palette.HeartRed : Palette.FireDeep);
        c.Outline(Palette.Outline);
        return c;
    }

    /// <summary>
    /// Frames 0 and 1 wave the right hand while calling, 2 rests, and any other index gives the
    /// blink.
    /// </summary>
    public static Canvas IdleFrame(int i) => Draw(i switch
    {
        0 => new Pose { HandL = new P(11, 33), HandR = new P(22, 19), Calling = true },
        1 => new Pose { HandL = new P(11, 33), HandR = new P(24, 16), Calling = true },
        2 => new Pose { HandL = new P(12, 33), HandR = new P(21, 33), BodyY = 0 },
        _ => new Pose { HandL = new P(12, 33), HandR = new P(21, 33), Blink = true },
    });

    public static void Build(AssetSet set)
    {
        var atlas = new Atlas("princess");
        var idle = new List<string>();
        for (int i = 0; i < 4; i++) idle.Add(atlas.Add($"idle_{i}", IdleFrame(i), 0.5, 0));
        var heart = new List<string>();
        // Six frames match the six heart steps in Draw, so the loop closes without a jump. BodyY
        // alternates between 0 and -1 to make her bounce.
        for (int i = 0; i < 6; i++)
            heart.Add(atlas.Add($"heart_{i}", Draw(new Pose
            {
                Happy = true, Hearts = i, BodyY = i % 2 == 0 ? 0 : -1,
                HandL = new P(14, 27), HandR = new P(18, 27),
            }), 0.5, 0));
        // The bubble pivots on its centre, unlike the body frames, which pivot on the bottom
        // centre.
        var help = new List<string> { atlas.Add("help_0", Help(true), 0.5, 0.5), atlas.Add("help_1", Help(false), 0.5, 0.5) };
        set.AddAtlas(atlas);

        var cIdle = new Clip("princess_idle", 4, true, idle);
        var cHeart = new Clip("princess_heart", 8, true, heart);
        var cHelp = new Clip("princess_help", 3, true, help);
        set.AddClip(cIdle); set.AddClip(cHeart); set.AddClip(cHelp);
        set.AddController(new Controller("princess_help").State("Blink", cHelp));
        set.AddController(new Controller("princess").State("Idle", cIdle).State("Heart", cHeart));

        var sk = new Skeleton("princess").AddPart("body", null, idle[0]);
        // Uses the same frame lists and rates, 4 and 8, as the clips above; change both places
        // together or the two outputs drift apart.
        sk.FrameAnimation("idle", "body", idle, 4);
        sk.FrameAnimation("heart", "body", heart, 8);
        set.AddSkeleton(sk);
    }
}
