/*
 * Steps an engine by hand to pin down when HeapSettle reports a settle after a scene load. Short
 * and long frames decide whether physics runs, and LastSettle is read after each. The scene
 * builders put their objects in a shared list, so a test can ask the collector which generation
 * they reached.
 */
using Goo.Platform;

namespace Goo.Tests.Platform.Hosting;

public sealed class HeapSettleTests : IDisposable
{
    private const float NoFixedStep = 0.005f;
    private const float OneFixedStep = 0.025f;
    private readonly Engine engine;
    private readonly HeapSettle settle;
    private readonly List<GameObject> built = new();

    public HeapSettleTests()
    {
        // Builders run on load, so built[0] belongs to the first scene and built[1] to the second.
        var scenes = new SceneList()
            .Add("first", () => built.Add(new GameObject("first-object")))
            .Add("second", () => built.Add(new GameObject("second-object")));
        engine = new Engine(new EngineOptions { Seed = 1, Scenes = scenes });
        settle = new HeapSettle(engine);
    }

    public void Dispose() => engine.Dispose();

    [Fact]
    public void EachLoadSettlesOnceItsFirstPhysicsStepHasRunAndLeavesTheSceneInTheOldestGeneration()
    {
        engine.LoadFirstScene(0);
        engine.Step(NoFixedStep);
        Assert.Null(settle.LastSettle);

        engine.Step(OneFixedStep);
        Assert.NotNull(settle.LastSettle);
        Assert.Equal(GC.MaxGeneration, GC.GetGeneration(built[0]));

        SceneManager.LoadScene(1);
        // The second load must clear the earlier result, so null here shows a settle still
        // pending.
        engine.Step(NoFixedStep);
        Assert.Null(settle.LastSettle);
        engine.Step(OneFixedStep);
        Assert.NotNull(settle.LastSettle);
        Assert.Equal(GC.MaxGeneration, GC.GetGeneration(built[1]));
    }

    [Fact]
    public void ALevelOpenedPausedSettlesWhenItsPhysicsFirstSteps()
    {
        engine.LoadFirstScene(0);
        Time.timeScale = 0f;
        // At time scale 0 even two long frames bring no physics step.
        engine.Step(OneFixedStep);
        engine.Step(OneFixedStep);
        Assert.Null(settle.LastSettle);

        Time.timeScale = 1f;
        engine.Step(OneFixedStep);
        Assert.NotNull(settle.LastSettle);
    }
}
