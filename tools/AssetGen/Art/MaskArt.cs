using GirderHero.AssetGen.Core;
using GirderHero.AssetGen.Output;

namespace GirderHero.AssetGen.Art;

/// <summary>
/// Grey-scale wipe masks for the scene-start reveal, 256×256: the wipe covers white first and black last.
/// </summary>
public static class MaskArt
{
    private const int S = 256;

    private static Canvas Make(Func<double, double, double> value)
    {
        var c = new Canvas(S, S);
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                double v = Math.Clamp(value((x + 0.5) / S, (y + 0.5) / S), 0, 1);
                byte g = (byte)Math.Round(v * 255);
                c.Set(x, y, new Col(g, g, g));
            }
        return c;
    }

    public static void Build(AssetSet set)
    {
        // the edges go first and the centre last
        set.AddSingle("resources/FadeScene/Masks/radial", Make((x, y) => Math.Sqrt((x - 0.5) * (x - 0.5) + (y - 0.5) * (y - 0.5)) / Math.Sqrt(0.5)), greyscale: true);
        set.AddSingle("resources/FadeScene/Masks/diagonal", Make((x, y) => 1 - (x + y) / 2), greyscale: true);
        set.AddSingle("resources/FadeScene/Masks/bars", Make((x, y) => { double band = y * 8; return 1 - (band - Math.Floor(band)); }), greyscale: true);
        set.AddSingle("resources/FadeScene/Masks/diamond", Make((x, y) => Math.Abs(x - 0.5) + Math.Abs(y - 0.5)), greyscale: true);
        // blocks of 16 px in a shuffled order, each fading in across its own little ramp
        var rng = new Rng(4242);
        var order = Enumerable.Range(0, 256).OrderBy(_ => rng.NextU64()).ToArray();
        set.AddSingle("resources/FadeScene/Masks/dissolve", Make((x, y) =>
        {
            int bx = (int)(x * 16), by = (int)(y * 16);
            return 1 - order[by * 16 + bx] / 255.0;
        }), greyscale: true);
        set.AddSingle("resources/FadeScene/Masks/spiral", Make((x, y) =>
        {
            double dx = x - 0.5, dy = y - 0.5, r = Math.Sqrt(dx * dx + dy * dy) / Math.Sqrt(0.5);
            double a = (Math.Atan2(dy, dx) + Math.PI) / (2 * Math.PI);
            double v = (r * 3 + a) / 4;
            return Math.Clamp(v, 0, 1);
        }), greyscale: true);
    }
}
