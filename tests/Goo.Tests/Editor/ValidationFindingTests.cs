/*
 * Breaks a valid level in one named way at a time and checks which element the document's finding
 * points at. BrokenLevels pairs each name with the expected kind and index, and Breaks turns the
 * same name into the edit, so a new case needs an entry in both. The wording expected of a finding
 * is taken from LevelValidator.Check.
 */
using Goo.Editor;
using Goo.Scenes;

namespace Goo.Tests.Editor;

/// <summary>Every edit is checked with the loader's own rules, and the finding names the element it is about.</summary>
public sealed class ValidationFindingTests
{
    /// <summary>
    /// A null kind means that the finding belongs to no element, and the index is then ignored.
    /// </summary>
    public static TheoryData<string, ElementKind?, int> BrokenLevels() => new()
    {
        { "no bottom wall", null, 0 },
        { "a ball id used twice", ElementKind.Ball, 1 },
        { "a spawn ball with no strut", ElementKind.Ball, 2 },
        { "the queen on no ball", ElementKind.Queen, 0 },
        { "the goal out of the world", ElementKind.Goal, 0 },
        { "a hurdle of no size", ElementKind.Hurdle, 1 },
        { "a decoration of an unknown shape", ElementKind.Decoration, 0 },
        { "a concave ground piece", ElementKind.Ground, 0 },
        { "pan bounds the wrong way round", ElementKind.Camera, 0 },
    };

    [Theory]
    [MemberData(nameof(BrokenLevels))]
    public void TheFindingPointsAtTheElementTheLoaderRefusesTheLevelFor(string broken, ElementKind? kind, int index)
    {
        var document = new LevelDocument(EditorFixture.Level());
        Assert.True(document.IsValid);
        document.Edit(broken, Breaks(broken));

        var finding = document.Finding;
        Assert.NotNull(finding);
        Assert.Equal(LevelValidator.Check(document.Level), finding.Message);
        Assert.Equal(kind is { } k ? new LevelElement(k, index) : null, finding.Element);

        // Undo must check the level again, or the finding would outlive its cause.
        document.Undo();
        Assert.Null(document.Finding);
    }

    [Fact]
    public void EveryBrokenRuleIsListedWithItsOwnElementAndTheFirstIsTheOneTheLoaderNames()
    {
        var document = new LevelDocument(EditorFixture.Level());
        // Both faults go in as one edit, so one check has to find them together instead of
        // stopping at the first.
        document.Edit("break two", l =>
        {
            Breaks("a hurdle of no size")(l);
            Breaks("the goal out of the world")(l);
        });

        Assert.Equal(LevelValidator.Check(document.Level), document.Finding!.Message);
        var marked = document.Findings.Select(f => f.Element).ToArray();
        Assert.Contains(LevelElement.Goal, marked);
        Assert.Contains(new LevelElement(ElementKind.Hurdle, 1), marked);
    }

    /// <summary>
    /// Gives the edit for a name from BrokenLevels and throws on an unknown one. Leaving only the
    /// strut b1-b2, for example, strands b3, hence the expected ball index 2.
    /// </summary>
    private static Action<LevelFile> Breaks(string broken) => broken switch
    {
        "no bottom wall" => l => l.walls = [],
        "a ball id used twice" => l => l.balls[1].id = "b1",
        "a spawn ball with no strut" => l => l.struts = [["b1", "b2"]],
        "the queen on no ball" => l => l.queen.start = "nobody",
        "the goal out of the world" => l => l.goal.position = [5000f, 0f],
        "a hurdle of no size" => l =>
        {
            // With two hurdles added and index 1 broken, a finding that just named the first
            // hurdle would fail.
            LevelEdits.AddHurdle(l, "Water", new(3f, 3f));
            LevelEdits.AddHurdle(l, "Spicke", new(6f, 3f));
            l.hurdles[1].size = [0f, 1f];
        },
        "a decoration of an unknown shape" => l =>
        {
            LevelEdits.AddDecoration(l, new(0f, 8f));
            l.movers[0].shape = "blob";
        },
        "a concave ground piece" => l => l.ground[0].points[2] = [0f, -5f],
        "pan bounds the wrong way round" => l => (l.camera.minX, l.camera.maxX) = (30f, -30f),
        _ => throw new ArgumentOutOfRangeException(nameof(broken)),
    };
}
