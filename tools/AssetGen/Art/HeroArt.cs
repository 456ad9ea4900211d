/*
 * Draws the hero from pose values and builds his sprites, clips, state machine and skeleton. A
 * Pose holds joint positions and flags; Walk and HammerStand compute poses, Build writes the
 * others by hand, and Draw turns a pose into a frame. DrawClimb paints the back view directly,
 * without a Pose, and Shimmer paints a separate ring of sparkles. Build must collect the frame
 * names from the atlas first, because the clips and the skeleton refer to sprites by those names,
 * and the controller in turn refers to the clips.
 */
using GirderHero.AssetGen.Core;
using GirderHero.AssetGen.Output;
using static GirderHero.AssetGen.Art.Figure;

namespace GirderHero.AssetGen.Art;

/// <summary>
/// The hero: a builder in a yellow hard hat and orange hi-vis vest. 48×48 frames, feet on the bottom
/// row, pivot bottom-centre; he faces +x and the game mirrors him for -x.
/// </summary>
public static class HeroArt
{
    public const int Cell = 48;
    private const double Cx = 24, Sole = 47;

    public sealed record Pose
    {
        /// <summary>
        /// Moves the hips, shoulders and head but not the hands or feet, which are absolute
        /// positions in the frame. A pose that bobs must move its hands itself if they are to
        /// follow, as the idle frames do.
        /// </summary>
        public double BodyY;                         // upper-body bob (+ down)
        public double Lean;                          // shoulders forward (+x)
        /// <summary>
        /// The point is the ankle and the top row of the boot. At y 44 the boot fills rows 44 to
        /// 46, which leaves row 47 for the outline.
        /// </summary>
        public P FootB = new(22, 44), FootF = new(26, 44);
        public double KneeB = 1.5, KneeF = 1.5;      // knee bend toward +x
        public P HandB = new(20, 37), HandF = new(28, 37);
        /// <summary>
        /// Elbow signs work the other way from knee signs: with the hand below the shoulder, a
        /// positive value pushes the elbow toward -x. With the hand above the shoulder the
        /// direction flips, because the bend is measured across the line from shoulder to hand.
        /// </summary>
        public double ElbowB = -1.5, ElbowF = 1.5;
        public bool Hurt, Blink, Shout;
        public double HatDx, HatDy;                  // hat knocked off
        public double? Hammer;                       // hammer angle, null without
        public bool Spark;                           // the hammer hits: impact sparks
    }

    /// <summary>
    /// Paints from back to front: far leg and arm, torso, near leg, head, hat, then the near arm.
    /// Moving a call changes what covers what. The feet don't follow BodyY, so a lowered body
    /// shortens the distance from hip to foot instead of sinking the boots.
    /// </summary>
    public static Canvas Draw(Pose p)
    {
        var c = new Canvas(Cell, Cell);
        double by = p.BodyY;
        var hip = new P(Cx, 37 + by);
        var shoulder = new P(Cx + p.Lean, 29 + by);

        // back limbs in shade
        DrawLeg(c, new P(hip.X - 1, hip.Y), p.FootB, p.KneeB, Palette.TrousersShade, Palette.BootShade, Palette.BootShade);
        DrawArm(c, new P(shoulder.X - 1.5, shoulder.Y + 0.5), p.HandB, p.ElbowB, Palette.ShirtShade, Palette.SkinShade);
        // a hammer raised over the shoulder hangs behind the head
        bool hammerBehind = p.Hammer is double back && back < 15;
        if (hammerBehind) Figure.Hammer(c, p.HandF, p.Hammer.Value);

        // torso: vest over shirt, belt at the hips
        double tl = shoulder.X - 4.5, tr = shoulder.X + 4.5;
        c.Polygon(Palette.VestShade, (tl, shoulder.Y - 1), (tr, shoulder.Y - 1), (hip.X + 4.5, hip.Y + 1), (hip.X - 4.5, hip.Y + 1));
        c.Polygon(Palette.Vest, (tl + 1.5, shoulder.Y - 1), (tr, shoulder.Y - 1), (hip.X + 4.5, hip.Y + 0.5), (hip.X - 3, hip.Y + 0.5));
        // Math.Round takes a half to the even neighbour: with BodyY 0 the belt lies at 37.5, which
        // gives row 38, and with BodyY 1 at 38.5, which also gives row 38.
        c.HLine((int)Math.Round(hip.X - 4), (int)Math.Round(hip.X + 4), (int)Math.Round(hip.Y + 0.5), Palette.TrousersShade);
        int stripeY = (int)Math.Round(shoulder.Y + 4.5);
        c.HLine((int)Math.Round(tl + 0.5 + 0.3 * (shoulder.X - hip.X)), (int)Math.Round(tr - 0.5), stripeY, Palette.Reflect);
        c.Polygon(Palette.Shirt, (shoulder.X + 0.5, shoulder.Y - 1), (shoulder.X + 3.5, shoulder.Y - 1), (shoulder.X + 2, shoulder.Y + 2));
        c.Plot((int)Math.Round(shoulder.X - 2), (int)Math.Round(shoulder.Y + 1), Palette.Vest.Lighter(0.35));

        // front leg
        DrawLeg(c, new P(hip.X + 1, hip.Y), p.FootF, p.KneeF, Palette.Trousers, Palette.Boot, Palette.Boot.Lighter(0.25));

        // head
        var head = new P(shoulder.X + 1.2, 23 + by);
        c.Ellipse(head.X, head.Y, 4.6, 4.9, Palette.SkinShade);
        c.Ellipse(head.X + 0.4, head.Y - 0.3, 4.1, 4.4, Palette.Skin);
        c.Plot((int)Math.Round(head.X - 2), (int)Math.Round(head.Y), Palette.SkinShade);         // ear
        c.Plot((int)Math.Round(head.X - 2), (int)Math.Round(head.Y + 1), Palette.SkinShade);
        c.Rect((int)Math.Round(head.X + 4), (int)Math.Round(head.Y), 2, 2, Palette.Skin);       // nose
        c.Plot((int)Math.Round(head.X + 4), (int)Math.Round(head.Y - 1), Palette.SkinLight);
        int ex = (int)Math.Round(head.X + 2), ey = (int)Math.Round(head.Y - 1);
        // Hurt wins over Blink and draws the eye as a small cross of five pixels. It also opens
        // the mouth below, with or without Shout.
        if (p.Hurt)
        {
            c.Plot(ex - 1, ey - 1, Palette.Outline); c.Plot(ex + 1, ey - 1, Palette.Outline);
            c.Plot(ex, ey, Palette.Outline);
            c.Plot(ex - 1, ey + 1, Palette.Outline); c.Plot(ex + 1, ey + 1, Palette.Outline);
        }
        else if (p.Blink) c.HLine(ex - 1, ex, ey + 1, Palette.Outline);
        else { c.Plot(ex, ey, Palette.Outline); c.Plot(ex, ey + 1, Palette.Outline); c.Plot(ex - 1, ey - 1, Palette.Moustache); }
        // moustache, and the mouth when shouting
        c.HLine(ex, ex + 3, ey + 3, Palette.Moustache);
        c.Plot(ex + 1, ey + 2, Palette.Moustache);
        if (p.Shout || p.Hurt) { c.Rect(ex + 1, ey + 4, 2, 1, Palette.Outline); }

        // hard hat
        double hx = head.X + p.HatDx, hy = head.Y + p.HatDy;
        Dome(c, hx - 0.2, hy - 2.2, 5.4, 5.0, hy - 2.5, Palette.HatShade);
        Dome(c, hx - 0.6, hy - 2.6, 4.6, 4.4, hy - 2.8, Palette.HatYellow);
        c.Rect((int)Math.Round(hx - 5.5), (int)Math.Round(hy - 2.5), 13, 1, Palette.HatYellow);
        c.Rect((int)Math.Round(hx - 5.5), (int)Math.Round(hy - 1.5), 13, 1, Palette.HatShade);
        c.VLine((int)Math.Round(hx), (int)Math.Round(hy - 7), (int)Math.Round(hy - 3.5), Palette.HatShade);
        c.Rect((int)Math.Round(hx - 3), (int)Math.Round(hy - 6), 2, 1, Palette.HatLight);
        c.Plot((int)Math.Round(hx - 4), (int)Math.Round(hy - 5), Palette.HatLight);

        // front arm (and the hammer in both hands)
        DrawArm(c, new P(shoulder.X + 1, shoulder.Y + 0.5), p.HandF, p.ElbowF, Palette.Shirt, Palette.Skin);
        if (p.Hammer is double ang)
        {
            if (!hammerBehind) Figure.Hammer(c, p.HandF, ang);
            // Painted after the hammer, so that the fist closes over the handle.
            c.Disc(p.HandF.X, p.HandF.Y, 1.7, Palette.Skin);
        }
        // The outline comes before the sparks, which would otherwise get a dark rim too.
        c.Outline(Palette.Outline);
        if (p.Spark)
        {
            double a = (p.Hammer ?? 90) * Math.PI / 180;
            // 15 pixels from the hand is just past the far side of the head: handle 11, plus 1.5
            // to the head's centre, plus half its width of 4.5, makes 14.75. Changing Hammer's
            // default sizes means changing this as well.
            int sx = (int)Math.Round(p.HandF.X + Math.Sin(a) * 15), sy = (int)Math.Round(p.HandF.Y - Math.Cos(a) * 15);
            Sparkle(c, sx + 3, sy - 3, 3, Palette.FireHot, Palette.White);
            Sparkle(c, sx - 3, sy - 1, 2, Palette.Star, Palette.White);
            Sparkle(c, sx + 5, sy + 2, 2, Palette.FireMid, Palette.FireCore);
        }
        return c;
    }

    private static void DrawLeg(Canvas c, P hip, P foot, double bend, Col leg, Col boot, Col bootLight)
    {
        // Joint pushes toward -x when the foot is below the hip, so the sign is turned to make a
        // positive knee value bend forward.
        var knee = Joint(hip, foot, -bend);
        Limb(c, hip, knee, foot, 3.6, leg, leg);
        int fx = (int)Math.Round(foot.X), fy = (int)Math.Round(foot.Y);
        // The boot reaches 2 pixels behind the ankle and 3 in front, which makes the toes point
        // toward +x.
        c.Rect(fx - 2, fy, 6, 3, boot);
        c.Rect(fx - 2, fy, 5, 1, bootLight);
        c.Rect(fx - 2, fy + 2, 6, 1, Palette.BootShade.Darker(0.3));
    }

    private static void DrawArm(Canvas c, P shoulder, P hand, double bend, Col sleeve, Col skin)
    {
        var elbow = Joint(shoulder, hand, bend);
        c.ThickLine(shoulder.X, shoulder.Y, elbow.X, elbow.Y, 3.4, sleeve);
        c.ThickLine(elbow.X, elbow.Y, hand.X, hand.Y, 2.4, skin);
        c.Disc(hand.X, hand.Y, 1.6, skin);
    }

    /// <summary>The hero from behind, on a ladder. <paramref name="phase"/> 0..3 alternates hands and feet.</summary>
    public static Canvas DrawClimb(int phase)
    {
        var c = new Canvas(Cell, Cell);
        bool leftUp = phase < 2;
        // Odd phases lower the body by half a pixel. Lines, ellipses and domes take the fraction,
        // but the (int) casts drop it, so the vest and tape stay on the same rows in the four
        // phases.
        double lift = phase % 2 == 0 ? 0 : 1;
        double by = lift * 0.5;
        // legs
        var hipL = new P(Cx - 2.5, 37 + by); var hipR = new P(Cx + 2.5, 37 + by);
        // The hand and foot of the same side go up together: in phases 0 and 1 the left foot is at
        // 41 and the left hand at 20, and in phases 2 and 3 the right ones are.
        var footL = new P(Cx - 3.5, leftUp ? 41 : 44); var footR = new P(Cx + 3.5, leftUp ? 44 : 41);
        c.ThickLine(hipL.X, hipL.Y, footL.X, footL.Y, 3.6, Palette.Trousers);
        c.ThickLine(hipR.X, hipR.Y, footR.X, footR.Y, 3.6, Palette.TrousersShade);
        c.Rect((int)footL.X - 2, (int)footL.Y, 5, 3, Palette.Boot);
        c.Rect((int)footR.X - 2, (int)footR.Y, 5, 3, Palette.BootShade);
        // back of the vest with its X of reflective tape
        c.Rect((int)(Cx - 5), (int)(28 + by), 10, 10, Palette.Vest);
        c.Rect((int)(Cx + 2), (int)(28 + by), 3, 10, Palette.VestShade);
        c.Line((int)(Cx - 4), (int)(29 + by), (int)(Cx + 3), (int)(36 + by), Palette.Reflect);
        c.Line((int)(Cx + 3), (int)(29 + by), (int)(Cx - 4), (int)(36 + by), Palette.Reflect);
        c.HLine((int)(Cx - 5), (int)(Cx + 4), (int)(37 + by), Palette.TrousersShade);
        // arms reaching for rungs
        var handL = new P(Cx - 7, leftUp ? 20 : 27); var handR = new P(Cx + 7, leftUp ? 27 : 20);
        // Opposite signs mirror the two arms. Both hands are above the shoulders, so the elbows
        // bend toward the spine.
        DrawArm(c, new P(Cx - 4.5, 29 + by), handL, 1.5, Palette.Shirt, Palette.Skin);
        DrawArm(c, new P(Cx + 4.5, 29 + by), handR, -1.5, Palette.ShirtShade, Palette.SkinShade);
        // head from behind: hair, ears
        c.Ellipse(Cx, 23 + by, 4.6, 4.8, Palette.Moustache);
        // Pixels 19 and 28 lie equally far from the centre line at 24, because a pixel covers the
        // unit to its right; hence -5 on one side and +4 on the other.
        c.Plot((int)(Cx - 5), (int)(23 + by), Palette.Skin); c.Plot((int)(Cx + 4), (int)(23 + by), Palette.Skin);
        c.Rect((int)(Cx - 2), (int)(27 + by), 4, 1, Palette.Skin);
        double hy = 23 + by;
        Dome(c, Cx, hy - 2.2, 5.4, 5.0, hy - 2.5, Palette.HatShade);
        Dome(c, Cx - 0.4, hy - 2.6, 4.6, 4.4, hy - 2.8, Palette.HatYellow);
        c.Rect((int)(Cx - 6), (int)Math.Round(hy - 2.5), 12, 1, Palette.HatYellow);
        c.Rect((int)(Cx - 6), (int)Math.Round(hy - 1.5), 12, 1, Palette.HatShade);
        c.Rect((int)(Cx - 3), (int)Math.Round(hy - 6), 2, 1, Palette.HatLight);
        c.Outline(Palette.Outline);
        return c;
    }

    /// <summary>
    /// One step of a cycle of n frames. A foot is lifted only while it moves forward, the front one
    /// when co is positive and the back one when it is negative. For i = 1 of 6, s is 0.87 and co
    /// 0.5, so the front foot is at about (28.3, 42.75) and the back one on the ground at 19.7. The
    /// body rises as the legs pass, and free hands swing against the feet; with a hammer both hands
    /// hold it instead.
    /// </summary>
    public static Pose Walk(int i, int n, double? hammer = null)
    {
        double ph = 2 * Math.PI * i / n;
        double s = Math.Sin(ph), co = Math.Cos(ph);
        return new Pose
        {
            BodyY = Math.Abs(s) < 0.5 ? -1 : 0,
            Lean = 1,
            FootF = new P(Cx + 5 * s, 44 - 2.5 * Math.Max(0, co)),
            FootB = new P(Cx - 5 * s, 44 - 2.5 * Math.Max(0, -co)),
            KneeF = 1.5 + 1.5 * Math.Max(0, co), KneeB = 1.5 + 1.5 * Math.Max(0, -co),
            HandF = hammer == null ? new P(Cx + 1 - 4.5 * s, 36) : HammerHand(hammer.Value),
            HandB = hammer == null ? new P(Cx - 1 + 4.5 * s, 36) : HammerHand(hammer.Value) + new P(-1.5, 0.5),
            ElbowF = 1.5, ElbowB = hammer == null ? -1.5 : 1.5,
            Hammer = hammer,
        };
    }

    private static P HammerHand(double angle)
    {
        // hands travel on an arc in front of the chest as the hammer swings
        double a = Math.Clamp(angle, -30, 120) * Math.PI / 180;
        // Only the hands stop at -30 and 120 degrees; the hammer itself is still drawn at the full
        // angle. Angle 0 puts the hand at (27, 28), 90 at (31, 33).
        return new P(Cx + 3 + 4 * Math.Sin(a), 33 - 5 * Math.Cos(a));
    }

    /// <summary>
    /// The body follows the blow: past 60 degrees he leans in, past 90 he also drops a pixel. The
    /// back hand stays a fixed step from the front one, so both keep to the handle.
    /// </summary>
    public static Pose HammerStand(double angle, bool spark) => new()
    {
        FootF = new P(Cx + 3.5, 44), FootB = new P(Cx - 3.5, 44), KneeF = 1, KneeB = 1,
        Lean = angle > 60 ? 1.5 : 0, BodyY = angle > 90 ? 1 : 0,
        HandF = HammerHand(angle), HandB = HammerHand(angle) + new P(-1.5, 0.5), ElbowF = 1.5, ElbowB = 1.5,
        Hammer = angle, Spark = spark, Shout = spark,
    };

    public static void Build(AssetSet set)
    {
        var atlas = new Atlas("hero");
        // The same bottom-centre pivot for the full frames keeps the feet in place when the game
        // changes from one animation to another.
        string Add(string name, Canvas img) => atlas.Add(name, img, 0.5, 0.0);

        var idle = new List<string>();
        for (int i = 0; i < 4; i++)
            idle.Add(Add($"idle_{i}", Draw(new Pose
            {
                BodyY = i is 1 or 2 ? 1 : 0, Blink = i == 3,
                HandF = new P(Cx + 3, 37 + (i is 1 or 2 ? 1 : 0)), HandB = new P(Cx - 3.5, 37 + (i is 1 or 2 ? 1 : 0)),
            })));
        var walk = new List<string>();
        for (int i = 0; i < 6; i++) walk.Add(Add($"walk_{i}", Draw(Walk(i, 6))));
        var jump = new List<string>
        {
            Add("jump_0", Draw(new Pose { BodyY = 1, Lean = 1, FootF = new P(Cx + 4, 43), FootB = new P(Cx - 3, 44), KneeF = 2.5, KneeB = 2,
                HandF = new P(Cx + 5, 33), HandB = new P(Cx - 5, 37), ElbowF = 2 })),
            Add("jump_1", Draw(new Pose { BodyY = -1, Lean = 1, FootF = new P(Cx + 4, 40), FootB = new P(Cx - 3, 43), KneeF = 4, KneeB = 3,
                HandF = new P(Cx + 5, 22), HandB = new P(Cx - 6, 33), ElbowF = 1, ElbowB = -2, Shout = true })),
        };
        var climb = new List<string>();
        for (int i = 0; i < 4; i++) climb.Add(Add($"climb_{i}", DrawClimb(i)));
        // The hat flies up and back over three frames, then lands in front of him, while BodyY
        // lets the body sink between feet that slide apart.
        var die = new List<string>
        {
            Add("die_0", Draw(new Pose { Hurt = true, HatDy = -3, FootF = new P(Cx + 3, 44), FootB = new P(Cx - 3, 44),
                HandF = new P(Cx + 6, 26), HandB = new P(Cx - 6, 26), ElbowF = 2, ElbowB = -2 })),
            Add("die_1", Draw(new Pose { Hurt = true, HatDy = -8, HatDx = -3, Lean = -1, FootF = new P(Cx + 4, 44), FootB = new P(Cx - 3, 44),
                HandF = new P(Cx + 7, 24), HandB = new P(Cx - 7, 25), ElbowF = 2, ElbowB = -2 })),
            Add("die_2", Draw(new Pose { Hurt = true, HatDy = -11, HatDx = -6, BodyY = 3, Lean = -1.5, FootF = new P(Cx + 5, 44), FootB = new P(Cx - 4, 44),
                KneeF = 3, KneeB = -3, HandF = new P(Cx + 7, 31), HandB = new P(Cx - 7, 31) })),
            Add("die_3", Draw(new Pose { Hurt = true, HatDy = 2, HatDx = 8, BodyY = 6, Lean = -2, FootF = new P(Cx + 7, 44), FootB = new P(Cx - 6, 44),
                KneeF = 4, KneeB = -4, HandF = new P(Cx + 7, 38), HandB = new P(Cx - 7, 38) })),
        };
        double[] standSwing = { -40, 35, 105, 70 };
        var hammerIdle = new List<string>();
        // Frame 2, at 105 degrees, is the blow and has the sparks. The clip's events below name
        // frames 2 and 3, so a change to the swing has to keep the two in step.
        for (int i = 0; i < 4; i++) hammerIdle.Add(Add($"hammer_idle_{i}", Draw(HammerStand(standSwing[i], i == 2))));
        double[] runSwing = { -40, 10, 70, 110, 80, 25 };
        var hammerRun = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            // The walk cycle supplies the legs and the swing table the arms. Frame 3, at 110
            // degrees, is the blow, and the copy adds sparks and a shout to it.
            var pose = Walk(i, 6, runSwing[i]) with { Spark = i == 3, Shout = i == 3 };
            hammerRun.Add(Add($"hammer_run_{i}", Draw(pose)));
        }

        // the hammer on its own (collider child, and the pickup uses the same drawing)
        var hammer = new Canvas(20, 20);
        Figure.Hammer(hammer, new P(7, 14), 40, 9, 8, 4.5);
        hammer.Outline(Palette.Outline);
        atlas.Add("hammer", hammer, 0.5, 0.5);

        // invisibility: a ring of sparkles turning round the hero
        var shimmer = new List<string>();
        for (int i = 0; i < 6; i++) shimmer.Add(atlas.Add($"shimmer_{i}", Shimmer(i), 0.5, 0.0));

        set.AddAtlas(atlas);

        var cIdle = new Clip("hero_idle", 5, true, idle);
        var cWalk = new Clip("hero_walk", 12, true, walk);
        var cJump = new Clip("hero_jump", 8, false, jump);
        var cClimb = new Clip("hero_climb", 8, true, climb);
        var cDie = new Clip("hero_die", 6, false, die);
        // The event name is a plain string that has to match its receiver letter for letter, so
        // keep its spelling. It is raised on the blow frame and on the one after.
        var cHammerIdle = new Clip("hero_hammer_idle", 10, true, hammerIdle).Event(2, "ActiveHammerCollier").Event(3, "ActiveHammerCollier");
        var cHammerRun = new Clip("hero_hammer_run", 12, true, hammerRun).Event(3, "ActiveHammerCollier").Event(4, "ActiveHammerCollier");
        var cShimmer = new Clip("hero_shimmer", 12, true, shimmer);
        foreach (var clip in new[] { cIdle, cWalk, cJump, cClimb, cDie, cHammerIdle, cHammerRun, cShimmer }) set.AddClip(clip);

        // the state machine follows "TarvoState" 0..6; "Death" forces the dying clip until the game resets it
        var ctl = new Controller("hero").Int("TarvoState").Trigger("Death");
        // The numbers are the values of TarvoState that the transitions compare with. 4 is missing
        // because it means dying, which is wired separately below.
        var live = new (string State, Clip Clip, int Number)[]
        {
            ("Idle", cIdle, 0), ("Walk", cWalk, 1), ("Jump", cJump, 2), ("Climb", cClimb, 3),
            ("HammerIdle", cHammerIdle, 5), ("HammerRun", cHammerRun, 6),
        };
        foreach (var s in live) ctl.State(s.State, s.Clip);
        ctl.State("Die", cDie);
        // Links each live state to the other five and to Die, so a change of TarvoState is
        // followed directly, without passing through Idle. No transition leads out of Die.
        foreach (var from in live)
        {
            foreach (var to in live)
                if (to.State != from.State) ctl.Go(from.State, to.State, "TarvoState", "equals", to.Number);
            ctl.Go(from.State, "Die", "TarvoState", "equals", 4);
        }
        ctl.Go("Any", "Die", "Death", "set");
        set.AddController(ctl);
        set.AddController(new Controller("hero_shimmer").State("Shimmer", cShimmer));

        // skeletal form: one body part whose sprite the animations step; the game's time scales
        // (walk 2, jump 10, climb 0.6, die 0.2, hammer 2) are allowed for in each rate
        var sk = new Skeleton("hero").AddPart("body", null, idle[0]);
        // These rates are multiplied by the game's time scale: walk gives 6 * 2 = 12, the same as
        // its clip, and climb 13 * 0.6 = 7.8, close to its clip's 8. If a time scale changes, its
        // rate here must change too.
        sk.FrameAnimation("idle", "body", idle, 5);
        sk.FrameAnimation("walk", "body", walk, 6);
        sk.FrameAnimation("jump", "body", jump, 1);
        sk.FrameAnimation("climb", "body", climb, 13);
        sk.FrameAnimation("die", "body", die, 20);
        sk.FrameAnimation("hammer_idle", "body", hammerIdle, 5);
        sk.FrameAnimation("hammer_run", "body", hammerRun, 6);
        set.AddSkeleton(sk);
    }

    private static Canvas Shimmer(int i)
    {
        var c = new Canvas(Cell, Cell);
        double cx = Cx, cy = 31, rx = 15, ry = 17;
        c.EllipseRing(cx, cy, rx, ry, 1.2, Palette.Ice.WithA(70));
        for (int k = 0; k < 8; k++)
        {
            // Each frame turns the ring by 1/48, so after six frames it has gone one eighth of a
            // turn. Each sparkle then stands where its neighbour began, and the positions line up
            // when the clip repeats. Another frame count needs another divisor.
            double a = 2 * Math.PI * (k / 8.0 + i / 48.0);
            int x = (int)Math.Round(cx + Math.Cos(a) * rx), y = (int)Math.Round(cy + Math.Sin(a) * ry);
            // The larger size moves from sparkle to sparkle: numbers 0, 3 and 6 are big in frame
            // 0, then 2 and 5 in frame 1, which makes the ring twinkle.
            bool big = (k + i) % 3 == 0;
            var col = k % 2 == 0 ? Palette.Ice : Palette.Gold;
            Sparkle(c, x, y, big ? 3 : 2, col.WithA(230), Palette.White);
        }
        return c;
    }
}
