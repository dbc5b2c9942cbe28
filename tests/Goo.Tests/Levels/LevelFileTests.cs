using Goo.Scenes;

namespace Goo.Tests.Levels;

/// <summary>Level files that break a rule are refused with one line naming the file, the field and the reason.</summary>
public sealed class LevelFileTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "goo-levels-" + Guid.NewGuid().ToString("N"));

    public LevelFileTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("\"name\": null", "name: is missing")]
    [InlineData("\"balls\": null", "balls: is missing")]
    [InlineData("\"struts\": [[\"a\", \"zz\"]]", "struts[0]: must name two different balls")]
    [InlineData("\"goo\": { \"radius\": 0.25, \"lineRange\": 0.3 }", "goo.lineRange")]
    [InlineData("\"counter\": 41", "counter: must lie between 0 and 40")]
    [InlineData("\"ground\": [{ \"points\": [[0, 0], [1, 0], [0.5, 1], [0.5, 0.2]] }]", "ground[0].points: the outline is not convex")]
    [InlineData("\"surprise\": 1", "surprise")]
    public void ABrokenLevelIsRefusedWithTheFieldAndTheReason(string change, string expected)
    {
        var path = Path.Combine(folder, "broken.json");
        File.WriteAllText(path, Level(change));

        Assert.Null(LevelLoader.LoadLevel(path, out var error));
        Assert.StartsWith("broken.json: ", error);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void TheShippedLevelsAllPassTheirChecks()
    {
        var catalog = LevelLoader.LoadCatalog(Path.Combine(GameScenes.LevelFolder, GameScenes.CatalogFile), out var error);
        Assert.True(catalog is not null, error);
        foreach (var file in catalog!.levels)
        {
            Assert.True(LevelLoader.LoadLevel(Path.Combine(GameScenes.LevelFolder, file), out error) is not null, error);
        }
    }

    /// <summary>A small valid level with one property replaced or added.</summary>
    private static string Level(string change)
    {
        var parts = new Dictionary<string, string>
        {
            ["name"] = "\"name\": \"test\"",
            ["balls"] = "\"balls\": [{ \"id\": \"a\", \"position\": [0, 0], \"spawn\": true }, { \"id\": \"b\", \"position\": [1, 0] }]",
            ["struts"] = "\"struts\": [[\"a\", \"b\"]]",
            ["queen"] = "\"queen\": { \"position\": [0, 0], \"start\": \"a\", \"target\": \"b\" }",
        };
        var key = change[1..change.IndexOf('"', 1)];
        parts[key] = change;
        return "{ " + string.Join(", ", parts.Values) + " }";
    }
}
