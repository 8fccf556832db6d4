using System.Globalization;
using System.Text.RegularExpressions;
using Engine.Core;

namespace QEV.Services.Internal;

/// <summary>A notification the game defines: its wording and when, from the moment it is sent, it is delivered.</summary>
public partial class NotificationData
{
    public enum TriggerType
    {
        /// <summary>Sent by code; saved in the pending file and scheduled again across runs.</summary>
        Manual = 0,

        /// <summary>Sent by the manager itself each time the app comes to the foreground.</summary>
        Automatic = 1,
    }

    public enum DeliveryType
    {
        /// <summary>After a delay.</summary>
        TimeSpan = 0,

        /// <summary>At a time of day, a number of days on.</summary>
        SpecificTime = 2,
    }

    public string Name = "Notification";
    public string ChannelID = NotificationChannel.DEFAULT_ID;
    public int Id;
    public string nameID = "";
    public TriggerType Type = TriggerType.Manual;
    public string Title = "";
    public string Body = "";
    public string Subtitle = "";
    public string SmallIcon = "icon_small";
    public string LargeIcon = "icon_large";
    /// <summary>Not read by the manager, which re-schedules by <see cref="Type"/>.</summary>
    public bool Reschedule;
    public DeliveryType deliveryType = DeliveryType.TimeSpan;
    public int Days;
    public int Hours;
    public int Minutes;
    public int Seconds;

    public NotificationData(int _id)
    {
        Id = _id;
    }

    public NotificationData(TriggerType _type, int _id, string _nameID, string _title, string _body, DeliveryType _deliveryType, int _days, int _hours, int _minutes, int _seconds)
    {
        Type = _type;
        Id = _id;
        nameID = _nameID;
        Title = _title;
        Body = _body;
        deliveryType = _deliveryType;
        Days = _days;
        Hours = _hours;
        Minutes = _minutes;
        Seconds = _seconds;
    }

    /// <summary>When it is delivered if sent now, by the runtime's clock.</summary>
    public DateTime GetDeliveryTime() => GetDeliveryTime(LocalNow());

    /// <summary>When it is delivered if sent at <paramref name="now"/> (local time).</summary>
    public DateTime GetDeliveryTime(DateTime now)
    {
        switch (deliveryType)
        {
            case DeliveryType.TimeSpan:
                return now + new TimeSpan(Days, Hours, Minutes, Seconds);
            case DeliveryType.SpecificTime:
                var day = Days > 0 ? now.AddDays(Days) : now;
                // Out-of-range clock values roll over instead of failing the whole send.
                return day.Date + new TimeSpan(Hours, Minutes, Seconds);
            default:
                return now;
        }
    }

    /// <summary>The delay in words, such as "after 1 day and 2 hours 30 minutes 00 seconds".</summary>
    public string GetDeliveryString()
    {
        string days = Days >= 2 ? $"after {Days} days" : Days == 1 ? $"after {Days} day" : "";
        string word = deliveryType != DeliveryType.TimeSpan ? "in" : Days > 0 ? "and" : "after";
        string hours = Hours >= 2 ? $"{Hours} hours" : Hours == 1 ? $"{Hours} hour" : "";
        return $"{days} {word} {hours} {Count(Minutes, "minute")} {Count(Seconds, "second")}";
    }

    private static string Count(int value, string unit) =>
        value >= 10 ? $"{value} {unit}s" : value == 1 ? $"0{value} {unit}" : $"0{value} {unit}s";

    public bool IsValid() => Id >= 1 && !string.IsNullOrEmpty(Title) && Days + Hours + Minutes + Seconds > 0;

    public override string ToString() => $"Notification {nameID} (id={Id}, title={Title}, time={GetDeliveryString()})";

    /// <summary>
    /// Replaces each code point written as "U+" and hexadecimal digits (for authors who type emoji that way)
    /// by its character; a number that is no code point is left as written.
    /// </summary>
    public static string EncodeEmoji(string text) => CodePoint().Replace(text, match =>
    {
        bool parsed = int.TryParse(match.Value.AsSpan(2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int code);
        bool character = parsed && code <= 0x10FFFF && (code < 0xD800 || code > 0xDFFF);
        return character ? char.ConvertFromUtf32(code) : match.Value;
    });

    [GeneratedRegex(@"U\+[0-9A-Fa-f]+")]
    private static partial Regex CodePoint();

    private static DateTime LocalNow() =>
        Runtime.Current?.Clock.GetLocalNow().DateTime ?? throw new InvalidOperationException("No runtime to tell the time: pass it to GetDeliveryTime");
}
