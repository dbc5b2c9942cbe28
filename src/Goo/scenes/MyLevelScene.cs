using Goo.Flow;
using Goo.Platform;

namespace Goo.Scenes;

/// <summary>
/// Plays one of the player's own levels, chosen under "My levels": outside the campaign, on a
/// scratch save, so it neither costs nor earns anything of the player's game but its own win.
/// </summary>
public static class MyLevelScene
{
    public const string Name = "my-level";

    private static string? chosen;

    /// <summary>True from the moment a level of the player's own opens until the menu has shown the list again.</summary>
    public static bool ReturnToList { get; private set; }

    public static void Play(string fileName)
    {
        chosen = fileName;
        ReturnToList = true;
        SceneManager.LoadScene(Name);
    }

    /// <summary>Says the menu has taken the way back to the list.</summary>
    public static void ListShown() => ReturnToList = false;

    public static void Build(LevelCatalog catalog)
    {
        var library = LevelLibrary.OfThisRun;
        if (chosen is null || library is null)
        {
            BrokenLevelScene.Build("No level of your own was chosen: pick one under My levels.");
            return;
        }
        var draft = library.Open(chosen, out var error);
        var problem = error ?? (draft is not null && LevelValidator.Check(draft.Level) is { } rule ? $"{chosen}: {rule}" : null);
        if (draft is null || problem is not null)
        {
            Log.Error($"my levels: refused {problem}");
            BrokenLevelScene.Build(problem ?? chosen);
            return;
        }
        // Every way out of the level leads to the menu; the scratch save would keep a way written inside it.
        Prefs.SetInt(Constant.LoadedSceneIndex, 1);
        new GameObject("ScratchSave").AddComponent<ScratchSave>();
        new GameObject("MyLevelRun").AddComponent<MyLevelRun>().fileName = chosen;
        new LevelScene(draft.Level, catalog) { OwnScene = Name }.Build();
    }
}
