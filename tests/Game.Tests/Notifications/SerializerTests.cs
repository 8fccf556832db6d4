/*
 * Pins down the binary format of the notification file and how its reader treats damage. Tests
 * build records with Make, write them through Bytes and read them back with a FakePlatform, which
 * supplies the objects the reader fills. The layout they rely on is a five-byte header (a zero
 * byte, then a little-endian count) followed by the records, and damage has to surface as
 * InvalidDataException. The last tests go through a temporary folder on disk instead of a byte
 * array.
 */
using QEV.Services.Internal;

namespace Game.Tests.Notifications;

public class SerializerTests
{
    private static readonly DateTime When = new(2026, 3, 14, 15, 9, 26);

    private static LocalNotification Make(int? id, string title, string body = "", string subtitle = "", string group = "Default", int? badge = null, DateTime? at = null) =>
        new() { Id = id, Title = title, Body = body, Subtitle = subtitle, Group = group, BadgeNumber = badge, DeliveryTime = at ?? When };

    private static byte[] Bytes(params INotification[] notifications) => Serializer.ToBytes(notifications.ToList());

    [Fact]
    public void One_record_is_written_byte_for_byte()
    {
        var bytes = Bytes(Make(7, "Hi"));
        // Header byte 0 and count 1; id flag 1 and id 7; "Hi" after its length 2; two empty
        // strings; "Default" after its length 7; badge flag 0. The eight bytes of the delivery
        // time's ticks follow.
        var expected = new List<byte> { 0x00, 0x01, 0x00, 0x00, 0x00, 0x01, 0x07, 0x00, 0x00, 0x00, 0x02, 0x48, 0x69, 0x00, 0x00, 0x07, 0x44, 0x65, 0x66, 0x61, 0x75, 0x6C, 0x74, 0x00 };
        expected.AddRange(BitConverter.GetBytes(When.Ticks));
        Assert.Equal(expected.ToArray(), bytes);
    }

    [Fact]
    public void An_empty_list_is_five_bytes_and_reads_back_empty()
    {
        var bytes = Bytes();
        Assert.Equal(new byte[] { 0, 0, 0, 0, 0 }, bytes);
        Assert.Empty(Serializer.FromBytes(bytes, new FakePlatform()));
    }

    [Fact]
    public void A_record_without_id_and_badge_takes_fourteen_bytes_and_its_strings_and_reads_back_without_them()
    {
        var bytes = Bytes(Make(null, "Title", "Body text", "Sub", "Reminders"));
        // Fourteen is the smallest record: two flag bytes, four one-byte string lengths and eight
        // bytes of ticks. The lengths take one byte here because each string is under 128 bytes.
        Assert.Equal(5 + 14 + "Title".Length + "Body text".Length + "Sub".Length + "Reminders".Length, bytes.Length);
        var back = Assert.Single(Serializer.FromBytes(bytes, new FakePlatform()));
        Assert.Null(back.Id);
        Assert.Null(back.BadgeNumber);
        Assert.Equal(("Title", "Body text", "Sub", "Reminders"), (back.Title, back.Body, back.Subtitle, back.Group));
    }

    [Fact]
    public void A_title_of_200_bytes_has_a_two_byte_length()
    {
        var bytes = Bytes(Make(null, new string('a', 200)));
        // The title's length starts at 6, after the header and the id flag. It holds seven bits a
        // byte, low ones first: 200 is 128 + 0x48, so 0xC8 with the continue bit set, then 1.
        Assert.Equal(new byte[] { 0xC8, 0x01 }, bytes[6..8]);
        Assert.Equal(new string('a', 200), Serializer.FromBytes(bytes, new FakePlatform())[0].Title);
    }

    [Fact]
    public void Records_round_trip_in_order_with_every_field_that_is_kept()
    {
        // Picks the edges: characters of several UTF-8 bytes, the extreme ints and times, empty
        // strings, and 20000 characters, whose length needs three bytes since two reach only
        // 16383.
        var written = new INotification[]
        {
            Make(1, "Cops é 🚓", "Line one\nline two", "Sub", "Reminders", badge: 3, at: When),
            Make(int.MinValue, "", "", "", "", badge: int.MaxValue, at: DateTime.MinValue),
            Make(null, new string('x', 20000), at: DateTime.MaxValue),
        };
        var platform = new FakePlatform();
        var back = Serializer.FromBytes(Bytes(written), platform);
        Assert.Equal(3, platform.Created);
        Assert.Equal(written.Length, back.Count);
        for (int i = 0; i < written.Length; i++)
        {
            Assert.Equal(written[i].Id, back[i].Id);
            Assert.Equal(written[i].Title, back[i].Title);
            Assert.Equal(written[i].Body, back[i].Body);
            Assert.Equal(written[i].Subtitle, back[i].Subtitle);
            Assert.Equal(written[i].Group, back[i].Group);
            Assert.Equal(written[i].BadgeNumber, back[i].BadgeNumber);
            Assert.Equal(written[i].DeliveryTime, back[i].DeliveryTime);
            Assert.False(back[i].Reschedule);
        }
    }

    [Fact]
    public void Any_non_zero_flag_byte_means_present()
    {
        var bytes = Bytes(Make(5, "T", badge: 9));
        bytes[5] = 0x7F;
        // Index 22 is the badge flag: header 5, id flag 1, id 4, "T" 2, empty body and subtitle 1
        // each, "Default" 8. Index 5 above is the id flag.
        bytes[5 + 1 + 4 + 2 + 1 + 1 + 8] = 0xFF;
        var back = Assert.Single(Serializer.FromBytes(bytes, new FakePlatform()));
        Assert.Equal((5, 9), (back.Id, back.BadgeNumber));
    }

    [Fact]
    public void Every_truncation_of_a_valid_file_is_damage()
    {
        var bytes = Bytes(Make(7, "Hi", badge: 2), Make(null, "Second", "body"));
        // Cuts at each length from 0 to one byte short of the whole, so they fall inside the
        // header, between the records and within fields.
        for (int length = 0; length < bytes.Length; length++)
        {
            var cut = bytes[..length];
            var e = Assert.Throws<InvalidDataException>(() => Serializer.FromBytes(cut, new FakePlatform()));
            Assert.False(string.IsNullOrEmpty(e.Message));
        }
    }

    /// <summary>
    /// A row is a name, the bytes and a piece of the expected message. The rows after the two
    /// counts start with a header for one record; the time rows then have six zero bytes (id flag,
    /// four empty strings, badge flag) before the ticks. In the UTF-8 row 0xC3 opens a two-byte
    /// sequence that 0x28 cannot continue, and 0x7F in the first string row claims 127 bytes where
    /// 20 follow.
    /// </summary>
    public static TheoryData<string, byte[], string> Damaged => new()
    {
        { "negative count", new byte[] { 0, 0xFF, 0xFF, 0xFF, 0xFF }, "negative" },
        { "huge count", new byte[] { 0, 0xFF, 0xFF, 0xFF, 0x7F, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, "can hold" },
        { "string longer than the file", Concat(new byte[] { 0, 1, 0, 0, 0, 0, 0x7F }, new byte[20]), "bytes where" },
        { "length of six bytes", Concat(new byte[] { 0, 1, 0, 0, 0, 0, 0x80, 0x80, 0x80, 0x80, 0x80, 0x01 }, new byte[20]), "more than five" },
        { "bad UTF-8", Concat(new byte[] { 0, 1, 0, 0, 0, 0, 2, 0xC3, 0x28, 0, 0, 0, 0 }, new byte[8]), "not UTF-8" },
        { "time out of range", Concat(new byte[] { 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, BitConverter.GetBytes(long.MaxValue)), "out of range" },
        { "negative time", Concat(new byte[] { 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, BitConverter.GetBytes(-1L)), "out of range" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Damaged_contents_fail_cleanly_naming_the_fault(string what, byte[] bytes, string fault)
    {
        var e = Assert.Throws<InvalidDataException>(() => Serializer.FromBytes(bytes, new FakePlatform()));
        Assert.True(e.Message.Contains(fault, StringComparison.Ordinal), $"{what}: {e.Message}");
    }

    [Fact]
    public void Random_bytes_and_mutations_of_valid_files_either_read_or_fail_as_damage()
    {
        // The fixed seed repeats the same inputs on each run. Rounds go by their remainder of
        // three: 0 is random bytes, 1 a valid file with one to three bytes overwritten, 2 the same
        // and then cut at a random length.
        var random = new Random(1234);
        var valid = Bytes(Make(7, "Hi", "Body", "Sub", badge: 1), Make(null, "Two"), Make(9, "Three é"));
        int read = 0;
        for (int round = 0; round < 3000; round++)
        {
            byte[] bytes;
            if (round % 3 == 0)
            {
                bytes = new byte[random.Next(0, 80)];
                random.NextBytes(bytes);
            }
            else
            {
                bytes = (byte[])valid.Clone();
                for (int flips = random.Next(1, 4); flips > 0; flips--) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                if (round % 3 == 2) bytes = bytes[..random.Next(bytes.Length + 1)];
            }
            try
            {
                Serializer.FromBytes(bytes, new FakePlatform());
                read++;
            }
            catch (InvalidDataException)
            {
            }
        }
        // Both outcomes must occur, or the loop would prove little. Another exception type escapes
        // the catch and fails the test.
        Assert.InRange(read, 1, 2999);
    }

    [Fact]
    public void The_file_is_replaced_whole_and_a_missing_one_reads_as_none()
    {
        using var folder = new Testing.TempFolder();
        var serializer = new Serializer(folder.File("notifications.bin"));
        // Null, not an empty list, says that no file exists.
        Assert.Null(serializer.Deserialize(new FakePlatform()));
        serializer.Serialize(new List<INotification> { Make(1, "One"), Make(2, "Two") });
        serializer.Serialize(new List<INotification> { Make(3, "Three") });
        Assert.Equal(3, Assert.Single(serializer.Deserialize(new FakePlatform())!).Id);
        // No temporary or older file may be left beside it.
        Assert.Single(Directory.GetFiles(folder.Path));
    }

    [Fact]
    public void A_folder_in_the_files_place_is_damage_not_a_crash()
    {
        using var folder = new Testing.TempFolder();
        Directory.CreateDirectory(folder.File("notifications.bin"));
        var serializer = new Serializer(folder.File("notifications.bin"));
        Assert.Throws<InvalidDataException>(() => serializer.Deserialize(new FakePlatform()));
    }

    private static byte[] Concat(byte[] a, byte[] b) => a.Concat(b).ToArray();
}

/// <summary>A platform that only makes notifications, counting them.</summary>
internal sealed class FakePlatform : INotifyPlatform
{
    public int Created { get; private set; }

    public event Action<INotification>? OnNotificationReceived
    {
        add { }
        remove { }
    }

    public INotification CreateNotification()
    {
        Created++;
        return new LocalNotification();
    }

    public INotification? GetLastNotification() => null;

    /// <summary>
    /// The members that schedule, cancel or dismiss throw, so a reader that did more than create
    /// objects would fail its test.
    /// </summary>
    public void ScheduleNotification(INotification gameNotification) => throw new NotSupportedException();

    public void CancelNotification(int notificationId) => throw new NotSupportedException();

    public void DismissNotification(int notificationId) => throw new NotSupportedException();

    public void CancelAllScheduledNotifications() => throw new NotSupportedException();

    public void DismissAllDisplayedNotifications() => throw new NotSupportedException();

    public void OnForeground() => throw new NotSupportedException();

    public void OnBackground() => throw new NotSupportedException();
}
