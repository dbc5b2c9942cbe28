using System.Globalization;
using Goo.Backend.Http;
using Goo.Backend.Settings;

namespace Goo.Backend.WorldTime;

// GET /api/ip: the current time in the server's time zone (for the game on the same machine, the
// player's own), shifted by the configured offset for tests.
internal static class WorldTimeRoutes
{
    public static void Map(WebApplication app) => app.MapGet("/api/ip", Now);

    private static IResult Now(HttpContext context, TimeProvider clock, BackendSettings settings)
    {
        var utc = clock.GetUtcNow() + settings.WorldTimeOffset;
        var zone = clock.LocalTimeZone;
        var local = TimeZoneInfo.ConvertTime(utc, zone);
        var answer = new WorldTimeResponse(
            local.ToString("yyyy-MM-dd'T'HH:mm:ss.ffffffzzz", CultureInfo.InvariantCulture),
            utc.ToString("yyyy-MM-dd'T'HH:mm:ss.ffffff+00:00", CultureInfo.InvariantCulture),
            local.ToString("zzz", CultureInfo.InvariantCulture),
            (int)zone.BaseUtcOffset.TotalSeconds,
            zone.IsDaylightSavingTime(local),
            utc.ToUnixTimeSeconds(),
            zone.Id,
            (int)local.DayOfWeek,
            local.DayOfYear,
            context.Connection.RemoteIpAddress?.ToString() ?? "");
        context.Response.Headers.CacheControl = "no-store";
        return Results.Json(answer, BackendJsonContext.Api.WorldTimeResponse);
    }
}
