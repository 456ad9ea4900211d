/*
 * Turns songs written as text into looping sample buffers. A Songs method fills in a Song and
 * calls Render, which checks the tempo, sizes one buffer by the number of Melody strings, then
 * mixes lead, bass, arpeggio and drums into it bar by bar through Synth's Tone and Noise. Bars are
 * counted from 0, and Melody, Chords and the per-bar functions are read with that same number.
 * Finish comes last, because it scales the whole mix and fades both ends.
 */
using static GirderHero.AssetGen.Audio.Synth;

namespace GirderHero.AssetGen.Audio;

/// <summary>
/// Renders a song written as bars of sixteenth-note steps. A melody bar is 16 tokens: a note such as
/// "E5" starts a note, "-" holds the one before, "." is silence. Bass, arpeggio and drums follow the
/// chord of each bar. The loop is a whole number of bars and fades to silence at both seams.
/// </summary>
public sealed class Song
{
    public int Bpm;
    /// <summary>
    /// Its length decides how many bars are rendered, so Chords needs at least as many entries.
    /// </summary>
    public string[] Melody;           // one string of 16 tokens per bar
    public string[] Chords;           // one chord per bar: root note and "m" for minor, e.g. "A2m", "C3", "E2"
    public Synth.Wave LeadWave = Synth.Wave.Pulse;
    public double LeadDuty = 0.25, LeadVolume = 0.32, ArpVolume = 0.09, BassVolume = 0.38, DrumVolume = 0.5;
    /// <summary>
    /// Render reads characters 0 to 15 of this string and of BassBar's, so a shorter one throws; a
    /// character it doesn't know is silent.
    /// </summary>
    public Func<int, string> DrumBar = _ => "K.h.S.h.K.h.S.hh";   // per step: K kick, S snare, h hat, . none
    public Func<int, string> BassBar = _ => "R.r.R.r.R.r.R.r.";  // R root, r root an octave up, F fifth, . none
    public Func<int, bool> ArpOn = _ => true;

    public double StepSeconds => 60.0 / Bpm / 4;

    public float[] Render()
    {
        double perBar = Rate * StepSeconds * 16;
        int samplesPerBar = (int)Math.Round(perBar);
        // A bar is 44100 * 240 / Bpm samples: 150 gives 70560 and passes, 130 gives about 81415.4
        // and throws, and a Bpm left at 0 gives infinity and throws too.
        if (Math.Abs(samplesPerBar - perBar) > 1e-6)
            throw new InvalidOperationException("tempo must give a whole number of samples per bar");
        int bars = Melody.Length;
        var buf = new float[samplesPerBar * bars];
        double step = StepSeconds;

        for (int bar = 0; bar < bars; bar++)
        {
            double barStart = bar * 16 * step;
            var tokens = Melody[bar].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (tokens.Length != 16) throw new InvalidOperationException($"bar {bar + 1} has {tokens.Length} steps");
            for (int i = 0; i < 16; i++)
            {
                // Holds were already counted by the note they follow. One that opens a bar or
                // follows "." has no note to extend and stays silent, so no lead note is held
                // across a bar line.
                if (tokens[i] is "-" or ".") continue;
                int len = 1;
                while (i + len < 16 && tokens[i + len] == "-") len++;
                double f = Note(tokens[i]);
                // "E5 - - -" has len 4: at 150 bpm a step is 0.1 s, so the hold is 0.368 s and the
                // 0.05 s release ends just after the next step begins.
                double dur = len * step * 0.92;
                Tone(buf, barStart + i * step, dur, _ => f, LeadWave, LeadVolume, 0.004, 0.06, 0.65, 0.05, LeadDuty, len >= 4 ? 0.008 : 0);
            }

            var (root, minor) = ParseChord(Chords[bar]);
            // Each semitone is a factor of 2^(1/12). For A2m the root is 110 Hz, the third about
            // 130.8 and the fifth about 164.8.
            double third = root * Math.Pow(2, (minor ? 3 : 4) / 12.0), fifth = root * Math.Pow(2, 7 / 12.0);
            string bass = BassBar(bar);
            for (int i = 0; i < 16; i++)
            {
                double f = bass[i] switch { 'R' => root, 'r' => root * 2, 'F' => fifth, _ => 0 };
                if (f == 0) continue;
                Tone(buf, barStart + i * step, step * 1.6, _ => f, Wave.Triangle, BassVolume, 0.003, 0.05, 0.7, 0.03);
            }
            if (ArpOn(bar))
            {
                // Two octaves above the chord, up and back: A2m gives about 440, 523, 659 and 523
                // Hz, four times a bar.
                double[] arp = { root * 4, third * 4, fifth * 4, third * 4 };
                for (int i = 0; i < 16; i++)
                {
                    double f = arp[i % 4];
                    Tone(buf, barStart + i * step, step * 0.6, _ => f, Wave.Pulse, ArpVolume, 0.002, 0.03, 0.4, 0.02, 0.125);
                }
            }
            string drums = DrumBar(bar);
            for (int i = 0; i < 16; i++)
            {
                double t = barStart + i * step;
                switch (drums[i])
                {
                    case 'K':
                        Tone(buf, t, 0.09, x => 150 * Math.Pow(0.33, x / 0.09), Wave.Sine, DrumVolume * 1.4, 0.001, 0.08, 0.2, 0.04);
                        break;
                    case 'S':
                        // The seed changes with the bar, so snare noise differs between bars yet
                        // matches within one. A seed of 0 would leave Noise's shift register stuck
                        // at 0.
                        Noise(buf, t, 0.08, DrumVolume * 0.55, 0.5, 0.001, 0.07, 0.15, 0.06, false, (ushort)(0x2F1 + bar));
                        Tone(buf, t, 0.05, _ => 210, Wave.Triangle, DrumVolume * 0.4, 0.001, 0.04, 0.2, 0.03);
                        break;
                    case 'h':
                        Noise(buf, t, 0.015, DrumVolume * 0.25, 1, 0.001, 0.015, 0.1, 0.02, true, (ushort)(0x5A5 + i));
                        break;
                }
            }
        }
        // Tails that pass the last bar are cut at the buffer's end, not wrapped to the start; the
        // fades bring both seam samples to zero.
        return Finish(buf, 0.8, 0.003, 0.006);
    }

    private static (double Root, bool Minor) ParseChord(string chord)
    {
        // "A2m" becomes the note A2 and true. The m has to go first, as Note takes the last
        // character for the octave digit.
        bool minor = chord.EndsWith('m');
        return (Note(minor ? chord[..^1] : chord), minor);
    }
}

/// <summary>The two music loops, composed here: an upbeat level theme and a calmer menu theme.</summary>
public static class Songs
{
    /// <summary>
    /// Bars 16 to 19 thin out: no arpeggio, sparser drums and two bass notes a bar. Before that,
    /// bar % 4 == 3 puts extra snares at the end of bars 3, 7, 11 and 15.
    /// </summary>
    public static float[] Level() => new Song
    {
        Bpm = 150,   // 17640 samples a beat; 20 bars = 32 s
        Melody = new[]
        {
            "E5 - G5 - C6 - G5 - E5 - D5 - C5 - D5 -",
            "E5 - - - A5 - - - C6 - B5 - A5 - G5 -",
            "F5 - A5 - C6 - A5 - F5 - G5 - A5 - C6 -",
            "B5 - - - D6 - B5 - G5 - - - . . . .",
            "E5 - G5 - C6 - G5 - E5 - D5 - C5 - D5 -",
            "E5 - - - A5 - - - C6 - B5 - A5 - G5 -",
            "F5 - A5 - C6 - A5 - F5 - G5 - A5 - B5 -",
            "B5 - A5 - G5 - F5 - E5 - D5 - C5 - . .",
            "A5 . A5 . C6 - A5 - G5 - F5 - E5 - F5 -",
            "G5 . G5 . B5 - G5 - F5 - E5 - D5 - E5 -",
            "E5 - G5 - B5 - G5 - E5 - G5 - B5 - D6 -",
            "C6 - - - B5 - - - A5 - - - G5 - - -",
            "E5 - G5 - C6 - G5 - E5 - D5 - C5 - D5 -",
            "E5 - - - A5 - - - C6 - B5 - A5 - G5 -",
            "F5 - A5 - C6 - A5 - F5 - G5 - A5 - B5 -",
            "B5 - A5 - G5 - F5 - E5 - D5 - C5 - . .",
            "C6 - - - - - - - G5 - - - - - - -",
            "A5 - - - - - - - E5 - - - - - - -",
            "F5 - - - A5 - - - C6 - - - A5 - - -",
            "G5 - - - B5 - - - D6 - - - . . . .",
        },
        Chords = new[]
        {
            "C3", "A2m", "F2", "G2", "C3", "A2m", "F2", "G2",
            "F2", "G2", "E2m", "A2m", "C3", "A2m", "F2", "G2",
            "C3", "A2m", "F2", "G2",
        },
        DrumBar = bar => bar >= 16 ? "K.h.h.h.S.h.h.h." : bar % 4 == 3 ? "K.h.S.h.K.hKS.SS" : "K.h.S.h.K.hKS.h.",
        BassBar = bar => bar >= 16 ? "R.......F.......": "R.r.R.r.F.r.R.r.",
        ArpOn = bar => bar < 16,
    }.Render();

    /// <summary>
    /// ArpOn keeps Song's default, so the arpeggio plays in each bar. Bars 0 and 15, on either side
    /// of the loop seam, share the sparser drum pattern.
    /// </summary>
    public static float[] Menu() => new Song
    {
        Bpm = 120,   // 22050 samples a beat; 16 bars = 32 s
        LeadDuty = 0.5, LeadVolume = 0.26, ArpVolume = 0.11, BassVolume = 0.34, DrumVolume = 0.32,
        Melody = new[]
        {
            "A4 - - - C5 - E5 - - - D5 - C5 - B4 -",
            "A4 - - - - - - - F4 - A4 - C5 - - -",
            "G4 - - - C5 - E5 - - - G5 - E5 - C5 -",
            "D5 - - - - - - - B4 - - - . . . .",
            "A4 - - - C5 - E5 - - - D5 - C5 - B4 -",
            "A4 - - - - - - - C5 - D5 - E5 - F5 -",
            "E5 - - - D5 - C5 - - - B4 - C5 - D5 -",
            "E5 - - - - - - - G#4 - - - B4 - - -",
            "C5 - - - F5 - - - A5 - - - G5 - F5 -",
            "E5 - - - D5 - - - B4 - - - D5 - - -",
            "E5 - - - G5 - - - B5 - - - A5 - G5 -",
            "A5 - - - - - - - E5 - - - - - - -",
            "F5 - E5 - D5 - C5 - A4 - - - C5 - - -",
            "D5 - C5 - B4 - G4 - B4 - - - D5 - - -",
            "C5 - - - B4 - - - A4 - - - E4 - - -",
            "A4 - - - - - - - - - - - . . . .",
        },
        Chords = new[]
        {
            "A2m", "F2", "C3", "G2", "A2m", "F2", "C3", "E2",
            "F2", "G2", "E2m", "A2m", "F2", "G2", "A2m", "A2m",
        },
        DrumBar = bar => bar is 0 or 15 ? "K.......h...h..." : "K...h.h.S...h.h.",
        BassBar = _ => "R...F...r...F...",
    }.Render();
}
