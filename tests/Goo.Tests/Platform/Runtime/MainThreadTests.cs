/*
 * Checks that MainThread.WaitForTracked returns once tracked tasks have ended, whether they
 * succeeded or failed, and otherwise gives up at its time limit.
 */
using Goo.Platform;
using Xunit;

namespace Goo.Tests.Platform.Runtime;

public sealed class MainThreadTests
{
    public static TheoryData<bool> Endings => new() { true, false };

    [Theory]
    [MemberData(nameof(Endings))]
    public void TheWaitEndsOnceTrackedWorkHasFinishedOrFailed(bool succeeds)
    {
        var work = new TaskCompletionSource();
        MainThread.Track(work.Task);
        var finisher = new Thread(() =>
        {
            Thread.Sleep(20);
            if (succeeds)
            {
                work.SetResult();
            }
            else
            {
                work.SetException(new InvalidOperationException("the request failed"));
            }
        });
        finisher.Start();

        // The 30 s are only an upper bound, as the work ends after about 20 ms. A failed task must
        // end the wait without its exception being thrown here.
        MainThread.WaitForTracked(TimeSpan.FromSeconds(30));

        Assert.True(work.Task.IsCompleted);
        finisher.Join();
    }

    [Fact]
    public void TheWaitGivesUpAtItsLimitAndAllocatesNothingWhileWorkIsPending()
    {
        var work = new TaskCompletionSource();
        MainThread.Track(work.Task);
        try
        {
            // A first call outside the measurement takes any one-time allocation, such as
            // first-use setup.
            MainThread.WaitForTracked(TimeSpan.FromMilliseconds(1));
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var frame = 0; frame < 20; frame++)
            {
                MainThread.WaitForTracked(TimeSpan.FromMilliseconds(1));
            }
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.False(work.Task.IsCompleted);
            Assert.Equal(0, allocated);
        }
        finally
        {
            // Tracking is static and outlives the test, so a task left pending could hold up later
            // waits.
            work.SetResult();
        }
    }
}
