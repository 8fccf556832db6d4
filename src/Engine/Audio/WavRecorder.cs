using System.Buffers.Binary;
using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// Writes every sample it receives to a 16-bit mono PCM WAV file as it comes; the header's lengths are
/// filled in when it is disposed. The samples pass the master bus's <see cref="PeakLimiter"/> first, so the
/// file holds what the sound card plays. A write failure is one error line, after which recording stops and
/// the game goes on.
/// </summary>
public sealed class WavRecorder : IAudioSink, IDisposable
{
    private const int HeaderBytes = 44;

    private readonly FileStream? _file;
    private readonly PeakLimiter _limiter = new();
    private byte[] _buffer = Array.Empty<byte>();
    private float[] _limited = Array.Empty<float>();
    private bool _failed;

    public WavRecorder(string path)
    {
        Path = path;
        try
        {
            var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            if (folder != null) Directory.CreateDirectory(folder);
            // Create empties an existing file at this path; other processes may read it while
            // recording runs.
            _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            _file.Write(Header(0));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Fail(e);
        }
    }

    public string Path { get; }

    public long SamplesWritten { get; private set; }

    public bool Failed => _failed;

    public void Write(ReadOnlySpan<float> samples)
    {
        if (_failed || _file == null) return;
        int bytes = samples.Length * 2;
        if (_buffer.Length < bytes) _buffer = new byte[bytes];
        if (_limited.Length < samples.Length) _limited = new float[samples.Length];
        var limited = _limited.AsSpan(0, samples.Length);
        _limiter.Process(samples, limited);
        for (int i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(_buffer.AsSpan(i * 2), Pcm16.From(limited[i]));
        }
        try
        {
            _file.Write(_buffer, 0, bytes);
            SamplesWritten += samples.Length;
        }
        catch (IOException e)
        {
            Fail(e);
        }
    }

    /// <summary>The 44-byte header of a 16-bit mono PCM WAV at 44.1 kHz holding <paramref name="samples"/> samples.</summary>
    public static byte[] Header(long samples)
    {
        // Two bytes per sample, capped so that adding 36 below cannot overflow a uint.
        uint data = (uint)Math.Min(samples * 2, uint.MaxValue - HeaderBytes);
        var h = new byte[HeaderBytes];
        var s = h.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36, plus the data.
        BinaryPrimitives.WriteUInt32LittleEndian(s[4..], 36 + data);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], AudioClip.SampleRate);
        // Bytes per second: 44100 × 2 = 88200.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], AudioClip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[40..], data);
        return h;
    }

    public void Dispose()
    {
        if (_file == null) return;
        try
        {
            // After a failure the header keeps its zero lengths and the file is only closed.
            if (!_failed)
            {
                _file.Seek(0, SeekOrigin.Begin);
                _file.Write(Header(SamplesWritten));
            }
            _file.Dispose();
        }
        catch (IOException e)
        {
            Fail(e);
        }
    }

    private void Fail(Exception e)
    {
        // Only the first failure is logged.
        if (_failed) return;
        _failed = true;
        Log.Error($"Audio cannot be written to {Path}: {e.Message}");
    }
}
