/*
 * Parses small plan texts with LevelPlan.Parse and checks the resulting steps or the error, then
 * loads the plan file of each level in the campaign's catalog.
 */
using System.Numerics;
using Goo.Tools;

namespace Goo.Tests.Levels;

/// <summary>The solution bot's plan files: spots in order, waits, comments, and lines it cannot read named by number.</summary>
public sealed class LevelPlanTests
{
    [Fact]
    public void SpotsAndWaitsAreReadInOrderPastCommentsAndBlankLines()
    {
        // A step without "wait" gets a wait of 0, and a comment may also follow a step on its
        // line.
        var plan = LevelPlan.Parse("# a tower\n-0.7 2.6\n\n0.7 2.6 wait 40  # after the gear\n", "t.plan");

        Assert.Equal([new PlanStep(new Vector2(-0.7f, 2.6f), 0), new PlanStep(new Vector2(0.7f, 2.6f), 40)], plan.Steps);
    }

    /// <summary>
    /// A decimal comma, a wait without a number, an unknown word, NaN and a negative wait each stop
    /// the parse. A plan without spots is an error of the whole file, so no line number follows.
    /// </summary>
    [Theory]
    [InlineData("1 2\n1,5 2\n", "t.plan:2:")]
    [InlineData("1 2 wait\n", "t.plan:1:")]
    [InlineData("1 2 pause 3\n", "t.plan:1:")]
    [InlineData("NaN 2\n", "t.plan:1:")]
    [InlineData("1 2 wait -3\n", "t.plan:1:")]
    [InlineData("# only a comment\n", "t.plan: the plan has no spot")]
    public void ALineThatIsNotASpotIsNamedWithItsNumber(string text, string expected)
    {
        var error = Assert.Throws<FormatException>(() => LevelPlan.Parse(text, "t.plan"));
        Assert.StartsWith(expected, error.Message);
    }

    [Fact]
    public void EveryListedLevelHasAPlan()
    {
        var campaign = new Campaign(Goo.Scenes.GameScenes.LevelFolder);
        for (var level = 1; level <= campaign.Catalog.levels.Length; level++)
        {
            Assert.NotEmpty(LevelPlan.Load(campaign.PlanPath(level)).Steps);
        }
    }
}
