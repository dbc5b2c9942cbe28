/*
 * Checks that LevelWriter.Write turns a level into JSON text while keeping the layout of an older
 * text handed in with it. The usual path is to read a file's text, deserialize it with Read,
 * change the object, write it against the old text and compare the result. Exact string comparison
 * guards the layout, and Node trees compare the values alone. The remaining cases write without an
 * old text, or with one that cannot be parsed. The shipped files are only read, so the tests share
 * no changing state.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Goo.Scenes;

namespace Goo.Tests.Levels;

/// <summary>The level writer gives back a level's own file when nothing changed, and writes edits in the file's style.</summary>
public sealed class LevelWriterTests
{
    /// <summary>
    /// Cases come from the catalog itself, so a level added there is covered by both theories
    /// without a change here.
    /// </summary>
    public static TheoryData<string> ShippedLevels() =>
        new(LevelLoader.LoadCatalog(Path.Combine(GameScenes.LevelFolder, GameScenes.CatalogFile), out _)!.levels);

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void AShippedLevelSavedWithoutEditsIsTheSameFile(string file)
    {
        var text = File.ReadAllText(Path.Combine(GameScenes.LevelFolder, file));

        // The comparison is exact, so a changed space, line break or number spelling fails it even
        // when the values agree.
        Assert.Equal(text, LevelWriter.Write(Read(text), text));
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void AnEditedShippedLevelReadsBackAsEditedAndSavesStably(string file)
    {
        var text = File.ReadAllText(Path.Combine(GameScenes.LevelFolder, file));
        var level = Read(text);
        Edit(level);

        var saved = LevelWriter.Write(level, text);

        // The values must survive the trip whatever the layout; the saved text is the failure
        // message, so a broken file can be read in the test output.
        Assert.True(JsonNode.DeepEquals(Node(level), Node(Read(saved))), saved);
        // Saving again with the writer's own output as the old text must change nothing, or a file
        // would drift with each save.
        Assert.Equal(saved, LevelWriter.Write(Read(saved), saved));
        Assert.Null(LevelValidator.Check(Read(saved)));
        Assert.Equal(text.Contains("\r\n", StringComparison.Ordinal), saved.Contains("\r\n", StringComparison.Ordinal));
    }

    [Fact]
    public void AMovedBallChangesOnlyItsNumbers()
    {
        var text = Shipped("level01.json");
        var level = Read(text);
        level.balls[2].position = [0.25f, 1.5f];

        var saved = LevelWriter.Write(level, text);

        // The expected text is the old one with two numbers swapped. If the pattern were missing
        // from the file, the replacement would do nothing and the comparison would fail.
        Assert.Equal(text.Replace("{ \"id\": \"c\", \"position\": [0, 1.47]", "{ \"id\": \"c\", \"position\": [0.25, 1.5]", StringComparison.Ordinal), saved);
    }

    /// <summary>
    /// Each entry is cut out with its trailing comma and line break, so what remains is still valid
    /// JSON in the file's own layout.
    /// </summary>
    [Theory]
    [InlineData("level03.json", "    { \"points\": [[-18, -4], [18, -4], [18, 0], [-18, 0]] },\n")]
    [InlineData("level03.json", "    { \"id\": \"c\", \"position\": [0, 1.47], \"spawn\": true },\n")]
    [InlineData("level18.json", "    {\n      \"group\": \"rock\",\n      \"position\": [\n        4.4,\n        7.3\n      ]\n    },\n")]
    public void ADeletedEntryLeavesTheOthersAsTheyWereWritten(string file, string entry)
    {
        var text = Shipped(file);
        var level = Read(text);
        var gone = text.Replace(entry, "", StringComparison.Ordinal);
        // Without this check, a pattern that no longer matches the file would delete nothing and
        // the test would pass without testing a deletion.
        Assert.NotEqual(text, gone);

        // The level comes from the shortened text but the layout from the full one, so the writer
        // has to work out which entry is gone and keep the rest matched to their old spelling.
        var saved = LevelWriter.Write(Read(gone), text);

        Assert.Equal(gone, saved);
    }

    /// <summary>
    /// The expected piece starts at the comma after the last old ball and runs to the end of the
    /// list, once for a one-line layout and once for a spread-out one.
    /// </summary>
    [Theory]
    [InlineData("level01.json", ",\n    { \"id\": \"d\", \"position\": [1.5, 2], \"pinned\": true }\n  ],")]
    [InlineData("level10.json", ",\n    {\n      \"id\": \"d\",\n      \"position\": [\n        1.5,\n        2\n      ],\n      \"pinned\": true\n    }\n  ],")]
    public void AnAddedBallIsWrittenLikeTheBallsBeforeIt(string file, string added)
    {
        var text = Shipped(file);
        var level = Read(text);
        level.balls = [.. level.balls, new BallData { id = "d", position = [1.5f, 2f], pinned = true }];

        var saved = LevelWriter.Write(level, text);

        Assert.Contains(added, saved, StringComparison.Ordinal);
        // Taking the new ball out again must give back the old text, which proves that nothing
        // else moved.
        Assert.Equal(text, saved.Replace(added, "\n  ],", StringComparison.Ordinal));
    }

    [Fact]
    public void ANewPartIsWrittenInTheCompactStyleWhereTheFileHasNone()
    {
        var text = Shipped("level01.json");
        var level = Read(text);
        level.hurdles = [new HurdleData { type = "Gear", position = [3f, 4f], size = [1.5f, 1.5f], spin = -1.2f }];
        level.hint = null;

        var saved = LevelWriter.Write(level, text);

        // The match includes the neighbours, so it also fixes the place of the new part: after
        // "queen" and before "walls".
        Assert.Contains("  \"queen\": { \"position\": [0, 1.47], \"start\": \"c\", \"target\": \"a\" },\n  \"hurdles\": [\n    { \"type\": \"Gear\", \"position\": [3, 4], \"size\": [1.5, 1.5], \"spin\": -1.2 }\n  ],\n  \"walls\"", saved, StringComparison.Ordinal);
        Assert.DoesNotContain("hint", saved, StringComparison.Ordinal);
    }

    [Fact]
    public void ANewLevelIsWrittenCompactlyAndReadsBack()
    {
        var level = new LevelFile
        {
            name = "Mine · first",
            balls = [new BallData { id = "a", position = [0f, 0.26f], spawn = true, pinned = true }, new BallData { id = "b", position = [1.2f, 0.26f], spawn = true }],
            struts = [["a", "b"]],
            goal = new GoalData { position = [0f, 6f] },
            queen = new QueenData { position = [0f, 0.26f], start = "a", target = "b" },
            walls = [new WallData { wall = "Bottom", position = [0f, -5f], size = [40f, 1f] }],
        };

        var saved = LevelWriter.Write(level);

        // Values left unset, such as "pinned" on ball "b", must not appear. The literal's line
        // endings are normalised to "\n", so the result does not depend on how the source was
        // checked out.
        Assert.Equal(
            """
            {
              "name": "Mine · first",
              "balls": [
                { "id": "a", "position": [0, 0.26], "spawn": true, "pinned": true },
                { "id": "b", "position": [1.2, 0.26], "spawn": true }
              ],
              "struts": [["a", "b"]],
              "goal": { "position": [0, 6] },
              "queen": { "position": [0, 0.26], "start": "a", "target": "b" },
              "walls": [
                { "wall": "Bottom", "position": [0, -5], "size": [40, 1] }
              ]
            }

            """.ReplaceLineEndings("\n"), saved);
        Assert.True(JsonNode.DeepEquals(Node(level), Node(Read(saved))));
    }

    /// <summary>
    /// The cases hold what a plain rewrite would lose: a comment, a trailing comma and CRLF breaks,
    /// a number written as 2.7e2 instead of 270, and an escaped letter.
    /// </summary>
    [Theory]
    [InlineData("{\r\n  // a maker's note\r\n  \"name\": \"x\",\r\n  \"counter\": 12,\r\n}\r\n", "{\r\n  // a maker's note\r\n  \"name\": \"y\",\r\n  \"counter\": 12,\r\n}\r\n")]
    [InlineData("{ \"name\": \"x\", \"goal\": { \"facing\": 2.7e2 } }", "{ \"name\": \"y\", \"goal\": { \"facing\": 2.7e2 } }")]
    [InlineData("{\"name\":\"x\",\"hint\":\"caf\\u00e9\"}", "{\"name\":\"y\",\"hint\":\"caf\\u00e9\"}")]
    public void CommentsLineBreaksAndSpellingsOfTheOldTextAreKept(string text, string expected)
    {
        var level = Read(text);
        level.name = "y";

        Assert.Equal(expected, LevelWriter.Write(level, text));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{ \"name\": ")]
    [InlineData("{ \"name\" \"x\" }")]
    [InlineData("{ /* open")]
    [InlineData("[1, 2,, 3]")]
    [InlineData("DEEP")]
    public void AnOldTextThatIsNotJsonIsRefusedAndTheLevelWrittenAfresh(string text)
    {
        // An attribute argument must be a constant, so "DEEP" stands for 200,000 nested arrays
        // built here. The parser has to give up with null, since running out of stack would end
        // the whole test process.
        text = text == "DEEP" ? new string('[', 200_000) + new string(']', 200_000) : text;
        Assert.Null(JsonLayout.Parse(text));

        var level = new LevelFile { name = "fresh" };
        Assert.Equal(LevelWriter.Write(level), LevelWriter.Write(level, text));
    }

    /// <summary>One edit of each kind the editor makes: move, resize, add, delete, set and clear.</summary>
    private static void Edit(LevelFile level)
    {
        level.name += " (mine)";
        level.balls[0].position = [level.balls[0].position[0] + 0.1f, level.balls[0].position[1]];
        level.balls = [.. level.balls, new BallData { id = "added", position = [1f, 2f] }];
        level.struts = [.. level.struts, [level.balls[0].id, "added"]];
        // The first piece goes only where another remains: three pieces become the last two, while
        // a single piece stays.
        level.ground = level.ground.Length > 1 ? level.ground[1..] : level.ground;
        level.goal.facing = 90f;
        level.camera.orthographicSize += 0.5f;
        // The last mover is replaced by a changed copy and the ones before it are kept; a level
        // without movers skips this edit.
        level.movers = level.movers.Length > 0 ? [.. level.movers[..^1], level.movers[^1] with { speed = 0.7f, color = "#102030" }] : level.movers;
        level.hurdles = [.. level.hurdles, new HurdleData { type = "Spicke", position = [2f, -1f], size = [2f, 0.5f], rotation = 45f }];
        level.anchors = [];
        level.counter = 12;
        level.hint = null;
    }

    private static string Shipped(string file) => File.ReadAllText(Path.Combine(GameScenes.LevelFolder, file));

    /// <summary>
    /// The context's options must accept comments and trailing commas, because one of the cases
    /// above contains both.
    /// </summary>
    private static LevelFile Read(string text) => JsonSerializer.Deserialize(text, LevelJsonContext.Default.LevelFile)!;

    private static JsonNode Node(LevelFile level) => JsonSerializer.SerializeToNode(level, LevelJsonContext.Default.LevelFile)!;
}
