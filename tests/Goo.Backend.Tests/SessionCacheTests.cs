/*
 * Shows that a ticket the backend has just accepted is refused once its session's two-second
 * lifetime has passed on the test clock, which the test advances itself.
 */
using System.Net;
using Goo.Backend.Tests.Support;
using Xunit;

namespace Goo.Backend.Tests;

public sealed class ShortSessionFixture : BackendFixture
{
    protected override IReadOnlyDictionary<string, string?> ExtraSettings => new Dictionary<string, string?>
    {
        ["Backend:SessionLifetime"] = "00:00:02",
    };
}

// Valid sessions are remembered briefly; what is remembered must never outlive the session itself.
public sealed class SessionCacheTests(ShortSessionFixture fixture) : IClassFixture<ShortSessionFixture>
{
    [Fact]
    public async Task ARememberedTicketIsRefusedOnceItsSessionExpires()
    {
        var player = await fixture.NewPlayerAsync();
        Assert.Equal(HttpStatusCode.OK, (await player.Http.GetAsync("/title/account")).StatusCode);

        // Halfway through the lifetime the ticket still works, and using it does not extend the
        // session.
        fixture.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.OK, (await player.Http.GetAsync("/title/account")).StatusCode);

        // Exactly two seconds have now passed, and the limit itself already counts as expired.
        fixture.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.Unauthorized, (await player.Http.GetAsync("/title/account")).StatusCode);
    }
}
