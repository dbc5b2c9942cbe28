/*
 * Shapes the JSON answer of GET /api/ip, built by WorldTimeRoutes. Values are passed by position
 * and several neighbours share a type, so reordering them here would compile yet silently swap
 * fields in the answer.
 */
using System.Text.Json.Serialization;

namespace Goo.Backend.WorldTime;

internal sealed record WorldTimeResponse(
    [property: JsonPropertyName("datetime")] string DateTime,
    [property: JsonPropertyName("utc_datetime")] string UtcDateTime,
    [property: JsonPropertyName("utc_offset")] string UtcOffset,
    [property: JsonPropertyName("raw_offset")] int RawOffset,
    [property: JsonPropertyName("dst")] bool Dst,
    [property: JsonPropertyName("unixtime")] long UnixTime,
    [property: JsonPropertyName("timezone")] string TimeZone,
    [property: JsonPropertyName("day_of_week")] int DayOfWeek,
    [property: JsonPropertyName("day_of_year")] int DayOfYear,
    [property: JsonPropertyName("client_ip")] string ClientIp);
