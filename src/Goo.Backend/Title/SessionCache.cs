using System.Collections.Concurrent;
using Goo.Backend.Storage;

namespace Goo.Backend.Title;

// Remembers sessions found valid for a few seconds, so a player's burst of calls checks its ticket
// against the database once. Sessions end only by expiring, which every hit checks itself; the
// short hold only bounds how long a session ended some other way could still be honoured. Unknown
// tickets are never remembered: each one goes to the database.
internal sealed class SessionCache
{
    private static readonly TimeSpan Hold = TimeSpan.FromSeconds(5);
    private const int MaxEntries = 10_000;

    private readonly ConcurrentDictionary<string, Entry> entries = new(StringComparer.Ordinal);

    public string? Find(string ticketHash, DateTimeOffset now) =>
        entries.TryGetValue(ticketHash, out var entry) && now >= entry.Found && now < entry.Found + Hold && now < entry.Session.ExpiresAt
            ? entry.Session.PlayerId
            : null;

    public void Remember(string ticketHash, ActiveSession session, DateTimeOffset now)
    {
        if (entries.Count >= MaxEntries)
        {
            Sweep(now);
        }

        entries[ticketHash] = new Entry(session, now);
    }

    // Drops what no lookup could use any more; if that frees too little, starts over.
    private void Sweep(DateTimeOffset now)
    {
        foreach (var (ticketHash, entry) in entries)
        {
            if (now >= entry.Found + Hold || now < entry.Found || now >= entry.Session.ExpiresAt)
            {
                entries.TryRemove(ticketHash, out _);
            }
        }

        if (entries.Count >= MaxEntries)
        {
            entries.Clear();
        }
    }

    private sealed record Entry(ActiveSession Session, DateTimeOffset Found);
}
