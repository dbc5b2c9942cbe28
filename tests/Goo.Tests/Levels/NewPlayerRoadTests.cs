using System.Text.Json;
using Goo.Flow;
using Goo.Platform;
using Goo.Scenes;

namespace Goo.Tests.Levels;

/// <summary>The recorded road of a new player, played offline through the real host from the start scene (online, a first start asks for a name; the online road covers that).</summary>
public sealed class NewPlayerRoadTests : IDisposable
{
    private readonly TempFolder data = new();

    public void Dispose() => data.Dispose();

    [Fact]
    public void ANewPlayerAcceptsConsentPlaysTheFirstLevelAndGoesOnToTheSecond()
    {
        var replay = Path.Combine(GameScenes.LevelFolder, "solutions", "new-player.replay");
        int exit;
        IReadOnlyList<string> lines;
        using (var log = new LogCapture())
        {
            exit = GameHost.Run(["--headless", "--backend", "off", "--replay", replay, "--frames", "8000", "--data-dir", data.Path], GooIdentity.Game, GameScenes.Create);
            lines = log.All;
        }

        Assert.Equal(0, exit);
        var road = lines.Where(l => l.StartsWith("scene: ", StringComparison.Ordinal) || l is "game state: LevelCompleted" or "game state: NextLevel").ToList();
        var loading = $"scene: {LevelLoader.LoadCatalog(Path.Combine(GameScenes.LevelFolder, GameScenes.CatalogFile), out _)!.levels.Length + 2}";
        Assert.Equal(["scene: 0", loading, "scene: 1", loading, "scene: 2", "game state: LevelCompleted", "game state: NextLevel", loading, "scene: 3"], road);
        Assert.Equal("game state: Started", lines.Last(l => l.StartsWith("game state: ", StringComparison.Ordinal)));

        using var saved = JsonDocument.Parse(File.ReadAllText(data.File("prefs.json")));
        var ints = saved.RootElement.GetProperty("ints");
        Assert.Equal(2, ints.GetProperty("ConsentPopUp").GetInt32());
        Assert.Equal(1, ints.GetProperty("CompleteLevels").GetInt32());
        // A new player starts with 20 energy; the first level and the next one cost 4 each.
        Assert.Equal(12, ints.GetProperty("CurrEnergy").GetInt32());
    }
}
