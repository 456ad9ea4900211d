/*
 * Draws two kinds of walking enemy and packages each for playback. Fire and Beetle share one
 * signature, a frame number for the walk and a die amount that grows from 0 as the enemy dies, so
 * BuildOne can take either as a delegate. BuildOne turns the drawings into atlas frames, and the
 * same frame names feed the clips, the controller and the skeleton. Build gives both kinds one
 * shared atlas and registers it once they are in it.
 */
using GirderHero.AssetGen.Core;
using GirderHero.AssetGen.Output;

namespace GirderHero.AssetGen.Art;

/// <summary>
/// The walking enemies, 32×32 frames, pivot bottom-centre, facing +x: a living flame (the fire enemy)
/// and a riveted steel beetle (the plain walker). Each has walk and die, a skeleton and a state machine
/// whose "State" is true while dead.
/// </summary>
public static class EnemyArt
{
    /// <summary>
    /// With die at 0 this is the living flame; higher values shrink it, cross out its eyes and add
    /// smoke. From 0.99 on the flame is skipped and only the smoke is drawn.
    /// </summary>
    public static Canvas Fire(int frame, double die = 0)
    {
        var c = new Canvas(32, 32);
        double squash = frame % 2 == 0 ? 0 : 1, shrink = 1 - die * 0.75;
        // Odd frames lift the body by one pixel while squash lowers the tips by one, so the two
        // cancel at the top: the middle tongue peaks at 4.2 in both cases, and the body bobs
        // beneath it.
        double cx = 16, baseY = 29 - (frame % 2 == 1 ? 1 : 0);
        if (die < 0.99)
        {
            double r = 8 * shrink;
            // tongues of flame above the body, swaying with the frame
            for (int k = -1; k <= 1; k++)
            {
                double sway = Math.Sin(frame * 1.7 + k * 2) * 2;
                double tip = baseY - r * 2.6 - (k == 0 ? 4 : 0) * shrink + squash;
                c.Polygon(Palette.FireDeep, (cx + k * 5 * shrink - 4 * shrink, baseY - r), (cx + k * 5 * shrink + 4 * shrink, baseY - r), (cx + k * 6 * shrink + sway, tip));
            }
            c.Ellipse(cx, baseY - r + 1, r + 0.5, r - squash * 0.5, Palette.FireDeep);
            c.Ellipse(cx, baseY - r + 1.5, r - 1.2, r - 1.5 - squash * 0.5, Palette.FireMid);
            // The inner tongues use the same sway phase as the outer ones but are narrower and
            // shorter, so they move together and leave a deep-coloured rim.
            for (int k = -1; k <= 1; k++)
            {
                double sway = Math.Sin(frame * 1.7 + k * 2) * 1.5;
                double tip = baseY - r * 2.2 - (k == 0 ? 3 : 0) * shrink + squash;
                c.Polygon(Palette.FireMid, (cx + k * 4 * shrink - 2.5 * shrink, baseY - r), (cx + k * 4 * shrink + 2.5 * shrink, baseY - r), (cx + k * 5 * shrink + sway, tip));
            }
            c.Ellipse(cx, baseY - r * 0.8, r * 0.62, r * 0.55, Palette.FireHot);
            c.Ellipse(cx, baseY - r * 0.55, r * 0.35, r * 0.3, Palette.FireCore);
            // face
            int ey = (int)Math.Round(baseY - r * 1.15);
            if (die > 0)
            {
                foreach (int ex in new[] { (int)cx - 1, (int)cx + 4 })
                { c.Plot(ex - 1, ey - 1, Palette.Outline); c.Plot(ex + 1, ey - 1, Palette.Outline); c.Plot(ex, ey, Palette.Outline); c.Plot(ex - 1, ey + 1, Palette.Outline); c.Plot(ex + 1, ey + 1, Palette.Outline); }
            }
            else
            {
                c.Rect((int)cx - 2, ey - 1, 3, 4, Palette.White); c.Rect((int)cx + 3, ey - 1, 3, 4, Palette.White);
                // The pupils sit at the right of the eyes so that the flame looks toward +x.
                c.Rect((int)cx, ey, 2, 2, Palette.Outline); c.Rect((int)cx + 4, ey, 2, 2, Palette.Outline);
                c.HLine((int)cx, (int)cx + 4, ey + 4, Palette.FireDeep);
            }
            // The outline is made before the smoke is drawn, which leaves the smoke soft-edged.
            c.Outline(Palette.Outline);
        }
        if (die > 0)
        {
            // smoke takes over as the flame goes out
            for (int k = 0; k < 3; k++)
            {
                double t = die;
                // The three puffs rise, spread and grow with die while fading: opacity is 187 at
                // die = 0.245 and 90 at 0.98.
                double px = cx + (k - 1) * 6 * t, py = baseY - 6 - t * 14 - k * 3;
                var col = Palette.Smoke.WithA((byte)(220 * (1 - t * 0.6)));
                c.Disc(px, py, 2.5 + t * 3, Palette.SmokeShade.WithA(col.A));
                c.Disc(px - 0.7, py - 0.7, 1.8 + t * 2.6, col);
            }
        }
        return c;
    }

    /// <summary>
    /// As die grows the shell gets lower and wider: between 0 and 0.98, ry falls from 9 to about
    /// 4.1 and rx rises from 11 to about 13.2. The legs stop walking as soon as die is not exactly
    /// 0.
    /// </summary>
    public static Canvas Beetle(int frame, double die = 0)
    {
        var c = new Canvas(32, 32);
        double flat = die;
        double cx = 15, baseY = 28 - (frame % 2 == 1 && die == 0 ? 1 : 0);
        double ry = 9 * (1 - flat * 0.55), rx = 11 * (1 + flat * 0.2);
        // legs
        if (die == 0)
            for (int k = 0; k < 3; k++)
            {
                // A quarter turn per frame completes one stride in the four walk frames, and the
                // 2.1 radians between legs, about a third of a turn, keep them from stepping
                // together.
                double phase = frame * Math.PI / 2 + k * 2.1;
                int lx = (int)Math.Round(cx - 7 + k * 7), sx = (int)Math.Round(Math.Sin(phase) * 2.5);
                int lift = Math.Cos(phase) > 0.3 ? 1 : 0;
                c.ThickLine(lx, baseY - 2, lx + sx, baseY + 2 - lift, 2, Palette.Ink);
                c.Plot(lx + sx + 1, (int)baseY + 2 - lift, Palette.Ink);
            }
        else
            for (int k = 0; k < 3; k++) c.HLine((int)(cx - 12 + k * 9), (int)(cx - 9 + k * 9), 30, Palette.Ink);
        double topY = baseY - 1;
        // body under the shell, then the dome
        c.Ellipse(cx + 2, topY - 1, rx - 1, 3, Palette.Ink);
        Figure.Dome(c, cx, topY, rx, ry * 2 / 2 + 1, topY, Palette.SteelShade);
        // The lighter dome is smaller and moved up and to the left, so the darker one beneath
        // shows as shading on the far side.
        Figure.Dome(c, cx - 0.8, topY - 0.6, rx - 1.5, ry - 0.5, topY - 1.5, Palette.Steel);
        c.Ellipse(cx - 3.5, topY - ry * 0.65, 3.2, 1.6, Palette.SteelLight);
        c.VLine((int)cx, (int)(topY - ry + 1), (int)topY - 1, Palette.SteelShade);
        for (int k = -1; k <= 1; k += 2) c.Plot((int)(cx + k * 5), (int)(topY - ry * 0.45), Palette.Silver);
        c.HLine((int)(cx - rx + 1), (int)(cx + rx - 1), (int)topY, Palette.GirderShade);
        // head with a glaring eye, toward +x
        double hx = cx + rx - 1, hy = topY - 2 * (1 - flat * 0.5);
        c.Ellipse(hx, hy, 4.2, 3.6 * (1 - flat * 0.3), Palette.Ink);
        int ex = (int)Math.Round(hx + 1), ey = (int)Math.Round(hy - 1);
        if (die > 0)
        { c.Plot(ex - 1, ey - 1, Palette.Star); c.Plot(ex + 1, ey - 1, Palette.Star); c.Plot(ex, ey, Palette.Star); c.Plot(ex - 1, ey + 1, Palette.Star); c.Plot(ex + 1, ey + 1, Palette.Star); }
        else { c.Rect(ex - 1, ey, 3, 2, Palette.Star); c.Plot(ex + 1, ey, Palette.Outline); c.Line(ex - 2, ey - 2, ex + 2, ey - 1, Palette.Outline); }
        c.Plot((int)(hx + 4), (int)(hy - 4), Palette.Ink); c.Plot((int)(hx + 5), (int)(hy - 5), Palette.Ink);
        c.Outline(Palette.Outline);
        if (die > 0.3)
        {
            // Of the four death frames, 0.245 misses the threshold and gets no sparkles, 0.49
            // gives n = 1 and two of them, and 0.735 and 0.98 give n = 2 and all three. They
            // follow the outline, so they have none.
            int n = (int)(die * 3);
            for (int k = 0; k < 3; k++)
                if (k < n + 1) Figure.Sparkle(c, (int)(cx - 6 + k * 6), (int)(topY - ry - 5 - (k % 2) * 2), 2, Palette.Star, Palette.White);
        }
        return c;
    }

    /// <summary>
    /// Builds everything for one enemy; kind prefixes the frame and clip names and also names the
    /// controller and skeleton, so it must differ between enemies.
    /// </summary>
    private static void BuildOne(AssetSet set, Atlas atlas, string kind, Func<int, double, Canvas> draw)
    {
        var walk = new List<string>();
        for (int i = 0; i < 4; i++) walk.Add(atlas.Add($"{kind}_walk_{i}", draw(i, 0), 0.5, 0));
        var die = new List<string>();
        // Passes die = 0.245, 0.49, 0.735 and 0.98. The factor 0.98 keeps the last frame under the
        // 0.99 cut-off in Fire, so a small remnant of flame is still drawn there.
        for (int i = 0; i < 4; i++) die.Add(atlas.Add($"{kind}_die_{i}", draw(0, (i + 1) / 4.0 * 0.98), 0.5, 0));
        var cWalk = new Clip($"{kind}_walk", 8, true, walk);
        var cDie = new Clip($"{kind}_die", 8, false, die);
        set.AddClip(cWalk); set.AddClip(cDie);
        // Setting State to true moves from Walk to Die and setting it to false moves back, so one
        // enemy can be used again after dying.
        set.AddController(new Controller(kind).Bool("State")
            .State("Walk", cWalk).State("Die", cDie)
            .Go("Walk", "Die", "State", "true").Go("Die", "Walk", "State", "false"));
        var sk = new Skeleton(kind).AddPart("body", null, walk[0]);
        // the game plays both at time scale 2
        sk.FrameAnimation("walk", "body", walk, 4);
        // The 4 given here, doubled by that time scale, matches the 8 given to the clips above, so
        // change them together to keep both forms at the same pace.
        sk.FrameAnimation("die", "body", die, 4);
        set.AddSkeleton(sk);
    }

    public static void Build(AssetSet set)
    {
        var atlas = new Atlas("enemies", 256);
        BuildOne(set, atlas, "fire_enemy", Fire);
        BuildOne(set, atlas, "walker", Beetle);
        set.AddAtlas(atlas);
    }
}
