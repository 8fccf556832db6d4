using System.Buffers.Binary;
using System.Text;
using Engine.Platform;

namespace QEV.Services.Internal;

/// <summary>
/// Writes and reads the pending-notifications file. Little-endian: the version byte, the record count (int),
/// then per record: an id flag byte and the id (int) when set, title, body, subtitle and group (each a
/// 7-bit-encoded byte length and UTF-8), a badge flag byte and the badge (int) when set, and the delivery
/// time as local ticks (long). Icons, the re-schedule flag and the scheduled state are not kept.
/// </summary>
public class Serializer
{
    public const byte Version = 0;

    /// <summary>Far more than any game queues; a larger file is not one of ours.</summary>
    public const int MaxFileBytes = 256 * 1024;

    // An id flag, four empty strings, a badge flag and the time: no record is shorter.
    private const int SmallestRecordBytes = 1 + 4 + 1 + 8;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public readonly string filename;

    public Serializer(string filename)
    {
        this.filename = filename;
    }

    /// <summary>Replaces the file with these notifications, each of which has a delivery time; atomically, so a crash leaves the old file or the new one.</summary>
    public void Serialize(List<INotification> notifications) => DataFolder.WriteAtomically(filename, ToBytes(notifications));

    /// <summary>The file's bytes for <paramref name="notifications"/>.</summary>
    public static byte[] ToBytes(List<INotification> notifications)
    {
        using var memory = new MemoryStream();
        using (var writer = new BinaryWriter(memory, StrictUtf8, leaveOpen: true))
        {
            writer.Write(Version);
            writer.Write(notifications.Count);
            foreach (var n in notifications)
            {
                WriteOptional(writer, n.Id);
                writer.Write(n.Title ?? "");
                writer.Write(n.Body ?? "");
                writer.Write(n.Subtitle ?? "");
                writer.Write(n.Group ?? "");
                WriteOptional(writer, n.BadgeNumber);
                writer.Write((n.DeliveryTime ?? throw new ArgumentException($"notification {n.Id} has no delivery time", nameof(notifications))).Ticks);
            }
        }
        return memory.ToArray();
    }

    private static void WriteOptional(BinaryWriter writer, int? value)
    {
        writer.Write((byte)(value.HasValue ? 1 : 0));
        if (value is int v) writer.Write(v);
    }

    /// <summary>
    /// The notifications in the file, made by <paramref name="platform"/>; null when there is no file.
    /// Throws <see cref="InvalidDataException"/> when the file is damaged (or is not a small regular file)
    /// and <see cref="IOException"/> when it could not be read just now.
    /// </summary>
    public List<INotification>? Deserialize(INotifyPlatform platform)
    {
        var list = Deserialize(platform, out string? fault);
        return fault == null ? list : throw new InvalidDataException(fault);
    }

    /// <summary>
    /// As <see cref="Deserialize(INotifyPlatform)"/>, but a damaged file (or one that is not a small regular
    /// file) answers the records that were whole before the fault, with the fault; <see cref="IOException"/>
    /// when it could not be read just now.
    /// </summary>
    public List<INotification>? Deserialize(INotifyPlatform platform, out string? fault)
    {
        fault = null;
        if (StoredFile.KindOf(filename) == StoredFileKind.Missing) return null;
        if (!StoredFile.TryRead(filename, MaxFileBytes, out var bytes, out var problem, out bool unfit))
        {
            if (!unfit) throw new IOException(problem);
            fault = problem;
            return new List<INotification>();
        }
        return Salvage(bytes, platform, out fault);
    }

    /// <summary>The notifications in <paramref name="bytes"/>; <see cref="InvalidDataException"/> at the first fault.</summary>
    public static List<INotification> FromBytes(ReadOnlySpan<byte> bytes, INotifyPlatform platform)
    {
        var list = Salvage(bytes, platform, out string? fault);
        return fault == null ? list : throw new InvalidDataException(fault);
    }

    /// <summary>The records of <paramref name="bytes"/> up to the first fault, which <paramref name="fault"/> names (null: none).</summary>
    public static List<INotification> Salvage(ReadOnlySpan<byte> bytes, INotifyPlatform platform, out string? fault)
    {
        fault = null;
        var list = new List<INotification>();
        var reader = new Cursor(bytes);
        try
        {
            reader.Byte("the version");
            int count = reader.Int("the count");
            if (count < 0) throw new InvalidDataException($"its count is negative ({count})");
            // A count beyond what the bytes can hold is damage, but the records that are there may still be whole.
            int fits = Math.Min(count, reader.Left / SmallestRecordBytes);
            list.Capacity = fits;
            ReadRecords(ref reader, fits, count, platform, list);
            if (fits < count) throw new InvalidDataException($"its count ({count}) is more than its {bytes.Length} bytes can hold");
        }
        catch (InvalidDataException e)
        {
            fault = e.Message;
        }
        return list;
    }

    private static void ReadRecords(ref Cursor reader, int fits, int count, INotifyPlatform platform, List<INotification> list)
    {
        for (int i = 0; i < fits; i++)
        {
            string where = $"record {i + 1} of {count}";
            var n = platform.CreateNotification();
            if (reader.Byte(where) != 0) n.Id = reader.Int(where);
            n.Title = reader.Text(where);
            n.Body = reader.Text(where);
            n.Subtitle = reader.Text(where);
            n.Group = reader.Text(where);
            if (reader.Byte(where) != 0) n.BadgeNumber = reader.Int(where);
            long ticks = reader.Long(where);
            if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) throw new InvalidDataException($"{where} has a delivery time out of range ({ticks} ticks)");
            n.DeliveryTime = new DateTime(ticks, DateTimeKind.Local);
            list.Add(n);
        }
    }

    /// <summary>Reads the file's fields off a span, failing with the place where it breaks off.</summary>
    private ref struct Cursor
    {
        private readonly ReadOnlySpan<byte> _bytes;
        private int _at;

        public Cursor(ReadOnlySpan<byte> bytes)
        {
            _bytes = bytes;
            _at = 0;
        }

        public readonly int Left => _bytes.Length - _at;

        public byte Byte(string where) => Take(1, where)[0];

        public int Int(string where) => BinaryPrimitives.ReadInt32LittleEndian(Take(4, where));

        public long Long(string where) => BinaryPrimitives.ReadInt64LittleEndian(Take(8, where));

        public string Text(string where)
        {
            int length = 0;
            for (int shift = 0; ; shift += 7)
            {
                if (shift > 28) throw new InvalidDataException($"{where} has a string length of more than five bytes");
                byte b = Byte(where);
                length |= (b & 0x7F) << shift;
                if ((b & 0x80) == 0) break;
            }
            if (length < 0 || length > Left) throw new InvalidDataException($"{where} has a string of {(uint)length} bytes where {Left} are left");
            try
            {
                return StrictUtf8.GetString(Take(length, where));
            }
            catch (DecoderFallbackException)
            {
                throw new InvalidDataException($"{where} has a string that is not UTF-8");
            }
        }

        private ReadOnlySpan<byte> Take(int count, string where)
        {
            if (count > Left) throw new InvalidDataException($"it ends inside {where}");
            var taken = _bytes.Slice(_at, count);
            _at += count;
            return taken;
        }
    }
}
