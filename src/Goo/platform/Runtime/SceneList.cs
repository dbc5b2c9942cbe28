/*
 * Holds two separate sets of scene builders: a list in which the order of Add calls fixes the
 * build indexes, starting at 0, and a dictionary of developer scenes found by name regardless of
 * case.
 */
namespace Goo.Platform;

/// <summary>The scenes by build index, plus developer scenes reachable only by name.</summary>
public sealed class SceneList
{
    private readonly List<(string Name, Action Build)> scenes = new();
    private readonly Dictionary<string, Action> developerScenes = new(StringComparer.OrdinalIgnoreCase);

    public int Count => scenes.Count;

    public SceneList Add(string name, Action build)
    {
        scenes.Add((name, build));
        return this;
    }

    public SceneList AddDeveloperScene(string name, Action build)
    {
        // A name already present, in whatever case, has its builder replaced.
        developerScenes[name] = build;
        return this;
    }

    public string NameOf(int buildIndex) => scenes[buildIndex].Name;

    internal Action BuilderOf(int buildIndex) => scenes[buildIndex].Build;

    internal bool TryGetDeveloperScene(string name, out Action build) => developerScenes.TryGetValue(name, out build!);

    public bool HasDeveloperScene(string name) => developerScenes.ContainsKey(name);
}
