/*
 * Turns each sound id into a finished clip. Make picks a recipe, the recipe adds timed notes to a
 * ClipBuilder, and Make then levels the result and copies it into an AudioClip. Several ids share
 * parameterised helpers such as Horn, Refusal, Whoosh and Arpeggio, and some recipes go on adding
 * notes to the builder a helper returns. No state is kept between calls and the noise seeds are
 * fixed, so an id gives the same samples on any thread, which SoundClips relies on when it renders
 * in the background.
 */
using Engine.Audio;
using static ClipBuilder;

/// <summary>
/// The recipe of every sound effect, made by code: short, punchy and bright. Each clip is normalised to
/// the same peak so that the sources' volumes alone set the balance.
/// </summary>
public static class SoundEffects
{
    /// <summary>
    /// The music and the siren are normalised to this level too. Because of that scaling, a note's
    /// Amp only sets its balance against the other notes of its clip.
    /// </summary>
    public const float Peak = 0.9f;

    /// <summary>The loudest RMS level an effect may have; the densest ones are turned down to it.</summary>
    public const float MaxRms = 0.35f;

    /// <summary>The first note of the checkpoint chimes (C5); each later id climbs one step of the major scale.</summary>
    public const int ChimeRoot = 72;

    /// <summary>
    /// Semitones above the root for the seven degrees of one octave. ChimeNote divides by 7, so the
    /// length must stay 7.
    /// </summary>
    private static readonly int[] MajorSteps = { 0, 2, 4, 5, 7, 9, 11 };

    /// <summary>
    /// SoundClips holds one lazy clip per enum value and the sound player's template asks for each
    /// of them, so a new id without an arm here throws while that template is built.
    /// </summary>
    public static AudioClip Make(SoundConstant.Sounds id)
    {
        // The chime arm needs pickupSound1 to pickupSound15 to stay consecutive in the enum: their
        // difference is the scale step, 0 to 14.
        var b = id switch
        {
            SoundConstant.Sounds.buttonClick => Click(),
            SoundConstant.Sounds.toggle => Toggle(),
            SoundConstant.Sounds.buyCar => BuyCar(),
            SoundConstant.Sounds.cantBuyCar => Refusal(220, 185, 0.16),
            SoundConstant.Sounds.changeCar => Whoosh(0.35, 400, 4000),
            SoundConstant.Sounds.collide => Collide(),
            SoundConstant.Sounds.explode => Explode(),
            SoundConstant.Sounds.levelComplete => Fanfare(),
            SoundConstant.Sounds.levelLose => SadTrombone(),
            SoundConstant.Sounds.playButton => PlayButton(),
            SoundConstant.Sounds.unlock => Arpeggio(new[] { 88, 92, 95, 100 }, 0.06, 0.8),
            SoundConstant.Sounds.hornBlue => Horn(0.55, new[] { 67.0, 71.0 }, Wave.Square, 2500, beeps: 1),
            SoundConstant.Sounds.hornYellow => Horn(0.5, new[] { 78.0, 82.0 }, Wave.Triangle, 6000, beeps: 2),
            SoundConstant.Sounds.hornBrown => Horn(0.7, new[] { 55.0, 59.0 }, Wave.Saw, 1200, beeps: 1),
            SoundConstant.Sounds.hornRed => Horn(0.5, new[] { 72.0, 76.0 }, Wave.Saw, 4000, beeps: 1, vibrato: 0.02),
            SoundConstant.Sounds.cantChangeCar => Refusal(160, 160, 0.12),
            SoundConstant.Sounds.pickupGuy => Whistle(),
            SoundConstant.Sounds.pickupCoin => Coin(0, 0.35),
            SoundConstant.Sounds.coinBag => CoinBag(),
            SoundConstant.Sounds.healSound => Heal(),
            >= SoundConstant.Sounds.pickupSound1 and <= SoundConstant.Sounds.pickupSound15 =>
                Chime(id - SoundConstant.Sounds.pickupSound1),
            SoundConstant.Sounds.openShopScene => OpenShop(),
            SoundConstant.Sounds.skinChangeCar => SkinChange(),
            _ => throw new ArgumentOutOfRangeException(nameof(id), id, "no recipe for this sound"),
        };
        // The smaller of two gains wins. With a loudest sample of 0.5 and an RMS of 0.3, the peak
        // asks for 1.8 but the RMS cap allows about 1.17, so the clip peaks near 0.58.
        return b.Normalize(Peak, MaxRms).Build(id.ToString());
    }

    /// <summary>The MIDI note of the checkpoint chime <paramref name="step"/> (0 for pickupSound1).</summary>
    public static int ChimeNote(int step) => ChimeRoot + 12 * (step / 7) + MajorSteps[step % 7];

    private static ClipBuilder Click() => new ClipBuilder(0.06)
        .Add(new Note(0, 0.06, 1800, Wave.Sine, 0.6f) { ToHz = 1200, Decay = 0.012 })
        .Add(new Note(0, 0.02, 1, Wave.Noise, 0.3f) { Decay = 0.004, Cutoff = 6000, Seed = 11 });

    /// <summary>
    /// The second tone starts just as the first ends, at half as high a frequency again.
    /// </summary>
    private static ClipBuilder Toggle() => new ClipBuilder(0.12)
        .Add(new Note(0, 0.05, 880, Wave.Square, 0.35f) { Decay = 0.03, Cutoff = 5000 })
        .Add(new Note(0.05, 0.07, 1320, Wave.Square, 0.35f) { Decay = 0.03, Cutoff = 5000 });

    private static ClipBuilder BuyCar()
    {
        var b = Arpeggio(new[] { 84, 88, 91, 96 }, 0.08, 0.75);
        b.Add(new Note(0, 0.08, 1, Wave.Noise, 0.25f) { Decay = 0.02, Cutoff = 8000, Seed = 5 });
        // Starts at 4 × 0.08 s, the next slot after the four arpeggio notes, and ends at 0.72 s,
        // inside the 0.75 s clip.
        return b.Add(new Note(0.32, 0.4, Midi(103), Wave.Bell, 0.3f) { Decay = 0.15, TremoloHz = 18, TremoloDepth = 0.5 });
    }

    /// <summary>
    /// Two buzzes 20 ms apart. With a note length of 0.16 the second runs from 0.18 to 0.34 s in a
    /// 0.37 s clip. Equal pitches give a repeated buzz instead of a falling one.
    /// </summary>
    private static ClipBuilder Refusal(double firstHz, double secondHz, double noteLength) => new ClipBuilder(noteLength * 2 + 0.05)
        .Add(new Note(0, noteLength, firstHz, Wave.Square, 0.4f) { Cutoff = 1800, Attack = 0.005 })
        .Add(new Note(noteLength + 0.02, noteLength, secondHz, Wave.Square, 0.4f) { Cutoff = 1800, Decay = noteLength });

    /// <summary>
    /// Noise ignores the pitch, so the gliding filter corner makes the sweep. The decay runs from
    /// the start, not from the end of the attack, so the level peaks at 45% of the length.
    /// </summary>
    private static ClipBuilder Whoosh(double length, double fromCut, double toCut) => new ClipBuilder(length)
        .Add(new Note(0, length, 1, Wave.Noise, 0.8f) { Attack = length * 0.45, Decay = length * 0.5, Cutoff = fromCut, ToCutoff = toCut, Seed = 21 });

    private static ClipBuilder Collide() => new ClipBuilder(0.45)
        .Add(new Note(0, 0.45, 140, Wave.Sine, 0.9f) { ToHz = 45, Decay = 0.12 })
        .Add(new Note(0, 0.25, 1, Wave.Noise, 0.6f) { Decay = 0.05, Cutoff = 2500, ToCutoff = 300, Seed = 3 });

    private static ClipBuilder Explode()
    {
        // Each noise note has its own seed, so the crackles are not copies of the blast or of one
        // another.
        var b = new ClipBuilder(1.6)
            .Add(new Note(0, 1.6, 1, Wave.Noise, 1f) { Decay = 0.45, Cutoff = 5000, ToCutoff = 150, Seed = 7 })
            .Add(new Note(0, 1.2, 70, Wave.Sine, 0.8f) { ToHz = 28, Decay = 0.4 });
        // Crackles after the blast.
        foreach (var (at, seed) in new[] { (0.12, 8u), (0.27, 9u), (0.41, 10u) })
            b.Add(new Note(at, 0.12, 1, Wave.Noise, 0.4f) { Decay = 0.025, Cutoff = 3500, Seed = seed });
        return b;
    }

    private static ClipBuilder Fanfare()
    {
        var b = new ClipBuilder(1.4);
        int[] notes = { 72, 76, 79 };
        for (int i = 0; i < notes.Length; i++)
        {
            b.Add(new Note(i * 0.13, 0.13, Midi(notes[i]), Wave.Square, 0.3f) { Cutoff = 3000 });
            b.Add(new Note(i * 0.13, 0.13, Midi(notes[i] - 12), Wave.Saw, 0.2f) { Cutoff = 2000 });
        }
        // The held note enters at 3 × 0.13 s, as the third short one ends, and stops 10 ms before
        // the clip does.
        b.Add(new Note(0.39, 1.0, Midi(84), Wave.Square, 0.3f) { Cutoff = 3000, Decay = 0.6, VibratoHz = 6, VibratoDepth = 0.008 });
        return b.Add(new Note(0.39, 1.0, Midi(72), Wave.Saw, 0.25f) { Cutoff = 2000, Decay = 0.6 });
    }

    private static ClipBuilder SadTrombone()
    {
        var b = new ClipBuilder(1.4);
        // Falls a semitone at a time; the long note at 3 × 0.27 s takes the last step down to 64.
        int[] notes = { 67, 66, 65 };
        for (int i = 0; i < notes.Length; i++)
            b.Add(new Note(i * 0.27, 0.25, Midi(notes[i]), Wave.Triangle, 0.6f) { Cutoff = 1500, Attack = 0.02 });
        return b.Add(new Note(0.81, 0.58, Midi(64), Wave.Triangle, 0.6f) { Cutoff = 1500, Attack = 0.02, Decay = 0.4, VibratoHz = 5, VibratoDepth = 0.02 });
    }

    private static ClipBuilder PlayButton() => new ClipBuilder(0.6)
        .Add(new Note(0, 0.25, 300, Wave.Saw, 0.5f) { ToHz = 1200, Cutoff = 2500, Attack = 0.01 })
        .Add(new Note(0.22, 0.38, Midi(91), Wave.Bell, 0.6f) { Decay = 0.15 });

    /// <summary>
    /// Every note rings to the end of the clip, so later ones are shorter. The last start, (count −
    /// 1) × spacing, must come before length or that note is silent.
    /// </summary>
    private static ClipBuilder Arpeggio(int[] notes, double spacing, double length)
    {
        var b = new ClipBuilder(length);
        for (int i = 0; i < notes.Length; i++)
            b.Add(new Note(i * spacing, length - i * spacing, Midi(notes[i]), Wave.Bell, 0.5f) { Decay = 0.18 });
        return b;
    }

    /// <summary>A car horn: a two-note chord held (or beeped), its timbre set by the wave and the filter.</summary>
    private static ClipBuilder Horn(double length, double[] chord, Wave wave, double cutoff, int beeps, double vibrato = 0)
    {
        var b = new ClipBuilder(length);
        // Shares out what the 50 ms gaps leave. Two beeps in 0.5 s last 0.225 s each and start at
        // 0 and 0.275 s.
        double beep = (length - 0.05 * (beeps - 1)) / beeps;
        for (int k = 0; k < beeps; k++)
        {
            foreach (var note in chord)
            {
                // A vibrato of 0 leaves the pitch steady, because Add skips the wobble unless the
                // depth is positive.
                b.Add(new Note(k * (beep + 0.05), beep, Midi(note), wave, 0.4f)
                {
                    Attack = 0.012,
                    Cutoff = cutoff,
                    VibratoHz = 7,
                    VibratoDepth = vibrato,
                });
            }
        }
        return b;
    }

    private static ClipBuilder Whistle() => new ClipBuilder(0.4)
        .Add(new Note(0, 0.15, 1100, Wave.Sine, 0.5f) { ToHz = 1700, Attack = 0.02 })
        .Add(new Note(0.17, 0.23, 1300, Wave.Sine, 0.5f) { ToHz = 1900, Attack = 0.02, Decay = 0.12 });

    /// <summary>The classic two-note coin: a short B then a ringing E a fourth above.</summary>
    private static ClipBuilder Coin(double at, double length) => AddCoin(new ClipBuilder(at + length), at, length, 0);

    /// <summary>
    /// Length covers both notes and must exceed 0.07 s. The builder must reach at + length, since a
    /// clip that does not loop drops whatever runs past its end.
    /// </summary>
    private static ClipBuilder AddCoin(ClipBuilder b, double at, double length, int transpose) => b
        .Add(new Note(at, 0.07, Midi(83 + transpose), Wave.Square, 0.3f) { Cutoff = 7000 })
        .Add(new Note(at + 0.07, length - 0.07, Midi(88 + transpose), Wave.Square, 0.3f) { Cutoff = 7000, Decay = 0.1 });

    private static ClipBuilder CoinBag()
    {
        // The last coin starts at 0.3 s and lasts 0.4 s, so 0.75 s holds them all.
        var b = new ClipBuilder(0.75);
        foreach (var (at, transpose) in new[] { (0.0, 0), (0.06, 5), (0.12, 2), (0.2, 7), (0.3, 12) })
            AddCoin(b, at, 0.4, transpose);
        return b;
    }

    private static ClipBuilder Heal()
    {
        var b = new ClipBuilder(0.9)
            .Add(new Note(0, 0.7, 400, Wave.Sine, 0.4f) { ToHz = 1200, Attack = 0.05, Decay = 0.5, TremoloHz = 14, TremoloDepth = 0.6 });
        int[] notes = { 72, 76, 79, 84 };
        // Start and length always add up to 0.9 s, so the bells end together with the clip.
        for (int i = 0; i < notes.Length; i++)
            b.Add(new Note(0.1 + i * 0.1, 0.8 - i * 0.1, Midi(notes[i]), Wave.Bell, 0.35f) { Decay = 0.2 });
        return b;
    }

    /// <summary>
    /// Step 8, for example, is 72 + 12 + 2 = 86, with a fainter, shorter sine an octave above it.
    /// </summary>
    private static ClipBuilder Chime(int step) => new ClipBuilder(0.6)
        .Add(new Note(0, 0.6, Midi(ChimeNote(step)), Wave.Bell, 0.6f) { Decay = 0.22 })
        .Add(new Note(0, 0.3, Midi(ChimeNote(step) + 12), Wave.Sine, 0.15f) { Decay = 0.08 });

    private static ClipBuilder OpenShop()
    {
        // The noise peaks at 0.225 s, just after the three bells enter together at 0.2 s.
        var b = Whoosh(0.5, 300, 3000);
        foreach (var n in new[] { 84, 88, 91 })
            b.Add(new Note(0.2, 0.3, Midi(n), Wave.Bell, 0.3f) { Decay = 0.12 });
        return b;
    }

    /// <summary>
    /// The filter closes from 2000 to 600 Hz, so this sweep falls where the others rise, and a
    /// short tick lands near its end.
    /// </summary>
    private static ClipBuilder SkinChange() => Whoosh(0.3, 2000, 600)
        .Add(new Note(0.22, 0.05, 2200, Wave.Sine, 0.4f) { Decay = 0.01 });
}
