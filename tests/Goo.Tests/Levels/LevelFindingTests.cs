/*
 * Runs one deliberately broken level through LevelValidator.Findings and compares the findings, in
 * order, by part, index, position and the start of the message. The JSON text in Broken is shared:
 * the first test reads it whole, while the others swap one fragment of it before reading. Read
 * deserialises the text into a LevelFile without checking any rules, so null entries and wrong
 * values get as far as the validator.
 */
using System.Numerics;
using System.Text.Json;
using Goo.Scenes;

namespace Goo.Tests.Levels;

/// <summary>Every broken rule of a level is found, each naming the element it is about and where it is, so the editor can show it there.</summary>
public sealed class LevelFindingTests
{
    /// <summary>
    /// The tests below replace the counter and sleepers fragments by exact text, spacing included.
    /// If those lines are reworded here, the replacements must follow, or they change nothing.
    /// </summary>
    private const string Broken = """
        {
          "name": "broken",
          "ground": [{ "points": [[0, 0], [1, 0], [2, 0]] }, { "points": [[5, 5], [6, 5], [6, 6]], "color": "red" }],
          "balls": [
            { "id": "a", "position": [0, 0], "spawn": true },
            { "id": "b", "position": [1, 0] },
            { "id": "b", "position": [4, 4] },
            { "id": "far", "position": [2000, 0] }
          ],
          "struts": [["a", "b"], ["a", "ghost"], ["a"]],
          "goal": { "position": [0, 10], "facing": 999 },
          "queen": { "position": [0, 0], "start": "a", "target": "b" },
          "anchors": [{ "group": "", "position": [7, 8] }],
          "hurdles": [{ "type": "Lava", "position": [3, 3] }, { "type": "Gear", "position": [9, 9], "size": [1, 1] }],
          "walls": [{ "wall": "Left", "position": [-5, 0], "size": [1, 10] }],
          "movers": [{ "kind": "loop", "shape": "dragon", "position": [2, 2] }],
          "sleepers": { "spawnAt": ["b", null] },
          "counter": 50
        }
        """;

    [Fact]
    public void EachBrokenElementIsNamedWithItsPartIndexAndPlace()
    {
        // Findings come in the validator's own order, not that of the JSON: the goal's facing
        // comes before the ground, and the counter last. Index -1 stands for a part without a
        // numbered element, and a null position for one with no usable place, such as the ball at
        // x 2000. Both struts report (0, 0), where their first ball 'a' stands.
        var findings = LevelValidator.Findings(Read(Broken));

        (LevelPart, int, Vector2?, string)[] expected =
        [
            (LevelPart.Ball, 2, new Vector2(4, 4), "balls[2].id: 'b' is used twice"),
            (LevelPart.Ball, 3, null, "balls[3].position: needs two numbers within"),
            (LevelPart.Strut, 1, Vector2.Zero, "struts[1]: must name two different balls"),
            (LevelPart.Strut, 2, Vector2.Zero, "struts[2]: must name two different balls"),
            (LevelPart.Goal, -1, new Vector2(0, 10), "goal.facing: must lie within"),
            (LevelPart.Ground, 1, new Vector2(5, 5), "ground[1].color: 'red' is not a colour"),
            (LevelPart.Ground, 0, Vector2.Zero, "ground[0].points: points 0..2 lie on one line"),
            (LevelPart.Anchor, 0, new Vector2(7, 8), "anchors[0]: needs a group name"),
            (LevelPart.Hurdle, 0, new Vector2(3, 3), "hurdles[0].type: 'Lava' is not Spicke, Gear or Water"),
            (LevelPart.Wall, -1, null, "walls: needs a Bottom wall"),
            (LevelPart.Mover, 0, new Vector2(2, 2), "movers[0].shape: 'dragon' is not"),
            (LevelPart.Sleepers, 1, null, "sleepers.spawnAt: '' must name balls"),
            (LevelPart.Goal, -1, new Vector2(0, 10), "counter: must lie between 0 and 40"),
        ];
        // Comparing the counts first makes an extra finding fail and keeps the loop inside the
        // list.
        Assert.Equal(expected.Length, findings.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            var (part, index, at, message) = expected[i];
            Assert.Equal((part, index, at), (findings[i].Part, findings[i].Index, findings[i].Position));
            // Only the start is compared, so the limits quoted later in a message can change
            // freely.
            Assert.StartsWith(message, findings[i].Message, StringComparison.Ordinal);
        }
        // Check gives just the first finding's message.
        Assert.Equal(findings[0].Message, LevelValidator.Check(Read(Broken)));
    }

    [Theory]
    [InlineData("\"goal\": null", "goal: is missing")]
    [InlineData("\"balls\": [null]", "balls[0]: is missing")]
    [InlineData("\"walls\": [{ \"wall\": null }]", "walls[].wall: is missing")]
    public void ALevelWithoutItsShapeStopsAtThat(string change, string expected)
    {
        // The fragment goes in at the end of the object, where it repeats an earlier key.
        // System.Text.Json keeps the last value, so the goal ends up null although a full one
        // stands above it.
        var text = Broken.Replace("\"counter\": 50", change, StringComparison.Ordinal);

        var findings = LevelValidator.Findings(Read(text));

        // A missing piece of the shape is reported alone, although the text still breaks many
        // other rules.
        Assert.Equal(new LevelFinding(LevelPart.Level, -1, null, expected), Assert.Single(findings));
    }

    [Fact]
    public void ASleeperOnANullBallIsRefusedRatherThanBuilt()
    {
        // The null moves from index 1 to index 0, so the finding's index has to follow it.
        var text = Broken.Replace("\"sleepers\": { \"spawnAt\": [\"b\", null] }", "\"sleepers\": { \"spawnAt\": [null] }", StringComparison.Ordinal);

        Assert.Contains(LevelValidator.Findings(Read(text)), f => f.Part == LevelPart.Sleepers && f.Index == 0);
    }

    private static LevelFile Read(string text) => JsonSerializer.Deserialize(text, LevelJsonContext.Default.LevelFile)!;
}
