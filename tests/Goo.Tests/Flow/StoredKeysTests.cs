/*
 * Checks what a level load or a fresh start reads from Prefs and writes back, plus the small
 * parsers for flags and store links. The level test goes through LevelRun and loads the same scene
 * twice. The two counter tests build a one-scene engine by hand, swap in an in-memory store, load
 * the scene and then call InitGameData. Prefs.Store and the run singletons are static, so those
 * two reset the singletons at both ends to keep state from leaking between tests.
 */
using Goo.Flow;
using Goo.Platform;
using Goo.Rewards;
using Goo.Scenes;

namespace Goo.Tests.Flow;

/// <summary>The stored keys a level reads and writes on its first and later loads, and the shared counters' defaults.</summary>
public sealed class StoredKeysTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void TheFirstLoadGrantsTheLevelsGooAndALaterLoadOnlyReadsTheStock(int buildIndex)
    {
        // The default stock is 20 and the level grants 8, hence 28. Build index 3 is level 2, past
        // the range of 1, and it still gets the 8 of the first slot, not the 0 of the second.
        var catalog = new LevelCatalog { levels = ["yard.json"], gooInLevel = [8, 0], levelRange = 1 };
        using var run = LevelRun.Start("yard", catalog: catalog, buildIndex: buildIndex, store: _ => { });
        var key = "LevelLoadedFirstTime" + buildIndex;

        Assert.Equal((20, 28, 0), (run.Data.currEnergy, run.Data.totalBlackGoo, run.Data.completeLevels));
        // The fallback of -1 tells a missing key apart from a stored 0.
        Assert.Equal(28, Prefs.GetInt("TotalBlackGoo", -1));
        Assert.Equal(1, Prefs.GetInt(key, -1));
        Assert.True(run.Data.isLevelLoadedFirstTime);
        Assert.Equal(buildIndex - 1, run.Data.currentLevel);
        Assert.Equal(28, run.Data.totalGooOnLevelStart);
        Assert.Contains("CurrentLvl " + (buildIndex - 1), run.LogLines);

        // Store and memory are made to disagree. Ending on 7 shows that the reload takes the
        // stored count: 99 would mean memory won, and 15 that the 8 was granted again.
        Prefs.SetInt("TotalBlackGoo", 7);
        run.Data.totalBlackGoo = 99;
        SceneManager.LoadScene(buildIndex);
        // The reload replaces the game manager, so the wait checks that the current one exists
        // before it reads its state.
        run.StepUntil(() => LevelRun.Exists(GameManager.GM) && GameManager.GM!.gameState == GameManager.GameState.Started, 10);
        run.Step(60);

        Assert.False(run.Data.isLevelLoadedFirstTime);
        Assert.Equal(7, run.Data.totalBlackGoo);
        Assert.Equal(7, Prefs.GetInt("TotalBlackGoo", -1));
        Assert.Equal(1, Prefs.GetInt(key, -1));
        // The level start ran once per load, and granted goo only the first time.
        Assert.Equal(2, run.LogLines.Count(l => l.StartsWith("isLevelLoadedFirstTime", StringComparison.Ordinal)));
        Assert.Single(run.LogLines, l => l.StartsWith("CurrentLvl", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false, 20, 20, 4, 4, 5)]
    [InlineData(true, 9, 11, 3, 2, 6)]
    public void AFreshInstallLoadsTheDefaultsOfGameDataOrOfTheMenuPanels(bool inMenu, int energy, int goo, int buyEnergy, int deductEnergy, int buyGoo)
    {
        RunSingletons.Reset();
        Prefs.Store = KeyValueStore.InMemory();
        GameData? data = null;
        var scenes = new SceneList().Add("Menu", () =>
        {
            data = new GameObject("GameData").AddComponent<GameData>();
            // The panel values all differ from the built-in defaults, so the expected numbers show
            // which source was used.
            if (inMenu)
            {
                var menu = new GameObject("MenuCanvas");
                menu.SetActive(false);
                var canvas = menu.AddComponent<MenuCanvasManager>();
                canvas.energySystem = menu.AddComponent<EnergySystem>();
                canvas.energySystem.totalEnergyRange = 9;
                canvas.energySystem.buyEnergyAmount = 3;
                canvas.energySystem.deductEnergyAmount = 2;
                canvas.gooTimeReward = menu.AddComponent<GooTimeReward>();
                canvas.gooTimeReward.defaultBlackGoo = 11;
                canvas.gooTimeReward.buyGooAmount = 6;
                // The canvas stays inactive, so the static reference is set by hand for
                // InitGameData to find the panels.
                MenuCanvasManager.MC = canvas;
            }
        });
        using var engine = new Engine(new EngineOptions { Scenes = scenes });
        engine.LoadFirstScene(0);

        data!.InitGameData();

        Assert.Equal((energy, goo, 0), (data.currEnergy, data.totalBlackGoo, data.completeLevels));
        Assert.Equal((buyEnergy, deductEnergy, buyGoo), (data.buyEnergyAmount, data.deductEnergyAmount, data.buyGooAmount));
        // These three stay at 20 in both cases: the menu's 9 and 11 feed the current counts, not
        // the ranges or the default held by GameData.
        Assert.Equal((20, 20, 20), (data.totalEnergyRange, data.defaultBlackGoo, data.levelRange));
        RunSingletons.Reset();
    }

    [Fact]
    public void ANegativeStoredCountIsReadAndKeptAsZeroWithAWarningAndTheOthersStayAsStored()
    {
        RunSingletons.Reset();
        Prefs.Store = KeyValueStore.InMemory();
        Prefs.SetInt(Constant.CurrEnergy, -5);
        Prefs.SetInt(Constant.TotalBlackGoo, 17);
        // The lowest int has no positive counterpart, so a repair that merely flipped the sign
        // would not pass.
        Prefs.SetInt(Constant.CompleteLevels, int.MinValue);
        GameData? data = null;
        var scenes = new SceneList().Add("Menu", () => data = new GameObject("GameData").AddComponent<GameData>());
        using var engine = new Engine(new EngineOptions { Scenes = scenes });
        engine.LoadFirstScene(0);
        // Capture starts after the scene has loaded, so the two warnings counted below come from
        // InitGameData, one for each negative key.
        using var log = new LogCapture();

        data!.InitGameData();

        Assert.Equal((0, 17, 0), (data.currEnergy, data.totalBlackGoo, data.completeLevels));
        // The repaired zeros must also be in the store, otherwise the next start would meet the
        // same negative counts.
        Assert.Equal((0, 17, 0), (Prefs.GetInt(Constant.CurrEnergy, -1), Prefs.GetInt(Constant.TotalBlackGoo, -1), Prefs.GetInt(Constant.CompleteLevels, -1)));
        Assert.Equal(2, log.Warnings.Count);
        Assert.Contains(log.Warnings, w => w.Contains("'CurrEnergy' is -5", StringComparison.Ordinal));
        Assert.Contains(log.Warnings, w => w.Contains("'CompleteLevels'", StringComparison.Ordinal));
        RunSingletons.Reset();
    }

    /// <summary>
    /// A stored 2 reads as false, so a flag is not simply "anything but zero".
    /// </summary>
    [Theory]
    [InlineData(2, false, 1)]
    [InlineData(1, true, 0)]
    [InlineData(0, false, 1)]
    public void FlagsStoredAsIntegers(int stored, bool parsed, int notBool)
    {
        Assert.Equal(parsed, BooleanParser.BoolParse(stored));
        Assert.Equal(notBool, BooleanParser.NotBool(stored));
        Assert.Equal(BooleanParser.IntParse(parsed), 1 - BooleanParser.NotBool(parsed));
    }

    [Fact]
    public void StoreIdsComeOutOfStoreLinks()
    {
        var template = GameId.androidTemplate;
        Assert.Equal("", GameId.AndroidID(template));
        // The template has an open slot between "id=" and "&". Filling it shows that the id is cut
        // out without the text on either side.
        Assert.Equal("com.example.game", GameId.AndroidID(template.Replace("id=&", "id=com.example.game&", StringComparison.Ordinal)));
        Assert.Equal("123456", GameId.IOS_ID("https://apps.example/app/name/id123456"));
        // A last segment without the "id" prefix comes back whole, while "id123456" loses its
        // prefix.
        Assert.Equal("listing", GameId.IOS_ID("https://apps.example/app/listing"));
    }
}
