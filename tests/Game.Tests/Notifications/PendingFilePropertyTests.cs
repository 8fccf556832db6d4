using CsCheck;
using Engine.Core;
using QEV.Services;
using QEV.Services.Internal;
using Testing;

namespace Game.Tests.Notifications;

/// <summary>
/// The pending-notifications file damaged in every way a file can be: loading it never throws; a damaged
/// file is moved aside byte for byte with one error line naming it, and the records that were whole before
/// the fault are kept.
/// </summary>
public sealed class PendingFilePropertyTests : IDisposable
{
    private static readonly Gen<string> Text = Gen.OneOf(Gen.String[0, 12], Gen.OneOf("", "é", "日本語", "a\nb"));

    private static readonly Gen<INotification> Notification =
        Gen.Select(Gen.Int.Nullable(), Text, Text, Text, Text, Gen.Int.Nullable(), Gen.Long[DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks],
            (id, title, body, subtitle, group, badge, ticks) => (INotification)new LocalNotification
            {
                Id = id,
                Title = title,
                Body = body,
                Subtitle = subtitle,
                Group = group,
                BadgeNumber = badge,
                DeliveryTime = new DateTime(ticks, DateTimeKind.Local),
            });

    private static readonly Gen<List<INotification>> Notifications = Notification.List[0, 6];

    private static readonly Gen<byte[]> ValidFile = Notifications.Select(Serializer.ToBytes);

    private readonly TempFolder _dir = new();
    private readonly TestRuntime _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    [Fact]
    public void A_damaged_file_is_set_aside_in_one_line_and_what_reads_is_kept() =>
        SeededProperty.Check(Damage.Of(ValidFile), bytes => LoadsOrSetsAside(bytes), iterations: 400, stream: 61, print: Damage.Show);

    /// <summary>Every cut of a valid file: the records wholly inside the cut come back as they were written, and no others.</summary>
    [Fact]
    public void A_file_cut_at_any_length_keeps_every_whole_record_before_the_cut()
    {
        for (int i = 0; i < 4; i++)
        {
            var written = SeededProperty.Draw(Notifications.Where(l => l.Count > 1), stream: 62, index: i);
            var file = Serializer.ToBytes(written);
            // Every record ends where a file of it and those before it would end.
            var ends = Enumerable.Range(1, written.Count).Select(k => Serializer.ToBytes(written.Take(k).ToList()).Length).ToList();
            foreach (var cut in Damage.Truncations(file))
            {
                var kept = LoadsOrSetsAside(cut) ?? new List<INotification>();
                int whole = cut.Length < 5 ? 0 : ends.Count(end => end <= cut.Length);
                Assert.Equal(written.Take(whole).Select(Fields), kept.Select(Fields));
            }
        }
    }

    public static TheoryData<string, byte[], int> FoundByTheProperties => new()
    {
        // Two records, the second cut off: the first, whole, was lost with it (the count no longer fitted the bytes).
        { "second record cut off", Serializer.ToBytes([Reminder(1), Reminder(2)])[..^5], 1 },
        // The count beyond the bytes, the records whole.
        { "count too high", [.. Serializer.ToBytes([Reminder(1)])[..1], 9, 0, 0, 0, .. Serializer.ToBytes([Reminder(1)])[5..]], 1 },
        { "count negative", [.. Serializer.ToBytes([Reminder(1)])[..1], 0xFF, 0xFF, 0xFF, 0xFF, .. Serializer.ToBytes([Reminder(1)])[5..]], 0 },
    };

    private static INotification Reminder(int id) =>
        new LocalNotification { Id = id, Title = "Come back", Body = "Body", DeliveryTime = new DateTime(2026, 5, 21, 9, 0, 0, DateTimeKind.Local) };

    [Theory]
    [MemberData(nameof(FoundByTheProperties))]
    public void Shrunk_inputs_the_properties_found(string name, byte[] file, int kept)
    {
        _ = name;
        Assert.Equal(kept, LoadsOrSetsAside(file)?.Count ?? 0);
    }

    /// <summary>Loads <paramref name="bytes"/> as the pending file and checks the promises; answers what was loaded.</summary>
    private List<INotification>? LoadsOrSetsAside(byte[] bytes)
    {
        var folder = Directory.CreateDirectory(_dir.File(Guid.NewGuid().ToString("N"))).FullName;
        var path = Path.Combine(folder, NotificationsManager.SAVE_FILE);
        File.WriteAllBytes(path, bytes);
        int logged = _log.Logger.Captured.Count;

        var loaded = new PendingFile(new Serializer(path)).Load(new FakePlatform());

        var lines = _log.Logger.Captured.Skip(logged).Where(e => e.Level >= LogLevel.Warning).ToList();
        var asides = Directory.GetFileSystemEntries(folder, NotificationsManager.SAVE_FILE + ".damaged-*");
        bool sound = IsSound(bytes);
        if (sound)
        {
            Assert.Empty(lines);
            Assert.Empty(asides);
            Assert.NotNull(loaded);
        }
        else
        {
            var line = Assert.Single(lines);
            Assert.Contains(path, line.Message);
            Damage.AssertOneClearLine(line.Message, longest: 600 + 2 * path.Length);
            Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(asides)));
            Assert.False(File.Exists(path));
        }
        return loaded;
    }

    private static bool IsSound(byte[] bytes)
    {
        if (bytes.Length > Serializer.MaxFileBytes) return false;
        try
        {
            Serializer.FromBytes(bytes, new FakePlatform());
            return true;
        }
        catch (InvalidDataException)
        {
            return false;
        }
    }

    private static (int?, string, string, string, string, int?, DateTime?) Fields(INotification n) =>
        (n.Id, n.Title, n.Body, n.Subtitle, n.Group, n.BadgeNumber, n.DeliveryTime);
}
