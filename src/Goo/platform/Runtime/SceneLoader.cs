/*
 * Load and LoadAsync only record a request; ApplyPending carries out at most one per call, taking
 * a developer scene first, then an indexed scene, then the background load. Open does the switch
 * itself: it unloads the old objects, sets Active, runs the builder and raises Loaded.
 */
namespace Goo.Platform;

/// <summary>
/// Opens scenes at the end of a frame: everything not kept across loads is destroyed, then the new
/// scene's builder runs. Background loads spend one frame preparing before they open.
/// </summary>
internal sealed class SceneLoader
{
    private readonly Engine engine;
    private readonly SceneList list;
    private int? pendingIndex;
    private string? pendingDeveloperScene;
    private AsyncOperation? background;

    public SceneLoader(Engine engine, SceneList list)
    {
        this.engine = engine;
        this.list = list;
    }

    public Scene Active { get; private set; } = new(-1, "");

    public int Count => list.Count;

    public bool HasDeveloperScene(string name) => list.HasDeveloperScene(name);

    /// <summary>Raised after a scene is built, with its build index (−1 for a developer scene).</summary>
    public event Action<Scene>? Loaded;

    public bool IsLoadPending => pendingIndex is not null || pendingDeveloperScene is not null || background is not null;

    public void Load(int buildIndex)
    {
        if (!IsValid(buildIndex))
        {
            return;
        }
        // Each Load overload clears the other's request, so the latest valid call wins; an invalid
        // one returns earlier and leaves the pending request alone.
        pendingDeveloperScene = null;
        pendingIndex = buildIndex;
    }

    public void Load(string name)
    {
        if (!list.HasDeveloperScene(name))
        {
            Log.Error($"no scene named '{name}'");
            return;
        }
        pendingIndex = null;
        pendingDeveloperScene = name;
    }

    public AsyncOperation LoadAsync(int buildIndex)
    {
        var operation = new AsyncOperation(buildIndex);
        if (!IsValid(buildIndex))
        {
            // Finished at once without opening a scene, so code waiting on isDone is not held up
            // by a bad index.
            operation.isDone = true;
            operation.progress = 1f;
            return operation;
        }
        background = operation;
        return operation;
    }

    /// <summary>The last step of a frame.</summary>
    public void ApplyPending()
    {
        if (pendingDeveloperScene is { } name)
        {
            // Cleared before Open, so a load requested by the builder or a Loaded handler survives
            // for the next call.
            pendingDeveloperScene = null;
            list.TryGetDeveloperScene(name, out var build);
            Open(new Scene(-1, name), build);
            return;
        }
        if (pendingIndex is { } index)
        {
            pendingIndex = null;
            background = null;
            Open(new Scene(index, list.NameOf(index)), list.BuilderOf(index));
            return;
        }
        if (background is { } operation)
        {
            // A progress of 0 becomes 0.9 on this call and the scene opens on the next.
            if (operation.progress < 0.9f)
            {
                operation.progress = 0.9f;
                return;
            }
            background = null;
            Open(new Scene(operation.BuildIndex, list.NameOf(operation.BuildIndex)), list.BuilderOf(operation.BuildIndex));
            // Set after Open, so waiting code sees completion only once the builder and the Loaded
            // handlers have run.
            operation.progress = 1f;
            operation.isDone = true;
        }
    }

    private bool IsValid(int buildIndex)
    {
        if (buildIndex >= 0 && buildIndex < list.Count)
        {
            return true;
        }
        Log.Error($"no scene at build index {buildIndex} (the list holds {list.Count})");
        return false;
    }

    private void Open(Scene scene, Action build)
    {
        engine.UnloadSceneObjects();
        // Set before the builder runs, so code in it that asks for the active scene gets the new
        // one.
        Active = scene;
        Log.Info($"scene: {(scene.buildIndex >= 0 ? scene.buildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture) : scene.name)}");
        try
        {
            build();
        }
        catch (Exception e)
        {
            // A failed build is only logged: the scene stays active with whatever was built, and
            // Loaded is still raised.
            Log.Error($"building scene '{scene.name}' failed: {e}");
        }
        Loaded?.Invoke(scene);
    }
}
