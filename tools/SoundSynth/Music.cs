namespace SoundSynth;

/// <summary>
/// The room themes: short loops of soft additive voices. Every note that runs past the end of a loop wraps around
/// to its start, so the loop plays on without a seam.
/// </summary>
internal static class Music
{
    public const int Rate = 22050;

    public static IEnumerable<(string name, float[] samples)> All()
    {
        yield return ("theme_parlour", Parlour());
        yield return ("theme_tense", Tense());
        yield return ("theme_lit", Lit());
        yield return ("theme_tower", Tower());
    }

    private static double Hz(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);

    // Calm: a slow broken-chord figure over a warm pad, A minor to F to C to G, 70 beats a minute.
    private static float[] Parlour()
    {
        const double beat = 60 / 70.0;
        int[][] chords = [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62]];
        var s = new float[(int)(beat * 16 * Rate)];
        for (int bar = 0; bar < 4; bar++)
        {
            double at = bar * 4 * beat;
            foreach (var n in chords[bar]) Pad(s, at, beat * 4.2, Hz(n - 12), 0.05);
            int[] figure = [0, 1, 2, 1, 0, 2, 1, 2];
            for (int i = 0; i < figure.Length; i++)
                Pluck(s, at + i * beat / 2, Hz(chords[bar][figure[i]] + 12), 0.09, 3.5);
        }
        return Normalise(s, 0.6);
    }

    // Tense: a low drone on D with a slow heartbeat, a tremolo cluster and a bell that falls a tritone.
    private static float[] Tense()
    {
        const double beat = 60 / 54.0;
        var s = new float[(int)(beat * 16 * Rate)];
        Pad(s, 0, beat * 16, Hz(38), 0.12, tremolo: 0);
        Pad(s, 0, beat * 16, Hz(45), 0.05, tremolo: 5.5);
        for (int b = 0; b < 16; b++)
        {
            Thump(s, b * beat, 0.3);
            Thump(s, b * beat + 0.22, 0.18);
        }
        Pad(s, beat * 4, beat * 4, Hz(63), 0.04, tremolo: 7);
        Pad(s, beat * 4, beat * 4, Hz(64), 0.04, tremolo: 7);
        Pluck(s, beat * 8, Hz(74), 0.1, 1.5);
        Pluck(s, beat * 10, Hz(68), 0.1, 1.5);
        Pluck(s, beat * 14, Hz(62), 0.08, 1.2);
        return Normalise(s, 0.55);
    }

    // Lit: bright bells climbing a D major chord over a held pad, 84 beats a minute.
    private static float[] Lit()
    {
        const double beat = 60 / 84.0;
        int[][] chords = [[62, 66, 69], [67, 71, 74], [59, 62, 66], [69, 73, 76]];
        var s = new float[(int)(beat * 16 * Rate)];
        for (int bar = 0; bar < 4; bar++)
        {
            double at = bar * 4 * beat;
            foreach (var n in chords[bar]) Pad(s, at, beat * 4.2, Hz(n - 12), 0.045);
            for (int i = 0; i < 8; i++)
                Bell(s, at + i * beat / 2, Hz(chords[bar][i % 3] + 12 + (i >= 6 ? 12 : 0)), 0.08, 3);
        }
        return Normalise(s, 0.6);
    }

    // Tower: the dark lamp room high in the wind: an open fifth on E held under a thin tremolo like wind on the
    // glass, and a lone bell now and then, 60 beats a minute.
    private static float[] Tower()
    {
        const double beat = 1;
        var s = new float[(int)(beat * 16 * Rate)];
        Pad(s, 0, beat * 16, Hz(40), 0.08);
        Pad(s, 0, beat * 16, Hz(47), 0.05, tremolo: 0.5);
        Pad(s, 0, beat * 8.4, Hz(76), 0.025, tremolo: 3);
        Pad(s, beat * 8, beat * 8.4, Hz(79), 0.025, tremolo: 3);
        Bell(s, beat * 2, Hz(71), 0.07, 4);
        Bell(s, beat * 10, Hz(69), 0.07, 4);
        return Normalise(s, 0.5);
    }

    /// <summary>Adds a sample at index <paramref name="i"/>, wrapped around the loop.</summary>
    private static void Add(float[] s, long i, double v) => s[(int)(i % s.Length)] += (float)v;

    // A soft sustained voice: a sine with a little of its octave, slow in and out, with an optional tremolo.
    private static void Pad(float[] s, double at, double length, double f, double level, double tremolo = 0)
    {
        long start = (long)(at * Rate), n = (long)(length * Rate);
        for (long i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            double env = Math.Min(1, t / 0.6) * Math.Min(1, (length - t) / 0.8);
            double trem = tremolo > 0 ? 0.75 + 0.25 * Math.Sin(2 * Math.PI * tremolo * t) : 1;
            Add(s, start + i, level * env * trem * (Math.Sin(2 * Math.PI * f * t) + 0.25 * Math.Sin(4 * Math.PI * f * t)));
        }
    }

    // A plucked string: a bright start that mellows as it fades.
    private static void Pluck(float[] s, double at, double f, double level, double decay)
    {
        long start = (long)(at * Rate), n = (long)(Rate * 6 / decay);
        for (long i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            double env = Math.Min(1, t / 0.005) * Math.Exp(-t * decay);
            double v = Math.Sin(2 * Math.PI * f * t) + 0.5 * Math.Exp(-t * 8) * Math.Sin(4 * Math.PI * f * t) + 0.2 * Math.Exp(-t * 14) * Math.Sin(6 * Math.PI * f * t);
            Add(s, start + i, level * env * v);
        }
    }

    // A bell: a sine and two inharmonic partials.
    private static void Bell(float[] s, double at, double f, double level, double decay)
    {
        long start = (long)(at * Rate), n = (long)(Rate * 6 / decay);
        for (long i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            double env = Math.Min(1, t / 0.004) * Math.Exp(-t * decay);
            double v = Math.Sin(2 * Math.PI * f * t) + 0.35 * Math.Exp(-t * 5) * Math.Sin(2 * Math.PI * f * 2.76 * t) + 0.15 * Math.Exp(-t * 10) * Math.Sin(2 * Math.PI * f * 5.4 * t);
            Add(s, start + i, level * env * v);
        }
    }

    // A low heartbeat thump.
    private static void Thump(float[] s, double at, double level)
    {
        long start = (long)(at * Rate), n = (long)(0.25 * Rate);
        for (long i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            double f = 55 - 20 * t;
            Add(s, start + i, level * Math.Min(1, t / 0.004) * Math.Exp(-t * 18) * Math.Sin(2 * Math.PI * f * t));
        }
    }

    private static float[] Normalise(float[] s, double peak)
    {
        float max = 0;
        foreach (var v in s) max = Math.Max(max, Math.Abs(v));
        if (max > 0) for (int i = 0; i < s.Length; i++) s[i] = (float)(s[i] * peak / max);
        return s;
    }
}
