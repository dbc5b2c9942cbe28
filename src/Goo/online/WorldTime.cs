using System.Globalization;
using Goo.Platform;

namespace Goo.Online;

/// <summary>
/// The world-time route of the backend in use (<c>GET /api/ip</c> under the world-time address
/// setting) and the date-time text the online layer stores and shows: month/day/year then
/// hours:minutes:seconds, 24-hour, with leading zeros.
/// </summary>
public static class WorldTime
{
    public const string TextFormat = "MM/dd/yyyy HH:mm:ss";

    public static WebRequest Fetch()
    {
        var root = GameServices.Settings.WorldTimeAddress;
        return WebRequest.Get(root.Length == 0 ? "no world-time address (the backend is off)" : root + "api/ip");
    }

    /// <summary>The answer's time, offset as sent; false when the request failed or the answer does not hold one.</summary>
    public static bool TryRead(WebRequest request, out DateTimeOffset time)
    {
        time = default;
        return request.TryReadJson<WorldTimeApiResponse>(out var answer)
            && DateTimeOffset.TryParse(answer.datetime, CultureInfo.InvariantCulture, DateTimeStyles.None, out time);
    }

    public static string Format(DateTime time) => time.ToString(TextFormat, CultureInfo.InvariantCulture);

    public static bool TryParse(string? text, out DateTime time) =>
        DateTime.TryParseExact(text, TextFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out time);

    /// <summary>The device's local wall-clock time.</summary>
    public static DateTime DeviceNow => GameServices.Device?.Now ?? DateTime.Now;
}
