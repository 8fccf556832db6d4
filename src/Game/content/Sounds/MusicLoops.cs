using Engine.Audio;
using static ClipBuilder;

/// <summary>
/// The two tunes, composed as note lists and rendered by code. Each is a whole number of bars whose beat
/// is a whole number of samples, and notes that ring past the end wrap round to the start, so the loop
/// has no seam.
/// </summary>
public static class MusicLoops
{
    public const int Bars = 8;
    public const int BeatsPerBar = 4;

    /// <summary>84 beats a minute: 31,500 samples a beat.</summary>
    public const int MenuBeatSamples = 31500;

    /// <summary>140 beats a minute: 18,900 samples a beat.</summary>
    public const int GameBeatSamples = 18900;

    // Chords as (bass, four chord tones) in MIDI numbers.
    private static readonly (int Bass, int[] Tones)[] MenuChords =
    {
        (48, new[] { 60, 64, 67, 71 }), // C maj7
        (45, new[] { 57, 60, 64, 67 }), // A min7
        (41, new[] { 53, 57, 60, 64 }), // F maj7
        (43, new[] { 55, 59, 62, 64 }), // G6
    };

    private static readonly (int Bass, int[] Riff)[] GameBars =
    {
        (45, new[] { 69, 72, 76, 81, 79, 76, 72, 76 }), // A minor
        (41, new[] { 69, 72, 77, 81, 79, 77, 72, 77 }), // F
        (48, new[] { 67, 72, 76, 79, 76, 72, 67, 72 }), // C
        (43, new[] { 67, 71, 74, 79, 74, 71, 67, 74 }), // G
    };

    public static AudioClip Make(SoundConstant.Music id) => id switch
    {
        SoundConstant.Music.backGroundMain => Menu().Normalize(SoundEffects.Peak).Build(id.ToString()),
        SoundConstant.Music.backGroundGame => Gameplay().Normalize(SoundEffects.Peak).Build(id.ToString()),
        _ => throw new ArgumentOutOfRangeException(nameof(id), id, "no recipe for this music"),
    };

    /// <summary>Calm: a soft pad, a rolling bell arpeggio, a round bass, and a simple melody in the second half.</summary>
    private static ClipBuilder Menu()
    {
        double beat = Seconds(MenuBeatSamples);
        var b = new ClipBuilder(MenuBeatSamples * BeatsPerBar * Bars, loop: true);
        for (int bar = 0; bar < Bars; bar++)
        {
            var (bass, tones) = MenuChords[bar % MenuChords.Length];
            double at = bar * BeatsPerBar * beat;
            foreach (var tone in tones)
                b.Add(new Note(at, BeatsPerBar * beat + 0.4, Midi(tone), Wave.Triangle, 0.1f) { Attack = 0.5, Cutoff = 1200 });
            b.Add(new Note(at, 1.5 * beat, Midi(bass), Wave.Sine, 0.35f) { Attack = 0.01, Decay = 0.7 });
            b.Add(new Note(at + 2 * beat, 1.5 * beat, Midi(bass + 7), Wave.Sine, 0.3f) { Attack = 0.01, Decay = 0.7 });
            for (int e = 0; e < 8; e++)
            {
                int tone = tones[e % 4] + 12 * (e / 4 % 2);
                b.Add(new Note(at + e * beat / 2, beat * 1.5, Midi(tone), Wave.Bell, 0.12f) { Decay = 0.3 });
            }
        }
        // (MIDI note, start beat, length in beats) over bars 5 to 8.
        (int Note, double Start, double Beats)[] melody =
        {
            (76, 16, 1), (79, 17, 1), (81, 18, 1), (79, 19, 1),
            (76, 20, 2), (72, 22, 2),
            (77, 24, 1), (81, 25, 1), (84, 26, 1), (81, 27, 1),
            (79, 28, 3.5),
        };
        foreach (var (note, start, beats) in melody)
        {
            b.Add(new Note(start * beat, beats * beat, Midi(note), Wave.Sine, 0.22f) { Attack = 0.03, Decay = 1.2, VibratoHz = 5, VibratoDepth = 0.004 });
            b.Add(new Note(start * beat, beats * beat, Midi(note), Wave.Triangle, 0.08f) { Attack = 0.03, Decay = 1.2, Cutoff = 2500 });
        }
        return b;
    }

    /// <summary>Driving: four-on-the-floor kick, snare on two and four, eighth-note hats and bass, a square riff and a high line on top.</summary>
    private static ClipBuilder Gameplay()
    {
        double beat = Seconds(GameBeatSamples);
        double eighth = beat / 2;
        var b = new ClipBuilder(GameBeatSamples * BeatsPerBar * Bars, loop: true);
        int[] topLine = { 84, 81, 79, 83 };
        for (int bar = 0; bar < Bars; bar++)
        {
            var (bass, riff) = GameBars[bar % GameBars.Length];
            double at = bar * BeatsPerBar * beat;
            for (int k = 0; k < BeatsPerBar; k++)
            {
                double t = at + k * beat;
                b.Add(new Note(t, 0.25, 150, Wave.Sine, 0.9f) { ToHz = 45, Decay = 0.08, Attack = 0.001 });
                if (k % 2 == 1)
                {
                    b.Add(new Note(t, 0.2, 1, Wave.Noise, 0.45f) { Decay = 0.06, Cutoff = 5000, Seed = (uint)(100 + bar * 4 + k) });
                    b.Add(new Note(t, 0.12, 190, Wave.Triangle, 0.3f) { Decay = 0.05 });
                }
            }
            for (int e = 0; e < 8; e++)
            {
                double t = at + e * eighth;
                b.Add(new Note(t, 0.05, 1, Wave.Noise, e % 2 == 0 ? 0.12f : 0.2f) { Decay = 0.015, Cutoff = 12000, Seed = (uint)(500 + bar * 8 + e) });
                int bassNote = bass + (e % 4 == 2 ? 12 : 0);
                b.Add(new Note(t, eighth * 0.9, Midi(bassNote), Wave.Saw, 0.35f) { Decay = 0.15, Cutoff = 900 });
                b.Add(new Note(t, eighth * 0.85, Midi(riff[e]), Wave.Square, 0.16f) { Decay = 0.12, Cutoff = 3500 });
            }
            if (bar >= Bars / 2)
            {
                b.Add(new Note(at, BeatsPerBar * beat, Midi(topLine[bar % 4]), Wave.Triangle, 0.18f) { Attack = 0.05, Decay = 1.5, VibratoHz = 6, VibratoDepth = 0.006 });
            }
        }
        return b;
    }
}
