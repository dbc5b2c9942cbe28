using System.Globalization;
using Goo.Backend.Settings;

namespace Goo.Backend.CloudFunctions;

// Numbers the withdrawal days: each starts at the configured UTC time of day.
internal sealed class WithdrawalDays(BackendSettings settings, TimeProvider clock)
{
    public int Today() => DayOf(clock.GetUtcNow());

    public TimeSpan UntilNextDay()
    {
        var now = clock.GetUtcNow();
        var nextStart = DateTimeOffset.UnixEpoch.AddDays(DayOf(now) - DateOnly.FromDateTime(DateTime.UnixEpoch).DayNumber + 1)
            + settings.DayStartsAtUtc;
        return nextStart - now;
    }

    public string UntilNextDayText()
    {
        var left = UntilNextDay();
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", (int)left.TotalHours, left.Minutes, left.Seconds);
    }

    private int DayOf(DateTimeOffset time) => DateOnly.FromDateTime(time.UtcDateTime - settings.DayStartsAtUtc).DayNumber;
}
