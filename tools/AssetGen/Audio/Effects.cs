/*
 * Renders the game's short sounds with calls into Synth. AudioBuilder walks All, which yields a
 * name with its samples and renders a sound only when the walk reaches it. A sound method makes a
 * silent buffer, adds Tone and Noise voices on top of one another, then hands it to Finish, which
 * scales by the loudest sample. So the volumes inside a method set only the balance between its
 * voices, and the peak given to Finish sets the level. A buffer must outlast its latest release or
 * the tail is cut.
 */
using static GirderHero.AssetGen.Audio.Synth;

namespace GirderHero.AssetGen.Audio;

/// <summary>The game's sound effects, each short and with a shape of its own.</summary>
public static class Effects
{
    public static IEnumerable<(string Name, float[] Samples)> All()
    {
        yield return ("clickSound", Click());
        yield return ("moveSound", Step());
        yield return ("climbSound", Climb());
        yield return ("jumpSound", Jump());
        yield return ("dieSound", Die());
        yield return ("gameOverSound", GameOver());
        yield return ("winSound", Win());
        yield return ("hitItemSound", HitItem());
        yield return ("hammerSound", Hammer());
        yield return ("enemyDie", EnemyDie());
        yield return ("AddFireEnemy", AddFireEnemy());
        yield return ("IceDrop", IceDrop());
        yield return ("GrombalDrop", GrombalDrop());
        yield return ("pageChange", PageChange());
    }

    private static float[] Click()
    {
        var b = Buffer(0.06);
        Tone(b, 0, 0.02, _ => 1400, Wave.Pulse, 0.5, 0.001, 0.015, 0.3, 0.02, 0.25);
        Tone(b, 0.012, 0.015, _ => 2100, Wave.Pulse, 0.25, 0.001, 0.01, 0.2, 0.015, 0.25);
        return Finish(b, 0.6);
    }

    private static float[] Step()
    {
        var b = Buffer(0.08);
        Noise(b, 0, 0.02, 0.6, 0.15, 0.001, 0.03, 0.1, 0.04);
        // The pitch falls through the release as well: the tone lasts 0.03 + 0.03 s, so it ends
        // near 160 - 0.06 * 1500 = 70 Hz.
        Tone(b, 0, 0.03, t => 160 - t * 1500, Wave.Triangle, 0.5, 0.001, 0.03, 0.2, 0.03);
        return Finish(b, 0.5);
    }

    private static float[] Climb()
    {
        var b = Buffer(0.12);
        Tone(b, 0, 0.02, _ => 880, Wave.Triangle, 0.5, 0.001, 0.02, 0.3, 0.02);
        Noise(b, 0, 0.01, 0.2, 0.6, 0.001, 0.01, 0.1, 0.01, true);
        Tone(b, 0.055, 0.02, _ => 990, Wave.Triangle, 0.45, 0.001, 0.02, 0.3, 0.025);
        // Another seed gives the second tap its own noise; with the default, both taps would carry
        // the same samples.
        Noise(b, 0.055, 0.01, 0.2, 0.6, 0.001, 0.01, 0.1, 0.01, true, 0x1234);
        return Finish(b, 0.5);
    }

    private static float[] Jump()
    {
        var b = Buffer(0.22);
        // Pitch grows by equal ratios: 260 Hz at the start, 260 * 3.2 = 832 Hz when the hold ends
        // at 0.17 s, and it climbs on during the release.
        Tone(b, 0, 0.17, t => 260 * Math.Pow(3.2, t / 0.17), Wave.Pulse, 0.5, 0.002, 0.05, 0.6, 0.04, 0.25);
        return Finish(b, 0.7);
    }

    private static float[] Die()
    {
        var b = Buffer(1.1);
        Tone(b, 0, 0.08, _ => 988, Wave.Pulse, 0.5, 0.002, 0.02, 0.8, 0.02, 0.5);
        // t counts from this tone's own start. The glide runs for 0.85 + 0.12 s and ends near 700
        // - 0.97 * 650 = 70 Hz, apart from the 6 percent wobble; a much longer hold would take the
        // frequency below zero.
        Tone(b, 0.1, 0.85, t => (700 - t * 650) * (1 + 0.06 * Math.Sin(2 * Math.PI * 14 * t)), Wave.Pulse, 0.5, 0.002, 0.1, 0.8, 0.12, 0.25);
        Noise(b, 0.1, 0.2, 0.15, 0.3, 0.005, 0.1, 0.3, 0.1);
        return Finish(b, 0.75);
    }

    private static float[] GameOver()
    {
        var b = Buffer(2.0);
        string[] notes = { "G4", "F#4", "F4", "E4" };
        double[] lens = { 0.3, 0.3, 0.3, 0.8 };
        double t0 = 0;
        for (int i = 0; i < notes.Length; i++)
        {
            double f = Note(notes[i]);
            Tone(b, t0, lens[i], _ => f, Wave.Pulse, 0.4, 0.01, 0.1, 0.7, 0.15, 0.5, i == 3 ? 0.012 : 0);
            Tone(b, t0, lens[i], _ => f / 2, Wave.Triangle, 0.45, 0.01, 0.1, 0.8, 0.15);
            // Starts fall at 0, 0.33, 0.66 and 0.99 s. The 0.15 s release outlasts the 0.03 s gap,
            // so notes overlap, and the last one ends at 1.94 s, inside the 2 s buffer.
            t0 += lens[i] + 0.03;
        }
        return Finish(b, 0.75);
    }

    private static float[] Win()
    {
        var b = Buffer(1.5);
        // Entry i of notes, at and len describes one note, so the three must grow together.
        string[] notes = { "C5", "E5", "G5", "C6", "G5", "C6" };
        double[] at = { 0, 0.1, 0.2, 0.3, 0.5, 0.62 };
        double[] len = { 0.09, 0.09, 0.09, 0.18, 0.1, 0.7 };
        for (int i = 0; i < notes.Length; i++)
        {
            double f = Note(notes[i]);
            Tone(b, at[i], len[i], _ => f, Wave.Pulse, 0.35, 0.003, 0.05, 0.7, 0.1, 0.25, i == 5 ? 0.01 : 0);
            Tone(b, at[i], len[i], _ => f / 2, Wave.Triangle, 0.4, 0.003, 0.05, 0.8, 0.1);
        }
        // Adds the third to the final C6 and its C5, so its start and length must match the last
        // entries of at and len.
        Tone(b, 0.62, 0.7, _ => Note("E5"), Wave.Pulse, 0.2, 0.01, 0.05, 0.7, 0.1, 0.125);
        return Finish(b, 0.75);
    }

    private static float[] HitItem()
    {
        var b = Buffer(0.3);
        Tone(b, 0, 0.06, _ => Note("B5"), Wave.Pulse, 0.45, 0.001, 0.02, 0.8, 0.01, 0.5);
        Tone(b, 0.06, 0.12, _ => Note("E6"), Wave.Pulse, 0.45, 0.001, 0.05, 0.6, 0.1, 0.5);
        return Finish(b, 0.65);
    }

    private static float[] Hammer()
    {
        var b = Buffer(0.35);
        Noise(b, 0, 0.05, 0.9, 0.5, 0.001, 0.08, 0.2, 0.15);
        Tone(b, 0, 0.08, t => 140 * Math.Pow(0.4, t / 0.08), Wave.Sine, 0.9, 0.001, 0.08, 0.3, 0.08);
        Tone(b, 0.01, 0.04, _ => 620, Wave.Pulse, 0.2, 0.001, 0.03, 0.2, 0.05, 0.5);
        return Finish(b, 0.8);
    }

    private static float[] EnemyDie()
    {
        var b = Buffer(0.4);
        Tone(b, 0, 0.25, t => 600 * Math.Pow(0.2, t / 0.25), Wave.Pulse, 0.45, 0.001, 0.05, 0.7, 0.08, 0.5);
        Noise(b, 0, 0.12, 0.3, 0.25, 0.001, 0.08, 0.2, 0.08);
        return Finish(b, 0.7);
    }

    private static float[] AddFireEnemy()
    {
        var b = Buffer(0.7);
        Noise(b, 0, 0.55, 0.6, 0.08, 0.15, 0.2, 0.7, 0.12);
        Tone(b, 0.05, 0.5, t => 180 * Math.Pow(2.5, t / 0.5), Wave.Saw, 0.2, 0.1, 0.1, 0.7, 0.1);
        return Finish(b, 0.7);
    }

    private static float[] IceDrop()
    {
        var b = Buffer(0.45);
        double[] f = { 2637, 2093, 1760, 1319 };
        for (int i = 0; i < f.Length; i++)
        {
            double fi = f[i];
            // Notes start 0.06 s apart but sound for 0.16 s, so they ring into each other.
            Tone(b, i * 0.06, 0.04, _ => fi, Wave.Triangle, 0.4, 0.001, 0.04, 0.3, 0.12);
        }
        Noise(b, 0.22, 0.04, 0.2, 1, 0.001, 0.03, 0.2, 0.05, true);
        return Finish(b, 0.6);
    }

    private static float[] GrombalDrop()
    {
        var b = Buffer(1.9);
        Tone(b, 0, 1.2, t => 1400 * Math.Pow(0.15, t / 1.2), Wave.Pulse, 0.3, 0.01, 0.1, 0.8, 0.05, 0.5);
        // The noise and the low sine start at 1.2 s, just as the falling tone's hold ends; change
        // the three times together.
        Noise(b, 1.2, 0.3, 1.0, 0.12, 0.001, 0.3, 0.3, 0.35);
        Tone(b, 1.2, 0.3, t => 90 * Math.Pow(0.5, t / 0.3), Wave.Sine, 1.0, 0.001, 0.25, 0.4, 0.3);
        return Finish(b, 0.85);
    }

    private static float[] PageChange()
    {
        var b = Buffer(0.14);
        Noise(b, 0, 0.08, 0.25, 0.35, 0.02, 0.05, 0.4, 0.04);
        Tone(b, 0, 0.06, t => 500 + t * 4000, Wave.Triangle, 0.35, 0.005, 0.04, 0.4, 0.04);
        return Finish(b, 0.5);
    }
}
