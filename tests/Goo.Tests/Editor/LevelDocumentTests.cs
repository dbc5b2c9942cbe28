/*
 * Checks the editor's model without an engine or a scene: LevelDocument's undo history and live
 * drags, and the LevelEdits and LevelGeometry operations that change a level. Document tests
 * compare whole levels as serialized bytes, so a leftover in any written field shows up as a
 * difference. A drag runs as BeginLive, then a LiveMove with LiveChanged after each step, then
 * EndLive, which tells whether an edit was kept. The last two tests change a LevelFile directly
 * and involve no history.
 */
using System.Numerics;
using Goo.Editor;
using Goo.Scenes;

namespace Goo.Tests.Editor;

/// <summary>The edit history over the level model: every step undoes to exactly what was there, and redoes to what it made.</summary>
public sealed class LevelDocumentTests
{
    [Fact]
    public void UndoWalksASequenceOfEditsBackStepByStepAndRedoWalksItForward()
    {
        var document = new LevelDocument(EditorFixture.Level());
        // states[0] is the untouched level and states[i + 1] the level after edits[i], so undoing
        // edits[i] must give states[i].
        var states = new List<byte[]> { Bytes(document) };
        // The order matters: ball 3 exists only after "add ball", and "move" and "paste" refer to
        // it by that index. The turn is about the goal's own place, so it can change only the
        // facing.
        var edits = new (string Label, Action<LevelFile> Change)[]
        {
            ("add ball", l => LevelEdits.AddBall(l, new Vector2(1.5f, 1f), join: true)),
            ("move", l => LevelGeometry.Move(l, new LevelElement(ElementKind.Ball, 3), new Vector2(0.5f, 0.5f))),
            ("add gear", l => LevelEdits.AddHurdle(l, "Gear", new Vector2(4f, 2f))),
            ("turn", l => LevelGeometry.Rotate(l, LevelElement.Goal, 45f, LevelGeometry.Read(l.goal.position))),
            ("paste", l => LevelEdits.Paste(l, LevelEdits.Copy(l, [new LevelElement(ElementKind.Ball, 2), new LevelElement(ElementKind.Ball, 3)]), new Vector2(3f, 0f))),
            ("delete", l => LevelEdits.Delete(l, [new LevelElement(ElementKind.Ball, 0)])),
        };
        foreach (var (label, change) in edits)
        {
            Assert.True(document.Edit(label, change), label);
            states.Add(Bytes(document));
        }
        // Six edits must give seven different snapshots. If two were equal, an undo or redo that
        // did nothing between them would pass unnoticed.
        Assert.Equal(edits.Length, states.Distinct(new BytesEquality()).Count() - 1);

        // The label is read before each undo because it names the step about to be taken back. At
        // i = 5 it is "delete", and the undo must give states[5], the level after the paste.
        for (var i = edits.Length - 1; i >= 0; i--)
        {
            Assert.Equal(edits[i].Label, document.History.UndoLabel);
            Assert.True(document.Undo());
            Assert.Equal(states[i], Bytes(document));
        }
        // With nothing left to take back, Undo returns false instead of throwing; Redo does the
        // same at the other end.
        Assert.False(document.Undo());
        for (var i = 1; i <= edits.Length; i++)
        {
            Assert.True(document.Redo());
            Assert.Equal(states[i], Bytes(document));
        }
        Assert.False(document.Redo());
    }

    [Fact]
    public void ANewEditAfterUndoDropsTheRedoAndAnEditThatChangesNothingIsNotKept()
    {
        var document = new LevelDocument(EditorFixture.Level());
        document.Edit("add ball", l => LevelEdits.AddBall(l, new Vector2(2f, 0f), join: true));
        document.Undo();
        Assert.True(document.History.CanRedo);
        document.Edit("add anchor", l => LevelEdits.AddAnchor(l, new Vector2(-5f, 3f)));
        Assert.False(document.History.CanRedo);

        // Edit returns false when the level comes out the same. That goes for an empty change and
        // for one that runs but moves by zero, and neither replaces the label on top of the
        // history.
        Assert.False(document.Edit("nothing", _ => { }));
        Assert.Equal("add anchor", document.History.UndoLabel);
        Assert.False(document.Edit("move by nothing", l => LevelGeometry.Move(l, LevelElement.Goal, Vector2.Zero)));
    }

    [Fact]
    public void ADragIsOneEditFromWhereItBeganWhateverTheFramesInBetween()
    {
        var document = new LevelDocument(EditorFixture.Level());
        var before = Bytes(document);
        document.BeginLive("move");
        // The struts b1–b3 and b2–b3 share b3, which must move once, not twice.
        var move = new LiveMove(document.Level, [LevelElement.Goal, new LevelElement(ElementKind.Strut, 1), new LevelElement(ElementKind.Strut, 2)]);
        for (var i = 1; i <= 5; i++)
        {
            // The offset counts from where the drag began, not from the last frame. After offsets
            // 1 to 5 the goal is at x = 5; adding them up would put it at 15.
            move.To(new Vector2(i, 0f));
            document.LiveChanged();
        }
        Assert.Equal(new Vector2(5f, 6f), LevelGeometry.Read(document.Level.goal.position));
        // Moving a strut moves the balls at its ends: b1 from -1 to 4, b2 from 1 to 6 and b3 from
        // 0 to 5. If b3 moved once for each strut it would be at 10.
        Assert.Equal(new[] { new Vector2(4f, -2f), new Vector2(6f, -2f), new Vector2(5f, -0.3f) }, document.Level.balls.Select(b => LevelGeometry.Read(b.position)));
        Assert.True(document.EndLive());
        Assert.Equal("move", document.History.UndoLabel);
        Assert.True(document.Undo());
        Assert.Equal(before, Bytes(document));
        // Nothing is left after one undo, so the five frames made a single history entry.
        Assert.False(document.History.CanUndo);
    }

    [Fact]
    public void ADragIsCheckedAgainstTheLoadersRulesWhenItEndsAndADragBackToItsStartIsNoEdit()
    {
        var document = new LevelDocument(EditorFixture.Level());
        document.BeginLive("move");
        var move = new LiveMove(document.Level, [LevelElement.Goal]);
        move.To(new Vector2(5000f, 0f));
        document.LiveChanged();
        // Breaking a rule does not cancel the drag: the edit is kept, and the finding names the
        // goal.
        Assert.True(document.EndLive());
        Assert.Equal(ElementKind.Goal, document.Finding?.Element?.Kind);

        document.BeginLive("move");
        move = new LiveMove(document.Level, [LevelElement.Goal]);
        move.To(new Vector2(-3000f, 0f));
        document.LiveChanged();
        move.To(Vector2.Zero);
        document.LiveChanged();
        // The second drag ends where it began, so no edit is kept. The goal is still out at the
        // first drag's place, so the finding stays, and the single undo below is enough to make
        // the level valid.
        Assert.False(document.EndLive());
        Assert.Equal(ElementKind.Goal, document.Finding?.Element?.Kind);
        Assert.Equal("move", document.History.UndoLabel);
        Assert.True(document.Undo());
        Assert.True(document.IsValid);
    }

    [Fact]
    public void DeletingABallTakesItsStrutsAndSleepingGooAndPasteGivesCopiesIdsOfTheirOwn()
    {
        var level = EditorFixture.Level();
        LevelEdits.ToggleSleeper(level, 2);
        var copied = LevelEdits.Copy(level, [new LevelElement(ElementKind.Ball, 1), new LevelElement(ElementKind.Ball, 2)]);
        var pasted = LevelEdits.Paste(level, copied, new Vector2(4f, 0f));
        // The list returned holds the two new balls only; the strut pasted with them is not in it.
        Assert.Equal(2, pasted.Count);
        Assert.Equal(level.balls.Length, level.balls.Select(b => b.id).Distinct().Count());
        // The strut between the two copied balls comes along, joining the copies, not the originals.
        var copies = pasted.Select(p => level.balls[p.Index].id).ToHashSet();
        Assert.Single(level.struts, s => copies.Contains(s[0]) && copies.Contains(s[1]));

        // The goal cannot be deleted, which the returned value reports, but the ball in the same
        // selection is deleted all the same.
        var refused = LevelEdits.Delete(level, [new LevelElement(ElementKind.Ball, 2), LevelElement.Goal]);

        Assert.NotNull(refused);
        Assert.DoesNotContain(level.balls, b => b.id == "b3");
        Assert.DoesNotContain(level.struts, s => s.Contains("b3"));
        // The list becomes null when its last sleeper goes, not an empty array. It also shows that
        // the pasted copy of b3 did not become a sleeper.
        Assert.Null(level.sleepers);
        Assert.NotNull(level.goal);
    }

    [Fact]
    public void TurningASelectionTurnsPlacesAboutItsCentreAndTheHurdlesWithThem()
    {
        var level = EditorFixture.Level();
        var spikes = LevelEdits.AddHurdle(level, "Spicke", new Vector2(2f, 0f));
        var anchor = LevelEdits.AddAnchor(level, new Vector2(-2f, 0f));
        foreach (var e in new[] { spikes, anchor })
        {
            LevelGeometry.Rotate(level, e, 90f, Vector2.Zero);
        }
        // A positive angle turns counter-clockwise: (2, 0) goes to (0, 2). The comparison is
        // exact, so no rounding residue from sine and cosine may remain in the position.
        Assert.Equal(new Vector2(0f, 2f), LevelGeometry.Position(level, spikes));
        Assert.Equal(new Vector2(0f, -2f), LevelGeometry.Position(level, anchor));
        Assert.Equal(90f, level.hurdles[0].rotation);
        LevelGeometry.Rotate(level, spikes, 180f, LevelGeometry.Position(level, spikes));
        // Turning about its own place changes only the angle: 90 + 180 = 270, which is stored as
        // -90.
        Assert.Equal(-90f, level.hurdles[0].rotation);
    }

    private static byte[] Bytes(LevelDocument document) => LevelDocument.Bytes(document.Level);

    /// <summary>
    /// Arrays compare by reference by default, so without this Distinct would count every snapshot
    /// as different and the check on the states could not fail.
    /// </summary>
    private sealed class BytesEquality : IEqualityComparer<byte[]>
    {
        public bool Equals(byte[]? x, byte[]? y) => x.AsSpan().SequenceEqual(y);

        /// <summary>
        /// Equal arrays have equal lengths, which is all a hash must guarantee; arrays of the same
        /// length are told apart by Equals.
        /// </summary>
        public int GetHashCode(byte[] obj) => obj.Length;
    }
}
