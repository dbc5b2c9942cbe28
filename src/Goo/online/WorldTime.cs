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

    public const string FailureText = "Failed to synchronize time with the server";

    // The cause of the last failed fetch, so that every time source hitting the same outage (and
    // every retry of it) adds no line of its own; a success clears it.
    private static string? lastFailure;

    // Farther than this from the device's own clock an answer is no world time: the offset to it, and
    // the dates counted from it, would run off the calendar.
    private static readonly TimeSpan LargestDrift = TimeSpan.FromDays(36525);

    /// <summary>
    /// False without a backend (off): there is no world time to ask for, and the online layer
    /// already says once that the game plays offline.
    /// </summary>
    public static bool Available => GameServices.Settings.WorldTimeAddress.Length > 0;

    public static WebRequest Fetch() => WebRequest.Get(GameServices.Settings.WorldTimeAddress + "api/ip");

    /// <summary>
    /// The answer's time, offset as sent; false when the request failed or the answer does not
    /// hold one, which is logged as an error once per cause.
    /// </summary>
    public static bool TryRead(WebRequest request, out DateTimeOffset time)
    {
        time = default;
        string cause;
        if (request.TryReadJson<WorldTimeApiResponse>(out var answer)
            && DateTimeOffset.TryParse(answer.datetime, CultureInfo.InvariantCulture, DateTimeStyles.None, out time))
        {
            if ((time.UtcDateTime - DeviceNow.ToUniversalTime()).Duration() <= LargestDrift)
            {
                lastFailure = null;
                return true;
            }
            cause = $"the answer's date-time {time.ToString("O", CultureInfo.InvariantCulture)} is a century or more from this device's clock";
            time = default;
        }
        else
        {
            cause = request.Error ?? "the answer holds no date-time";
        }
        if (cause != lastFailure)
        {
            lastFailure = cause;
            Log.Error($"{FailureText} ({cause})");
        }
        return false;
    }

    /// <summary>Forgets the last failure, as a new run starts without one.</summary>
    public static void ForgetFailure() => lastFailure = null;

    public static string Format(DateTime time) => time.ToString(TextFormat, CultureInfo.InvariantCulture);

    public static bool TryParse(string? text, out DateTime time) =>
        DateTime.TryParseExact(text, TextFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out time);

    /// <summary>The device's local wall-clock time.</summary>
    public static DateTime DeviceNow => GameServices.Device?.Now ?? DateTime.Now;
}
