using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Connections;

namespace Goo.Backend.Http;

// Closes a new connection at once when its client address already holds the most connections one
// address may: a flood of idle sockets from one client then cannot take every slot of the
// service-wide cap, and other clients keep being answered.
internal sealed class ConnectionsPerAddress(int limit)
{
    private readonly ConcurrentDictionary<IPAddress, int> open = new();

    public Func<ConnectionDelegate, ConnectionDelegate> Middleware => next => async connection =>
    {
        if ((connection.RemoteEndPoint as IPEndPoint)?.Address is not { } address)
        {
            await next(connection);
            return;
        }

        if (open.AddOrUpdate(address, 1, (_, count) => count + 1) > limit)
        {
            Leave(address);
            return;
        }

        try
        {
            await next(connection);
        }
        finally
        {
            Leave(address);
        }
    };

    private void Leave(IPAddress address)
    {
        if (open.AddOrUpdate(address, 0, (_, count) => count - 1) == 0)
        {
            // Removed only while still at zero, so a connection arriving meanwhile keeps its count.
            open.TryRemove(new KeyValuePair<IPAddress, int>(address, 0));
        }
    }
}
