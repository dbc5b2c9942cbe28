/*
 * Checks the order of the leaderboard, its paging, the window around a player, and how repeated
 * updates to a statistic combine. The fixture configures three more statistics, one for each way
 * of combining, and its PostgreSQL variant inherits them and swaps only the store. Small helpers
 * post scores and turn each answer into tuples of position, name and score, so that a whole board
 * can be compared at once.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Goo.Backend.Tests.Support;
using Xunit;

namespace Goo.Backend.Tests;

public class LeaderboardFixture : BackendFixture
{
    protected override IReadOnlyDictionary<string, string?> ExtraSettings => new Dictionary<string, string?>
    {
        ["Backend:Statistics:BestScore"] = "Maximum",
        ["Backend:Statistics:LastScore"] = "Last",
        ["Backend:Statistics:TotalScore"] = "Sum",
    };
}

public sealed class PostgresLeaderboardFixture : LeaderboardFixture
{
    protected override TestStore NewStore() => new PostgresTestStore();
}

// One board for the whole class: only the ranking test writes "PlayerScore".
public abstract class LeaderboardTests<TFixture>(TFixture fixture) : IClassFixture<TFixture>
    where TFixture : LeaderboardFixture
{
    [SkippableFact]
    public async Task TheBoardRanksByScoreThenByWhoReachedItFirst()
    {
        // Dan gets no display name, which makes his expected name null in the rows below.
        var (ann, bob, cat, dan) = (await Named("Ann"), await Named("Bob"), await Named("Cat"), await fixture.NewPlayerAsync());
        await Post(bob, 50);
        await Post(ann, 70);
        await Post(cat, 50);
        await Post(dan, 10);
        // Bob's lower score must change nothing: he keeps his 50, and also his place ahead of Cat,
        // who reached 50 after him.
        await Post(bob, 20);

        var top = await Board(ann, "/title/leaderboard", new { StatisticName = "PlayerScore", StartPosition = 0, MaxResultsCount = 10 });
        // Positions count from zero, so start 1 with two results skips Ann and gives Bob and Cat.
        var page = await Board(ann, "/title/leaderboard", new { StatisticName = "PlayerScore", StartPosition = 1, MaxResultsCount = 2 });
        var aroundCat = await Board(cat, "/title/leaderboard/around-player", new { StatisticName = "PlayerScore", MaxResultsCount = 1 });
        // Dan is last, so a window of three can't be centred on him; it moves up and still returns
        // three rows, positions 1 to 3.
        var aroundDan = await Board(dan, "/title/leaderboard/around-player", new { StatisticName = "PlayerScore", MaxResultsCount = 3 });

        Assert.Equal([(0, "Ann", 70), (1, "Bob", 50), (2, "Cat", 50), (3, null, 10)], top);
        Assert.Equal([(1, "Bob", 50), (2, "Cat", 50)], page);
        Assert.Equal([(2, "Cat", 50)], aroundCat);
        Assert.Equal([(1, "Bob", 50), (2, "Cat", 50), (3, null, 10)], aroundDan);
        var newcomer = await fixture.NewPlayerAsync();
        // A player without a score gets an empty list, not an error or the top of the board.
        Assert.Empty(await Board(newcomer, "/title/leaderboard/around-player", new { StatisticName = "PlayerScore" }));
    }

    /// <summary>
    /// The same updates of 30, 80 and 40 end at 80 for the maximum, 40 for the last value and 150
    /// for the sum. The highest comes in the middle, so the three rules can't give the same result
    /// by accident.
    /// </summary>
    [SkippableTheory]
    [InlineData("BestScore", new[] { 30, 80, 40 }, 80)]
    [InlineData("LastScore", new[] { 30, 80, 40 }, 40)]
    [InlineData("TotalScore", new[] { 30, 80, 40 }, 150)]
    public async Task EachStatisticCombinesUpdatesAsConfigured(string statistic, int[] values, int expected)
    {
        var player = await fixture.NewPlayerAsync();
        var stored = 0;
        foreach (var value in values)
        {
            var response = await player.PostAsync("/title/statistics",
                new { Statistics = new[] { new { StatisticName = statistic, Value = value } } });
            // Each answer holds the combined value after that update; only the one after the last
            // update is compared.
            stored = (await response.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("Statistics")[0].GetProperty("Value").GetInt32();
        }

        Assert.Equal(expected, stored);
    }

    private async Task<Player> Named(string name)
    {
        var player = await fixture.NewPlayerAsync();
        // Names must be unique in the store, so a random suffix is added. Board keeps just the
        // first three characters, so test names need to be exactly three letters long.
        await player.PostAsync("/title/display-name", new { DisplayName = name + "-" + Guid.NewGuid().ToString("N")[..6] });
        return player;
    }

    private static async Task Post(Player player, int score) =>
        (await player.PostAsync("/title/statistics",
            new { Statistics = new[] { new { StatisticName = "PlayerScore", Value = score } } })).EnsureSuccessStatusCode();

    private static async Task<List<(int, string?, int)>> Board(Player player, string path, object request)
    {
        var answer = await (await player.PostAsync(path, request)).Content.ReadFromJsonAsync<JsonElement>();
        return answer.GetProperty("Leaderboard").EnumerateArray().Select(entry => (
            entry.GetProperty("Position").GetInt32(),
            entry.TryGetProperty("DisplayName", out var name) ? name.GetString()![..3] : null,
            entry.GetProperty("StatValue").GetInt32())).ToList();
    }
}

public sealed class LeaderboardTestsOnSqlite(LeaderboardFixture fixture) : LeaderboardTests<LeaderboardFixture>(fixture);

public sealed class LeaderboardTestsOnPostgres(PostgresLeaderboardFixture fixture) : LeaderboardTests<PostgresLeaderboardFixture>(fixture);
