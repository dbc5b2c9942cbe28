/*
 * Opens the menu's level map on an in-memory store holding a chosen count of completed levels,
 * then checks the tiles, or clicks one and follows the scene load. The rig is kept in a field so
 * that Dispose can release it after each case.
 */
using Goo.Flow;
using Goo.Platform;
using Goo.Scenes;

namespace Goo.Tests.Levels;

/// <summary>The menu's map of the cycle over the shipped level list.</summary>
public sealed class LevelSelectTests : IDisposable
{
    private MenuRig? menu;

    public void Dispose() => menu?.Dispose();

    [Theory]
    // A new player: the first level is next.
    [InlineData(0, 0)]
    [InlineData(7, 7)]
    [InlineData(19, 19)]
    // A finished cycle (or a count past it) starts again at the first level.
    [InlineData(20, 0)]
    [InlineData(25, 0)]
    public void EveryLevelHasATileAndOnlyTheNextOnePlays(int completed, int next)
    {
        var map = OpenLevelSelection(completed);

        Assert.Equal(20, map.tiles.Count);
        for (var i = 0; i < map.tiles.Count; i++)
        {
            Assert.Equal(i == next, map.tiles[i].interactable);
            var caption = map.tiles[i].transform.Find("Caption")!.gameObject.GetComponent<UiLabel>()!.text;
            // Ticks follow the next level, not the stored count: with 20 completed, next is 0 and
            // no tile is ticked.
            Assert.Equal(i < next, caption.EndsWith('\u2713'));
        }
        var label = map.GetComponent<NextLevelLabel>()!.label!.text;
        Assert.StartsWith($"{next + 1} · ", label);
    }

    [Fact]
    public void PressingTheNextTileSpendsEnergyAndOpensThatLevel()
    {
        var map = OpenLevelSelection(4);
        var loaded = new List<int>();
        // Subscribed before the click so that the load cannot be missed.
        menu!.Engine.SceneLoaded += s => loaded.Add(s.buildIndex);

        map.tiles[4].Click();
        menu.Engine.StepFrames(200);

        Assert.Equal(16, Prefs.GetInt(Constant.CurrEnergy, -1));
        // Tile 4 is level 5, which is scene 6.
        Assert.Equal(6, Prefs.GetInt(Constant.LoadedSceneIndex, -1));
        Assert.Contains(6, loaded);
    }

    private LevelMap OpenLevelSelection(int completed)
    {
        var store = KeyValueStore.InMemory();
        // The count is stored before the menu is built on that store.
        store.SetInt(Constant.CompleteLevels, completed);
        menu = new MenuRig(store);
        MenuRig.Menu.mainMenu!.Play();
        menu.Engine.StepFrames(5);
        return MenuRig.Menu.levelSelection!.GetComponent<LevelMap>()!;
    }
}
