/*
 * Runs the backend inside the test process for as long as the object lives. Construction blocks
 * until it has started, and Clock sets the time it sees.
 */
using Goo.Backend.Hosting;

namespace Goo.Tests.Support;

/// <summary>The real backend on 127.0.0.1 and a free port, over a fresh database and a clock the test moves.</summary>
public sealed class EmbeddedTestBackend : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly RunningBackend running;

    public EmbeddedTestBackend(IReadOnlyDictionary<string, string?>? settings = null)
    {
        running = EmbeddedBackend.StartAsync(new EmbeddedBackendOptions
        {
            DataDirectory = folder.Path,
            Clock = Clock,
            Settings = settings ?? new Dictionary<string, string?>(),
        }).GetAwaiter().GetResult();
    }

    public MovableClock Clock { get; } = new(new DateTimeOffset(2025, 3, 10, 12, 0, 0, TimeSpan.Zero));

    /// <summary>The backend's address, ending in "/".</summary>
    public string Address => running.Address.ToString();

    public void Dispose()
    {
        // The backend stops first, since it keeps its data in the folder that is deleted next.
        running.DisposeAsync().AsTask().GetAwaiter().GetResult();
        folder.Dispose();
    }

    public sealed class MovableClock(DateTimeOffset start) : TimeProvider
    {
        /// <summary>
        /// Held as UTC ticks and accessed through Interlocked, because server threads may read the
        /// time while the test advances it.
        /// </summary>
        private long ticks = start.UtcTicks;

        public void Advance(TimeSpan by) => Interlocked.Add(ref ticks, by.Ticks);

        public override DateTimeOffset GetUtcNow() => new(Interlocked.Read(ref ticks), TimeSpan.Zero);
    }
}
