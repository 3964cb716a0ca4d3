using System.Text;

namespace Plorbix.SoundGen;

/// <summary>
/// Synthesises the game's sound clips as 16-bit mono WAV files at 44.1 kHz. The output is the same on
/// every run: the only noise source is a fixed-seed generator.
/// Usage: dotnet run --project tools/SoundGen [-- OUTPUT_DIR]   (default: src/Plorbix/assets/sound)
/// </summary>
public static class Program
{
    public const int Rate = 44100;

    public static int Main(string[] args)
    {
        string dir;
        if (args.Length == 1 && args[0] is not ("-h" or "--help")) dir = args[0];
        else if (args.Length == 0) dir = DefaultDir();
        else
        {
            Console.Error.WriteLine("usage: SoundGen [OUTPUT_DIR]");
            return 2;
        }
        Directory.CreateDirectory(dir);
        foreach (var (name, make) in Clips.All)
        {
            var samples = Synth.Finish(make());
            var path = Path.Combine(dir, name + ".wav");
            Wav.Write(path, samples);
            Console.WriteLine($"{name,-11} {samples.Length / (double)Rate:0.000} s  {path}");
        }
        {
            // The music loops, so it gets no fades at its ends: it is made to run on into its own start.
            var samples = Synth.Level(Music.Loop(), 0.5f);
            var path = Path.Combine(dir, Music.Name + ".wav");
            Wav.Write(path, samples);
            Console.WriteLine($"{Music.Name,-11} {samples.Length / (double)Rate:0.000} s  {path}  (loop)");
        }
        return 0;
    }

    static string DefaultDir() => Plorbix.Tools.Repo.Assets("sound") ?? Path.Combine(Directory.GetCurrentDirectory(), "sound");
}

/// <summary>The clips, by the names the game plays them by.</summary>
public static class Clips
{
    public static readonly (string name, Func<float[]> make)[] All =
    {
        ("take", Take),
        ("merge", Merge),
        ("new_line", NewLine),
        ("coin", Coin),
        ("combo", Combo),
        ("result", Result),
        ("click", Click),
        ("back", Back),
        ("popupOpen", () => Whoosh(up: true)),
        ("popupClose", () => Whoosh(up: false)),
        ("continue", Continue),
    };

    // A soft pick-up: a short rounded blip gliding up a fifth.
    static float[] Take()
    {
        var b = Synth.Buffer(0.14);
        Synth.Glide(b, 0, 0.14, 520, 780, 0.8f, harmonics: new[] { 1f, 0.25f });
        Synth.Envelope(b, attack: 0.008, decay: 0.06);
        return b;
    }

    // A rising pop: a fast upward sweep with a round body.
    static float[] Merge()
    {
        var b = Synth.Buffer(0.24);
        Synth.Glide(b, 0, 0.24, 330, 990, 0.8f, harmonics: new[] { 1f, 0.35f, 0.12f }, curve: 0.35);
        Synth.Envelope(b, attack: 0.006, decay: 0.09);
        return b;
    }

    // A low thump: a falling sine with a muffled burst of noise on top.
    static float[] NewLine()
    {
        var b = Synth.Buffer(0.36);
        Synth.Glide(b, 0, 0.36, 140, 48, 0.9f, harmonics: new[] { 1f, 0.2f }, curve: 0.25);
        var n = Synth.Buffer(0.36);
        Synth.Noise(n, 0, 0.36, 0.5f, seed: 11, lowFrom: 500, lowTo: 150);
        Synth.Envelope(n, attack: 0.006, decay: 0.035);
        Synth.Mix(b, n, 0.35f);
        Synth.Envelope(b, attack: 0.006, decay: 0.11);
        return b;
    }

    // Bright chime: two bell notes a fourth apart.
    static float[] Coin()
    {
        var b = Synth.Buffer(0.55);
        Synth.Bell(b, 0.00, 0.45, 1975.5, 0.6f);
        Synth.Bell(b, 0.075, 0.475, 2637.0, 0.7f);
        return b;
    }

    // Brighter, longer chimes: a quick major arpeggio.
    static float[] Combo()
    {
        var b = Synth.Buffer(0.75);
        double[] notes = { 1046.5, 1318.5, 1568.0, 2093.0 };
        for (int i = 0; i < notes.Length; i++) Synth.Bell(b, i * 0.065, 0.75 - i * 0.065, notes[i], 0.45f + 0.08f * i);
        return b;
    }

    // A small fanfare: three rising brass-like notes, then a held major chord.
    static float[] Result()
    {
        var b = Synth.Buffer(1.5);
        double[] brass = { 1f, 0.6f, 0.42f, 0.28f, 0.16f, 0.08f };
        var h = Array.ConvertAll(brass, x => (float)x);
        (double at, double len, double f)[] lead = { (0.0, 0.16, 392.0), (0.15, 0.16, 523.25), (0.30, 0.16, 659.25) };
        foreach (var (at, len, f) in lead) Synth.Note(b, at, len, f, 0.5f, h, attack: 0.015, release: 0.05, vibrato: 0);
        foreach (var f in new[] { 523.25, 659.25, 783.99, 1046.5 })
            Synth.Note(b, 0.46, 1.04, f, 0.28f, h, attack: 0.03, release: 0.55, vibrato: 4.5);
        return b;
    }

    // A soft tap: a very short rounded tick.
    static float[] Click()
    {
        var b = Synth.Buffer(0.06);
        Synth.Glide(b, 0, 0.06, 1700, 1500, 0.7f, harmonics: new[] { 1f, 0.15f });
        Synth.Envelope(b, attack: 0.002, decay: 0.012);
        return b;
    }

    // The cancel tap: lower, gliding down.
    static float[] Back()
    {
        var b = Synth.Buffer(0.08);
        Synth.Glide(b, 0, 0.08, 1000, 700, 0.7f, harmonics: new[] { 1f, 0.2f });
        Synth.Envelope(b, attack: 0.003, decay: 0.02);
        return b;
    }

    // Air through a sweeping band: up for a panel sliding in, down for one sliding out.
    static float[] Whoosh(bool up)
    {
        var b = Synth.Buffer(0.34);
        Synth.BandNoise(b, 0, 0.34, 0.9f, seed: up ? 21 : 22, from: up ? 500 : 3200, to: up ? 3200 : 500);
        Synth.Swell(b, peakAt: up ? 0.6 : 0.35);
        return b;
    }

    // A friendly cue: a rising third and fifth on a soft bell with a warm pad under it.
    static float[] Continue()
    {
        var b = Synth.Buffer(0.9);
        Synth.Bell(b, 0.00, 0.5, 659.25, 0.45f);
        Synth.Bell(b, 0.12, 0.5, 830.61, 0.45f);
        Synth.Bell(b, 0.24, 0.66, 987.77, 0.55f);
        Synth.Note(b, 0.0, 0.9, 329.63, 0.18f, new[] { 1f, 0.3f }, attack: 0.08, release: 0.4, vibrato: 0);
        return b;
    }
}

/// <summary>
/// The music: a calm loop of four chords (A minor, F, C, G) at a slow walk, soft pads over a low root
/// with a few bell notes on top. Every note is written round the end of the buffer into its start, so
/// the loop has no seam: what sounds at its last sample goes on at its first.
/// </summary>
public static class Music
{
    public const string Name = "music";
    const double Bar = 4.0;

    static readonly double[][] Chords =
    {
        new[] { 220.00, 261.63, 329.63 }, // A minor
        new[] { 174.61, 220.00, 261.63 }, // F
        new[] { 196.00, 261.63, 329.63 }, // C (over G, for a smooth voice leading)
        new[] { 196.00, 246.94, 293.66 }, // G
    };

    // Bell notes per bar, as (beat, chord tone index, octave up): a slow figure that changes each bar.
    static readonly (double beat, int tone, int octave)[][] Bells =
    {
        new[] { (0.0, 2, 1), (1.5, 1, 1), (3.0, 0, 1) },
        new[] { (0.5, 2, 1), (2.0, 0, 1) },
        new[] { (0.0, 1, 1), (1.5, 2, 1), (3.0, 1, 1) },
        new[] { (1.0, 0, 1), (2.5, 2, 1) },
    };

    public static float[] Loop()
    {
        var b = Synth.Buffer(Bar * Chords.Length);
        for (int c = 0; c < Chords.Length; c++)
        {
            double at = c * Bar;
            var chord = Chords[c];
            // Pads overlap the next bar, so one chord melts into the next.
            foreach (var f in chord)
                Synth.LoopNote(b, at, Bar + 1.6, f, 0.16f, new[] { 1f, 0.3f, 0.08f }, attack: 1.4, release: 1.8);
            Synth.LoopNote(b, at, Bar + 1.0, chord[0] / 2, 0.22f, new[] { 1f, 0.15f }, attack: 0.8, release: 1.6);
            foreach (var (beat, tone, octave) in Bells[c])
                Synth.LoopBell(b, at + beat, 2.4, chord[tone] * Math.Pow(2, octave), 0.12f);
        }
        return b;
    }
}

/// <summary>Small building blocks; every one writes into a buffer of samples in -1..1.</summary>
public static class Synth
{
    const int Rate = Program.Rate;

    public static float[] Buffer(double seconds) => new float[(int)Math.Round(seconds * Rate)];

    /// <summary>A tone gliding from f0 to f1 (exponentially; curve &lt; 1 rises fast then settles).</summary>
    public static void Glide(float[] b, double at, double len, double f0, double f1, float amp, float[] harmonics, double curve = 1)
    {
        int start = (int)(at * Rate), n = (int)(len * Rate);
        double phase = 0;
        for (int i = 0; i < n && start + i < b.Length; i++)
        {
            double k = Math.Pow(i / (double)n, curve);
            double f = f0 * Math.Pow(f1 / f0, k);
            phase += 2 * Math.PI * f / Rate;
            double v = 0;
            for (int h = 0; h < harmonics.Length; h++) v += harmonics[h] * Math.Sin(phase * (h + 1));
            b[start + i] += (float)(amp * v);
        }
    }

    /// <summary>A held note with a soft attack and release and optional vibrato (Hz).</summary>
    public static void Note(float[] b, double at, double len, double f, float amp, float[] harmonics, double attack, double release, double vibrato)
    {
        int start = (int)(at * Rate), n = (int)(len * Rate);
        double phase = 0;
        for (int i = 0; i < n && start + i < b.Length; i++)
        {
            double t = i / (double)Rate;
            double ff = f * (1 + (vibrato > 0 ? 0.004 * Math.Sin(2 * Math.PI * vibrato * t) * Math.Min(1, t / 0.2) : 0));
            phase += 2 * Math.PI * ff / Rate;
            double v = 0;
            for (int h = 0; h < harmonics.Length; h++) v += harmonics[h] * Math.Sin(phase * (h + 1));
            b[start + i] += (float)(amp * v * Shape(t, len, attack, release));
        }
    }

    /// <summary>A held note like <see cref="Note"/> without vibrato, written round the end of the buffer into its start.</summary>
    public static void LoopNote(float[] b, double at, double len, double f, float amp, float[] harmonics, double attack, double release)
    {
        int start = (int)(at * Rate), n = (int)(len * Rate);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            double v = 0;
            for (int h = 0; h < harmonics.Length; h++) v += harmonics[h] * Math.Sin(2 * Math.PI * f * (h + 1) * t);
            b[(start + i) % b.Length] += (float)(amp * v * Shape(t, len, attack, release));
        }
    }

    /// <summary>A soft bell, written round the end of the buffer into its start.</summary>
    public static void LoopBell(float[] b, double at, double len, double f, float amp)
    {
        int start = (int)(at * Rate), n = (int)(len * Rate);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            double v = Math.Sin(2 * Math.PI * f * t) * Math.Exp(-t * 2.2)
                     + 0.25 * Math.Sin(2 * Math.PI * f * 2.0 * t) * Math.Exp(-t * 4);
            b[(start + i) % b.Length] += (float)(amp * v * Shape(t, len, 0.01, 0.6));
        }
    }

    /// <summary>The offset removed and the peak brought to <paramref name="peak"/>; nothing else, so a loop stays a loop.</summary>
    public static float[] Level(float[] b, float peak)
    {
        double mean = 0;
        foreach (var x in b) mean += x;
        mean /= Math.Max(1, b.Length);
        float top = 0;
        for (int i = 0; i < b.Length; i++) { b[i] = (float)(b[i] - mean); top = Math.Max(top, Math.Abs(b[i])); }
        if (top > 0) for (int i = 0; i < b.Length; i++) b[i] *= peak / top;
        return b;
    }

    /// <summary>A bell: a pure partial and a slightly stretched octave, both ringing out.</summary>
    public static void Bell(float[] b, double at, double len, double f, float amp)
    {
        int start = (int)(at * Rate), n = (int)(len * Rate);
        for (int i = 0; i < n && start + i < b.Length; i++)
        {
            double t = i / (double)Rate;
            double v = Math.Sin(2 * Math.PI * f * t) * Math.Exp(-t * 7)
                     + 0.35 * Math.Sin(2 * Math.PI * f * 2.01 * t) * Math.Exp(-t * 12)
                     + 0.12 * Math.Sin(2 * Math.PI * f * 3.02 * t) * Math.Exp(-t * 20);
            b[start + i] += (float)(amp * v * Shape(t, len, 0.003, Math.Min(0.08, len / 3)));
        }
    }

    /// <summary>White noise through a two-pole low-pass whose cut-off moves from lowFrom to lowTo.</summary>
    public static void Noise(float[] b, double at, double len, float amp, int seed, double lowFrom, double lowTo)
    {
        var rng = new XorShift(seed);
        int start = (int)(at * Rate), n = (int)(len * Rate);
        double y1 = 0, y2 = 0;
        for (int i = 0; i < n && start + i < b.Length; i++)
        {
            double fc = lowFrom + (lowTo - lowFrom) * i / n;
            double a = 1 - Math.Exp(-2 * Math.PI * fc / Rate);
            y1 += a * (rng.Next() - y1);
            y2 += a * (y1 - y2);
            b[start + i] += (float)(amp * y2 * 4);
        }
    }

    /// <summary>
    /// White noise through two band-passes in a row whose centre sweeps from one frequency to another:
    /// narrow enough to sound like moving air rather than hiss.
    /// </summary>
    public static void BandNoise(float[] b, double at, double len, float amp, int seed, double from, double to)
    {
        var rng = new XorShift(seed);
        int start = (int)(at * Rate), n = (int)(len * Rate);
        double low1 = 0, band1 = 0, low2 = 0, band2 = 0;
        const double q = 0.35;
        for (int i = 0; i < n && start + i < b.Length; i++)
        {
            double fc = from * Math.Pow(to / from, i / (double)n);
            double f = 2 * Math.Sin(Math.PI * fc / Rate);
            double high1 = rng.Next() - low1 - q * band1;
            band1 += f * high1;
            low1 += f * band1;
            double high2 = band1 - low2 - q * band2;
            band2 += f * high2;
            low2 += f * band2;
            b[start + i] += (float)(amp * band2);
        }
    }

    public static void Mix(float[] into, float[] add, float gain)
    {
        for (int i = 0; i < into.Length && i < add.Length; i++) into[i] += gain * add[i];
    }

    /// <summary>A raised-cosine attack, then an exponential decay with this time constant.</summary>
    public static void Envelope(float[] b, double attack, double decay)
    {
        for (int i = 0; i < b.Length; i++)
        {
            double t = i / (double)Rate;
            double a = t < attack ? 0.5 - 0.5 * Math.Cos(Math.PI * t / attack) : 1;
            b[i] *= (float)(a * Math.Exp(-Math.Max(0, t - attack) / decay));
        }
    }

    /// <summary>A smooth rise to a peak at this fraction of the clip and a smooth fall to silence.</summary>
    public static void Swell(float[] b, double peakAt)
    {
        int peak = (int)(b.Length * peakAt);
        for (int i = 0; i < b.Length; i++)
        {
            double k = i < peak ? i / (double)peak : 1 - (i - peak) / (double)(b.Length - peak);
            b[i] *= (float)Math.Pow(Math.Sin(k * Math.PI / 2), 2);
        }
    }

    static double Shape(double t, double len, double attack, double release)
    {
        double a = t < attack ? 0.5 - 0.5 * Math.Cos(Math.PI * t / attack) : 1;
        double left = len - t;
        double r = left < release ? 0.5 - 0.5 * Math.Cos(Math.PI * Math.Max(0, left) / release) : 1;
        return a * r;
    }

    /// <summary>
    /// The last steps for every clip: a short fade at both ends so no clip starts or stops on a step,
    /// the offset removed, and the peak brought to -3 dBFS.
    /// </summary>
    public static float[] Finish(float[] b)
    {
        double mean = 0;
        foreach (var x in b) mean += x;
        mean /= Math.Max(1, b.Length);
        int fade = Math.Min(b.Length / 4, (int)(0.004 * Rate));
        for (int i = 0; i < b.Length; i++)
        {
            double g = 1;
            if (i < fade) g = 0.5 - 0.5 * Math.Cos(Math.PI * i / fade);
            int fromEnd = b.Length - 1 - i;
            if (fromEnd < fade) g *= 0.5 - 0.5 * Math.Cos(Math.PI * fromEnd / fade);
            b[i] = (float)((b[i] - mean) * g);
        }
        float peak = 0;
        foreach (var x in b) peak = Math.Max(peak, Math.Abs(x));
        if (peak > 0)
        {
            float gain = 0.7079f / peak;
            for (int i = 0; i < b.Length; i++) b[i] *= gain;
        }
        return b;
    }

    sealed class XorShift(int seed)
    {
        uint s = (uint)seed * 2654435761u | 1;

        /// <summary>Uniform in -1..1.</summary>
        public double Next()
        {
            s ^= s << 13; s ^= s >> 17; s ^= s << 5;
            return s / (double)uint.MaxValue * 2 - 1;
        }
    }
}

public static class Wav
{
    /// <summary>16-bit PCM, mono.</summary>
    public static void Write(string path, float[] samples)
    {
        using var w = new BinaryWriter(File.Create(path), Encoding.ASCII);
        int dataLen = samples.Length * 2;
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        w.Write(36 + dataLen);
        w.Write(Encoding.ASCII.GetBytes("WAVE"));
        w.Write(Encoding.ASCII.GetBytes("fmt "));
        w.Write(16);
        w.Write((short)1);            // PCM
        w.Write((short)1);            // mono
        w.Write(Program.Rate);
        w.Write(Program.Rate * 2);    // byte rate
        w.Write((short)2);            // block align
        w.Write((short)16);           // bits per sample
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(dataLen);
        foreach (var x in samples)
            w.Write((short)Math.Round(Math.Clamp(x, -1f, 1f) * 32767f));
    }
}
