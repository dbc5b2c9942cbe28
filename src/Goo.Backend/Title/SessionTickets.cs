/*
 * Issues login tickets and turns the ticket on a later request back into a player id. Issue stores
 * nothing: the login route hands the session to the store. AuthenticateAsync hashes the bearer
 * ticket, asks the cache and then the store, and leaves the player id in the request's items,
 * where PlayerOf reads it.
 */
using Goo.Backend.Http;
using Goo.Backend.Security;
using Goo.Backend.Settings;
using Goo.Backend.Storage;

namespace Goo.Backend.Title;

// Session tickets: random 256-bit values given to the client once, kept only as hashes.
internal sealed class SessionTickets(IBackendStore store, BackendSettings settings, TimeProvider clock)
{
    private const string PlayerItem = "Goo.Backend.PlayerId";
    private const string BearerPrefix = "Bearer ";

    private readonly SessionCache cache = new();

    public (string Ticket, NewSession Session) Issue()
    {
        var ticket = Secrets.NewToken();
        return (ticket, new NewSession(Secrets.Hash(ticket), clock.GetUtcNow() + settings.SessionLifetime));
    }

    public async Task AuthenticateAsync(HttpContext context)
    {
        var header = context.Request.Headers.Authorization.ToString();
        // A missing header or another scheme gives an empty ticket, which ends in a 401 without a
        // lookup.
        var ticket = header.StartsWith(BearerPrefix, StringComparison.OrdinalIgnoreCase) ? header[BearerPrefix.Length..].Trim() : "";
        var playerId = ticket.Length == 0 ? null : await FindPlayerAsync(Secrets.Hash(ticket));
        context.Items[PlayerItem] = playerId ?? throw new RequestException(StatusCodes.Status401Unauthorized, "NotAuthenticated",
            "A valid session ticket is required: log in again.");
    }

    /// <summary>
    /// Call only after AuthenticateAsync has succeeded on the same request, since nothing else here
    /// sets the item.
    /// </summary>
    public static string PlayerOf(HttpContext context) => (string)context.Items[PlayerItem]!;

    private async ValueTask<string?> FindPlayerAsync(string ticketHash)
    {
        var now = clock.GetUtcNow();
        if (cache.Find(ticketHash, now) is { } playerId)
        {
            return playerId;
        }

        var session = await store.FindSessionAsync(ticketHash, now);
        if (session is null)
        {
            return null;
        }

        cache.Remember(ticketHash, session, now);
        return session.PlayerId;
    }
}
