using System.Globalization;
using Goo.Backend.Settings;

namespace Goo.Backend.CloudFunctions;

// Numbers the withdrawal days: the calendar days of the configured day zone, each starting
// DayStartsAtUtc after that zone's midnight (with the default UTC zone: at that UTC time of day).
internal sealed class WithdrawalDays(BackendSettings settings, TimeProvider clock)
{
    public DateTimeOffset Now() => clock.GetUtcNow();

    public int Today() => DayOf(Now());

    public TimeSpan UntilNextDay()
    {
        var now = clock.GetUtcNow();
        return NextStartAfter(now) - now;
    }

    public string UntilNextDayText()
    {
        var left = UntilNextDay();
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", (int)left.TotalHours, left.Minutes, left.Seconds);
    }

    // The time in the day zone set back by the day's start, so its date is the withdrawal day.
    public static DateTimeOffset DayClock(DateTimeOffset time, BackendSettings settings) =>
        TimeZoneInfo.ConvertTime(time - settings.DayStartsAtUtc, settings.DayTimeZone);

    private int DayOf(DateTimeOffset time) => DateOnly.FromDateTime(DayClock(time, settings).DateTime).DayNumber;

    private DateTimeOffset NextStartAfter(DateTimeOffset now)
    {
        var zone = settings.DayTimeZone;
        var midnight = DateOnly.FromDateTime(DayClock(now, settings).DateTime).AddDays(1).ToDateTime(TimeOnly.MinValue);
        // Where a clock change skips midnight, the day starts at the first time that exists.
        while (zone.IsInvalidTime(midnight))
        {
            midnight = midnight.AddMinutes(15);
        }

        return new DateTimeOffset(midnight, zone.GetUtcOffset(midnight)) + settings.DayStartsAtUtc;
    }
}
