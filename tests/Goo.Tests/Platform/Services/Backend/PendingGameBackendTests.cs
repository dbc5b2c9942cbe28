/*
 * Checks how PendingGameBackend stands in for a backend that is still starting: calls made on it
 * wait until Resolve hands it the real one, and then go there. Both tests clear the main thread's
 * queue, make calls, resolve and pump until the answers are in. One resolves with a recording
 * fake, the other with an OfflineGameBackend whose reason and error must show through.
 */
using Goo.Platform;

namespace Goo.Tests.Platform.Services.Backend;

public sealed class PendingGameBackendTests
{
    [Fact]
    public void CallsMadeWhileTheBackendStartsAreSentInOrderOnceItIsUpAndLaterOnesGoStraightThrough()
    {
        MainThread.Clear();
        var pending = new PendingGameBackend { TitleId = "GOO" };
        var answers = new List<string>();
        pending.LoginWithCustomId(new LoginRequest("device", CreateAccount: true, GetVirtualCurrency: true), _ => answers.Add("logged in"), e => answers.Add(e.ErrorReport));
        pending.ExecuteFunction("getPoints", null, false, _ => answers.Add("points"), e => answers.Add(e.ErrorReport));
        Assert.Null(pending.OfflineReason);

        // The fake starts with an empty title, so the "GOO" asserted below can only have been
        // handed over by the pending backend.
        var started = new FakeGameBackend { TitleId = "" };
        pending.Resolve(started);
        pending.UpdateStatistic("PlayerScore", 3, () => answers.Add("score"), e => answers.Add(e.ErrorReport));
        MainThreadPump.Until(() => answers.Count == 3);

        Assert.Equal(["login", "function getPoints", "statistics PlayerScore 3"], started.Calls);
        Assert.Equal(["logged in", "points", "score"], answers);
        Assert.Equal("GOO", started.TitleId);
    }

    [Fact]
    public void WhenTheStartFailsTheWaitingCallsFailAsOfflineAndTheReasonShows()
    {
        MainThread.Clear();
        var pending = new PendingGameBackend();
        var failures = new List<BackendError>();
        pending.LoginWithCustomId(new LoginRequest("device", CreateAccount: true, GetVirtualCurrency: false), _ => { }, failures.Add);

        pending.Resolve(new OfflineGameBackend("the backend did not start"));
        MainThreadPump.Until(() => failures.Count == 1);

        Assert.Equal("the backend did not start", pending.OfflineReason);
        Assert.Equal(BackendError.Offline, failures[0].Error);
    }
}
