using System.Numerics;
using Goo.Editor;
using Goo.Flow;
using Goo.Platform;

namespace Goo.Scenes;

/// <summary>
/// The game's scenes by build index — 0 the start, 1 the menu, 2 and up the levels in play order,
/// the last the loading scene — and the developer scenes reachable by name.
/// </summary>
public static class GameScenes
{
    public const string CatalogFile = "levels.json";

    /// <summary>Where the level files sit beside the executable.</summary>
    public static string LevelFolder => Path.Combine(AppContext.BaseDirectory, "levels");

    public static SceneList Create(GameSettings settings) => Create(LevelFolder);

    public static SceneList Create(string levelFolder)
    {
        var catalog = LevelLoader.LoadCatalog(Path.Combine(levelFolder, CatalogFile), out var error);
        if (catalog is null)
        {
            Log.Error($"levels not loaded: {error}");
            catalog = new LevelCatalog { levels = [], levelRange = 0 };
        }
        var scenes = new SceneList();
        scenes.Add("Start", WithSettings(StartScene.Build));
        scenes.Add("Menu", WithSettings(() => MenuScene.Build(catalog, LevelNames(levelFolder, catalog))));
        foreach (var file in catalog.levels)
        {
            var path = Path.Combine(levelFolder, file);
            scenes.Add(Path.GetFileNameWithoutExtension(file), WithSettings(() => BuildLevel(path, catalog)));
        }
        scenes.Add("Loading", WithSettings(LoadingScene.Build));
        scenes.AddDeveloperScene(MyLevelScene.Name, WithSettings(() => MyLevelScene.Build(catalog)));
        scenes.AddDeveloperScene(SandboxScene.Name, WithSettings(SandboxScene.Build));
        scenes.AddDeveloperScene(UiGalleryScene.Name, WithSettings(UiGalleryScene.Build));
        EditorSession.Catalog = catalog;
        scenes.AddDeveloperScene(EditorScene.Name, WithSettings(EditorScene.Build));
        return scenes;
    }

    /// <summary>
    /// How far the counters and buttons along the top of the menu and the levels reach down, in
    /// reference units (a row 140 high, 90 below the edge), with a little air under them.
    /// </summary>
    public const float TopBarHeight = 172f;

    /// <summary>
    /// Whichever scene a run starts in, the player's settings are in force before it is built, and
    /// a popup grown by the UI size stays between the top bar and the bottom banner.
    /// </summary>
    private static Action WithSettings(Action build) => () =>
    {
        PlayerSettings.EnsureApplied();
        UiSystem.Current.EdgeBars = (TopBarHeight, AdOverlay.BannerTop);
        UiSystem.Current.CornerUnderTopBar = Vector2.Zero;
        build();
    };

    /// <summary>
    /// The name each listed level file gives itself, for the level selection; a file without a
    /// readable name is named by its number (the level itself reports what is wrong when it opens).
    /// </summary>
    private static string[] LevelNames(string levelFolder, LevelCatalog catalog)
    {
        var names = new string[catalog.levels.Length];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = LevelLoader.ReadName(Path.Combine(levelFolder, catalog.levels[i])) ?? $"Level {i + 1}";
        }
        return names;
    }

    private static void BuildLevel(string path, LevelCatalog catalog)
    {
        // A run started straight in a level (--scene N) has seen no menu: it still logs in, so the
        // win pays its sat and raises the score as from the menu, and the menu finds it later.
        OnlineCanvas.EnsureController(GameServices.Settings);
        var level = LevelLoader.LoadLevel(path, out var error);
        if (level is null)
        {
            Log.Error($"level refused: {error}");
            BrokenLevelScene.Build(error ?? path);
            return;
        }
        new LevelScene(level, catalog).Build();
    }
}
