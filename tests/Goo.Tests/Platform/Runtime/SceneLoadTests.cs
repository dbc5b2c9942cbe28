/*
 * Checks what a scene load destroys, what it keeps and on which frame it takes hold. The
 * constructor builds an engine with two scenes whose builders note their name and create one
 * object, and the tests start by loading scene 0. A load asked for through SceneManager only takes
 * effect inside engine.Step, so the tests step the engine before they look at the result.
 */
using System.Collections;
using Goo.Platform;

namespace Goo.Tests.Platform.Runtime;

public sealed class SceneLoadTests : IDisposable
{
    private readonly Engine engine;
    /// <summary>
    /// Names of the scenes whose builder ran, in order; a refused load must add nothing here.
    /// </summary>
    private readonly List<string> built = new();

    public SceneLoadTests()
    {
        var scenes = new SceneList()
            .Add("first", () => { built.Add("first"); _ = new GameObject("first-object"); })
            .Add("second", () => { built.Add("second"); _ = new GameObject("second-object"); });
        engine = new Engine(new EngineOptions { Seed = 1, Scenes = scenes });
    }

    public void Dispose() => engine.Dispose();

    [Fact]
    public void ALoadDestroysWhatDoesNotSurviveAndKeepsWhatDoes()
    {
        engine.LoadFirstScene(0);
        var keeper = new GameObject("keeper");
        var kept = keeper.AddComponent<Singleton>();
        var keptChild = new GameObject("kept-child");
        // The child is not marked itself, so it can only survive through its parent.
        keptChild.transform.SetParent(keeper.transform);
        GameObject.DontDestroyOnLoad(keeper);
        var sceneObject = GameObject.Find("first-object")!;

        SceneManager.LoadScene(1);
        // The call only requests the load; the old object lives until the next step.
        Assert.True(sceneObject.IsAlive());
        engine.Step(1f / 60f);

        Assert.False(sceneObject.IsAlive());
        Assert.True(keeper.IsAlive());
        Assert.True(keptChild.IsAlive());
        Assert.True(kept.isActiveAndEnabled);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.NotNull(GameObject.Find("second-object"));
    }

    [Fact]
    public void ABackgroundLoadReportsProgressAndFinishesOnALaterFrame()
    {
        engine.LoadFirstScene(0);
        var waiter = new GameObject("waiter").AddComponent<Singleton>();
        var operation = SceneManager.LoadSceneAsync(1);
        var sawDone = false;
        IEnumerator Watch()
        {
            yield return operation;
            sawDone = true;
        }
        // The coroutine runs on this component, so the load would destroy it before sawDone could
        // be set.
        GameObject.DontDestroyOnLoad(waiter.gameObject);
        waiter.StartCoroutine(Watch());

        Assert.False(operation.isDone);
        engine.Step(1f / 60f);
        // The first step stops at 0.9 with scene 0 still active, the second activates scene 1, and
        // by the third the waiting coroutine has resumed.
        Assert.Equal(0.9f, operation.progress);
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
        engine.Step(1f / 60f);
        Assert.True(operation.isDone);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        engine.Step(1f / 60f);
        Assert.True(sawDone);
    }

    [Fact]
    public void AnUnknownBuildIndexIsRefusedAndTheSceneStays()
    {
        engine.LoadFirstScene(0);
        SceneManager.LoadScene(7);
        engine.Step(1f / 60f);
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(new[] { "first" }, built);
    }

    private sealed class Singleton : Component
    {
    }
}
