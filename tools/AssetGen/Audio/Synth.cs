namespace GirderHero.AssetGen.Audio;

/// <summary>
/// A chip-style synthesiser: pulse, triangle, saw and sine voices with pitch curves and ADSR
/// envelopes, and an LFSR noise voice through a one-pole filter. Everything mixes into float buffers.
/// </summary>
public static class Synth
{
    public const int Rate = 44100;

    public enum Wave { Pulse, Triangle, Saw, Sine }

    public static float[] Buffer(double seconds) => new float[(int)Math.Round(seconds * Rate)];

    public static int At(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>Envelope value at time t of a note lasting <paramref name="dur"/> (release after it).</summary>
    public static double Adsr(double t, double dur, double a, double d, double s, double r)
    {
        if (t < 0) return 0;
        double v;
        if (t < a) v = t / a;
        else if (t < a + d) v = 1 - (1 - s) * (t - a) / d;
        else v = s;
        if (t > dur)
        {
            double held = dur < a ? dur / a : dur < a + d ? 1 - (1 - s) * (dur - a) / d : s;
            v = held * Math.Max(0, 1 - (t - dur) / Math.Max(1e-6, r));
        }
        return v;
    }

    public static double Osc(Wave w, double phase, double duty = 0.5)
    {
        double p = phase - Math.Floor(phase);
        return w switch
        {
            Wave.Pulse => p < duty ? 0.8 : -0.8,
            Wave.Triangle => p < 0.5 ? 4 * p - 1 : 3 - 4 * p,
            Wave.Saw => 2 * p - 1,
            _ => Math.Sin(2 * Math.PI * p),
        };
    }

    /// <summary>Adds a tone starting at <paramref name="start"/> seconds: frequency curve over time, ADSR, volume.</summary>
    public static void Tone(float[] buf, double start, double dur, Func<double, double> freq, Wave wave, double vol,
        double a = 0.005, double d = 0.05, double s = 0.7, double r = 0.05, double duty = 0.5,
        double vibratoDepth = 0, double vibratoRate = 5.5)
    {
        int i0 = At(start), n = At(dur + r);
        double phase = 0;
        for (int k = 0; k < n && i0 + k < buf.Length; k++)
        {
            double t = k / (double)Rate;
            double f = freq(t);
            if (vibratoDepth > 0 && t > 0.08) f *= 1 + vibratoDepth * Math.Sin(2 * Math.PI * vibratoRate * t);
            phase += f / Rate;
            if (i0 + k < 0) continue;
            buf[i0 + k] += (float)(Osc(wave, phase, duty) * Adsr(t, dur, a, d, s, r) * vol);
        }
    }

    /// <summary>Adds noise from a 15-bit LFSR; <paramref name="tone"/> 0..1 is the low-pass amount (1 bright).</summary>
    public static void Noise(float[] buf, double start, double dur, double vol, double tone = 1,
        double a = 0.001, double d = 0.05, double s = 0.3, double r = 0.05, bool highPass = false, ushort seed = 0x4A3F)
    {
        int i0 = At(start), n = At(dur + r);
        ushort lfsr = seed;
        double lp = 0, prev = 0;
        double alpha = Math.Clamp(tone, 0.01, 1);
        for (int k = 0; k < n && i0 + k < buf.Length; k++)
        {
            int bit = (lfsr ^ (lfsr >> 1)) & 1;
            lfsr = (ushort)((lfsr >> 1) | (bit << 14));
            double white = (lfsr & 1) != 0 ? 1 : -1;
            lp += alpha * (white - lp);
            double v = highPass ? lp - prev : lp;
            prev = lp;
            double t = k / (double)Rate;
            if (i0 + k >= 0) buf[i0 + k] += (float)(v * Adsr(t, dur, a, d, s, r) * vol);
        }
    }

    /// <summary>Frequency of a note name such as "C5", "G#4" or "Bb3" (A4 = 440 Hz).</summary>
    public static double Note(string name)
    {
        string[] names = { "C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B" };
        string pitch = name[..^1].Replace("Db", "C#").Replace("Eb", "D#").Replace("Gb", "F#").Replace("Ab", "G#").Replace("Bb", "A#");
        int octave = name[^1] - '0';
        int semis = Array.IndexOf(names, pitch);
        if (semis < 0) throw new ArgumentException("bad note " + name);
        int midi = (octave + 1) * 12 + semis;
        return 440 * Math.Pow(2, (midi - 69) / 12.0);
    }

    /// <summary>Fades the ends to silence and scales the peak to <paramref name="peak"/>.</summary>
    public static float[] Finish(float[] buf, double peak = 0.85, double fadeIn = 0.002, double fadeOut = 0.01)
    {
        float max = 0;
        foreach (var v in buf) max = Math.Max(max, Math.Abs(v));
        float g = max > 0 ? (float)(peak / max) : 1;
        int fi = At(fadeIn), fo = At(fadeOut);
        for (int i = 0; i < buf.Length; i++)
        {
            double e = 1;
            if (i < fi) e = i / (double)fi;
            if (i >= buf.Length - fo) e = Math.Min(e, (buf.Length - 1 - i) / (double)fo);
            buf[i] = (float)(buf[i] * g * e);
        }
        return buf;
    }
}
