/*
 * Poses and paints the ape frame by frame, then publishes the frames for animation. Build
 * describes each frame as a Pose, Draw turns it into a canvas with DrawFace adding the front
 * view's features, and the atlas returns a name for it. Lists of those names then feed a skeleton,
 * sprite clips and two controllers, so one drawing serves several animations. The order of names
 * in a list is the order of play, and the clip events depend on it.
 */
using GirderHero.AssetGen.Core;
using GirderHero.AssetGen.Output;
using static GirderHero.AssetGen.Art.Figure;

namespace GirderHero.AssetGen.Art;

/// <summary>
/// Grombal, the ape boss: a hulking chestnut ape with a tan chest and iron wristbands. 80×72 frames,
/// about two units tall, pivot bottom-centre. Barrels always leave him toward +x.
/// </summary>
public static class ApeArt
{
    /// <summary>
    /// Cx below is half of W, and the poses use absolute pixels in this frame, so a new size
    /// affects them all.
    /// </summary>
    public const int W = 80, H = 72;
    private const double Cx = 40;

    /// <summary>
    /// Angry has no case of its own in DrawFace's mouth switch: it takes the default, and so would
    /// a newly added face.
    /// </summary>
    public enum Face { Grin, Angry, Shout, Surprised }

    /// <summary>
    /// One frame's posture in canvas pixels, with y growing downward. The defaults give a standing,
    /// angry front view, so Build states only what differs.
    /// </summary>
    public sealed record Pose
    {
        /// <summary>
        /// Shifts trunk, shoulders, hips and head, but not hands or feet, which stay planted while
        /// the limbs stretch. At -2 the shoulders rise from y 40 to 38.
        /// </summary>
        public double BodyY;
        public P HandL = new(22, 60), HandR = new(58, 60);
        /// <summary>
        /// Bend values handed to Joint; the opposite signs mirror the two arms, as the default
        /// hands are mirrored.
        /// </summary>
        public double ElbowL = -3, ElbowR = 3;
        public P FootL = new(30, 68), FootR = new(50, 68);
        public Face Face = Face.Angry;
        /// <summary>
        /// The point is the barrel's centre, and null means empty hands. Moving the barrel does not
        /// move the hands, so a pose has to set them to match.
        /// </summary>
        public P? Barrel;            // a barrel held in both hands, front view
        public bool Back;            // seen from behind (climbing)
        public bool Princess;        // carrying the princess on the right arm
        public bool Blink;
    }

    /// <summary>
    /// Paints from back to front: legs, trunk, princess, raised arms, head, lowered arms, barrel,
    /// outline. Changing that order changes what hides what.
    /// </summary>
    public static Canvas Draw(Pose p)
    {
        var c = new Canvas(W, H);
        double by = p.BodyY;
        var shL = new P(Cx - 14, 40 + by); var shR = new P(Cx + 14, 40 + by);

        // legs and feet
        foreach (var (hip, foot, shade) in new[] { (new P(Cx - 7, 55 + by), p.FootL, false), (new P(Cx + 7, 55 + by), p.FootR, true) })
        {
            // The shaded leg is the right one; the opposite bend signs mirror the knees.
            var knee = Joint(hip, foot, shade ? 2.5 : -2.5);
            Limb(c, hip, knee, foot, 9, shade ? Palette.FurShade : Palette.Fur, shade ? Palette.FurShade : Palette.Fur);
            c.Ellipse(foot.X + (shade ? 1.5 : -1.5), foot.Y + 1.5, 6, 3, p.Back ? Palette.MuzzleShade : Palette.Muzzle);
        }
        // body
        c.Ellipse(Cx, 46 + by, 18, 14.5, Palette.FurShade);
        // Smaller than the shade beneath and moved up and left, which leaves a dark rim of 2.5
        // pixels on the right but only 0.5 on the left. The head uses the same trick.
        c.Ellipse(Cx - 1, 45 + by, 16.5, 13, Palette.Fur);
        c.Ellipse(Cx - 6, 39 + by, 6, 4, Palette.FurLight);
        if (!p.Back)
        {
            c.Ellipse(Cx, 49 + by, 10.5, 9.5, Palette.MuzzleShade);
            c.Ellipse(Cx - 0.5, 48 + by, 9.5, 8.5, Palette.Muzzle);
            c.Line((int)Cx, (int)(43 + by), (int)Cx, (int)(47 + by), Palette.MuzzleShade);
            c.HLine((int)Cx - 6, (int)Cx - 2, (int)(46 + by), Palette.MuzzleShade);
            c.HLine((int)Cx + 2, (int)Cx + 6, (int)(46 + by), Palette.MuzzleShade);
        }
        else
        {
            c.Line((int)Cx, (int)(36 + by), (int)Cx, (int)(56 + by), Palette.FurShade);
        }

        // arms: behind the head when raised, otherwise in front
        void Arm(P sh, P hand, double bend, bool right)
        {
            // The elbow is computed from shoulder, hand and bend, so a pose never sets it
            // directly.
            var elbow = Joint(sh, hand, bend);
            var col = right ? Palette.FurShade : Palette.Fur;
            c.ThickLine(sh.X, sh.Y, elbow.X, elbow.Y, 10, col);
            c.ThickLine(elbow.X, elbow.Y, hand.X, hand.Y, 8.5, col);
            c.ThickLine(sh.X - 1, sh.Y - 1, P.Mid(sh, elbow).X - 1, P.Mid(sh, elbow).Y - 1, 3, Palette.FurLight);
            // iron band just above the fist
            double dx = hand.X - elbow.X, dy = hand.Y - elbow.Y, len = Math.Max(1, Math.Sqrt(dx * dx + dy * dy));
            // dx / len and dy / len point along the forearm, and len is at least 1, so a hand
            // right on the elbow does not divide by zero. With the elbow at (58, 50) and the hand
            // at (58, 60), the band's centre is (58, 55.5) and its stroke runs from y 54.3 to
            // 56.7.
            var band = new P(hand.X - dx / len * 4.5, hand.Y - dy / len * 4.5);
            c.ThickLine(band.X - dx / len * 1.2, band.Y - dy / len * 1.2, band.X + dx / len * 1.2, band.Y + dy / len * 1.2, 9.5, Palette.SteelShade);
            c.ThickLine(band.X - dx / len * 1.2, band.Y - dy / len * 1.2 - 0.5, band.X + dx / len * 0.2, band.Y + dy / len * 0.2 - 0.5, 6, Palette.Steel);
            c.Disc(hand.X, hand.Y, 5.2, Palette.MuzzleShade);
            c.Disc(hand.X - 0.8, hand.Y - 0.8, 4.2, Palette.Muzzle);
        }

        if (p.Princess)
        {
            // Painted before the head and the arms, so the right arm, lowered in the carrying
            // poses, lies over her as if holding her. She follows BodyY, cut to whole pixels.
            var princess = PrincessArt.Draw(new PrincessArt.Pose { HandL = new P(9, 20), HandR = new P(23, 20), Calling = true });
            c.Blit(princess, 46, 18 + (int)by);
        }

        // Above y 30 a hand counts as raised and its arm goes behind the head. The limit is fixed
        // and strict: a hand at exactly 30, as in the climb's lowered arm, is drawn in front.
        bool armsUpL = p.HandL.Y < 30, armsUpR = p.HandR.Y < 30;
        if (armsUpL) Arm(shL, p.HandL, p.ElbowL, false);
        if (armsUpR) Arm(shR, p.HandR, p.ElbowR, true);

        // head
        var hc = new P(Cx, 25 + by);
        c.Ellipse(hc.X, hc.Y, 12.5, 11.5, Palette.FurShade);
        c.Ellipse(hc.X - 0.7, hc.Y - 0.7, 11.5, 10.5, Palette.Fur);
        c.Polygon(Palette.Fur, (hc.X - 5, hc.Y - 9), (hc.X - 2, hc.Y - 15), (hc.X, hc.Y - 10), (hc.X + 3, hc.Y - 14), (hc.X + 5, hc.Y - 9));
        c.Ellipse(hc.X - 4, hc.Y - 7, 4, 2.5, Palette.FurLight);
        // From behind there is no face, only a small disc at each side of the head.
        if (!p.Back) DrawFace(c, hc, p);
        else { c.Disc(hc.X - 12, hc.Y, 2.5, Palette.MuzzleShade); c.Disc(hc.X + 12, hc.Y, 2.5, Palette.MuzzleShade); }

        if (!armsUpL) Arm(shL, p.HandL, p.ElbowL, false);
        if (!armsUpR) Arm(shR, p.HandR, p.ElbowR, true);
        if (p.Barrel is P b)
        {
            var barrel = BarrelArt.Front(false, 0);
            // Turns the centre into the top-left corner that Blit is given.
            c.Blit(barrel, (int)Math.Round(b.X - barrel.W / 2.0), (int)Math.Round(b.Y - barrel.H / 2.0));
            // The barrel has just covered the fists, so they are painted again on top to look like
            // a grip.
            c.Disc(p.HandL.X, p.HandL.Y, 4.2, Palette.Muzzle);
            c.Disc(p.HandR.X, p.HandR.Y, 4.2, Palette.Muzzle);
        }
        // Has to come last, so that the contour also takes in the barrel, the princess and the
        // raised arms.
        c.Outline(Palette.Outline);
        return c;
    }

    /// <summary>
    /// Places every feature relative to the head's centre hc, so the face moves with BodyY without
    /// further work.
    /// </summary>
    private static void DrawFace(Canvas c, P hc, Pose p)
    {
        // face plate, muzzle
        c.Ellipse(hc.X, hc.Y - 1, 8.5, 5, Palette.Muzzle);
        c.Ellipse(hc.X, hc.Y + 5, 9, 6, Palette.MuzzleShade);
        c.Ellipse(hc.X, hc.Y + 4.5, 8.2, 5.3, Palette.Muzzle);
        // eyes
        int ey = (int)Math.Round(hc.Y - 2);
        foreach (int side in new[] { -1, 1 })
        {
            // ex is the left column of a three-pixel eye. Math.Round takes halves to the even
            // number, so with hc.X = 40 the sides 35.5 and 44.5 become 36 and 44, and the eyes
            // cover 35 to 37 and 43 to 45, even about the centre.
            int ex = (int)Math.Round(hc.X + side * 4.5) - 1;
            // The continue also skips this eye's brow; only the shared ridge below remains.
            if (p.Blink) { c.HLine(ex, ex + 2, ey + 1, Palette.Outline); continue; }
            bool wide = p.Face == Face.Surprised;
            // A surprised eye gains its extra row at the top, so its lower edge stays where it
            // was.
            c.Rect(ex, ey - (wide ? 1 : 0), 3, wide ? 4 : 3, Palette.White);
            // The pupils sit toward the nose: columns 36 and 37 on the left, 43 and 44 on the
            // right.
            c.Rect(ex + (side < 0 ? 1 : 0) + (wide ? 0 : 0), ey + (wide ? 0 : 1), 2, 2, Palette.Outline);
            // Each brow drops one pixel toward the nose, which makes the frown; the other faces
            // get a level one.
            if (p.Face is Face.Angry or Face.Shout)
                c.Line(ex - (side < 0 ? 1 : 0), ey - 2 + (side < 0 ? 0 : 1), ex + 3, ey - 2 + (side < 0 ? 1 : 0), Palette.FurShade);
            else c.HLine(ex, ex + 2, ey - 2, Palette.FurShade);
        }
        // brow ridge
        c.HLine((int)hc.X - 8, (int)hc.X + 8, ey - 3, Palette.FurShade);
        // nostrils
        c.Rect((int)hc.X - 3, (int)(hc.Y + 2), 2, 1, Palette.FurShade);
        c.Rect((int)hc.X + 2, (int)(hc.Y + 2), 2, 1, Palette.FurShade);
        int my = (int)Math.Round(hc.Y + 6);
        switch (p.Face)
        {
            case Face.Grin:
                c.Rect((int)hc.X - 5, my - 1, 11, 3, Palette.Outline);
                c.HLine((int)hc.X - 4, (int)hc.X + 4, my - 1, Palette.White);
                // One pixel beyond each end of the mouth and a row higher, these turn its corners
                // up.
                c.Plot((int)hc.X - 6, my - 2, Palette.Outline); c.Plot((int)hc.X + 6, my - 2, Palette.Outline);
                break;
            case Face.Shout:
                c.Ellipse(hc.X, my + 0.5, 4.5, 3, Palette.Outline);
                c.HLine((int)hc.X - 3, (int)hc.X + 3, my - 2, Palette.White);
                c.HLine((int)hc.X - 2, (int)hc.X + 2, my + 2, Palette.HeartShade);
                break;
            case Face.Surprised:
                c.Ellipse(hc.X, my + 0.5, 2.5, 2.5, Palette.Outline);
                break;
            // Reached by Angry: a flat mouth with two teeth standing above it.
            default:
                c.HLine((int)hc.X - 4, (int)hc.X + 4, my, Palette.Outline);
                c.Plot((int)hc.X - 2, my - 1, Palette.White); c.Plot((int)hc.X + 2, my - 1, Palette.White);
                break;
        }
    }

    /// <summary>
    /// Draws all frames first, then builds the animations from the names the atlas gave back. A
    /// skeleton animation and the sprite clip of the same movement share one list and repeat the
    /// same rate, 7.5 for the dance for example, so a change of pace belongs in both places.
    /// </summary>
    public static void Build(AssetSet set)
    {
        var atlas = new Atlas("ape", 1024);
        // The pivot (0.5, 0) is the bottom centre, so frames of different poses stand on the same
        // spot.
        string Add(string name, Pose pose) => atlas.Add(name, Draw(pose), 0.5, 0);

        var dance = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            bool left = i < 3;
            // Frames 0 to 2 raise the left arm and 3 to 5 the right; k counts within each half.
            // The middle frame is the hop: for i = 4, k is 1, the body rises by 2 and the right
            // foot goes from y 68 to 63.
            int k = i % 3;
            dance.Add(Add($"dance_{i}", new Pose
            {
                Face = Face.Grin, BodyY = k == 1 ? -2 : 0,
                HandL = left ? new P(18, 12 + k * 2) : new P(16, 50), ElbowL = left ? -2 : -4,
                HandR = left ? new P(64, 50) : new P(62, 12 + k * 2), ElbowR = left ? 4 : 2,
                FootL = left && k == 1 ? new P(28, 63) : new P(29, 68),
                FootR = !left && k == 1 ? new P(52, 63) : new P(51, 68),
            }));
        }
        var idle = new List<string>();
        // Frames 1 and 2 sink body and hands by one pixel, like a breath; frame 3 returns to rest
        // and blinks.
        for (int i = 0; i < 4; i++)
            idle.Add(Add($"idle_{i}", new Pose
            {
                BodyY = i is 1 or 2 ? 1 : 0, Blink = i == 3,
                HandL = new P(20, 62 + (i is 1 or 2 ? 1 : 0)), HandR = new P(60, 62 + (i is 1 or 2 ? 1 : 0)),
            }));
        var climb = new List<string>();
        var climbPrincess = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            // Two frames per side: the hand at y 6 and the foot of the same side go up together,
            // and every odd frame lifts the body by a pixel.
            bool leftUp = i < 2;
            double lift = i % 2 == 1 ? -1 : 0;
            climb.Add(Add($"climb_{i}", new Pose
            {
                Back = true, BodyY = lift,
                HandL = leftUp ? new P(24, 6) : new P(20, 30), HandR = leftUp ? new P(60, 30) : new P(56, 6),
                ElbowL = -3, ElbowR = 3,
                FootL = leftUp ? new P(30, 62) : new P(30, 68), FootR = leftUp ? new P(50, 68) : new P(50, 62),
            }));
            // The right hand stays at (60, 46) in all four frames, since that arm holds the
            // princess; only the left arm and the feet climb.
            climbPrincess.Add(Add($"climb_princess_{i}", new Pose
            {
                Back = true, Princess = true, BodyY = lift,
                HandL = leftUp ? new P(24, 6) : new P(20, 26), HandR = new P(60, 46), ElbowL = -3, ElbowR = 3,
                FootL = leftUp ? new P(30, 62) : new P(30, 68), FootR = leftUp ? new P(50, 68) : new P(50, 62),
            }));
        }
        var fall = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            // w alternates between 0 and 4, so frames 0 and 2 are the same pose, and so are 1 and
            // 3: the limbs flail between two positions.
            double w = i % 2 == 0 ? 0 : 4;
            fall.Add(Add($"fall_{i}", new Pose
            {
                Face = Face.Surprised, BodyY = -2,
                HandL = new P(12 + w, 10 + w * 2), HandR = new P(68 - w, 14 - w), ElbowL = -2, ElbowR = 2,
                FootL = new P(22 + w, 64 - w), FootR = new P(58 - w, 60 + w),
            }));
        }
        // the throw: reach down to the left, lift overhead, hurl toward +x
        var attack = new List<string>
        {
            Add("attack_0", new Pose { Face = Face.Angry }),
            Add("attack_1", new Pose { Face = Face.Angry, BodyY = 4, HandL = new P(14, 64), HandR = new P(30, 64), ElbowR = -3 }),
            Add("attack_2", new Pose { Face = Face.Angry, BodyY = 4, HandL = new P(14, 58), HandR = new P(32, 58), ElbowR = -3, Barrel = new P(23, 58) }),
            Add("attack_3", new Pose { Face = Face.Shout, BodyY = 1, HandL = new P(30, 44), HandR = new P(50, 44), ElbowL = -4, ElbowR = 4, Barrel = new P(40, 44) }),
            Add("attack_4", new Pose { Face = Face.Shout, BodyY = -1, HandL = new P(31, 8), HandR = new P(49, 8), ElbowL = -3, ElbowR = 3, Barrel = new P(40, 7) }),
            Add("attack_5", new Pose { Face = Face.Shout, BodyY = -1, HandL = new P(24, 6), HandR = new P(40, 6), ElbowL = -3, ElbowR = 3, Barrel = new P(32, 5) }),
            Add("attack_6", new Pose { Face = Face.Grin, HandL = new P(58, 30), HandR = new P(72, 36), ElbowL = 3, ElbowR = -2 }),
            Add("attack_7", new Pose { Face = Face.Grin, HandL = new P(24, 58), HandR = new P(66, 46) }),
        };
        set.AddAtlas(atlas);

        // skeletal ape: dance, idle (also the name the dance-only cycle plays after the dance), climb,
        // climb_princess, fall; the throw is a separate sprite clip on the "GBAttack" child
        var sk = new Skeleton("ape").AddPart("body", null, idle[0]);
        sk.FrameAnimation("dance", "body", dance, 7.5);
        sk.FrameAnimation("idle", "body", idle, 5);
        sk.FrameAnimation("climb", "body", climb, 6);
        sk.FrameAnimation("climb_princess", "body", climbPrincess, 6);
        sk.FrameAnimation("fall", "body", fall, 8);
        set.AddSkeleton(sk);

        // The event's 6 matches attack_6, the first frame after the lift with no barrel in the
        // hands. Adding or removing a frame before it means moving the event too.
        var cAttack = new Clip("ape_attack", 5, false, attack).Event(6, "ReleaseBarel");
        set.AddClip(cAttack);
        set.AddController(new Controller("ape_attack").State("GrombalAttack", cAttack));

        // the sprite-only ape: clips picked by "Finish"; 0 throws (its clip calls MakeBarel, then ReleaseBarel)
        var throwFrames = attack.Concat(idle).Concat(dance).ToList();
        // The attack frames lead the 18 of this cycle, so 2 and 6 still meet attack_2, where the
        // barrel appears, and attack_6, where it is gone. Frames put in front would shift both
        // events away from the picture.
        var cThrow = new Clip("ape_throw_cycle", 5, true, throwFrames).Event(2, "MakeBarel").Event(6, "ReleaseBarel");
        var cDance = new Clip("ape_dance", 7.5, true, dance);
        var cIdle = new Clip("ape_idle", 5, true, idle);
        var cClimb = new Clip("ape_climb", 6, true, climb);
        var cClimbPrincess = new Clip("ape_climb_princess", 6, true, climbPrincess);
        var cFall = new Clip("ape_fall", 8, true, fall);
        foreach (var clip in new[] { cThrow, cDance, cIdle, cClimb, cClimbPrincess, cFall }) set.AddClip(clip);
        var ctl = new Controller("ape_sprite").Int("Finish");
        // A state's position here is the "Finish" value that selects it: 0 Throw, 1 Dance, 2 Idle,
        // 3 Climb, 4 ClimbPrincess, 5 Fall. Reordering the list changes what each number plays, so
        // new states belong at the end.
        var states = new (string Name, Clip Clip)[]
        {
            ("Throw", cThrow), ("Dance", cDance), ("Idle", cIdle), ("Climb", cClimb), ("ClimbPrincess", cClimbPrincess), ("Fall", cFall),
        };
        foreach (var s in states) ctl.State(s.Name, s.Clip);
        // Links each state to the five others, 30 transitions in all, so any clip can follow any
        // other directly. A state gets no transition to itself, since its own "Finish" value still
        // holds while it plays.
        for (int from = 0; from < states.Length; from++)
            for (int to = 0; to < states.Length; to++)
                if (from != to) ctl.Go(states[from].Name, states[to].Name, "Finish", "equals", to);
        set.AddController(ctl);
    }
}
