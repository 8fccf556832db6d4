/*
 * Gives the sound tests a runtime whose mixed audio can be inspected. The rig registers itself as
 * a sink with the mixer, so running frames appends blocks to a list that Frame, Listen and
 * LastBlock read. Preferences passed to the constructor are written before the player is made, so
 * the player starts from them.
 */
using Engine.Audio;
using Engine.Core;
using Testing;

namespace Game.Tests.Sound;

/// <summary>A test runtime with the game's content, the sound player made from its template, and the mix recorded per frame.</summary>
public sealed class SoundRig : IDisposable, IAudioSink
{
    private readonly List<float[]> _blocks = new();

    public SoundRig(Action<Preferences>? stored = null, bool withPlayer = true)
    {
        // These volumes are static and would otherwise carry over from an earlier test.
        AudioControl.currentSoundVolume = 1f;
        AudioControl.currentMusicVolume = 1f;
        stored?.Invoke(Test.Runtime.Preferences);
        GameContent.Register(Test.Runtime);
        AudioMixer.Of(Test.Runtime).AddSink(this);
        if (withPlayer) Controller = NewPlayer();
    }

    /// <summary>
    /// Initialised before the constructor body runs, which already uses it.
    /// </summary>
    public TestRuntime Test { get; } = new();

    public Runtime Runtime => Test.Runtime;

    public Preferences Preferences => Test.Runtime.Preferences;

    public SoundManager Facility => SoundManager.Of(Test.Runtime);

    /// <summary>
    /// Stays null when the rig is made without a player, despite its non-nullable type.
    /// </summary>
    public SoundManagerController Controller { get; } = null!;

    public float[] LastBlock => _blocks[^1];

    public SoundManagerController NewPlayer() =>
        Runtime.Templates.Get(SoundManagerTemplate.Path).Instantiate().GetComponent<SoundManagerController>()!;

    public float[] Frame()
    {
        Test.Frame();
        return LastBlock;
    }

    /// <summary>The mix of the next <paramref name="frames"/> frames, end to end.</summary>
    public float[] Listen(int frames)
    {
        // Remembering the count first leaves out blocks recorded earlier.
        int from = _blocks.Count;
        Test.Frame(frames);
        return _blocks.Skip(from).SelectMany(b => b).ToArray();
    }

    /// <summary>
    /// An empty sequence gives 0, where Max alone would throw.
    /// </summary>
    public static float Peak(IEnumerable<float> samples) => samples.Select(Math.Abs).DefaultIfEmpty(0f).Max();

    /// <summary>
    /// A span cannot be stored, so the samples are copied.
    /// </summary>
    void IAudioSink.Write(ReadOnlySpan<float> samples) => _blocks.Add(samples.ToArray());

    public void Dispose() => Test.Dispose();
}
