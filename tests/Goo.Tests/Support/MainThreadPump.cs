using Goo.Platform;

namespace Goo.Tests.Support;

/// <summary>Plays the engine's part in tests: drains the main-thread queue until a condition holds.</summary>
public static class MainThreadPump
{
    public static void Until(Func<bool> condition, double seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException("the condition did not hold in time");
            }

            Thread.Sleep(2);
            MainThread.Drain();
        }
    }
}
