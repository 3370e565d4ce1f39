namespace Orovane.Game.Effects;

/// <summary>A synthesized clip: mono samples in -1..1 at a fixed rate.</summary>
public sealed class SoundClip
{
    public SoundClip(string name, int sampleRate, float[] samples, bool loop)
    {
        Name = name;
        SampleRate = sampleRate;
        Samples = samples;
        Loop = loop;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public float[] Samples { get; }

    /// <summary>A loop is rendered so that its end joins its beginning without a click.</summary>
    public bool Loop { get; }

    public double Seconds => (double)Samples.Length / SampleRate;

    public float Peak
    {
        get
        {
            float p = 0;
            foreach (var s in Samples) p = Math.Max(p, Math.Abs(s));
            return p;
        }
    }

    public double Rms
    {
        get
        {
            if (Samples.Length == 0) return 0;
            double sum = 0;
            foreach (var s in Samples) sum += s * s;
            return Math.Sqrt(sum / Samples.Length);
        }
    }
}

public enum SoundShape { Sine, Triangle, Square, Saw, Bell }

/// <summary>
/// A small additive synthesizer for the game's clips: oscillators with pitch glides, noise with a
/// low-pass, attack/decay envelopes, chords and note patterns, mixed into one buffer.
/// </summary>
public sealed class SoundSynth
{
    public const int Rate = 22050;

    private readonly Random _noise;
    private float[] _buf;

    public SoundSynth(double seconds, int seed = 1)
    {
        _buf = new float[Math.Max(1, (int)Math.Round(seconds * Rate))];
        _noise = new Random(seed);
    }

    public int Length => _buf.Length;

    public static double Hz(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>
    /// A note: <paramref name="attack"/> seconds up, then an exponential fall that reaches about -40 dB
    /// at the end of <paramref name="dur"/>; <paramref name="sustain"/> 1 holds it flat instead.
    /// </summary>
    public SoundSynth Tone(double start, double dur, double freq, double amp, SoundShape shape = SoundShape.Sine,
        double attack = 0.005, double freqEnd = -1, double sustain = 0, double vibrato = 0)
    {
        if (freqEnd <= 0) freqEnd = freq;
        int s0 = (int)(start * Rate), n = Math.Max(1, (int)(dur * Rate));
        double phase = 0, f = freq;
        double glide = Math.Pow(freqEnd / freq, 1.0 / n); // per-sample pitch ratio
        double fall = 1, fallStep = Math.Exp(-4.6 / n);
        for (int i = 0; i < n; i++, f *= glide, fall *= fallStep)
        {
            int k = s0 + i;
            if (k < 0) continue;
            if (k >= _buf.Length) break;
            double t = (double)i / Rate;
            double fv = vibrato > 0 ? f * (1 + 0.006 * vibrato * Math.Sin(2 * Math.PI * 5.5 * t)) : f;
            phase += fv / Rate;
            _buf[k] += (float)(amp * Envelope(t, fall, dur, attack, sustain) * Wave(shape, phase));
        }
        return this;
    }

    /// <summary>Several notes struck together.</summary>
    public SoundSynth Chord(double start, double dur, double amp, SoundShape shape, double attack, double sustain, params double[] midis)
    {
        foreach (var m in midis) Tone(start, dur, Hz(m), amp / Math.Sqrt(midis.Length), shape, attack, sustain: sustain);
        return this;
    }

    /// <summary>Notes one after the other, <paramref name="step"/> seconds apart, each lasting <paramref name="dur"/>.</summary>
    public SoundSynth Arp(double start, double step, double dur, double amp, SoundShape shape, params double[] midis)
    {
        for (int i = 0; i < midis.Length; i++)
            if (midis[i] > 0) Tone(start + i * step, dur, Hz(midis[i]), amp, shape);
        return this;
    }

    /// <summary>
    /// Noise through a one-pole low-pass whose cut-off glides from <paramref name="cutoff"/> to
    /// <paramref name="cutoffEnd"/>; <paramref name="highpass"/> removes the rumble below it.
    /// </summary>
    public SoundSynth Noise(double start, double dur, double amp, double cutoff, double cutoffEnd = -1,
        double attack = 0.002, double sustain = 0, double highpass = 0)
    {
        if (cutoffEnd <= 0) cutoffEnd = cutoff;
        int s0 = (int)(start * Rate), n = Math.Max(1, (int)(dur * Rate));
        double lp = 0, hp = 0, fc = cutoff;
        double sweep = Math.Pow(cutoffEnd / cutoff, 1.0 / n);
        double a = 1 - Math.Exp(-2 * Math.PI * fc / Rate);
        double b = highpass > 0 ? 1 - Math.Exp(-2 * Math.PI * highpass / Rate) : 0;
        double fall = 1, fallStep = Math.Exp(-4.6 / n);
        for (int i = 0; i < n; i++, fall *= fallStep)
        {
            int k = s0 + i;
            if (k < 0) continue;
            if (k >= _buf.Length) break;
            if (sweep != 1 && (i & 31) == 0) // the cut-off moves slowly: refresh it every 32 samples
            {
                fc = cutoff * Math.Pow(sweep, i);
                a = 1 - Math.Exp(-2 * Math.PI * fc / Rate);
            }
            double white = _noise.NextDouble() * 2 - 1;
            lp += a * (white - lp);
            double v = lp;
            if (b > 0)
            {
                hp += b * (lp - hp);
                v = lp - hp;
            }
            _buf[k] += (float)(amp * Envelope((double)i / Rate, fall, dur, attack, sustain) * v * 2.5);
        }
        return this;
    }

    /// <summary>A drum hit: a fast falling sine with a click of noise.</summary>
    public SoundSynth Kick(double start, double amp = 0.8)
    {
        Tone(start, 0.22, 130, amp, SoundShape.Sine, 0.001, freqEnd: 45);
        return Noise(start, 0.02, amp * 0.25, 3000);
    }

    public SoundSynth HiHat(double start, double amp = 0.15, double dur = 0.05) =>
        Noise(start, dur, amp, 9000, highpass: 5000, attack: 0.001);

    public SoundSynth Snare(double start, double amp = 0.35)
    {
        Noise(start, 0.16, amp, 6000, highpass: 900, attack: 0.001);
        return Tone(start, 0.09, 190, amp * 0.5, SoundShape.Triangle, 0.001, freqEnd: 150);
    }

    /// <summary>Ends the clip with a short fade so it never clicks, and scales its peak to <paramref name="peak"/>.</summary>
    public SoundClip Finish(string name, double peak = 0.85)
    {
        int fade = Math.Min(_buf.Length / 4, (int)(0.008 * Rate));
        for (int i = 0; i < fade; i++)
        {
            float g = (float)i / fade;
            _buf[i] *= g;
            _buf[^(i + 1)] *= g;
        }
        Normalize(peak);
        return new SoundClip(name, Rate, _buf, loop: false);
    }

    /// <summary>
    /// A seamless loop of <paramref name="seconds"/>: whatever was rendered past the end (the tails of
    /// the last notes) is folded back onto the beginning, as it would sound on the next pass.
    /// </summary>
    public SoundClip FinishLoop(string name, double seconds, double peak = 0.8)
    {
        int len = (int)Math.Round(seconds * Rate);
        var o = new float[len];
        for (int i = 0; i < _buf.Length; i++) o[i % len] += _buf[i];
        _buf = o;
        Normalize(peak);
        return new SoundClip(name, Rate, _buf, loop: true);
    }

    private void Normalize(double peak)
    {
        float p = 0;
        foreach (var s in _buf) p = Math.Max(p, Math.Abs(s));
        if (p <= 1e-6f) return;
        float g = (float)(peak / p);
        for (int i = 0; i < _buf.Length; i++) _buf[i] *= g;
    }

    // fall: the exponential decay at this point, exp(-4.6 u), kept as a running product by the callers.
    private static double Envelope(double t, double fall, double dur, double attack, double sustain)
    {
        double a = attack <= 0 ? 1 : Math.Min(1, t / attack);
        double f = sustain >= 1 ? 1 : fall * (1 - sustain) + sustain;
        double release = Math.Min(1, (dur - t) / 0.01); // last 10 ms close smoothly
        return a * f * Math.Max(0, release);
    }

    private static double Wave(SoundShape shape, double phase)
    {
        double w = 2 * Math.PI * phase; // unwrapped, so the inharmonic partials stay continuous
        switch (shape)
        {
            case SoundShape.Sine: return Math.Sin(w);
            case SoundShape.Triangle: return 1 - 4 * Math.Abs(phase - Math.Floor(phase) - 0.5);
            case SoundShape.Square:
                // a few odd harmonics: a square's hollow tone without the harshness
                return (Math.Sin(w) + Math.Sin(3 * w) / 3 + Math.Sin(5 * w) / 5) * 0.8;
            case SoundShape.Saw:
                return (Math.Sin(w) - Math.Sin(2 * w) / 2 + Math.Sin(3 * w) / 3 - Math.Sin(4 * w) / 4) * 0.6;
            default: // bell: a fundamental with inharmonic partials
                return Math.Sin(w) * 0.6 + Math.Sin(w * 2.76) * 0.25 + Math.Sin(w * 5.4) * 0.15;
        }
    }
}
