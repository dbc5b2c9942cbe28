using Goo.Flow;
using Goo.Online;
using Goo.Platform;

namespace Goo.Tests.Flow;

/// <summary>A run started straight in a level, as <c>--scene N</c> starts it: the online layer comes with it.</summary>
public sealed class DirectLevelStartTests : IDisposable
{
    private readonly IGameBackend previousBackend = GameServices.Backend;
    private readonly IDevice? previousDevice = GameServices.Device;
    private readonly FakeGameBackend backend = new();

    public DirectLevelStartTests()
    {
        GameServices.Backend = backend;
        GameServices.Device = new TestClock();
    }

    public void Dispose()
    {
        GameServices.Backend = previousBackend;
        GameServices.Device = previousDevice;
    }

    [Fact]
    public void TheLevelLogsInPaysItsSatHidesThePanelsAndTheMenuKeepsTheSameController()
    {
        using var rig = new MenuRig(scene: 2, settleFrames: 10);
        var controller = PlayfabGameController.Instance!;
        rig.StepUntil(() => controller.LoggedIn);

        Assert.False(controller.onlineCanvas!.activeInHierarchy);
        Assert.Null(rig.Engine.Ui.TopPopup);

        GameManager.GM!.GameStateManager(GameManager.GameState.LevelCompleted, 0f);
        rig.Engine.StepFrames(5);

        Assert.Equal(1, controller.Totalsats);
        Assert.Single(backend.Calls, c => c.StartsWith("function addPoint {\"amount\":1,", StringComparison.Ordinal));

        SceneManager.LoadScene(1);
        rig.StepUntil(() => EngineObject.Exists(MenuCanvasManager.MC));
        rig.Engine.StepFrames(2);

        Assert.Same(controller, PlayfabGameController.Instance);
        Assert.True(controller.onlineCanvas.activeInHierarchy);
        // The sats introduction of a first run waited for the menu instead of opening unseen in the level.
        Assert.True(controller.EarnSatPanel!.activeInHierarchy);
        Assert.Single(backend.Calls, c => c.StartsWith("login", StringComparison.Ordinal));
    }
}
