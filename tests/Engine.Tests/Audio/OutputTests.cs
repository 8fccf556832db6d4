/*
 * Checks the ways samples leave the mixer: the WAV recorder, the conversion to 16-bit values with
 * its soft limit, and the queue for the sound card. The recorder tests add it as a second sink
 * beside the rig and look at the file or the log afterwards, while the others call their types
 * directly with chosen numbers. xunit makes a new instance for each test case, so each has its own
 * temporary folder, which Dispose deletes.
 */
using System.Buffers.Binary;
using Engine.Audio;
using Engine.Core;

namespace Engine.Tests.Audio;

public class OutputTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("getaway-audio-").FullName;

    [Fact]
    public void The_recorder_writes_every_mixed_sample_as_16_bit_mono_wav_with_correct_lengths()
    {
        // The "out" folder does not exist yet; the recorder has to create it.
        string path = Path.Combine(_folder, "out", "mix.wav");
        using (var rig = new AudioRig())
        using (var recorder = new WavRecorder(path))
        {
            rig.Mixer.AddSink(recorder);
            rig.Source(clip: AudioRig.Constant(0.5f, 1f)).Play();
            rig.Frames(3);
            Assert.Equal(3 * 735, recorder.SamplesWritten);
        }

        // The file is read after the using block has disposed the recorder, so its lengths are
        // final: 44 header bytes and 2205 samples of 2 bytes make 4454, and the RIFF size leaves
        // out the first 8, giving 4446.
        var bytes = File.ReadAllBytes(path);
        Assert.Equal(44 + 3 * 735 * 2, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(bytes, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(20)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
        Assert.Equal(3 * 735 * 2, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
        // 0.5 * 32767 is 16383.5, which rounds to 16384.
        Assert.Equal(16384, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44)));
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 16384)]
    [InlineData(-0.9f, -29490)]
    [InlineData(0.9f, 29490)]
    [InlineData(1f, 31986)]
    [InlineData(-1f, -31986)]
    [InlineData(3f, 32767)]
    [InlineData(-3f, -32767)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 0)]
    public void Samples_become_16_bit_values_with_peaks_past_the_knee_bent_under_full_scale(float sample, short expected) =>
        Assert.Equal(expected, Pcm16.From(sample));

    [Fact]
    public void The_knee_is_smooth_and_keeps_louder_samples_louder()
    {
        float previous = Pcm16.Limit(Pcm16.Knee);
        for (float x = Pcm16.Knee + 0.001f; x < 4f; x += 0.001f)
        {
            float y = Pcm16.Limit(x);
            Assert.True(y >= previous && y <= 1f, $"{x} gives {y} after {previous}");
            // The output may not rise by more than the input step, so the curve is never steeper
            // than 1; the extra 1e-6 allows for float rounding.
            Assert.True(y - previous <= 0.001f + 1e-6f, $"the knee jumps at {x}");
            previous = y;
        }
    }

    [Fact]
    public void A_recorder_that_cannot_open_its_file_logs_one_error_and_the_frames_go_on()
    {
        using var rig = new AudioRig();
        string blocked = Path.Combine(_folder, "blocked");
        File.WriteAllText(blocked, "a file where a folder should be");
        using var recorder = new WavRecorder(Path.Combine(blocked, "mix.wav"));
        rig.Mixer.AddSink(recorder);
        rig.Frames(2);
        Assert.True(recorder.Failed);
        Assert.Equal(1, rig.Test.Logger.Captured.Count(e => e.Level == LogLevel.Error && e.Message.StartsWith("Audio cannot be written", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_card_queue_waits_for_its_start_level_then_plays_in_order_and_waits_again_after_running_dry()
    {
        var queue = new SampleQueue(startLevel: 4, capacity: 8);
        var into = new float[3];
        queue.Write(new float[] { 1, 2, 3 });
        // Three samples are below the start level of 4: the read answers 0, fills the buffer with
        // silence and keeps what is queued.
        Assert.Equal(0, queue.Read(into));
        Assert.Equal(new float[] { 0, 0, 0 }, into);

        queue.Write(new float[] { 4 });
        Assert.Equal(3, queue.Read(into));
        Assert.Equal(new float[] { 1, 2, 3 }, into);
        // Only sample 4 is left, so the rest is zeroed and one underrun is counted. The earlier
        // wait for the start level did not count.
        Assert.Equal(1, queue.Read(into));
        Assert.Equal(new float[] { 4, 0, 0 }, into);
        Assert.Equal(1, queue.Underruns);

        queue.Write(new float[] { 5, 6 });
        Assert.Equal(0, queue.Read(into));
    }

    [Fact]
    public void The_card_queue_drops_the_oldest_samples_beyond_its_capacity_and_wraps_round_its_ring()
    {
        var queue = new SampleQueue(startLevel: 1, capacity: 4);
        var into = new float[4];
        queue.Write(new float[] { 1, 2, 3 });
        queue.Write(new float[] { 4, 5, 6 });
        Assert.Equal(2, queue.Dropped);
        Assert.Equal(4, queue.Read(into));
        Assert.Equal(new float[] { 3, 4, 5, 6 }, into);

        // A single write longer than the ring keeps only its last four samples.
        queue.Write(new float[] { 7, 8, 9, 10, 11, 12 });
        Assert.Equal(4, queue.Read(into));
        Assert.Equal(new float[] { 9, 10, 11, 12 }, into);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
