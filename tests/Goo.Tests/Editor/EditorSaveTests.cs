using System.Numerics;
using Goo.Editor;
using Goo.Platform;
using Goo.Scenes;

namespace Goo.Tests.Editor;

/// <summary>
/// Ctrl+S writes the level off the frame thread: the file holds the level as it was when the key
/// came, edits made meanwhile stay unsaved, a second save follows the first into the same file,
/// and a file that cannot be written is told and costs no edits.
/// </summary>
public sealed class EditorSaveTests
{
    [Fact]
    public void ASaveWrittenOffTheFrameThreadHoldsTheLevelAsItWasAndEditsMadeMeanwhileStayUnsaved()
    {
        using var rig = new EditorRig();
        var document = rig.Document;
        var said = EditorFiles.SaveInBackground(document);
        Assert.Equal("saving New level.json…", said);
        document.Edit("move", l => l.balls[2].position = [3f, 1f]);
        rig.StepUntil(() => !EditorFiles.Saving, 600);
        rig.Step();

        var path = Path.Combine(rig.Folder, "New level.json");
        Assert.Equal([0f, -0.3f], LevelLoader.LoadLevel(path, out _)!.balls[2].position);
        Assert.Equal("New level.json", document.Draft.FileName);
        Assert.True(document.Draft.HasChanges);
        Assert.Contains("saved New level.json", GameObject.Find("EditorController")!.GetComponent<EditorController>()!.status);

        // Two saves in a row: the second waits for the first and writes the same file, not a second one.
        EditorFiles.SaveInBackground(document);
        document.Edit("move", l => l.balls[2].position = [4f, 1f]);
        Assert.StartsWith("saving New level.json", EditorFiles.SaveInBackground(document));
        rig.StepUntil(() => !EditorFiles.Saving, 600);
        Assert.Equal([4f, 1f], LevelLoader.LoadLevel(path, out _)!.balls[2].position);
        Assert.False(document.Draft.HasChanges);
        Assert.Equal(["New level.json"], Directory.GetFiles(rig.Folder, "*.json").Select(Path.GetFileName));

        // Opening another level waits for the save of this one.
        document.Edit("move", l => l.balls[2].position = [5f, 1f]);
        EditorFiles.SaveInBackground(document);
        EditorSession.Open(LevelLibrary.New());
        Assert.False(EditorFiles.Saving);
        Assert.Equal([5f, 1f], LevelLoader.LoadLevel(path, out _)!.balls[2].position);
    }

    [Fact]
    public void ASaveThatCannotBeWrittenIsToldAndLeavesTheEditsUnsavedAndTheOldFileWhole()
    {
        using var rig = new EditorRig();
        var document = rig.Document;
        Assert.Equal("saved New level.json", EditorFiles.Save(document));
        var path = Path.Combine(rig.Folder, "New level.json");
        var old = File.ReadAllText(path);
        document.Edit("move", l => l.balls[2].position = [3f, 1f]);
        // What the file is written through first cannot be made.
        Directory.CreateDirectory(path + ".tmp");
        Directory.CreateDirectory(Path.Combine(path + ".tmp", "in the way"));

        rig.Save();

        Assert.Contains("not saved: New level.json could not be saved", GameObject.Find("EditorController")!.GetComponent<EditorController>()!.status);
        Assert.True(document.Draft.HasChanges);
        Assert.Equal(old, File.ReadAllText(path));
        Assert.Contains(rig.Log.Warnings, w => w.StartsWith("my levels: New level.json could not be saved", StringComparison.Ordinal));
    }
}
