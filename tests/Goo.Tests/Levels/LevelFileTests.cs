/*
 * Writes level files and level lists to a temporary folder and checks what the loader returns:
 * null with one error line for bad input, an object for good input. Level builds a small valid
 * level and replaces, adds or leaves out a single property, so a refusal can be put down to that
 * one change. The same loader must also accept the shipped list and each level named in it.
 */
using Goo.Scenes;

namespace Goo.Tests.Levels;

/// <summary>Level files that break a rule are refused with one line naming the file, the field and the reason.</summary>
public sealed class LevelFileTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Each row gives one whole property and a part of the error it must cause; the part may stop
    /// at the field name where the wording after it does not matter. Fields inside lists are named
    /// by index from zero, as in struts[0]. The value 41 for the counter is one past its upper
    /// limit of 40. The ground outline turns left at (1, 0) and (0.5, 1) but right at (0.5, 0.2),
    /// so it is not convex.
    /// </summary>
    [Theory]
    [InlineData("\"name\": null", "name: is missing")]
    [InlineData("\"name\": \"  \"", "name: is empty")]
    [InlineData("\"balls\": null", "balls: is missing")]
    [InlineData("\"struts\": [[\"a\", \"zz\"]]", "struts[0]: must name two different balls")]
    [InlineData("\"goo\": { \"radius\": 0.25, \"lineRange\": 0.3 }", "goo.lineRange")]
    [InlineData("\"sleepers\": { \"spawnAt\": [null] }", "sleepers.spawnAt: '' must name balls")]
    [InlineData("\"counter\": 41", "counter: must lie between 0 and 40")]
    [InlineData("\"hurdles\": [{ \"type\": \"Gear\", \"move\": { \"movementAxis\": \"Z_Axis\" } }]", "hurdles[0].move: needs movementAxis X_Axis or Y_Axis")]
    [InlineData("\"ground\": [{ \"points\": [[0, 0], [1, 0], [0.5, 1], [0.5, 0.2]] }]", "ground[0].points: the outline is not convex")]
    [InlineData("\"surprise\": 1", "surprise")]
    [InlineData("\"walls\": [{ \"wall\": \"Left\", \"position\": [0, -5], \"size\": [1, 1] }]", "walls: needs a Bottom wall")]
    [InlineData("\"balls\": [{ \"id\": \"a\", \"position\": [1e30, 0], \"spawn\": true }, { \"id\": \"b\", \"position\": [1, 0] }]", "balls[0].position: needs two numbers within")]
    [InlineData("\"goal\": { \"position\": [0, -1001] }", "goal.position")]
    [InlineData("\"walls\": [{ \"wall\": \"Bottom\", \"position\": [0, -5], \"size\": [1e30, 1] }]", "walls[0]: needs a position")]
    [InlineData("\"hurdles\": [{ \"type\": \"Gear\", \"position\": [3, 3], \"size\": [1, 1], \"spin\": 1e30 }]", "hurdles[0]: rotation and spin")]
    [InlineData("\"goo\": { \"lineRange\": 1e30 }", "goo.lineRange: must be at most")]
    [InlineData("\"goo\": { \"minimumJoints\": 1000000000 }", "goo.minimumJoints")]
    [InlineData("\"goo\": { \"completeTime\": 3e38 }", "goo.completeTime")]
    [InlineData("\"camera\": { \"orthographicSize\": 1e30 }", "camera: orthographicSize")]
    [InlineData("\"camera\": { \"minX\": -1e30 }", "camera: position and bounds")]
    [InlineData("\"movers\": [{ \"kind\": \"loop\", \"shape\": \"dragon\" }]", "movers[0].shape: 'dragon' is not")]
    [InlineData("\"movers\": [{ \"kind\": \"loop\", \"color\": \"pink\" }]", "movers[0].color: 'pink' is not a colour")]
    [InlineData("\"movers\": [{ \"kind\": \"rotate\", \"speed\": 1e30 }]", "movers[0]: delta, speed")]
    [InlineData("\"theme\": { \"skyTop\": \"#12345\" }", "theme.skyTop")]
    [InlineData("\"ground\": [{ \"points\": [[0, 0], [1, 0], [0, 1]], \"color\": \"#zzzzzz\" }]", "ground[0].color")]
    public void ABrokenLevelIsRefusedWithTheFieldAndTheReason(string change, string expected)
    {
        var path = folder.File("broken.json");
        File.WriteAllText(path, Level(change));

        Assert.Null(LevelLoader.LoadLevel(path, out var error));
        // The error opens with the bare file name, not with the full path that was passed in.
        Assert.StartsWith("broken.json: ", error);
        Assert.Contains(expected, error);
    }

    /// <summary>
    /// A part that is absent gets the same wording as one set to null, and here the whole line is
    /// compared, so no further text may follow.
    /// </summary>
    [Theory]
    [InlineData("goal")]
    [InlineData("walls")]
    [InlineData("name")]
    public void ALevelWithoutARequiredPartIsRefused(string part)
    {
        var path = folder.File("broken.json");
        File.WriteAllText(path, Level(null, without: part));

        Assert.Null(LevelLoader.LoadLevel(path, out var error));
        Assert.Equal($"broken.json: {part}: is missing", error);
    }

    [Fact]
    public void ListsLongerThanAnyRealLevelAreRefusedBeforeTheSceneIsBuilt()
    {
        // One ball more than the limit. The ids all differ, so a duplicate id cannot be the cause.
        // The balls share one position and none is a spawn ball, yet the exact message asks for
        // the count, so the length has to be checked ahead of such rules.
        var balls = string.Join(", ", Enumerable.Range(0, LevelLimits.Balls + 1).Select(i => $"{{ \"id\": \"x{i}\", \"position\": [0, 0] }}"));
        var path = folder.File("broken.json");
        File.WriteAllText(path, Level($"\"balls\": [{balls}]"));

        Assert.Null(LevelLoader.LoadLevel(path, out var error));
        Assert.Equal($"broken.json: balls: {LevelLimits.Balls + 1} entries, more than {LevelLimits.Balls}", error);
    }

    /// <summary>
    /// The same idea for the list of levels. In [8, 0, -1] the error names index 2, which shows
    /// that 0 is allowed. A cost of 25 energy is refused against a cap of 20 that the row does not
    /// set itself.
    /// </summary>
    [Theory]
    [InlineData("\"defaultBlackGoo\": 2147483647", "defaultBlackGoo: must lie between 0 and")]
    [InlineData("\"gooInLevel\": [2147483647]", "gooInLevel[0]: must lie between 0 and")]
    [InlineData("\"gooInLevel\": [8, 0, -1]", "gooInLevel[2]: must lie between 0 and")]
    [InlineData("\"deductEnergyAmount\": 25", "deductEnergyAmount: a level costs 25 energy, more than the cap totalEnergyRange 20")]
    [InlineData("\"buyGooAmount\": 2147483647", "buyGooAmount: must lie between 0 and")]
    [InlineData("\"totalEnergyRange\": 0", "totalEnergyRange: must lie between 1 and")]
    [InlineData("\"levels\": [\"../secret.json\"], \"levelRange\": 1", "levels: must be a list of file names")]
    public void ABrokenLevelListIsRefusedWithTheFieldAndTheReason(string change, string expected)
    {
        var path = folder.File("levels.json");
        // The change is appended to a valid list. The row that gives levels again therefore
        // repeats a property, and it relies on the later value being the one that counts.
        File.WriteAllText(path, "{ \"levels\": [\"a.json\"], \"levelRange\": 1, " + change + " }");

        Assert.Null(LevelLoader.LoadCatalog(path, out var error));
        Assert.StartsWith("levels.json: ", error);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void TheShippedLevelsAllPassTheirChecks()
    {
        var catalog = LevelLoader.LoadCatalog(Path.Combine(GameScenes.LevelFolder, GameScenes.CatalogFile), out var error);
        // The loader's error is passed as the message of the check, so a failure tells which file
        // and field were refused.
        Assert.True(catalog is not null, error);
        foreach (var file in catalog.levels)
        {
            // The out variable is used again for each file, so the message belongs to the level
            // that failed. The first bad level ends the test.
            Assert.True(LevelLoader.LoadLevel(Path.Combine(GameScenes.LevelFolder, file), out error) is not null, error);
        }
    }

    /// <summary>A small valid level with one property replaced or added, or one left out.</summary>
    private static string Level(string? change, string? without = null)
    {
        // Each key is the name of the property and each value its full text. The two have to
        // agree, because a change finds the entry it replaces by name.
        var parts = new Dictionary<string, string>
        {
            ["name"] = "\"name\": \"test\"",
            ["balls"] = "\"balls\": [{ \"id\": \"a\", \"position\": [0, 0], \"spawn\": true }, { \"id\": \"b\", \"position\": [1, 0] }]",
            ["struts"] = "\"struts\": [[\"a\", \"b\"]]",
            ["goal"] = "\"goal\": { \"position\": [0, 10] }",
            ["queen"] = "\"queen\": { \"position\": [0, 0], \"start\": \"a\", \"target\": \"b\" }",
            ["walls"] = "\"walls\": [{ \"wall\": \"Bottom\", \"position\": [0, -5], \"size\": [20, 1] }]",
        };
        if (change is not null)
        {
            // The key is what stands between the first two quotes. In "goo": { ... } the closing
            // quote is at index 4, so [1..4] gives goo, which is not in the table and is added; a
            // change to balls replaces the entry already there. The text must begin with a quote,
            // or the key comes out wrong.
            parts[change[1..change.IndexOf('"', 1)]] = change;
        }
        if (without is not null)
        {
            parts.Remove(without);
        }
        return "{ " + string.Join(", ", parts.Values) + " }";
    }
}
