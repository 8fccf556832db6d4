/*
 * Checks the notification's data object and its channel settings as plain values: the delay in
 * words, the delivery time, validity, defaults, the text form and the replacing of U+ codes.
 * Nearly all cases need no runtime, because the moment to count from is passed in. One test makes
 * a runtime to show where the time comes from when none is given.
 */
using QEV.Services.Internal;
using static QEV.Services.Internal.NotificationData;

namespace Game.Tests.Notifications;

public class NotificationDataTests
{
    /// <summary>
    /// The minutes and seconds are not zero, so a result shows whether the time of day was carried
    /// over or replaced.
    /// </summary>
    private static readonly DateTime Now = new(2026, 5, 20, 14, 30, 15);

    private static NotificationData Data(DeliveryType type, int days, int hours, int minutes, int seconds) =>
        new(TriggerType.Manual, 1, "n", "Title", "Body", type, days, hours, minutes, seconds);

    /// <summary>
    /// A part that is zero drops out but its spaces stay, hence the leading and double spaces with
    /// no days or hours. Hours are not padded, while minutes and seconds have two digits and are
    /// always written. The singular is used for exactly 1, as in "01 minute", and "00 seconds" is
    /// plural.
    /// </summary>
    [Theory]
    [InlineData(DeliveryType.TimeSpan, 1, 2, 30, 0, "after 1 day and 2 hours 30 minutes 00 seconds")]
    [InlineData(DeliveryType.TimeSpan, 0, 0, 5, 0, " after  05 minutes 00 seconds")]
    [InlineData(DeliveryType.TimeSpan, 3, 1, 1, 1, "after 3 days and 1 hour 01 minute 01 second")]
    [InlineData(DeliveryType.TimeSpan, 0, 0, 10, 45, " after  10 minutes 45 seconds")]
    [InlineData(DeliveryType.SpecificTime, 1, 9, 0, 0, "after 1 day in 9 hours 00 minutes 00 seconds")]
    [InlineData(DeliveryType.SpecificTime, 0, 21, 15, 0, " in 21 hours 15 minutes 00 seconds")]
    public void The_delay_in_words(DeliveryType type, int days, int hours, int minutes, int seconds, string expected)
    {
        Assert.Equal(expected, Data(type, days, hours, minutes, seconds).GetDeliveryString());
    }

    /// <summary>
    /// TimeSpan adds every part to now: 1 day, 25 hours and 3 seconds after 14:30:15 on the 20th is
    /// 15:30:18 on the 22nd. SpecificTime adds only the days and sets the time of day, so 0 days
    /// and 9 hours gives 09:00 on the same day, earlier than now. The value 1 ignores the fours and
    /// returns now unchanged.
    /// </summary>
    [Theory]
    [InlineData(DeliveryType.TimeSpan, 0, 0, 90, 0, "2026-05-20 16:00:15")]
    [InlineData(DeliveryType.TimeSpan, 1, 25, 0, 3, "2026-05-22 15:30:18")]
    [InlineData(DeliveryType.SpecificTime, 1, 9, 0, 0, "2026-05-21 09:00:00")]
    [InlineData(DeliveryType.SpecificTime, 0, 9, 0, 0, "2026-05-20 09:00:00")]
    [InlineData(DeliveryType.SpecificTime, 0, 18, 45, 30, "2026-05-20 18:45:30")]
    [InlineData((DeliveryType)1, 4, 4, 4, 4, "2026-05-20 14:30:15")]
    public void The_delivery_time_from_now(DeliveryType type, int days, int hours, int minutes, int seconds, string expected)
    {
        var at = Data(type, days, hours, minutes, seconds).GetDeliveryTime(Now);
        Assert.Equal(expected, at.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Without_an_argument_the_time_comes_from_the_runtimes_clock()
    {
        using var t = new Testing.TestRuntime();
        var start = t.Runtime.Clock.GetLocalNow().DateTime;
        // The comparison is exact because no frame runs between the two readings of the test
        // clock.
        Assert.Equal(start.AddMinutes(5), Data(DeliveryType.TimeSpan, 0, 0, 5, 0).GetDeliveryTime());
    }

    /// <summary>
    /// A valid notification needs an id above zero, a title and some delay; a single second is
    /// enough. Each failing row breaks one of these rules and keeps the other two, so it shows
    /// which check refused it.
    /// </summary>
    [Theory]
    [InlineData(1, "Title", 0, 0, 0, 1, true)]
    [InlineData(0, "Title", 1, 0, 0, 0, false)]
    [InlineData(1, "", 1, 0, 0, 0, false)]
    [InlineData(1, "Title", 0, 0, 0, 0, false)]
    [InlineData(-3, "Title", 0, 1, 0, 0, false)]
    public void Validity(int id, string title, int days, int hours, int minutes, int seconds, bool valid)
    {
        var data = new NotificationData(TriggerType.Manual, id, "n", title, "", DeliveryType.TimeSpan, days, hours, minutes, seconds);
        Assert.Equal(valid, data.IsValid());
    }

    [Fact]
    public void Defaults_and_text_form()
    {
        var data = new NotificationData(12) { nameID = "garage", Title = "Hi", Minutes = 5 };
        // Name and nameID are separate: setting nameID to "garage" leaves Name at its default, and
        // the text form below prints nameID.
        Assert.Equal(("Notification", "Default", TriggerType.Manual, "icon_small", "icon_large", DeliveryType.TimeSpan),
            (data.Name, data.ChannelID, data.Type, data.SmallIcon, data.LargeIcon, data.deliveryType));
        Assert.Equal("Notification garage (id=12, title=Hi, time= after  05 minutes 00 seconds)", data.ToString());
    }

    /// <summary>
    /// A code ends at the first character that is not a hex digit, so "U+41U+42" gives A and B with
    /// nothing between them. The prefix must be a capital U, and a number above 10FFFF, the end of
    /// Unicode, is left in the text as written.
    /// </summary>
    [Theory]
    [InlineData("Level U+1F697 ready", "Level \U0001F697 ready")]
    [InlineData("U+41U+42 and u+43", "AB and u+43")]
    [InlineData("no codes", "no codes")]
    [InlineData("U+110000 stays", "U+110000 stays")]
    public void Code_points_become_characters(string text, string expected)
    {
        Assert.Equal(expected, NotificationData.EncodeEmoji(text));
    }

    [Fact]
    public void Channels_default_and_validity()
    {
        var channel = new NotificationChannel();
        Assert.Equal(("Default", "Default", "Default notification channel", true, false, true, false, NotificationChannel.NotificationStyle.Popup, NotificationChannel.PrivacyMode.Public),
            (channel.Id, channel.Name, channel.Description, channel.ShowsBadge, channel.ShowLights, channel.Vibrates, channel.HighPriority, channel.Style, channel.Privacy));
        Assert.True(channel.IsValid());
        // The id and the name are each required; the description is filled in both times, so it
        // cannot be the cause of the refusal.
        Assert.False(new NotificationChannel("", "Name", "d").IsValid());
        Assert.False(new NotificationChannel("id", "", "d").IsValid());
    }
}
