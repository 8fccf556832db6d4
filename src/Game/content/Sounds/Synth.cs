using Engine.Audio;

/// <summary>The shapes an oscillator can make.</summary>
public enum Wave
{
    Sine,
    Triangle,
    Square,
    Saw,
    Noise,

    /// <summary>A sine with inharmonic partials that die away faster: chimes and bells.</summary>
    Bell,
}

/// <summary>
/// One note for <see cref="ClipBuilder.Add"/>: a wave at a frequency (gliding exponentially to
/// <see cref="ToHz"/>), shaped by an attack and an exponential decay, optionally through a low-pass filter
/// whose corner glides too. Every note ends with a 4 ms fade so that nothing clicks.
/// </summary>
public sealed record Note(double At, double Length, double Hz, Wave Wave = Wave.Sine, float Amp = 0.5f)
{
    public double ToHz { get; init; } = double.NaN;

    public double Attack { get; init; } = 0.004;

    /// <summary>Time constant of the exponential decay in seconds; 0 holds the level.</summary>
    public double Decay { get; init; }

    /// <summary>Low-pass corner in Hz at the start (0: no filter) and at the end.</summary>
    public double Cutoff { get; init; }

    public double ToCutoff { get; init; } = double.NaN;

    public double VibratoHz { get; init; }

    /// <summary>Vibrato depth as a fraction of the frequency.</summary>
    public double VibratoDepth { get; init; }

    /// <summary>Tremolo (volume wobble) rate and depth 0 … 1.</summary>
    public double TremoloHz { get; init; }

    public double TremoloDepth { get; init; }

    public uint Seed { get; init; } = 1;
}

/// <summary>
/// Renders notes into a mono buffer at 44.1 kHz. A looping builder wraps what runs past its end round to
/// the beginning, so the finished clip repeats without a seam.
/// </summary>
public sealed class ClipBuilder
{
    private const double EndFade = 0.004;

    private readonly float[] _samples;
    private readonly bool _loop;

    public ClipBuilder(double seconds, bool loop = false)
        : this((int)Math.Round(seconds * AudioClip.SampleRate), loop)
    {
    }

    public ClipBuilder(int samples, bool loop)
    {
        _samples = new float[samples];
        _loop = loop;
    }

    public int Length => _samples.Length;

    public static double Seconds(int samples) => samples / (double)AudioClip.SampleRate;

    /// <summary>The frequency of a note by its MIDI number (69 is A4 = 440 Hz).</summary>
    public static double Midi(double number) => 440.0 * Math.Pow(2.0, (number - 69.0) / 12.0);

    public ClipBuilder Add(Note note)
    {
        int start = (int)Math.Round(note.At * AudioClip.SampleRate);
        int count = (int)Math.Round(note.Length * AudioClip.SampleRate);
        // A decaying note is below anything a 16-bit sample can hold after 14 time constants.
        if (note.Decay > 0) count = Math.Min(count, (int)Math.Ceiling(note.Decay * 14 * AudioClip.SampleRate));
        int steps = Math.Max(1, (int)Math.Round(note.Length * AudioClip.SampleRate) - 1);
        double endHz = double.IsNaN(note.ToHz) ? note.Hz : note.ToHz;
        double endCut = double.IsNaN(note.ToCutoff) ? note.Cutoff : note.ToCutoff;
        // Glides are exponential: the same factor every sample.
        double hzFactor = Math.Pow(endHz / note.Hz, 1.0 / steps);
        double cutFactor = note.Cutoff > 0 ? Math.Pow(endCut / note.Cutoff, 1.0 / steps) : 1;
        var oscillator = new Oscillator(note.Wave, note.Seed);
        double hz = note.Hz;
        double cut = note.Cutoff;
        double alpha = LowPassAlpha(cut);
        double filtered = 0;
        double decay = 1;
        double decayFactor = note.Decay > 0 ? Math.Exp(-1.0 / (note.Decay * AudioClip.SampleRate)) : 1;
        for (int i = 0; i < count; i++)
        {
            int at = start + i;
            if (at >= _samples.Length)
            {
                if (!_loop) break;
                at %= _samples.Length;
            }
            double t = i / (double)AudioClip.SampleRate;
            double f = note.VibratoDepth > 0 ? hz * (1 + note.VibratoDepth * Math.Sin(2 * Math.PI * note.VibratoHz * t)) : hz;
            double value = oscillator.Next(f);
            if (note.Cutoff > 0)
            {
                if (cutFactor != 1)
                {
                    alpha = LowPassAlpha(cut);
                    cut *= cutFactor;
                }
                filtered += alpha * (value - filtered);
                value = filtered;
            }
            _samples[at] += (float)(value * note.Amp * decay * Envelope(note, t, note.Length));
            hz *= hzFactor;
            decay *= decayFactor;
        }
        return this;
    }

    private static double LowPassAlpha(double cutoff) => 1 - Math.Exp(-2 * Math.PI * cutoff / AudioClip.SampleRate);

    public ClipBuilder AddAll(IEnumerable<Note> notes)
    {
        foreach (var n in notes) Add(n);
        return this;
    }

    /// <summary>
    /// Scales the whole clip so that its loudest sample is <paramref name="peak"/>, or less where that would
    /// make its RMS level exceed <paramref name="maxRms"/> (dense buzzes would otherwise drown bright chimes).
    /// </summary>
    public ClipBuilder Normalize(float peak, float maxRms = float.PositiveInfinity)
    {
        float max = 0f;
        double sum = 0;
        foreach (var s in _samples)
        {
            max = Math.Max(max, Math.Abs(s));
            sum += s * (double)s;
        }
        if (max <= 0f) return this;
        float rms = (float)Math.Sqrt(sum / _samples.Length);
        float k = Math.Min(peak / max, maxRms / rms);
        for (int i = 0; i < _samples.Length; i++) _samples[i] *= k;
        return this;
    }

    // Clips this thread synthesised, and their names while a test watches it: work the frame waits for when
    // it is the main thread.
    [ThreadStatic]
    private static int _builtHere;

    [ThreadStatic]
    private static List<string>? _watched;

    /// <summary>Clips synthesised on the calling thread so far.</summary>
    public static int BuiltOnThisThread => _builtHere;

    /// <summary>Notes in <paramref name="into"/> the name of every clip this thread synthesises, until called with null.</summary>
    internal static void WatchSynthesis(List<string>? into) => _watched = into;

    public AudioClip Build(string name)
    {
        _builtHere++;
        _watched?.Add(name);
        return new(name, (float[])_samples.Clone());
    }

    /// <summary>Attack, end fade and tremolo at <paramref name="t"/>; the decay is kept by the caller, one factor a sample.</summary>
    private static double Envelope(Note note, double t, double length)
    {
        double e = note.Attack > 0 ? Math.Min(1, t / note.Attack) : 1;
        double left = length - t;
        if (left < EndFade) e *= Math.Max(0, left / EndFade);
        if (note.TremoloDepth > 0) e *= 1 - note.TremoloDepth * 0.5 * (1 - Math.Cos(2 * Math.PI * note.TremoloHz * t));
        return e;
    }

    /// <summary>A phase-continuous oscillator, so gliding notes stay smooth; its noise is seeded and repeatable.</summary>
    private sealed class Oscillator
    {
        private static readonly (double Ratio, double Amp)[] BellPartials = { (1, 1), (2.76, 0.4), (5.4, 0.2), (8.93, 0.1) };

        private static readonly double[] PartialDecay = BellPartials.Select(p => Math.Exp(-6 * p.Ratio / AudioClip.SampleRate)).ToArray();

        private readonly Wave _wave;
        private readonly double[] _phases = new double[BellPartials.Length];
        private readonly double[] _partialLevels = BellPartials.Select(p => p.Amp).ToArray();
        private uint _state;

        public Oscillator(Wave wave, uint seed)
        {
            _wave = wave;
            _state = seed == 0 ? 0x9E3779B9u : seed;
        }

        public double Next(double hz)
        {
            double step = hz / AudioClip.SampleRate;
            double p = _phases[0];
            _phases[0] = Wrap(p + step);
            return _wave switch
            {
                Wave.Sine => Math.Sin(2 * Math.PI * p),
                Wave.Triangle => 1 - 4 * Math.Abs(p - 0.5),
                Wave.Square => (p < 0.5 ? 1 : -1) + Blep(p, step) - Blep((p + 0.5) % 1.0, step),
                Wave.Saw => 2 * p - 1 - Blep(p, step),
                Wave.Noise => NextNoise(),
                _ => Bell(p, step),
            };
        }

        private static double Wrap(double phase) => phase < 1.0 ? phase : phase - Math.Floor(phase);

        /// <summary>
        /// The correction that rounds off a jump of a square or saw within one sample of it, so that its
        /// harmonics above half the sample rate do not fold back as stray tones.
        /// </summary>
        private static double Blep(double t, double dt)
        {
            if (dt <= 0) return 0;
            if (t < dt)
            {
                t /= dt;
                return t + t - t * t - 1;
            }
            if (t > 1 - dt)
            {
                t = (t - 1) / dt;
                return t * t + t + t + 1;
            }
            return 0;
        }

        private double Bell(double p, double step)
        {
            double sum = Math.Sin(2 * Math.PI * p);
            for (int k = 1; k < BellPartials.Length; k++)
            {
                if (_partialLevels[k] < 1e-6) continue;
                double ratio = BellPartials[k].Ratio;
                double q = _phases[k];
                _phases[k] = Wrap(q + step * ratio);
                sum += _partialLevels[k] * MathF.Sin((float)(2 * Math.PI * q));
                // Higher partials die away faster: e^(-6 × ratio) a second.
                _partialLevels[k] *= PartialDecay[k];
            }
            return sum / 1.7;
        }

        private double NextNoise()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (double)uint.MaxValue * 2 - 1;
        }
    }
}
