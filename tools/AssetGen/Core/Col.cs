/*
 * Does the colour arithmetic for Canvas: Plot blends with Under and Gradient mixes with Lerp.
 * Values are immutable, so methods such as WithA and Darker return a new colour.
 */
namespace GirderHero.AssetGen.Core;

/// <summary>An 8-bit RGBA colour.</summary>
public readonly record struct Col(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Col Clear = new(0, 0, 0, 0);

    /// <summary>
    /// Reads 0xRRGGBB; bits above those 24 are dropped and alpha is 255.
    /// </summary>
    public static Col Hex(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    public bool IsClear => A == 0;

    public Col WithA(byte a) => new(R, G, B, a);

    public static Col Lerp(Col a, Col b, double t)
    {
        t = Math.Clamp(t, 0, 1);
        return new((byte)Math.Round(a.R + (b.R - a.R) * t), (byte)Math.Round(a.G + (b.G - a.G) * t),
            (byte)Math.Round(a.B + (b.B - a.B) * t), (byte)Math.Round(a.A + (b.A - a.A) * t));
    }

    /// <summary>Source-over compositing of <paramref name="top"/> onto this colour.</summary>
    public Col Under(Col top)
    {
        if (top.A == 255 || A == 0) return top;
        if (top.A == 0) return this;
        // The returns above leave both alphas over 0, so oa can't be 0 when Mix divides by it.
        double ta = top.A / 255.0, ba = A / 255.0;
        double oa = ta + ba * (1 - ta);
        byte Mix(byte t, byte b) => (byte)Math.Round((t * ta + b * ba * (1 - ta)) / oa);
        return new(Mix(top.R, R), Mix(top.G, G), Mix(top.B, B), (byte)Math.Round(oa * 255));
    }

    /// <summary>
    /// Mixes towards black at the same alpha: Darker(0.25) turns a channel of 200 into 150.
    /// </summary>
    public Col Darker(double amount) => Lerp(this, new Col(0, 0, 0, A), amount);
    public Col Lighter(double amount) => Lerp(this, new Col(255, 255, 255, A), amount);
}
