/*
 * Checks where one withdrawal day ends and the next begins, for several zones and start times. One
 * test goes through the server with its day zone set to Tokyo and compares the world-time route
 * with the withdrawal functions across midnight. The theories build settings and a clock of their
 * own, so they neither move nor depend on the fixture's clock.
 */
using System.Globalization;
using System.Text.Json;
using Goo.Backend.CloudFunctions;
using Goo.Backend.Settings;
using Goo.Backend.Tests.Support;
using Xunit;

namespace Goo.Backend.Tests;

public sealed class TokyoDayFixture : BackendFixture
{
    protected override IReadOnlyDictionary<string, string?> ExtraSettings => new Dictionary<string, string?>
    {
        ["Backend:DayZone"] = "Asia/Tokyo",
    };
}

// The world-time route and the withdrawal day run on one clock, whatever zone the server is in.
public sealed class WithdrawalDayTests(TokyoDayFixture fixture) : IClassFixture<TokyoDayFixture>
{
    [Fact]
    public async Task TheWorldTimeDateTurnsWhenTheWithdrawalDayDoes()
    {
        // The fixture's clock starts at 12:00 UTC: 21:00 in Tokyo.
        var player = await fixture.NewPlayerAsync();
        await player.LinkWalletAsync("tokyo" + Guid.NewGuid().ToString("N")[..8]);
        // 400 points cover two full allowances of 200, so only the day, not the balance, can
        // decide whether the second withdrawal is paid.
        await player.FundAsync(400);
        Assert.True((await player.CallAsync("withdraw", new { amount = 200 })).GetProperty("success").GetBoolean());

        Assert.Equal("2025-03-10T21:00:00.000000+09:00", await WorldTimeAsync());
        Assert.Equal("Next day in 03:00:00", (await player.CallAsync("hasDayPassed")).GetProperty("data").GetString());

        // 21:00 plus three hours is exactly midnight in Tokyo, while UTC is still at 15:00 on 10
        // March. A day that followed UTC would not have turned yet.
        fixture.Clock.Advance(TimeSpan.FromHours(3));

        Assert.Equal("2025-03-11T00:00:00.000000+09:00", await WorldTimeAsync());
        Assert.True((await player.CallAsync("hasDayPassed")).GetProperty("success").GetBoolean());
        Assert.True((await player.CallAsync("withdraw", new { amount = 200 })).GetProperty("success").GetBoolean());
    }

    /// <summary>
    /// A day is named after the date on which it starts: with a 06:00 start, 05:59 on 10 March
    /// still belongs to the 9th, and 06:00 opens the 10th with 1440 minutes to go. In New York
    /// 04:59Z is 23:59 on the 8th, and the 9th lasts only 23 hours, or 1380 minutes, because
    /// daylight saving time begins that day.
    /// </summary>
    [Theory]
    [InlineData("UTC", "00:00:00", "2025-03-10T23:59:00Z", "2025-03-10", 1)]
    [InlineData("UTC", "06:00:00", "2025-03-10T05:59:00Z", "2025-03-09", 1)]
    [InlineData("UTC", "06:00:00", "2025-03-10T06:00:00Z", "2025-03-10", 1440)]
    [InlineData("UTC", "18:00:00", "2025-03-10T18:00:00Z", "2025-03-10", 1440)]
    [InlineData("America/New_York", "00:00:00", "2025-03-09T04:59:00Z", "2025-03-08", 1)]
    [InlineData("America/New_York", "00:00:00", "2025-03-09T05:00:00Z", "2025-03-09", 1380)]
    public void DaysFollowTheZoneAndTheirStart(string zone, string start, string utcNow, string day, int minutesToNextDay)
    {
        var settings = new BackendSettings { DayZone = zone, DayStartsAtUtc = TimeSpan.Parse(start, CultureInfo.InvariantCulture) };
        var clock = new TestClock(DateTimeOffset.Parse(utcNow, CultureInfo.InvariantCulture));
        var days = new WithdrawalDays(settings, clock);

        // Today returns a plain day number, the same count as DateOnly.DayNumber, so the expected
        // date is converted before comparing.
        Assert.Equal(DateOnly.Parse(day, CultureInfo.InvariantCulture).DayNumber, days.Today());
        Assert.Equal(TimeSpan.FromMinutes(minutesToNextDay), days.UntilNextDay());
        Assert.Equal(day, WithdrawalDays.DayClock(clock.GetUtcNow(), settings).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// One row names a zone that does not exist, the other a start that is not on a whole minute.
    /// </summary>
    [Theory]
    [InlineData("Mars/Olympus", "00:00:00")]
    [InlineData("UTC", "06:00:30")]
    public void AZoneOrStartTheServiceCannotUseIsRefused(string zone, string start)
    {
        var settings = new BackendSettings { DayZone = zone, DayStartsAtUtc = TimeSpan.Parse(start, CultureInfo.InvariantCulture) };

        Assert.Throws<InvalidOperationException>(settings.Validate);
    }

    private async Task<string> WorldTimeAsync() =>
        JsonDocument.Parse(await fixture.NewHttpClient().GetStringAsync("/api/ip")).RootElement.GetProperty("datetime").GetString()!;
}
