/*
 * Tries the rows that PropertyRows.For gives for a selection, by two routes. Some tests call a
 * row's More, Less or Typed straight on a LevelFile and judge the level with LevelValidator.Check.
 * The others open an EditorRig, put text into a field of the live PropertyPanel and read the
 * document, its undo history and the controller's status. On that route the order matters: select
 * or turn the page, find the field with FieldOf, set its text, call Submit, then step the rig
 * before looking at the result.
 */
using System.Numerics;
using Goo.Editor;
using Goo.Platform;
using Goo.Scenes;

namespace Goo.Tests.Editor;

/// <summary>The property panel: every field it offers stays within what the loader takes, typed values are checked, long lists page.</summary>
public sealed class PropertyPanelTests
{
    /// <summary>The fixture with one of everything the panel has rows for: each hurdle, both kinds of decoration, an anchor.</summary>
    private static LevelFile Rich()
    {
        // The order of the additions counts, because Elements and the tests address hurdles and
        // movers by index: the added decoration is mover 0 and the rotating one, appended after
        // it, is mover 1.
        var level = EditorFixture.Level();
        LevelEdits.AddHurdle(level, "Spicke", new Vector2(4f, 0f));
        LevelEdits.AddHurdle(level, "Gear", new Vector2(-4f, 2f));
        LevelEdits.AddHurdle(level, "Water", new Vector2(0f, -4f));
        level.hurdles[1].move = new HurdleMotion();
        LevelEdits.AddDecoration(level, new Vector2(3f, 5f));
        level.movers = [.. level.movers, new MoverData { kind = "rotate", shape = "blades", position = [-3f, 5f], size = [2f, 2f] }];
        LevelEdits.AddAnchor(level, new Vector2(-6f, 1f));
        return level;
    }

    /// <summary>
    /// What to select in the level from Rich, with null for no selection, which gives the rows of
    /// the level itself. The indices hold only as long as Rich adds its elements in the same order.
    /// </summary>
    private static readonly LevelElement?[] Elements =
    [
        null, new(ElementKind.Ball, 0), new(ElementKind.Hurdle, 0), new(ElementKind.Hurdle, 1), new(ElementKind.Hurdle, 2),
        new(ElementKind.Wall, 0), new(ElementKind.Decoration, 0), new(ElementKind.Decoration, 1), LevelElement.Goal,
        new(ElementKind.Anchor, 0), new(ElementKind.Ground, 0), LevelElement.Camera, LevelElement.Queen,
    ];

    /// <summary>
    /// Presses each row with both a Less and a More to either end, starting from a new level each
    /// time, and asks the loader's check about the result. Refusals are gathered instead of
    /// asserted one by one, so a single run names every row that goes too far.
    /// </summary>
    [Fact]
    public void EveryNumberStepsToItsEndsWithinWhatTheLoaderTakes()
    {
        // The level must pass before any step, or each row would be blamed for a fault that was
        // there from the start.
        Assert.Null(LevelValidator.Check(Rich()));
        var refused = new List<string>();
        foreach (var element in Elements)
        {
            // A row acts on the level passed to it, not on the one it was made from, which is why
            // these rows can be used on the new levels below.
            foreach (var row in PropertyRows.For(Rich(), element is { } e ? [e] : []))
            {
                // A row lacking either step has no pair of ends to walk to.
                if (row.Less is not { } less || row.More is not { } more)
                {
                    continue;
                }
                foreach (var (end, step) in new[] { ("top", more), ("bottom", less) })
                {
                    var level = Rich();
                    // Enough presses to run well past a missing limit: a row moving by 0.5 a press
                    // would travel 1500. A row with a limit of its own just rests there for the
                    // remaining presses.
                    for (var i = 0; i < 3000; i++)
                    {
                        step(level);
                    }
                    if (LevelValidator.Check(level) is { } finding)
                    {
                        refused.Add($"{element?.Kind.ToString() ?? "level"} {row.Name} at its {end} ({row.Value(level)}): {finding}");
                    }
                }
            }
        }
        Assert.True(refused.Count == 0, string.Join("\n", refused));
    }

    /// <summary>
    /// Each row looked up must exist exactly once, and a press of More must reach the field behind
    /// it; for the two camera rows only their presence is checked.
    /// </summary>
    [Fact]
    public void EveryFieldOfTheFileHasARowThatChangesIt()
    {
        // The readers return object so that colours and numbers fit in one table; NotEqual still
        // compares them by value.
        var changed = new Dictionary<string, Func<LevelFile, object?>>
        {
            ["sky bottom"] = l => l.theme.skyBottom, ["hills"] = l => l.theme.hills, ["ground"] = l => l.theme.ground,
            ["walk time s"] = l => l.goo.completeTime, ["drag limit m"] = l => l.goo.draggerAwayLimit,
        };
        foreach (var (name, read) in changed)
        {
            var level = Rich();
            var row = Assert.Single(PropertyRows.For(level, []), r => r.Name == name);
            var before = read(level);
            row.More!(level);
            Assert.NotEqual(before, read(level));
        }
        // Each spin row is pressed once. If two of them wrote to the same axis, that axis would
        // move twice and another not at all, and the three expected numbers would not come out.
        var rotate = Rich();
        foreach (var row in PropertyRows.For(rotate, [new LevelElement(ElementKind.Decoration, 1)]).Where(r => r.Name.StartsWith("spin", StringComparison.Ordinal)))
        {
            row.More!(rotate);
        }
        Assert.Equal([0.5f, 0.5f, 1.5f], rotate.movers[1].rotateDirection);
        var loop = Rich();
        // The list is made once, before either press, so the "wave start" row has to be offered
        // while the wave is still off.
        var rows = PropertyRows.For(loop, [new LevelElement(ElementKind.Decoration, 0)]);
        Assert.Single(rows, r => r.Name == "wave").More!(loop);
        Assert.Single(rows, r => r.Name == "wave start").More!(loop);
        Assert.True(loop.movers[0].isWave);
        Assert.Equal(0.25f, loop.movers[0].waveValue);
        var camera = PropertyRows.For(loop, [LevelElement.Camera]).Select(r => r.Name).ToArray();
        Assert.Contains("edge band x px", camera);
        Assert.Contains("edge scroll m", camera);
    }

    /// <summary>
    /// A case with a null taken expects refusal. "#1A2B3C" is stored in lower case as "#1a2b3c",
    /// while "#12345" is refused for having five digits.
    /// </summary>
    [Theory]
    [InlineData("sky top", "#1A2B3C", "#1a2b3c", null)]
    [InlineData("sky top", "blue", null, "not a colour")]
    [InlineData("sky top", "", null, "not a colour")]
    [InlineData("ground", "#12345", null, "not a colour")]
    public void AColourTypedInThePanelIsOneEditAndOneThatIsNoColourIsRefusedAndTold(string row, string typed, string? taken, string? told)
    {
        using var rig = new EditorRig();
        var panel = GameObject.Find("Properties")!.GetComponent<PropertyPanel>()!;
        // Comparing the whole level as bytes also catches a change to a field the test does not
        // name.
        var before = LevelDocument.Bytes(rig.Document.Level);
        // The colours are on the level's second page of rows.
        panel.Turn(1);
        // The step comes before the lookup so that the new page's rows are there; FieldOf throws
        // for a row that is not on the current page.
        rig.Step();
        var field = FieldOf(panel, row);
        field.text = typed;
        Submit(field);
        rig.Step();

        var controller = GameObject.Find("EditorController")!.GetComponent<EditorController>()!;
        if (taken is not null)
        {
            // Any row name other than "sky top" is read as the ground colour, so a case for a
            // third row needs its own reader here and below.
            Assert.Equal(taken, row == "sky top" ? rig.Document.Level.theme.skyTop : rig.Document.Level.theme.ground);
            Assert.Equal($"set {row}", rig.Document.History.UndoLabel);
            Assert.Equal(taken, FieldOf(panel, row).text);
        }
        else
        {
            Assert.Equal(before, LevelDocument.Bytes(rig.Document.Level));
            Assert.False(rig.Document.History.CanUndo);
            Assert.Contains(told!, controller.status);
            // After a refusal the field shows the level's unchanged colour again, not the text
            // that was typed.
            Assert.Equal(row == "sky top" ? "#2b3a67" : "#4a3b2a", FieldOf(panel, row).text);
        }
    }

    /// <summary>
    /// Outer spaces are trimmed and inner ones kept: "  west cliff " is stored as "west cliff".
    /// </summary>
    [Fact]
    public void AnAnchorsGroupIsTypedFreelyButNotLeftEmpty()
    {
        using var rig = new EditorRig();
        rig.Document.Edit("add anchor", l => LevelEdits.AddAnchor(l, new Vector2(-6f, 1f)));
        rig.Click(new Vector2(-6f, 1f));
        var panel = GameObject.Find("Properties")!.GetComponent<PropertyPanel>()!;
        var field = FieldOf(panel, "group");
        field.text = "  west cliff ";
        Submit(field);
        rig.Step();
        Assert.Equal("west cliff", rig.Document.Level.anchors[0].group);

        // Only spaces, so nothing is left after trimming and the earlier group must stand.
        FieldOf(panel, "group").text = "   ";
        Submit(FieldOf(panel, "group"));
        rig.Step();
        Assert.Equal("west cliff", rig.Document.Level.anchors[0].group);
        Assert.Equal("set group", rig.Document.History.UndoLabel);
    }

    /// <summary>
    /// With nothing selected the rows fill two pages, and a row is found only on its own page.
    /// </summary>
    [Fact]
    public void RowsBeyondThePanelGoOnAPageOfTheirOwnAndANewSelectionStartsOnTheFirst()
    {
        using var rig = new EditorRig();
        var panel = GameObject.Find("Properties")!.GetComponent<PropertyPanel>()!;
        Assert.Equal(2, panel.PageCount);
        Assert.Contains("goal counter", Rows(panel));
        Assert.DoesNotContain("ground", Rows(panel));

        panel.Turn(1);
        rig.Step();
        Assert.Contains("ground", Rows(panel));
        Assert.DoesNotContain("goal counter", Rows(panel));
        // Pages count from 0, so with two pages the last is 1, and turning on from there stays
        // put.
        panel.Turn(1);
        rig.Step();
        Assert.Equal(1, panel.Page);

        // Selecting a ball while on page 1 must go back to page 0, or the ball's first rows would
        // be out of sight.
        rig.Click(LevelGeometry.Read(rig.Document.Level.balls[0].position));
        Assert.Equal(0, panel.Page);
        Assert.Contains("pinned", Rows(panel));
    }

    /// <summary>
    /// The bound itself is allowed, so -1000 is taken and 1000.5 refused. A comma is not read as a
    /// decimal point, and "NaN", which .NET can parse as a float, still counts as no number.
    /// </summary>
    [Theory]
    [InlineData("x", " 2.25 ", 2.25f, null)]
    [InlineData("y", "-1000", -1000f, null)]
    [InlineData("x", "1000.5", null, "within ±1000 m")]
    [InlineData("y", "1e9", null, "within ±1000 m")]
    [InlineData("x", "two", null, "not a number")]
    [InlineData("x", "1,5", null, "not a number")]
    [InlineData("y", "NaN", null, "not a number")]
    public void ABallsPositionIsTypedExactlyAsOneUndoableEditAndOneOutOfBoundsOrNoNumberIsRefusedAndTold(string axis, string typed, float? taken, string? told)
    {
        using var rig = new EditorRig();
        // Read before the edit, since it serves both as the place to click and as the expected
        // value of the axis that is not typed.
        var ball = LevelGeometry.Read(rig.Document.Level.balls[2].position);
        rig.Click(ball);
        var panel = GameObject.Find("Properties")!.GetComponent<PropertyPanel>()!;
        var before = LevelDocument.Bytes(rig.Document.Level);
        var field = FieldOf(panel, axis);
        field.text = typed;
        Submit(field);
        rig.Step();

        var now = LevelGeometry.Read(rig.Document.Level.balls[2].position);
        if (taken is { } value)
        {
            // Stored as typed, not snapped to the grid, and the other axis stays.
            Assert.Equal(axis == "x" ? new Vector2(value, ball.Y) : new Vector2(ball.X, value), now);
            Assert.Equal($"set {axis}", rig.Document.History.UndoLabel);
            // A single undo has to bring back the exact bytes, which shows that the typed value
            // went in as one edit.
            rig.Press(KeyCode.Z, KeyCode.LeftControl);
            Assert.Equal(before, LevelDocument.Bytes(rig.Document.Level));
        }
        else
        {
            Assert.Equal(before, LevelDocument.Bytes(rig.Document.Level));
            Assert.False(rig.Document.History.CanUndo);
            Assert.Contains(told!, GameObject.Find("EditorController")!.GetComponent<EditorController>()!.status);
        }
    }

    [Fact]
    public void AGroundPieceIsPlacedByItsCentreWithItsCornersAndNotPastTheBounds()
    {
        var level = EditorFixture.Level();
        var piece = new LevelElement(ElementKind.Ground, 0);
        // ToArray reads the corners now; a lazy query would read them after the move and compare
        // the piece with itself.
        var corners = level.ground[0].points.Select(LevelGeometry.Read).ToArray();
        var x = Assert.Single(PropertyRows.For(level, [piece]), r => r.Name == "x");
        // Typed returns null when it takes the value and a message when it refuses. Typing 5
        // shifts the corners by exactly 5, so the centre was at x = 0.
        Assert.Null(x.Typed!(level, "5"));
        Assert.Equal(corners.Select(c => c + new Vector2(5f, 0f)), level.ground[0].points.Select(LevelGeometry.Read));

        // The piece is 28 m wide: its centre at 990 would take a corner past 1000.
        Assert.Contains("within ±1000 m", x.Typed!(level, "990"));
        // The refused value leaves the piece where the first one put it, 5 m from its start.
        Assert.Equal(corners.Select(c => c + new Vector2(5f, 0f)), level.ground[0].points.Select(LevelGeometry.Read));
        Assert.Null(LevelValidator.Check(level));
    }

    /// <summary>
    /// A ball's id is also written in the struts, in the queen's start and target and in the
    /// sleepers' places. All of them must follow the rename, or they would name a ball that is
    /// gone.
    /// </summary>
    [Fact]
    public void ABallRenamedInThePanelTakesItsStrutsTheQueenAndTheSleepersAlongAsOneEdit()
    {
        var level = EditorFixture.Level();
        // Set before the rig opens the level, so that it is part of the starting state and not an
        // edit in the undo history.
        level.sleepers = new SleeperData { spawnAt = ["b1", "b3"] };
        using var rig = new EditorRig(level);
        rig.Click(LevelGeometry.Read(rig.Document.Level.balls[0].position));
        var panel = GameObject.Find("Properties")!.GetComponent<PropertyPanel>()!;
        var before = LevelDocument.Bytes(rig.Document.Level);
        FieldOf(panel, "id").text = " base ";
        Submit(FieldOf(panel, "id"));
        rig.Step();

        var renamed = rig.Document.Level;
        Assert.Equal("base", renamed.balls[0].id);
        Assert.Equal([["base", "b2"], ["base", "b3"], ["b2", "b3"]], renamed.struts);
        Assert.Equal(("base", "b3"), (renamed.queen.start, renamed.queen.target));
        Assert.Equal(["base", "b3"], renamed.sleepers!.spawnAt);
        Assert.True(rig.Document.IsValid, rig.Document.Finding?.Message);
        Assert.Equal("Ball base", panel.heading!.text);
        // What finds balls by id finds it under its new one: its struts are still drawn and picked.
        Assert.Equal(LevelGeometry.Read(renamed.balls[0].position), LevelGeometry.StrutEnds(renamed, 0)!.Value.Item1);
        Assert.Equal("set id", rig.Document.History.UndoLabel);

        // One id belongs to another ball and the other is empty once trimmed. Neither may enter
        // the history, because the single undo after the loop has to take back the rename itself.
        foreach (var (typed, told) in new[] { ("b2", "another ball is 'b2'"), ("  ", "needs 1 to") })
        {
            FieldOf(panel, "id").text = typed;
            Submit(FieldOf(panel, "id"));
            rig.Step();
            Assert.Equal("base", rig.Document.Level.balls[0].id);
            Assert.Contains(told, GameObject.Find("EditorController")!.GetComponent<EditorController>()!.status);
        }
        rig.Press(KeyCode.Z, KeyCode.LeftControl);
        Assert.Equal(before, LevelDocument.Bytes(rig.Document.Level));
    }

    [Fact]
    public void AValueTypedFastIntoAFieldLandsWholeAndNoneOfItsKeysActsAsAnEditorShortcut()
    {
        using var rig = new EditorRig();
        rig.Click(LevelGeometry.Read(rig.Document.Level.balls[0].position));
        var panel = GameObject.Find("Properties")!.GetComponent<PropertyPanel>()!;
        // The tool is static session state, so it is noted here to show that the digit keys did
        // not switch it.
        var tool = EditorSession.Tool;
        var balls = rig.Document.Level.balls.Length;
        var x = FieldOf(panel, "x");
        x.text = "";
        UiSystem.Current.Focus(x);
        // One slow frame holds the whole value: digits are tool keys and Backspace deletes the selection outside a field.
        var frame = Time.frameCount + 1;
        // The events must be handled in the order given: 3, then 37, Backspace back to 3, then
        // "3." and "3.5", which Return submits. The keys are let go a frame later.
        rig.Input.At(frame).KeyDown(KeyCode.Alpha3).Type("3").KeyDown(KeyCode.Alpha7).Type("7").KeyDown(KeyCode.Backspace)
            .Type(".").KeyDown(KeyCode.Alpha5).Type("5").KeyDown(KeyCode.Return)
            .At(frame + 1).KeyUp(KeyCode.Alpha3).KeyUp(KeyCode.Alpha7).KeyUp(KeyCode.Backspace).KeyUp(KeyCode.Alpha5).KeyUp(KeyCode.Return);
        rig.Step(3);

        Assert.Equal(3.5f, LevelGeometry.Read(rig.Document.Level.balls[0].position).X);
        Assert.Equal(tool, EditorSession.Tool);
        Assert.Equal(balls, rig.Document.Level.balls.Length);
        Assert.Equal("set x", rig.Document.History.UndoLabel);
    }

    /// <summary>
    /// Strut 3 joins b1 and b4, and end picks which of the two is replaced. Typing b1 at end 1
    /// would join b1 to itself, and b3 would repeat the existing strut b1-b3.
    /// </summary>
    [Theory]
    [InlineData(1, "b5", null)]
    [InlineData(0, " b2 ", null)]
    [InlineData(1, "b9", "no ball is 'b9'")]
    [InlineData(1, "b1", "two different balls")]
    [InlineData(1, "b3", "joined already")]
    public void AStrutsEndIsTypedAsTheIdOfAnotherBallAndOneThatNamesNoneOrJoinsTwiceIsRefused(int end, string typed, string? told)
    {
        var level = EditorFixture.Level();
        // The fixture has balls b1 to b3 and three struts, so the strut added here gets index 3,
        // and b5 is a ball it can be moved to.
        level.balls = [.. level.balls, new BallData { id = "b4", position = [3f, -2f], pinned = true }, new BallData { id = "b5", position = [-3f, -2f], pinned = true }];
        level.struts = [.. level.struts, ["b1", "b4"]];
        var before = LevelDocument.Bytes(level);
        var row = PropertyRows.For(level, [new LevelElement(ElementKind.Strut, 3)])[end];
        Assert.Equal(end == 0 ? "b1" : "b4", row.Value(level));

        var said = row.Typed!(level, typed);

        if (told is null)
        {
            Assert.Null(said);
            Assert.Equal(end == 0 ? ["b2", "b4"] : ["b1", "b5"], level.struts[3]);
            Assert.Null(LevelValidator.Check(level));
        }
        else
        {
            Assert.Contains(told, said);
            // A refusal must leave no half-made change in the level.
            Assert.Equal(before, LevelDocument.Bytes(level));
        }
    }

    /// <summary>
    /// While two balls are called b1, a strut or queen naming b1 may mean either, so renaming the
    /// second must change only that ball's own id.
    /// </summary>
    [Fact]
    public void RenamingOneOfTwoBallsThatShareAnIdLeavesTheNamesThatMayMeanTheOther()
    {
        var level = EditorFixture.Level();
        // One character over the limit; RenameBall returns the message and the ball keeps its id.
        Assert.Contains("needs 1 to 200", LevelEdits.RenameBall(level, 0, new string('x', 201)));
        // Writing the id directly leaves the struts alone, so they still say b2 and fit again once
        // the ball gets that name back.
        level.balls[1].id = "b1";
        Assert.Null(LevelEdits.RenameBall(level, 1, "b2"));
        Assert.Equal(["b1", "b2", "b3"], level.balls.Select(b => b.id));
        Assert.Equal([["b1", "b2"], ["b1", "b3"], ["b2", "b3"]], level.struts);
        Assert.Equal("b1", level.queen.start);
    }

    /// <summary>
    /// Names of the rows on the current page, top level only; children that no longer exist or have
    /// no "Name" child are passed over.
    /// </summary>
    private static List<string> Rows(PropertyPanel panel)
    {
        var rows = panel.rows!.transform;
        return Enumerable.Range(0, rows.childCount).Select(rows.GetChild).Where(t => EngineObject.Exists(t.gameObject) && t.Find("Name") is not null)
            .Select(t => t.gameObject.name).ToList();
    }

    /// <summary>
    /// Finds a row by the name of its object and returns the input field under its "Value" child.
    /// It throws instead of returning null, so a row on another page or without a typed field fails
    /// with its name.
    /// </summary>
    private static UiInputField FieldOf(PropertyPanel panel, string row)
    {
        var rows = panel.rows!.transform;
        for (var i = 0; i < rows.childCount; i++)
        {
            var line = rows.GetChild(i);
            if (EngineObject.Exists(line.gameObject) && line.gameObject.name == row && line.Find("Value")?.gameObject.GetComponent<UiInputField>() is { } field)
            {
                return field;
            }
        }
        throw new Xunit.Sdk.XunitException($"no typed row '{row}' on the panel's page");
    }

    /// <summary>What Enter in the field does.</summary>
    private static void Submit(UiInputField field)
    {
        // Runs over a copy, so a handler may add or remove handlers without breaking the loop.
        foreach (var submit in field.onSubmit.ToArray())
        {
            submit(field.text);
        }
    }
}
