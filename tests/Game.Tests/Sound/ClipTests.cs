/*
 * Measures the samples of the game's sounds and tunes and holds them to limits on length,
 * loudness, pitch and rhythm. Clips come from SoundClips by enum id, and the static methods of
 * Levels reduce their samples to single numbers. Tests compare these with fixed ranges, with
 * constants of SoundEffects and MusicLoops, or with one another, so a clip may change in detail as
 * long as its character holds. The last test also prints a table of levels for reading by eye.
 */
using Engine.Audio;
using Xunit.Abstractions;

namespace Game.Tests.Sound;

public class ClipTests
{
    private readonly ITestOutputHelper _output;

    public ClipTests(ITestOutputHelper output) => _output = output;

    /// <summary>
    /// Rows come from the enum itself, so a newly added sound id is checked without touching the
    /// theory.
    /// </summary>
    public static TheoryData<SoundConstant.Sounds> SoundIds()
    {
        var data = new TheoryData<SoundConstant.Sounds>();
        foreach (var id in Enum.GetValues<SoundConstant.Sounds>()) data.Add(id);
        return data;
    }

    public static IEnumerable<(string Name, AudioClip Clip)> AllClips() =>
        Enum.GetValues<SoundConstant.Sounds>().Select(id => (id.ToString(), SoundClips.Sound(id)))
            .Concat(Enum.GetValues<SoundConstant.Music>().Select(id => (id.ToString(), SoundClips.Music(id))));

    [Fact]
    public void There_are_37_sound_ids_and_2_music_ids_numbered_from_0_without_gaps()
    {
        // The ids must run without gaps because other code adds offsets to them, as the chime test
        // does with pickupSound1 + k.
        Assert.Equal(Enumerable.Range(0, 37), Enum.GetValues<SoundConstant.Sounds>().Select(v => (int)v));
        Assert.Equal(Enumerable.Range(0, 2), Enum.GetValues<SoundConstant.Music>().Select(v => (int)v));
        Assert.Equal(37, SoundClips.SoundCount);
        Assert.Equal(2, SoundClips.MusicCount);
    }

    [Theory]
    [MemberData(nameof(SoundIds))]
    public void Every_sound_is_short_audible_within_range_and_starts_and_ends_without_a_click(SoundConstant.Sounds id)
    {
        var clip = SoundClips.Sound(id);
        var s = clip.Samples;
        Assert.Equal(id.ToString(), clip.Name);
        Assert.InRange(clip.LengthSeconds, 0.05f, 2f);
        Assert.All(s.ToArray(), v => Assert.True(float.IsFinite(v)));
        float peak = Levels.Peak(s), rms = Levels.Rms(s);
        Assert.InRange(peak, 0.4f, SoundEffects.Peak + 1e-4f);
        // Each sound must touch one of two limits to within 0.0001: the full peak, or the loudness
        // cap for dense sounds that reach it first. One below both is quieter than it needs to be.
        Assert.True(Math.Abs(peak - SoundEffects.Peak) < 1e-4f || Math.Abs(rms - SoundEffects.MaxRms) < 1e-4f,
            $"{id} is neither at full peak nor at the loudness cap: peak {peak}, RMS {rms}");
        Assert.InRange(rms, 0.02f, SoundEffects.MaxRms + 1e-4f);
        // A sudden jump from or to silence is heard as a click, so both ends must lie near zero,
        // the last sample more closely than the first.
        Assert.True(Math.Abs(s[0]) < 0.05f && Math.Abs(s[^1]) < 0.01f, $"{id} starts at {s[0]} and ends at {s[^1]}");
    }

    [Fact]
    public void No_two_clips_are_the_same()
    {
        var clips = AllClips().ToList();
        for (int i = 0; i < clips.Count; i++)
        {
            // Starting at i + 1 compares each pair once and no clip with itself.
            for (int j = i + 1; j < clips.Count; j++)
            {
                Assert.False(clips[i].Clip.Samples.SequenceEqual(clips[j].Clip.Samples), $"{clips[i].Name} equals {clips[j].Name}");
            }
        }
    }

    [Fact]
    public void The_checkpoint_chimes_climb_the_major_scale_one_step_per_id()
    {
        var notes = Enumerable.Range(0, 15).Select(SoundEffects.ChimeNote).ToArray();
        // The steps are 2, 2, 1, 2, 2, 2, 1 semitones, twice over, so 15 chimes span two octaves
        // from 72 to 96.
        Assert.Equal(new[] { 72, 74, 76, 77, 79, 81, 83, 84, 86, 88, 89, 91, 93, 95, 96 }, notes);

        // The clips follow: each chime's zero crossings grow denser with the id.
        var crossings = Enumerable.Range(0, 15)
            .Select(k => Levels.ZeroCrossings(SoundClips.Sound(SoundConstant.Sounds.pickupSound1 + k).Samples[..8820]))
            .ToArray();
        Assert.All(crossings.Zip(crossings.Skip(1)), p => Assert.True(p.Second > p.First, $"{p.First} then {p.Second}"));
    }

    [Fact]
    public void The_horns_differ_in_pitch_from_the_low_brown_to_the_others()
    {
        var horns = new[] { SoundConstant.Sounds.hornBrown, SoundConstant.Sounds.hornBlue, SoundConstant.Sounds.hornRed, SoundConstant.Sounds.hornYellow };
        // Each count covers the same 8820 samples, so it stands for pitch; a clip shorter than
        // that would make the slice throw.
        var rates = horns.Select(h => Levels.ZeroCrossings(SoundClips.Sound(h).Samples[..8820])).ToArray();
        Assert.Equal(4, rates.Distinct().Count());
        // Brown must be lowest and blue next. Red and yellow may come in either order, as long as
        // they differ.
        Assert.True(rates[0] < rates[1] && rates[1] < rates.Skip(2).Min(), string.Join(", ", rates));
    }

    [Theory]
    [InlineData(SoundConstant.Music.backGroundMain, MusicLoops.MenuBeatSamples)]
    [InlineData(SoundConstant.Music.backGroundGame, MusicLoops.GameBeatSamples)]
    public void Each_tune_is_eight_whole_bars_long_and_joins_its_own_start_without_a_jump(SoundConstant.Music id, int beatSamples)
    {
        var clip = SoundClips.Music(id);
        var s = clip.Samples;
        Assert.Equal(beatSamples * MusicLoops.BeatsPerBar * MusicLoops.Bars, clip.SampleCount);
        Assert.InRange(clip.LengthSeconds, 10f, 30f);
        Assert.True(Levels.Rms(s) > 0.05f);

        // The step from the last sample back to the first is as small as the tune's ordinary steps.
        float seam = Math.Abs(s[0] - s[^1]);
        // The loop is judged against the tune's own movement: a seam of up to three times the
        // usual step passes, as a fixed limit would not suit both tunes.
        Assert.True(seam < 3f * Levels.RmsStep(s), $"seam {seam} against an ordinary step of {Levels.RmsStep(s)}");
    }

    [Fact]
    public void The_gameplay_tune_is_busier_than_the_menu_tune()
    {
        var menu = SoundClips.Music(SoundConstant.Music.backGroundMain).Samples;
        var game = SoundClips.Music(SoundConstant.Music.backGroundGame).Samples;
        float menuPulse = Levels.Pulse(menu), gamePulse = Levels.Pulse(game);
        Assert.True(gamePulse > 2f * menuPulse, $"the drums and eighth notes make the gameplay tune pulse ({gamePulse} against {menuPulse})");
        Assert.True(MusicLoops.GameBeatSamples < MusicLoops.MenuBeatSamples);
    }

    [Fact]
    public void Levels_of_every_clip()
    {
        _output.WriteLine($"{"clip",-16} {"seconds",8} {"peak",7} {"RMS",7}");
        foreach (var (name, clip) in AllClips())
        {
            float peak = Levels.Peak(clip.Samples);
            float rms = Levels.Rms(clip.Samples);
            _output.WriteLine($"{name,-16} {clip.LengthSeconds,8:0.000} {peak,7:0.000} {rms,7:0.000}");
            // These limits are wider than those for sounds because tunes are included. RMS cannot
            // exceed the peak, so the peak serves as its upper bound.
            Assert.InRange(peak, 0.4f, 1f);
            Assert.InRange(rms, 0.02f, peak);
        }
    }
}

/// <summary>Loudness measures of sample runs.</summary>
public static class Levels
{
    public static float Peak(ReadOnlySpan<float> s)
    {
        float peak = 0f;
        foreach (var v in s) peak = Math.Max(peak, Math.Abs(v));
        return peak;
    }

    public static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        // Squares are summed in double because a tune has so many samples that a float sum would
        // lose small ones. An empty run gives 0 instead of dividing by zero.
        foreach (var v in s) sum += v * (double)v;
        return s.Length == 0 ? 0f : (float)Math.Sqrt(sum / s.Length);
    }

    /// <summary>Root mean square of the sample-to-sample steps: how fast the signal moves.</summary>
    public static float RmsStep(ReadOnlySpan<float> s)
    {
        double sum = 0;
        // A run of n samples has n - 1 steps, hence the divisor below and the result of 0 for
        // fewer than two samples.
        for (int i = 1; i < s.Length; i++) sum += (s[i] - s[i - 1]) * (double)(s[i] - s[i - 1]);
        return s.Length < 2 ? 0f : (float)Math.Sqrt(sum / (s.Length - 1));
    }

    /// <summary>How much the loudness of 50 ms windows changes from one window to the next, relative to its mean: beats pulse.</summary>
    public static float Pulse(ReadOnlySpan<float> s)
    {
        // 2205 samples last 50 ms at 44100 samples per second.
        const int window = 2205;
        var loudness = new List<float>();
        // A remainder shorter than a window is dropped.
        for (int at = 0; at + window <= s.Length; at += window) loudness.Add(Rms(s.Slice(at, window)));
        // Window levels of 0.1, 0.3 and 0.1 change by 0.2 each time around a mean of 0.167, giving
        // a pulse of 1.2. At least two windows are needed, because Average throws on an empty
        // sequence.
        float change = loudness.Zip(loudness.Skip(1), (a, b) => Math.Abs(b - a)).Average();
        return change / loudness.Average();
    }

    public static int ZeroCrossings(ReadOnlySpan<float> s)
    {
        int count = 0;
        for (int i = 1; i < s.Length; i++)
        {
            // Zero counts as positive, so -0.1, 0, 0.1 is one crossing and 0.1, 0, 0.1 is none. A
            // plain tone crosses twice per cycle, so over equal lengths a higher count means a
            // higher pitch.
            if ((s[i - 1] < 0f) != (s[i] < 0f)) count++;
        }
        return count;
    }
}
