/*
 * Checks that trouble with the pending-notifications file costs one error line and does not stop
 * the game. Each test with a data folder puts a damaged file or a folder at the save path, before
 * or after the rig starts the manager, then goes to the background to force a save. The results
 * are read from the log, the folder and the pending list.
 */
using Engine.Core;
using QEV.Services;
using QEV.Services.Internal;
using Testing;

namespace Game.Tests.Notifications;

public class PendingFileDamageTests
{
    /// <summary>
    /// Being automatic, it is queued from the samples whatever the file holds, so a pending list
    /// with just this entry means nothing was loaded.
    /// </summary>
    private static NotificationData Reminder => new(NotificationData.TriggerType.Automatic, 1, "auto", "Come back", "Body", NotificationData.DeliveryType.TimeSpan, 1, 0, 0, 0);

    /// <summary>
    /// The four bytes after the first are the record count, lowest byte first: four 0xFF read as
    /// -1, and 0xFF 0xFF 0xFF 0x7F as 2147483647, far more than the bytes left could hold. The last
    /// case ends before there is a count to read.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "cut short", new byte[] { 0, 1, 0, 0, 0, 1, 7, 0 } },
        { "negative count", new byte[] { 0, 0xFF, 0xFF, 0xFF, 0xFF } },
        { "huge count", new byte[] { 0, 0xFF, 0xFF, 0xFF, 0x7F, 0, 0 } },
        { "short string", new byte[] { 0, 1, 0, 0, 0, 0, 9, 0x41 } },
        { "bad UTF-8", new byte[] { 0, 1, 0, 0, 0, 0, 1, 0xFF, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 } },
        { "empty", Array.Empty<byte>() },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_set_aside_with_one_line_and_the_run_goes_on_with_nothing_loaded(string what, byte[] contents)
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, NotificationsManager.SAVE_FILE);
        File.WriteAllBytes(path, contents);
        // Sound preferences beside the damaged file show that the fault does not spread to other
        // saved data.
        File.WriteAllText(Path.Combine(folder.Path, "preferences.json"), """{"ints":{"PlayerMoney":250},"floats":{},"strings":{}}""");

        using var rig = new NotificationsRig(folder.Path, samples: new[] { Reminder });

        var errors = rig.Test.Logger.Captured.Where(e => e.Level == LogLevel.Error).ToList();
        var line = Assert.Single(errors).Message;
        Assert.Contains("is damaged", line, StringComparison.Ordinal);
        // The name ends in a varying part, hence the pattern; the contents must be unchanged so
        // that nothing is lost.
        var aside = Assert.Single(Directory.GetFiles(folder.Path, NotificationsManager.SAVE_FILE + ".damaged-*"));
        Assert.Equal(contents, File.ReadAllBytes(aside));
        Assert.False(File.Exists(path), what);
        Assert.Equal(1, Assert.Single(rig.Manager.PendingNotifications).Id);
        Assert.Equal(250, rig.Runtime.Preferences.GetInt("PlayerMoney"));

        rig.Send(9, TimeSpan.FromDays(2));
        rig.Background();
        // The save path is usable again after the move. The automatic reminder is not saved, so id
        // 9 stands alone.
        Assert.Equal(9, Assert.Single(new Serializer(path).Deserialize(new FakePlatform())!).Id);
    }

    [Fact]
    public void A_folder_where_the_file_goes_is_moved_aside_and_the_next_save_makes_the_file()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, NotificationsManager.SAVE_FILE);
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside.txt"), "kept");
        using var rig = new NotificationsRig(folder.Path);
        Assert.True(rig.Test.Logger.Contains(LogLevel.Error, "it is a folder, not a file"));
        var aside = Assert.Single(Directory.GetDirectories(folder.Path, NotificationsManager.SAVE_FILE + ".damaged-*"));
        Assert.True(File.Exists(Path.Combine(aside, "inside.txt")));
        rig.Send(2, TimeSpan.FromDays(1));
        rig.Background();
        // File.Exists is false for a folder, so this proves that a real file took its place.
        Assert.True(File.Exists(path));
    }

    [Fact]
    public void A_file_that_cannot_be_written_costs_one_error_line_and_nothing_else()
    {
        using var folder = new TempFolder();
        using var rig = new NotificationsRig(folder.Path);
        var path = Path.Combine(folder.Path, NotificationsManager.SAVE_FILE);
        // A folder put in the file's place after the start: the atomic rename over it fails.
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "x"), "x");
        rig.Send(2, TimeSpan.FromDays(1));
        rig.Background();
        Assert.True(rig.Test.Logger.Contains(LogLevel.Error, "[Notification] Pending notifications could not be written to"));
        // The failed write must not keep the notification from the platform.
        Assert.Single(rig.Platform!.Scheduled);
        // The temporary file written before the rename must not be left behind.
        Assert.Empty(Directory.GetFiles(folder.Path, ".notifications.bin.*"));
    }

    [Fact]
    public void Without_a_data_folder_nothing_is_read_or_written()
    {
        using var rig = new NotificationsRig(dataFolder: null);
        rig.Send(2, TimeSpan.FromDays(1));
        rig.Background();
        // The line is logged even with nowhere to write, so it is no proof that a file exists.
        Assert.True(rig.Logged("[Notification] Saving Notifications num = 1"));
        Assert.Equal(0, rig.Test.Logger.ErrorCount);
    }
}
