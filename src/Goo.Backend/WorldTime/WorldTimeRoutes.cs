using System.Globalization;
using Goo.Backend.CloudFunctions;
using Goo.Backend.Http;
using Goo.Backend.Settings;

namespace Goo.Backend.WorldTime;

// GET /api/ip: the current time told on the withdrawal-day clock (the day zone, set back by the
// day's start), so the date a player's game reads changes exactly when the withdrawal day does,
// wherever the player is. The configured offset shifts it for tests.
internal static class WorldTimeRoutes
{
    private static readonly TimeSpan LargestOffset = TimeSpan.FromHours(14);

    public static void Map(WebApplication app) => app.MapGet("/api/ip", Now);

    private static IResult Now(HttpContext context, TimeProvider clock, BackendSettings settings)
    {
        var utc = clock.GetUtcNow() + settings.WorldTimeOffset;
        var zone = settings.DayTimeZone;
        var offset = zone.GetUtcOffset(utc - settings.DayStartsAtUtc) - settings.DayStartsAtUtc;
        // An offset beyond what a time may carry moves the clock a whole day, which keeps its days
        // in step with the withdrawal days.
        offset += offset < -LargestOffset ? TimeSpan.FromDays(1) : TimeSpan.Zero;
        var local = utc.ToOffset(offset);
        var answer = new WorldTimeResponse(
            local.ToString("yyyy-MM-dd'T'HH:mm:ss.ffffffzzz", CultureInfo.InvariantCulture),
            utc.ToString("yyyy-MM-dd'T'HH:mm:ss.ffffff+00:00", CultureInfo.InvariantCulture),
            local.ToString("zzz", CultureInfo.InvariantCulture),
            (int)(zone.BaseUtcOffset - settings.DayStartsAtUtc).TotalSeconds,
            zone.IsDaylightSavingTime(utc),
            utc.ToUnixTimeSeconds(),
            zone.Id,
            (int)local.DayOfWeek,
            local.DayOfYear,
            context.Connection.RemoteIpAddress?.ToString() ?? "");
        context.Response.Headers.CacheControl = "no-store";
        return Results.Json(answer, BackendJsonContext.Api.WorldTimeResponse);
    }
}
