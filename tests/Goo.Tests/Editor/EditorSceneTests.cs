/*
 * Drives the running editor scene through scripted pointer and key input and checks the result in
 * the document, the drawn pieces, the UI and the files on disk. Each test makes its own EditorRig,
 * which resets the static session and opens a small level unless the test passes its own; element
 * indices and coordinates below refer to that level. Input is scheduled for the coming frame and
 * takes effect when the rig steps, so checks come after a step. World points are turned into
 * screen points through the current camera, so a point has to be computed while the view it
 * belongs to is showing.
 */
using System.Numerics;
using Goo.Editor;
using Goo.Platform;
using Goo.Scenes;

namespace Goo.Tests.Editor;

/// <summary>The editor as a maintainer works it: the pointer picks, drags, boxes and places; the keys copy, paste, delete and undo.</summary>
public sealed class EditorSceneTests
{
    [Fact]
    public void ADraggedBallLandsOnTheGridAndUndoPutsItBack()
    {
        using var rig = new EditorRig();
        // Ball index 2 is b3 at (0, -0.3), the one ball that is not pinned.
        var before = LevelGeometry.Read(rig.Document.Level.balls[2].position);

        // The pointer ends at (1.13, 0.56), and the ball has to land on the nearest half-unit grid
        // point, (1, 0.5). The result snaps as a place, not as an offset: b3 starts off the grid
        // at y = -0.3 and still ends on it.
        rig.Drag(before, before + new Vector2(1.13f, 0.86f));

        Assert.Equal(new Vector2(1f, 0.5f), LevelGeometry.Read(rig.Document.Level.balls[2].position));
        Assert.Equal([new LevelElement(ElementKind.Ball, 2)], rig.Document.Selection);
        Assert.Equal("move", rig.Document.History.UndoLabel);
        rig.Press(KeyCode.Z, KeyCode.LeftControl);
        Assert.Equal(before, LevelGeometry.Read(rig.Document.Level.balls[2].position));
        rig.Press(KeyCode.Y, KeyCode.LeftControl);
        Assert.Equal(new Vector2(1f, 0.5f), LevelGeometry.Read(rig.Document.Level.balls[2].position));
    }

    /// <summary>
    /// Keeps the list of drawn components from before the drag and compares it during and after. A
    /// rebuilt view would hold new components, so an equal list shows that the existing ones were
    /// moved.
    /// </summary>
    [Fact]
    public void DragFramesMoveAndSizeTheDrawnPiecesInPlaceAndEachDropIsOneEdit()
    {
        using var rig = new EditorRig();
        rig.Document.Edit("add spikes", l => LevelEdits.AddHurdle(l, "Spicke", new Vector2(5f, 0f)));
        rig.Step();
        var pieces = Pieces<Goo.Gameplay.GooBallArt>();
        var ball = LevelGeometry.Read(rig.Document.Level.balls[2].position);
        // The button stays down from here to the ReleaseAt below, so the checks in between see the
        // drag while it is still live.
        rig.PressAt(ball);
        rig.MoveTo(ball + new Vector2(2f, 1f));

        Assert.True(rig.Document.IsLive);
        var moved = LevelGeometry.Read(rig.Document.Level.balls[2].position);
        // The pointer is at (2, 0.7), which snaps to (2, 0.5). The level already holds the snapped
        // place during the drag, not just after the drop.
        Assert.Equal(new Vector2(2f, 0.5f), moved);
        Assert.Equal(pieces, Pieces<Goo.Gameplay.GooBallArt>());
        Assert.Contains(pieces, p => Vector2.Distance(new Vector2(p.transform.position.X, p.transform.position.Y), moved) < 0.001f);
        rig.ReleaseAt(ball + new Vector2(2f, 1f));
        rig.Step();
        Assert.Equal("move", rig.Document.History.UndoLabel);
        Assert.Equal(pieces, Pieces<Goo.Gameplay.GooBallArt>());

        // The resize handle belongs to the selection, so the spikes are selected before the
        // controller is asked for it.
        rig.Click(new Vector2(5f, 0f));
        var spikes = new LevelElement(ElementKind.Hurdle, 0);
        Assert.Equal([spikes], rig.Document.Selection);
        var size = LevelGeometry.Read(rig.Document.Level.hurdles[0].size);
        var handle = GameObject.Find("EditorController")!.GetComponent<EditorController>()!.ResizeHandle()!.Value;
        var art = Assert.Single(Pieces<Goo.Gameplay.SpikesArt>());
        // The corner goes from (6, 0.3) to the grid point (7, 1) nearest the pointer: twice that from the centre.
        rig.Drag(handle, handle + new Vector2(1f, 0.5f), frames: 4);
        Assert.Equal(new Vector2(4f, 2f), LevelGeometry.Read(rig.Document.Level.hurdles[0].size));
        Assert.Equal(new Vector2(4f, 2f), art.size);
        Assert.Equal("resize", rig.Document.History.UndoLabel);
        // One undo takes back the whole resize although the drag ran over four move frames, and
        // the earlier ball move is then on top of the history again.
        rig.Press(KeyCode.Z, KeyCode.LeftControl);
        Assert.Equal(size, LevelGeometry.Read(rig.Document.Level.hurdles[0].size));
        Assert.Equal("move", rig.Document.History.UndoLabel);
    }

    /// <summary>
    /// An undo during a drag drops the unfinished move and also takes back the edit before it. The
    /// anchor is added first so that there is such an edit to undo.
    /// </summary>
    [Fact]
    public void AnUndoInTheMiddleOfADragEndsItAndTheRestOfTheDragMovesNothing()
    {
        using var rig = new EditorRig();
        var ball = LevelGeometry.Read(rig.Document.Level.balls[2].position);
        rig.Document.Edit("add anchor", l => LevelEdits.AddAnchor(l, new Vector2(-6f, 3f)));
        rig.PressAt(ball);
        rig.MoveTo(ball + new Vector2(1f, 0f));
        // The pointer is still held while Ctrl+Z is pressed and let go.
        rig.Press(KeyCode.Z, KeyCode.LeftControl);
        Assert.False(rig.Document.IsLive);
        Assert.Empty(rig.Document.Level.anchors);

        // The pointer goes on moving with the button down, as a hand would after the undo. With no
        // live drag left, neither these frames nor the release may change the level or add to the
        // history.
        rig.MoveTo(ball + new Vector2(3f, 0f));
        rig.ReleaseAt(ball + new Vector2(3f, 0f));

        Assert.Equal(ball, LevelGeometry.Read(rig.Document.Level.balls[2].position));
        Assert.False(rig.Document.History.CanUndo);
        // The redo step is the anchor, not the move: the broken-off drag was never recorded.
        Assert.Equal("add anchor", rig.Document.History.RedoLabel);
    }

    /// <summary>The live drawn pieces that carry <typeparamref name="T"/>: the same ones when the view followed a drag, new ones when it was rebuilt.</summary>
    private static List<T> Pieces<T>() where T : Component =>
        Engine.Current.Objects.All.Where(EngineObject.Exists).Select(o => o.GetComponent<T>()).OfType<T>().ToList();

    [Fact]
    public void ABoxAndShiftClicksSelectSeveralWhichCopyPasteAndDeleteTogether()
    {
        using var rig = new EditorRig();
        // The box takes the two pinned balls; a shift-click adds the goal.
        rig.Drag(new Vector2(-2f, -1.5f), new Vector2(2f, -2.3f));
        // The box spans y from -2.3 to -1.5, so it holds b1 and b2 at y = -2 and leaves out b3 at
        // -0.3 and the queen at -1.4. The strut between the two balls is not selected with them.
        Assert.Equal(2, rig.Document.Selection.Count);
        Assert.All(rig.Document.Selection, e => Assert.Equal(ElementKind.Ball, e.Kind));
        var shift = rig.Screen(LevelGeometry.Read(rig.Document.Level.goal.position));
        // Scripted by hand because the rig's Click holds no keys: shift has to be down in the same
        // frame as the pointer press for the goal to be added to the selection.
        rig.Input.At(Time.frameCount + 1).KeyDown(KeyCode.LeftShift).PointerDown(shift.X, shift.Y);
        rig.Step();
        rig.Input.At(Time.frameCount + 1).PointerUp(shift.X, shift.Y).KeyUp(KeyCode.LeftShift);
        rig.Step();
        Assert.Contains(LevelElement.Goal, rig.Document.Selection);

        // Paste uses the pointer's place, so the pointer is moved before the keys are pressed.
        rig.MoveTo(new Vector2(4f, 3f));
        rig.Press(KeyCode.C, KeyCode.LeftControl);
        rig.Press(KeyCode.V, KeyCode.LeftControl);

        var level = rig.Document.Level;
        Assert.Equal(5, level.balls.Length);
        // The goal is one of a kind: copies of the balls land at the pointer with the strut between them.
        Assert.Equal(new Vector2(4f, 3f), LevelGeometry.Read(level.balls[3].position));
        // b1 and b2 lie 2 apart, and the copies keep that distance: the first lands at (4, 3) and
        // the second at (6, 3).
        Assert.Equal(new Vector2(6f, 3f), LevelGeometry.Read(level.balls[4].position));
        Assert.Contains(level.struts, s => s.SequenceEqual([level.balls[3].id, level.balls[4].id]));
        // The selection is now the two pasted balls, no longer the three copied elements, so the
        // Delete below removes the copies and leaves the first three balls.
        Assert.Equal(2, rig.Document.Selection.Count);

        rig.Press(KeyCode.Delete);
        Assert.Equal(3, rig.Document.Level.balls.Length);
        // A single undo brings both balls back, since deleting a selection is one edit.
        rig.Press(KeyCode.Z, KeyCode.LeftControl);
        Assert.Equal(5, rig.Document.Level.balls.Length);
    }

    [Fact]
    public void ToolsPlaceWhereClickedAndABallJoinsTheBallsInReach()
    {
        using var rig = new EditorRig();
        rig.Press(KeyCode.Alpha2);
        Assert.Equal(EditorTool.Ball, EditorSession.Tool);
        rig.Click(new Vector2(0.9f, -0.6f));
        var level = rig.Document.Level;
        Assert.Equal(4, level.balls.Length);
        // The click at (0.9, -0.6) snaps to (1, -0.5). From there b3 is about 1.02 away, b2 1.5
        // and b1 2.5, and two struts are expected.
        Assert.Equal(new Vector2(1f, -0.5f), LevelGeometry.Read(level.balls[3].position));
        Assert.Equal(2, level.struts.Count(s => s.Contains(level.balls[3].id)));

        rig.Press(KeyCode.Alpha7);
        rig.Click(new Vector2(6f, 4f));
        Assert.Equal("Gear", Assert.Single(rig.Document.Level.hurdles).type);
        // A newly placed element becomes the selection, which is why PageUp below sizes the gear
        // without a click on it first.
        Assert.Equal([new LevelElement(ElementKind.Hurdle, 0)], rig.Document.Selection);
        rig.Press(KeyCode.PageUp);
        Assert.Equal(2.2f, rig.Document.Level.hurdles[0].size[0], 3);
    }

    /// <summary>
    /// A broken level can be edited and saved but not play-tested. The test follows one finding
    /// through the document, the canvas, the saved file and the play-test's refusal, then clears it
    /// with an undo.
    /// </summary>
    [Fact]
    public void AnEditThatBreaksACheckIsShownAtItsElementAndNotTakenAsAValidLevel()
    {
        var level = EditorFixture.Level();
        // Narrows the ground to 4 units on either side, which puts its top-right corner at (4,
        // -2.5), where the drag below takes hold of it.
        level.ground[0].points = [[-4f, -6f], [4f, -6f], [4f, -2.5f], [-4f, -2.5f]];
        using var rig = new EditorRig(level);
        var ground = new LevelElement(ElementKind.Ground, 0);
        rig.Click(new Vector2(0f, -4.5f));
        Assert.Equal([ground], rig.Document.Selection);

        // Pull the top-right corner down into the piece: the outline is no longer convex.
        rig.Drag(new Vector2(4f, -2.5f), new Vector2(0f, -5f));

        // With the corner at (0, -5) the outline runs (-4, -6), (4, -6), (0, -5), (-4, -2.5). The
        // cross product of the edges is 8 at (4, -6) but -6 at (0, -5): the outline turns left and
        // then right, so it is not convex.
        var finding = rig.Document.Finding;
        Assert.NotNull(finding);
        Assert.Equal(ground, finding.Element);
        Assert.StartsWith("ground[0].points", finding.Message);
        var canvas = GameObject.Find("EditorCanvas")!.GetComponent<EditorCanvas>()!;
        Assert.True(canvas.findingPlate!.gameObject.activeSelf);
        Assert.Contains(finding.Message, canvas.finding!.text);
        Assert.False(canvas.play!.interactable);

        // Saving does not depend on the finding. The file is written as the level stands, and it
        // is the loader that turns it down, for the same ground[0].points.
        rig.Save();
        var saved = Path.Combine(rig.Folder, rig.Document.Draft.FileName!);
        Assert.True(File.Exists(saved));
        Assert.Null(LevelLoader.LoadLevel(saved, out var error));
        Assert.Contains("ground[0].points", error);
        Assert.StartsWith("fix this first", PlayTest.Start(rig.Document));
        // Gives a wrongly started play-test two frames to replace the scene before the editor's
        // canvas is looked for.
        rig.Step(2);
        Assert.False(PlayTest.Pending);
        Assert.NotNull(GameObject.Find("EditorCanvas"));

        rig.Press(KeyCode.Z, KeyCode.LeftControl);
        Assert.Null(rig.Document.Finding);
        rig.Step();
        Assert.False(canvas.findingPlate.gameObject.activeSelf);
    }

    [Fact]
    public void ALevelDroppedOnTheEditorOpensAsACopyAfterTheEditsInHandAreSaved()
    {
        using var rig = new EditorRig();
        rig.Press(KeyCode.Alpha2);
        rig.Click(new Vector2(3f, 0f));
        Assert.True(rig.Document.Draft.HasChanges);
        // The file lies beside the rig's level folder, not in it, so the library listing below
        // does not count it. The GUID keeps the name from clashing with another run's.
        var dropped = Path.Combine(rig.Folder, "..", $"dropped-{Guid.NewGuid():N}.json");
        File.Copy(Path.Combine(GameScenes.LevelFolder, "level03.json"), dropped);
        try
        {
            LevelDrop.Open([dropped]);
            rig.Step();
        }
        finally
        {
            File.Delete(dropped);
        }

        // Both paths are made full because the dropped one contains "..", which would make equal
        // places differ as text.
        Assert.Equal(Path.GetFullPath(dropped), Path.GetFullPath(rig.Document.Draft.CopiedFrom!));
        Assert.Null(rig.Document.Draft.FileName);
        // The one file in the folder is the level that was open before the drop. Its four balls
        // are the three it began with and the one placed above, so the edit was saved before the
        // dropped level took over.
        var mine = Assert.Single(new LevelLibrary(rig.Folder).List());
        Assert.Equal(4, new LevelLibrary(rig.Folder).Open(mine.FileName, out _)!.Level.balls.Length);
    }

    [Fact]
    public void TheGamesLevelsOpenAsCopiesAndOpeningOverUnsavedEditsTakesASecondClick()
    {
        using var rig = new EditorRig();
        EditorSession.Catalog = LevelLoader.LoadCatalog(Path.Combine(GameScenes.LevelFolder, GameScenes.CatalogFile), out _)!;
        // Loads the scene again so that the editor is built with the game's catalog in place of
        // the rig's one-level catalog.
        SceneManager.LoadScene(EditorScene.Name);
        rig.Step();
        var shipped = Path.Combine(GameScenes.LevelFolder, "level03.json");
        // Taken before anything is opened and compared at the end: opening, editing and saving
        // copies must leave the game's own file as it was.
        var before = File.ReadAllBytes(shipped);
        var files = GameObject.Find("EditorCanvas")!.GetComponent<EditorCanvas>()!.files!;
        files.ShowOpen();
        rig.Step();
        Click("Game3");
        Assert.Equal(LevelLoader.ReadName(shipped), rig.Document.Level.name);
        Assert.Null(rig.Document.Draft.FileName);
        Assert.False(rig.Document.Draft.HasChanges);

        rig.Document.Edit("nudge", l => LevelGeometry.Move(l, LevelElement.Goal, Vector2.UnitX));
        files.ShowOpen();
        rig.Step();
        // With the nudge unsaved, the first click leaves the open level in place; only the second
        // click on the same button opens the other one.
        Click("Game5");
        Assert.Equal(LevelLoader.ReadName(shipped), rig.Document.Level.name);
        Click("Game5");
        Assert.Equal(LevelLoader.ReadName(Path.Combine(GameScenes.LevelFolder, "level05.json")), rig.Document.Level.name);

        files.ShowSaveAs();
        rig.Step();
        files.fileName!.text = "mine";
        Click("SaveAs/Window/Save");
        Assert.Equal("mine.json", rig.Document.Draft.FileName);
        rig.Document.Edit("nudge", l => LevelGeometry.Move(l, LevelElement.Goal, Vector2.UnitX));
        // The new level has no file name, so saving it as "mine" would overwrite another level's
        // file. The panel has to refuse and leave the draft without a name.
        EditorSession.Open(LevelLibrary.New());
        files.ShowSaveAs();
        files.fileName.text = "mine";
        Click("SaveAs/Window/Save");
        Assert.Null(rig.Document.Draft.FileName);
        Assert.Contains("exists already", files.saveAsSaid!.text);
        Assert.Equal(before, File.ReadAllBytes(shipped));

        // Clicks a button by its path under the canvas and steps one frame. A bare name means a
        // row of the open window, so "Game3" becomes "Open/Window/Game3", while
        // "SaveAs/Window/Save" is used as given.
        void Click(string path)
        {
            var at = GameObject.Find("EditorCanvas")!.transform;
            foreach (var step in (path.Contains('/') ? path : $"Open/Window/{path}").Split('/'))
            {
                at = at.Find(step)!;
            }
            var button = at.gameObject.GetComponent<UiButton>()!;
            button.Click();
            rig.Step();
        }
    }

    [Fact]
    public void TheOpenListPagesThroughEveryLevelOfThePlayersAndReopensOnThePageOfTheOpenLevel()
    {
        using var rig = new EditorRig();
        var library = new LevelLibrary(rig.Folder);
        // The numbers are padded to two digits so that order by name is also order by number:
        // "Tower 02" comes before "Tower 10".
        for (var i = 1; i <= 19; i++)
        {
            var made = LevelLibrary.New();
            made.Level.name = $"Tower {i:00}";
            Assert.True(library.SaveAs(made, $"tower {i:00}", replace: false, out var error), error);
        }
        var files = GameObject.Find("EditorCanvas")!.GetComponent<EditorCanvas>()!.files!;
        files.ShowOpen();
        rig.Step();
        Assert.Equal(3, files.PageCount);
        Assert.Equal(Enumerable.Range(1, FilePanels.PerPage).Select(i => $"Tower {i:00}"), Listed());
        Assert.False(files.previousPage!.interactable);

        // Three clicks from the first page, though only two pages follow: the last click must
        // leave the list where it is. Page counts from 0, so page 2 is the one labelled "3 of 3".
        foreach (var _ in Enumerable.Range(0, 3))
        {
            files.nextPage!.Click();
            rig.Step();
        }
        Assert.Equal(2, files.Page);
        Assert.Equal(["Tower 17", "Tower 18", "Tower 19"], Listed());
        Assert.False(files.nextPage!.interactable);
        Assert.Contains("3 of 3", files.pageLabel!.text);

        // Rows are named after the file, "tower 18.json", while their caption shows the level's
        // name, "Tower 18".
        files.mine!.transform.Find("tower 18.json")!.gameObject.GetComponent<UiButton>()!.Click();
        rig.Step();
        Assert.Equal("tower 18.json", rig.Document.Draft.FileName);
        // Turns back a page before reopening, so that page 2 below has to come from the open level
        // and not from where the list was left.
        files.previousPage.Click();
        files.ShowOpen();
        rig.Step();
        Assert.Equal(2, files.Page);

        // Reads the captions in child order. Rows already destroyed are skipped, as are children
        // without a caption label, whose null text OfType drops.
        List<string> Listed()
        {
            var list = files.mine!.transform;
            return Enumerable.Range(0, list.childCount).Select(list.GetChild).Where(t => EngineObject.Exists(t.gameObject))
                .Select(t => t.Find("Caption")?.gameObject.GetComponent<UiLabel>()?.text).OfType<string>().ToList();
        }
    }

    [Fact]
    public void EditsNotSavedWhenTheRunEndsAreTakenUpByTheNextAndABrokenCopyIsLeftAlone()
    {
        using var rig = new EditorRig();
        rig.Press(KeyCode.Alpha2);
        rig.Click(new Vector2(3f, 0f));
        var edited = LevelDocument.Bytes(rig.Document.Level);
        // The edits are kept in the recovery folder without any save, and the library does not
        // list that copy as a level.
        var kept = Path.Combine(rig.Folder, EditorRecovery.FolderName, "level.json");
        Assert.True(File.Exists(kept));
        Assert.Empty(new LevelLibrary(rig.Folder).List());

        // The next run, after a kill: the same level folder, a fresh session.
        EditorSession.Reset();
        // The folder is set before Document is read, because the reset session takes up the kept
        // copy from that folder.
        EditorSession.LevelFolder = rig.Folder;
        Assert.Equal(edited, LevelDocument.Bytes(EditorSession.Document.Level));
        Assert.True(EditorSession.Document.Draft.HasChanges);
        SceneManager.LoadScene(EditorScene.Name);
        rig.Step();
        Assert.Contains("unsaved last time", GameObject.Find("EditorController")!.GetComponent<EditorController>()!.status);
        rig.Save();
        Assert.False(EditorSession.Document.Draft.HasChanges);
        // Once the edits are in a file of their own the kept copy is removed, so a later run does
        // not offer them again.
        Assert.False(File.Exists(kept));

        File.WriteAllText(kept, "{ not a level");
        EditorSession.Reset();
        EditorSession.LevelFolder = rig.Folder;
        // Reading Document is what tries the broken copy: a new level opens instead, a warning is
        // logged, and the text stays on disk untouched.
        Assert.Equal(LevelLibrary.New().Level.name, EditorSession.Document.Level.name);
        Assert.Contains(rig.Log.Warnings, w => w.Contains("cannot be read", StringComparison.Ordinal));
        Assert.Equal("{ not a level", File.ReadAllText(kept));
    }

    [Fact]
    public void PlayTestingMidDragKeepsTheDragAsOneEditAndTheEditorUpdatesAfterwards()
    {
        using var rig = new EditorRig();
        var ball = LevelGeometry.Read(rig.Document.Level.balls[2].position);
        rig.PressAt(ball);
        rig.MoveTo(ball + new Vector2(1f, 0f));
        Assert.True(rig.Document.IsLive);
        // Where the pointer is let go on the screen: the play-test's view is another.
        var to = rig.Screen(ball + new Vector2(1f, 0f));

        rig.Press(KeyCode.F5);
        rig.StepUntil(() => PlayTestCanvas.Current is not null, 10);
        // The release is only scheduled here; the Press below steps the frame, so it falls in the
        // same frame as the F5 that ends the play-test. The editor's scene is not there to see the
        // button come up.
        rig.Input.At(Time.frameCount + 1).PointerUp(to.X, to.Y);
        rig.Press(KeyCode.F5);
        rig.Step(2);

        Assert.False(rig.Document.IsLive);
        Assert.Equal("move", rig.Document.History.UndoLabel);
        // The move is the only edit, so one undo empties the history. The greyed undo button then
        // shows that the rebuilt canvas follows the document.
        rig.Press(KeyCode.Z, KeyCode.LeftControl);
        Assert.Equal(ball, LevelGeometry.Read(rig.Document.Level.balls[2].position));
        var canvas = GameObject.Find("EditorCanvas")!.GetComponent<EditorCanvas>()!;
        Assert.False(canvas.undo!.interactable);
    }
}
