using System.Runtime.CompilerServices;
using Ringway.Engine;

namespace Ringway.Game;

/// <summary>
/// The game's sounds, made by code when the game starts: mono float samples at 22050 Hz, the same on
/// every run. Scene files refer to them by name: "buttonclick", "horn", "signal", "hurrah", "crash", "bump", the
/// bus's running sounds "engine" and "wind" (seamless loops), the ring's "chime" and the three radio songs
/// "radio1", "radio2", "radio3".
/// </summary>
public static class SoundBank
{
    public const int Rate = 22050;

    /// <summary>Makes every clip (a few tens of milliseconds of work; call once at start).</summary>
    public static IReadOnlyList<AudioClip> Create() => new[]
    {
        Click(), Horn(), Signal(), Hurrah(), Crash(), Bump(), Engine(), Wind(), Chime(),
        Song("radio1", Radio1), Song("radio2", Radio2), Song("radio3", Radio3),
    };

    public static void AddTo(ClipLibrary clips)
    {
        foreach (var c in Create()) clips.Add(c);
    }

    // ---------------------------------------------------------------- building blocks

    const int TableSize = 4096;
    static readonly float[] sine = MakeSine();

    static float[] MakeSine()
    {
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = (float)Math.Sin(2 * Math.PI * i / TableSize);
        return t;
    }

    /// <summary>Sine of a phase in cycles (any value; only the fraction counts).</summary>
    static float Sin(double phase)
    {
        double f = phase - Math.Floor(phase);
        double x = f * TableSize;
        int i = (int)x;
        float frac = (float)(x - i);
        return sine[i] + (sine[i + 1] - sine[i]) * frac;
    }

    /// <summary>A small fixed-seed noise source (xorshift), so that every run makes the same sounds.</summary>
    struct Noise(uint seed)
    {
        uint state = seed == 0 ? 1u : seed;

        /// <summary>White noise in −1..1.</summary>
        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state >> 8) * (2f / 16777216f) - 1f;
        }
    }

    /// <summary>A two-pole resonant band-pass (constant peak gain), for formants and resonances.</summary>
    struct BandPass
    {
        float b0, a1, a2, x1, x2, y1, y2;

        public void Tune(float centreHz, float q)
        {
            double w = 2 * Math.PI * centreHz / Rate;
            double alpha = Math.Sin(w) / (2 * q);
            double a0 = 1 + alpha;
            b0 = (float)(alpha / a0);
            a1 = (float)(-2 * Math.Cos(w) / a0);
            a2 = (float)((1 - alpha) / a0);
        }

        public float Run(float x)
        {
            float y = b0 * x - b0 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            return y;
        }
    }

    static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>Scales to a peak of <paramref name="peak"/> and fades the ends in and out over a few milliseconds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Finish(float[] s, float peak, double fadeIn = 0.002, double fadeOut = 0.01)
    {
        float max = 0;
        foreach (var v in s) max = Math.Max(max, Math.Abs(v));
        float g = max > 0 ? peak / max : 0;
        int fi = Math.Min(s.Length, Samples(fadeIn)), fo = Math.Min(s.Length, Samples(fadeOut));
        for (int i = 0; i < s.Length; i++)
        {
            float e = g;
            if (i < fi) e *= i / (float)fi;
            int fromEnd = s.Length - 1 - i;
            if (fromEnd < fo) e *= fromEnd / (float)fo;
            s[i] *= e;
        }
        return s;
    }

    static double MidiToHz(int note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    // ---------------------------------------------------------------- effects

    /// <summary>A short bright pip: two high partials and a breath of noise, gone in 40 ms.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static AudioClip Click()
    {
        var s = new float[Samples(0.04)];
        var noise = new Noise(11);
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate;
            float env = (float)Math.Exp(-t / 0.006);
            s[i] = env * (0.6f * Sin(1900 * t) + 0.25f * Sin(3800 * t) + 0.25f * noise.Next());
        }
        return new AudioClip("buttonclick", Finish(s, 0.7f, fadeIn: 0.0005, fadeOut: 0.003), Rate);
    }

    /// <summary>
    /// The bus horn: two brassy tones sounding together. Every partial is a whole number of hertz and the
    /// clip lasts exactly one second, so the waveform is periodic over the clip and loops without a seam.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static AudioClip Horn()
    {
        const int low = 330, high = 415, flutter = 6;
        var s = new float[Rate];
        for (int n = 0; n < Rate; n++)
        {
            float v = 0;
            for (int k = 1; k <= 8; k++)
            {
                float a = 1f / k * (k % 2 == 1 ? 1f : 0.7f);
                v += a * (Cycle(low * k, n) + 0.9f * Cycle(high * k, n));
            }
            v *= 1f + 0.08f * Cycle(flutter, n);
            s[n] = (float)Math.Tanh(0.6 * v);
        }
        // no fades: the ends must meet
        return new AudioClip("horn", Finish(s, 0.8f, fadeIn: 0, fadeOut: 0), Rate);

        // exact phase for whole-hertz frequencies: (f·n mod Rate) / Rate cycles
        static float Cycle(int hz, int n) => sine[(int)((long)hz * n % Rate * TableSize / Rate)];
    }

    /// <summary>The indicator relay: a sharp tick followed 25 ms later by a duller tock.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static AudioClip Signal()
    {
        var s = new float[Samples(0.07)];
        var noise = new Noise(23);
        var tick = new BandPass(); tick.Tune(3200, 6);
        var tock = new BandPass(); tock.Tune(1100, 5);
        int tockAt = Samples(0.025);
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate;
            float n = noise.Next();
            float a = (float)Math.Exp(-t / 0.003) * tick.Run(n);
            float b = i >= tockAt ? 0.7f * (float)Math.Exp(-(i - tockAt) / (double)Rate / 0.006) * tock.Run(n) : 0;
            s[i] = a + b;
        }
        return new AudioClip("signal", Finish(s, 0.7f, fadeIn: 0.0002, fadeOut: 0.005), Rate);
    }

    /// <summary>
    /// A small crowd cheering: a dozen voices, each a buzzing pitch that rises on the second syllable,
    /// shaped by vowel resonances that open from "u" to "ah", over a breathy noise bed.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static AudioClip Hurrah()
    {
        const double length = 1.8;
        var s = new float[Samples(length)];
        var noise = new Noise(37);
        const int voices = 12;
        var pitch = new double[voices];
        var start = new double[voices];
        var phase = new double[voices];
        for (int v = 0; v < voices; v++)
        {
            pitch[v] = 170 + 160 * (noise.Next() * 0.5 + 0.5);
            start[v] = 0.12 * (noise.Next() * 0.5 + 0.5);
        }
        var f1 = new BandPass(); var f2 = new BandPass(); var f3 = new BandPass();
        var breath = new BandPass(); breath.Tune(1400, 0.8f);
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate;
            if (i % 64 == 0)
            {
                // "hu" for the first 0.25 s, then the vowel opens to "ah"
                double open = Math.Clamp((t - 0.2) / 0.15, 0, 1);
                f1.Tune((float)(350 + 400 * open), 5);
                f2.Tune((float)(800 + 400 * open), 6);
                f3.Tune(2600, 7);
            }
            float buzz = 0;
            for (int v = 0; v < voices; v++)
            {
                double vt = t - start[v];
                if (vt < 0) continue;
                double rise = vt < 0.22 ? 1.0 : 1.0 + 0.35 * Math.Min(1, (vt - 0.22) / 0.1);
                double sag = 1.0 - 0.08 * Math.Max(0, vt - 0.6);  // the cheer droops as breath runs out
                phase[v] += pitch[v] * rise * sag / Rate;
                double f = phase[v] - Math.Floor(phase[v]);
                float env = (float)(Math.Min(1, vt / 0.04) * (vt < 0.2 ? 0.6 : 1.0) * Math.Exp(-Math.Max(0, vt - 0.7) / 0.45));
                buzz += env * (float)(2 * f - 1);
            }
            float voiced = f1.Run(buzz) + 0.6f * f2.Run(buzz) + 0.2f * f3.Run(buzz);
            float air = (float)(Math.Min(1, t / 0.05) * Math.Exp(-Math.Max(0, t - 0.7) / 0.5)) * breath.Run(noise.Next()) * 1.5f;
            s[i] = voiced + air;
        }
        return new AudioClip("hurrah", Finish(s, 0.85f, fadeOut: 0.05), Rate);
    }

    /// <summary>An impact: a low thump, a noisy smash whose brightness falls away, ringing metal and falling debris.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static AudioClip Crash()
    {
        const double length = 1.5;
        var s = new float[Samples(length)];
        var noise = new Noise(53);
        float low = 0;
        double thumpPhase = 0;
        int debrisAt = Samples(0.28);
        var debris = new BandPass(); debris.Tune(2400, 1.5f);
        double[] metal = { 523, 1307, 2211, 3187 };
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate;
            float n = noise.Next();
            float cut = (float)(0.05 + 0.6 * Math.Exp(-t / 0.15));
            low += cut * (n - low);
            float smash = (float)Math.Exp(-t / 0.3) * low * 2.2f;
            thumpPhase += (45 + 90 * Math.Exp(-t / 0.05)) / Rate;
            float thump = (float)Math.Exp(-t / 0.14) * Sin(thumpPhase);
            float ring = 0;
            for (int k = 0; k < metal.Length; k++) ring += Sin(metal[k] * t) / (k + 1);
            ring *= 0.18f * (float)Math.Exp(-t / 0.45);
            float bits = i >= debrisAt ? 0.5f * (float)Math.Exp(-(t - 0.28) / 0.2) * debris.Run(n) * (((i >> 9) % 3 == 0) ? 1f : 0.3f) : 0;
            s[i] = smash + thump + ring + bits;
        }
        return new AudioClip("crash", Finish(s, 0.9f, fadeIn: 0.0005, fadeOut: 0.08), Rate);
    }

    /// <summary>
    /// The bus's engine: a low, buzzy note with an uneven firing rhythm. Every partial is a whole number of hertz
    /// over exactly one second, so it loops without a seam; the player raises its pitch with the revs.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static AudioClip Engine()
    {
        var s = new float[Rate];
        int[] partials = { 55, 110, 165, 220, 330, 440 };
        float[] level = { 1f, 0.7f, 0.45f, 0.3f, 0.18f, 0.1f };
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate;
            float v = 0;
            for (int k = 0; k < partials.Length; k++) v += level[k] * Sin(partials[k] * t + 0.13 * k);
            // the cylinders: a throb eleven times a second
            float throb = 0.75f + 0.25f * Sin(11 * t);
            s[i] = MathF.Tanh(1.6f * v * throb);
        }
        return new AudioClip("engine", Finish(s, 0.6f, fadeIn: 0, fadeOut: 0), Rate);
    }

    /// <summary>
    /// Wind past the bus in flight: noise through a slowly swept band-pass. The last quarter second is blended
    /// into the first, so it loops without a seam.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static AudioClip Wind()
    {
        int n = Samples(2), blend = Samples(0.25);
        var raw = new float[n + blend];
        var noise = new Noise(71);
        var band = new BandPass();
        for (int i = 0; i < raw.Length; i++)
        {
            double t = i / (double)Rate;
            if ((i & 63) == 0) band.Tune((float)(500 + 250 * Math.Sin(2 * Math.PI * t / 2)), 0.8f);
            raw[i] = band.Run(noise.Next());
        }
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            s[i] = raw[i];
            if (i < blend)
            {
                float w = i / (float)blend;
                s[i] = raw[i] * w + raw[n + i] * (1 - w);
            }
        }
        return new AudioClip("wind", Finish(s, 0.5f, fadeIn: 0, fadeOut: 0), Rate);
    }

    /// <summary>A ring taken: two bright bell notes a fifth apart, the second just after the first.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static AudioClip Chime()
    {
        var s = new float[Samples(0.9)];
        double a = MidiToHz(84), b = MidiToHz(91);
        int second = Samples(0.09);
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate;
            float v = (float)Math.Exp(-t / 0.25) * (Sin(a * t) + 0.3f * Sin(2.76 * a * t));
            if (i >= second)
            {
                double u = t - 0.09;
                v += (float)Math.Exp(-u / 0.35) * (Sin(b * u) + 0.3f * Sin(2.76 * b * u));
            }
            s[i] = v;
        }
        return new AudioClip("chime", Finish(s, 0.55f, fadeIn: 0.001, fadeOut: 0.05), Rate);
    }

    /// <summary>A knock of bodywork on bodywork: a dull thud, a short rattle of the panels and a plastic clack, over
    /// in a quarter of a second; far smaller than a crash.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static AudioClip Bump()
    {
        var s = new float[Samples(0.25)];
        var noise = new Noise(29);
        var panel = new BandPass(); panel.Tune(420, 4f);
        var clack = new BandPass(); clack.Tune(1650, 6f);
        double thudPhase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate;
            float n = noise.Next();
            thudPhase += (70 + 60 * Math.Exp(-t / 0.02)) / Rate;
            float thud = (float)Math.Exp(-t / 0.05) * Sin(thudPhase);
            float rattle = 0.9f * (float)Math.Exp(-t / 0.06) * panel.Run(n);
            float knock = 0.6f * (float)Math.Exp(-t / 0.012) * clack.Run(n);
            s[i] = thud + rattle + knock;
        }
        return new AudioClip("bump", Finish(s, 0.75f, fadeIn: 0.0005, fadeOut: 0.03), Rate);
    }

    // ---------------------------------------------------------------- radio songs

    enum Lead { Square, Flute, Saw }

    /// <summary>
    /// A song on an eighth-note grid. Melody steps are scale degrees (0 = root; 7 = the octave up),
    /// <see cref="Rest"/> or <see cref="Hold"/> (the previous note goes on); chords give one root degree per bar.
    /// </summary>
    sealed record SongSpec(double Bpm, int Root, int[] Scale, Lead Lead, int[][] Melody, int[][] Chords, int[] Order,
                           bool Hats, bool Pad, bool EighthBass);

    const int Rest = -100, Hold = -101;
    const int R = Rest, H = Hold;

    static readonly int[] Major = { 0, 2, 4, 5, 7, 9, 11 };
    static readonly int[] Minor = { 0, 2, 3, 5, 7, 8, 10 };

    /// <summary>A bright pop tune in C major at 120 beats a minute, square-wave lead, hats on the eighths.</summary>
    static readonly SongSpec Radio1 = new(120, 60, Major, Lead.Square,
        new[]
        {
            new[] { 2, 2, 4, 4, 5, 4, 2, R, 1, 1, 4, 4, 6, 4, 1, R, 0, 0, 2, 4, 7, 6, 5, 4, 3, 3, 2, 1, 0, R, R, R },
            new[] { 4, 5, 7, 5, 4, 2, 0, R, 4, 5, 8, 7, 6, 4, R, R, 5, 5, 4, 2, 0, 2, 4, 2, 3, 2, 1, R, 0, H, H, R },
        },
        new[] { new[] { 0, 4, 5, 3 }, new[] { 3, 4, 5, 0 } },
        new[] { 0, 1, 0 }, Hats: true, Pad: false, EighthBass: false);

    /// <summary>A slow ballad in A minor at 84 beats a minute: a breathy lead with vibrato over a soft pad.</summary>
    static readonly SongSpec Radio2 = new(84, 57, Minor, Lead.Flute,
        new[]
        {
            new[] { 4, H, 3, 4, 7, H, H, H, 6, H, 4, H, 3, H, H, H, 2, H, 3, 4, 5, H, 4, 3, 0, H, H, H, R, R, R, R },
            new[] { 7, H, 8, 7, 6, H, 4, H, 5, H, 6, 5, 4, H, H, H, 3, H, 4, 5, 6, H, 5, 4, 2, H, 1, H, 0, H, H, H },
        },
        new[] { new[] { 0, 5, 3, 4 }, new[] { 5, 3, 0, 4 } },
        new[] { 0, 1 }, Hats: false, Pad: true, EighthBass: false);

    /// <summary>A fast, bouncy tune in G major at 150 beats a minute: saw lead in arpeggios, octave bass on the eighths.</summary>
    static readonly SongSpec Radio3 = new(150, 67, Major, Lead.Saw,
        new[]
        {
            new[] { 0, 2, 4, 7, 4, 2, 0, 2, 1, 3, 5, 8, 5, 3, 1, 3, 2, 4, 6, 9, 6, 4, 2, 4, 4, H, 3, H, 2, H, 1, H },
            new[] { 7, H, 7, 6, 7, H, 4, H, 5, H, 5, 4, 5, H, 2, H, 3, 4, 5, 6, 7, 6, 5, 4, 4, H, H, H, 0, R, 0, R },
        },
        new[] { new[] { 0, 3, 4, 0 }, new[] { 5, 3, 4, 0 } },
        new[] { 0, 1, 0, 1 }, Hats: true, Pad: false, EighthBass: true);

    static int Degree(SongSpec song, int degree)
    {
        int octave = (int)Math.Floor(degree / 7.0);
        int d = degree - octave * 7;
        return song.Root + 12 * octave + song.Scale[d];
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static AudioClip Song(string name, SongSpec song)
    {
        double eighth = 60.0 / song.Bpm / 2;
        int stepsPerBar = 8;
        int totalSteps = 0;
        foreach (var p in song.Order) totalSteps += song.Melody[p].Length;
        int stepLen = Samples(eighth);
        var s = new float[totalSteps * stepLen + Samples(0.5)];
        var noise = new Noise((uint)(name[^1] * 7919));

        int step = 0;
        foreach (var p in song.Order)
        {
            var mel = song.Melody[p];
            for (int i = 0; i < mel.Length; i++, step++)
            {
                int bar = i / stepsPerBar;
                int chordRoot = song.Chords[p][bar];
                int at = step * stepLen;
                // lead: a note lasts as long as the holds after it
                if (mel[i] != Rest && mel[i] != Hold)
                {
                    int steps = 1;
                    while (i + steps < mel.Length && mel[i + steps] == Hold) steps++;
                    LeadNote(s, at, steps * stepLen, MidiToHz(Degree(song, mel[i])), song.Lead);
                }
                bool onBeat = i % 2 == 0;
                int beat = (i % stepsPerBar) / 2;
                // bass: the chord root two octaves down, on the beats (or every eighth, jumping octaves)
                if (song.EighthBass)
                    BassNote(s, at, stepLen, MidiToHz(Degree(song, chordRoot) - 24 + (onBeat ? 0 : 12)));
                else if (onBeat)
                    BassNote(s, at, 2 * stepLen, MidiToHz(Degree(song, chordRoot) - 24));
                if (song.Pad && i % stepsPerBar == 0)
                    PadChord(s, at, stepsPerBar * stepLen, song, chordRoot);
                // drums
                if (onBeat && (beat == 0 || beat == 2 || (song.Hats && song.EighthBass)))
                    Kick(s, at, song.Pad ? 0.5f : 0.9f);
                if (onBeat && (beat == 1 || beat == 3) && !song.Pad)
                    Snare(s, at, ref noise);
                if (song.Hats)
                    Hat(s, at, onBeat ? 0.25f : 0.15f, ref noise);
                if (song.Pad && onBeat && beat == 3)
                    Hat(s, at, 0.12f, ref noise);  // a soft brush on the last beat
            }
        }
        return new AudioClip(name, Finish(s, 0.8f, fadeIn: 0.01, fadeOut: 0.3), Rate);
    }

    // The song voices run on 32-bit phase accumulators (a full cycle is 2^32, so harmonics wrap by themselves)
    // and on envelopes that decay by a factor per sample: the three songs take a few milliseconds.

    static uint PhaseStep(double hz) => (uint)(hz / Rate * 4294967296.0);
    static float Tab(uint phase) => sine[phase >> 20];
    static float Decay(double seconds) => (float)Math.Exp(-1.0 / (seconds * Rate));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void LeadNote(float[] s, int at, int len, double hz, Lead lead)
    {
        int end = Math.Min(s.Length, at + len);
        float release = Samples(0.03);
        uint phase = 0, step = PhaseStep(hz);
        float attack = 1f / Samples(lead == Lead.Flute ? 0.05 : 0.008);
        float body = 0.35f, bodyDecay = Decay(0.12), pluck = 0.3f, pluckDecay = Decay(0.05);
        uint vib = 0, vibStep = PhaseStep(5.5);
        float rise = 0;
        for (int i = at; i < end; i++)
        {
            float env = Math.Min(1, (i - at) * attack) * (0.65f + body) * Math.Min(1, (end - i) / release);
            body *= bodyDecay;
            float v;
            switch (lead)
            {
                case Lead.Square:
                    phase += step;
                    v = 0.32f * (Tab(phase) + Tab(phase * 3) / 3 + Tab(phase * 5) / 5 + Tab(phase * 7) / 7);
                    break;
                case Lead.Flute:
                    // vibrato that grows in over the first 0.3 s
                    vib += vibStep;
                    rise = Math.Min(1, rise + 1f / (0.3f * Rate));
                    phase += (uint)(step * (1 + 0.006f * rise * Tab(vib)));
                    v = 0.4f * (Tab(phase) + 0.18f * Tab(phase * 2) + 0.05f * Tab(phase * 3));
                    break;
                default:
                    phase += step;
                    v = Tab(phase) + Tab(phase * 2) / 2 + Tab(phase * 3) / 3 + Tab(phase * 4) / 4 + Tab(phase * 5) / 5;
                    v *= 0.22f * (0.7f + pluck); // a bright pluck that mellows
                    pluck *= pluckDecay;
                    break;
            }
            s[i] += env * v;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void BassNote(float[] s, int at, int len, double hz)
    {
        int end = Math.Min(s.Length, at + len);
        uint phase = 0, step = PhaseStep(hz);
        float env = 0.35f, decay = Decay(0.4), attack = 1f / Samples(0.005);
        for (int i = at; i < end; i++)
        {
            phase += step;
            float shape = Math.Min(1, (i - at) * attack) * Math.Min(1, (end - i) / 200f);
            s[i] += env * shape * (Tab(phase) + 0.3f * Tab(phase * 2));
            env *= decay;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void PadChord(float[] s, int at, int len, SongSpec song, int rootDegree)
    {
        uint sa = PhaseStep(MidiToHz(Degree(song, rootDegree) - 12));
        uint sb = PhaseStep(MidiToHz(Degree(song, rootDegree + 2) - 12));
        uint sc = PhaseStep(MidiToHz(Degree(song, rootDegree + 4) - 12));
        uint a = 0, b = 0, c = 0;
        int end = Math.Min(s.Length, at + len);
        float swell = 1f / (0.4f * Rate), fade = 1f / (0.3f * Rate);
        for (int i = at; i < end; i++)
        {
            a += sa; b += sb; c += sc;
            float env = Math.Min(1, (i - at) * swell) * Math.Min(1, (end - i) * fade);
            s[i] += 0.09f * env * (Tab(a) + Tab(b) + Tab(c));
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Kick(float[] s, int at, float level)
    {
        int end = Math.Min(s.Length, at + Samples(0.15));
        uint phase = 0;
        float drop = 110, dropDecay = Decay(0.03), env = level * 0.6f, decay = Decay(0.05);
        for (int i = at; i < end; i++)
        {
            phase += PhaseStep(50 + drop);
            drop *= dropDecay;
            s[i] += env * Tab(phase);
            env *= decay;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Snare(float[] s, int at, ref Noise noise)
    {
        int end = Math.Min(s.Length, at + Samples(0.12));
        uint phase = 0, step = PhaseStep(190);
        float env = 0.3f, decay = Decay(0.04);
        for (int i = at; i < end; i++)
        {
            phase += step;
            s[i] += env * (noise.Next() + 0.5f * Tab(phase));
            env *= decay;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Hat(float[] s, int at, float level, ref Noise noise)
    {
        int end = Math.Min(s.Length, at + Samples(0.03));
        float prev = 0, env = level, decay = Decay(0.008);
        for (int i = at; i < end; i++)
        {
            float n = noise.Next();
            s[i] += env * (n - prev); // a crude high-pass: the difference of two noise samples
            prev = n;
            env *= decay;
        }
    }
}
