using System.Globalization;
using Goo.Online;
using Goo.Platform;

namespace Goo.Rewards.FortuneWheel;

/// <summary>
/// The free spins of one day. Spinning costs nothing and sats prizes are real money, so the wheel
/// gives a few spins a calendar day instead of one every five seconds without end. The day is the
/// device's; a player who turns the clock on still meets the backend's daily earning cap.
/// </summary>
public static class WheelSpinAllowance
{
    public const string DayKey = "WheelSpinDay";
    public const string UsedKey = "WheelSpinsUsed";

    /// <summary>Spins of <paramref name="perDay"/> still free today.</summary>
    public static int Left(int perDay)
    {
        perDay = Math.Max(0, perDay);
        return Prefs.GetString(DayKey) == Today ? Math.Clamp(perDay - Prefs.GetInt(UsedKey), 0, perDay) : perDay;
    }

    /// <summary>Uses one of today's spins and writes it to disk at once; false when none is left.</summary>
    public static bool TryTake(int perDay)
    {
        var left = Left(perDay);
        if (left == 0)
        {
            return false;
        }
        Prefs.SetString(DayKey, Today);
        Prefs.SetInt(UsedKey, Math.Max(0, perDay) - left + 1);
        Prefs.Save();
        return true;
    }

    private static string Today => WorldTime.DeviceNow.ToString("yyyyMMdd", CultureInfo.InvariantCulture);
}
