/*
 * Exercises LevelLibrary against real files in a temporary folder, made afresh for each test case
 * because xUnit builds a new instance each time. Drafts come from New, OpenCopy, OpenShipped or
 * Open, are edited directly through their Level, and go back to disk through SaveAs or Save. A
 * draft without a file name has to pass through SaveAs before Save accepts it. Refusals are
 * checked by their error text and also by what is, or is not, on disk afterwards.
 */
using Goo.Scenes;

namespace Goo.Tests.Levels;

/// <summary>The player's level folder: new, open, save and save-as there only, copies of shipped and dropped levels, a list that survives broken files.</summary>
public sealed class LevelLibraryTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly string root;
    /// <summary>
    /// The library's folder lies one level below root, so a file that escapes it still lands where
    /// a test can find it. It is not created here: one test needs it missing and then puts a plain
    /// file at its path.
    /// </summary>
    private readonly LevelLibrary library;

    public LevelLibraryTests()
    {
        root = temp.Path;
        library = new LevelLibrary(temp.File("levels"));
    }

    public void Dispose() => temp.Dispose();

    [Fact]
    public void AShippedLevelOpensAsACopyAndSavesIntoTheFolderByteForByte()
    {
        var shipped = Path.Combine(GameScenes.LevelFolder, "level05.json");
        // Taken before anything is opened, these bytes serve to check both the saved copy and the
        // untouched shipped file.
        var before = File.ReadAllBytes(shipped);

        var draft = LevelLibrary.OpenCopy(shipped, out var error);

        Assert.True(draft is not null, error);
        // A copy has no file name of its own, which is why Save refuses it. The shipped name
        // survives only as a suggestion.
        Assert.Null(draft.FileName);
        Assert.False(draft.HasChanges);
        Assert.False(library.Save(draft, out error));
        Assert.Contains("save it under a name", error);
        Assert.Equal("level05.json", draft.SuggestedFileName);

        Assert.True(library.SaveAs(draft, "lean out", replace: false, out error), error);

        Assert.Equal("lean out.json", draft.FileName);
        // Equal bytes show that saving an unedited draft does not reformat the JSON.
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(library.Folder, "lean out.json")));
        Assert.Equal(before, File.ReadAllBytes(shipped));
    }

    /// <summary>
    /// A null second value means the file must open. The catalog, levels.json, has an acceptable
    /// name and is refused for its content, whereas the path with folders is refused for its name.
    /// </summary>
    [Theory]
    [InlineData("level03.json", null)]
    [InlineData("../levels/level03.json", "cannot hold")]
    [InlineData("levels.json", "levels.json: ")]
    [InlineData("level99.json", "there is no such file")]
    public void AShippedLevelIsOpenedByItsPlainFileNameOnly(string fileName, string? refused)
    {
        var draft = LevelLibrary.OpenShipped(fileName, out var error);

        if (refused is null)
        {
            Assert.True(draft is not null, error);
            Assert.Equal(File.ReadAllText(Path.Combine(GameScenes.LevelFolder, fileName)), draft.Write());
        }
        else
        {
            Assert.Null(draft);
            Assert.Contains(refused, error);
        }
    }

    [Fact]
    public void AnEditedLevelSavedAndOpenedAgainIsTheEditedLevel()
    {
        var draft = LevelLibrary.New();
        // Null means no rule is broken, so a new level is valid from the start.
        Assert.Null(LevelValidator.Check(draft.Level));
        // A new level nobody has touched holds no work to lose; an edit does.
        Assert.False(draft.HasChanges);
        draft.Level.name = "Tower";
        Assert.True(draft.HasChanges);
        Assert.True(library.SaveAs(draft, "tower", replace: false, out var error), error);
        Assert.False(draft.HasChanges);

        // The edit is made on the level itself with no call on the draft, and HasChanges still has
        // to notice it.
        draft.Level.goal.position = [1.5f, 6.5f];
        Assert.True(draft.HasChanges);
        Assert.True(library.Save(draft, out error), error);
        var opened = library.Open("tower.json", out error);

        Assert.True(opened is not null, error);
        Assert.Equal([1.5f, 6.5f], opened.Level.goal.position);
        Assert.Equal("tower.json", opened.FileName);
        Assert.False(opened.HasChanges);
    }

    [Fact]
    public void SaveAsKeepsAnotherLevelUnderTheSameNameUnlessToldToReplaceIt()
    {
        var first = LevelLibrary.New();
        Assert.True(library.SaveAs(first, "same", replace: false, out _));
        var second = LevelLibrary.New();
        second.Level.name = "Second";

        // "same" and "same.json" name one file, since the extension is added only when it is
        // missing.
        Assert.False(library.SaveAs(second, "same.json", replace: false, out var error));
        Assert.Contains("exists already", error);
        Assert.Equal("My level", library.Open("same.json", out _)!.Level.name);

        Assert.True(library.SaveAs(second, "same", replace: true, out error), error);
        Assert.Equal("Second", library.Open("same.json", out _)!.Level.name);
        // After the replacing save the file is the draft's own, so saving there again needs no
        // permission to replace.
        Assert.True(library.SaveAs(second, "same", replace: false, out error), error);
    }

    /// <summary>
    /// The cases cover separators of both kinds, parent and absolute paths, leading and double
    /// dots, Windows device names with or without an extension, a colon, a control character, blank
    /// names and one that is too long.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("/tmp/abs")]
    [InlineData(".hidden")]
    [InlineData("x..y")]
    [InlineData("con")]
    [InlineData("NUL.txt")]
    [InlineData("a:b")]
    [InlineData("tab\there")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("an-awfully-long-name-that-goes-on-and-on-past-what-the-folder-will-hold-for-one-level")]
    public void ANameThatIsNotAPlainFileNameOfTheFolderIsRefused(string name)
    {
        var draft = LevelLibrary.New();

        // With replace set to true, a refusal can come only from the name and not from a file
        // already there.
        Assert.False(library.SaveAs(draft, name, replace: true, out var error));

        Assert.False(string.IsNullOrEmpty(error));
        Assert.Null(draft.FileName);
        Assert.Null(library.Open(name, out _));
        // The search starts at root and goes through its subfolders, so it also catches a file
        // written beside the library's folder. The absolute path lies outside root and needs its
        // own check.
        Assert.Empty(Directory.GetFiles(root, "*", SearchOption.AllDirectories));
        Assert.False(File.Exists("/tmp/abs.json"));
    }

    [Fact]
    public void ALinkPlantedInTheFolderIsNeitherFollowedNorOverwritten()
    {
        Directory.CreateDirectory(library.Folder);
        var outside = Path.Combine(root, "outside.json");
        File.WriteAllText(outside, "keep me");
        File.CreateSymbolicLink(Path.Combine(library.Folder, "trap.json"), outside);

        // Replacing is allowed here, so it is the link itself that causes the refusal.
        Assert.False(library.SaveAs(LevelLibrary.New(), "trap", replace: true, out var error));
        Assert.Contains("link", error);
        Assert.Null(library.Open("trap.json", out _));
        Assert.Equal("keep me", File.ReadAllText(outside));
    }

    [Fact]
    public void TheListNamesEveryLevelAndMarksBrokenOnesWithALogLine()
    {
        var good = LevelLibrary.New();
        good.Level.name = "Good one";
        Assert.True(library.SaveAs(good, "b-good", replace: false, out _));
        var rule = LevelLibrary.New();
        // A level without walls breaks a rule yet still saves: SaveAs does not demand a valid
        // level.
        rule.Level.walls = [];
        Assert.True(library.SaveAs(rule, "c-rule", replace: false, out _));
        File.WriteAllText(Path.Combine(library.Folder, "a-garbage.json"), "{ this is not json");
        File.WriteAllText(Path.Combine(library.Folder, "d-empty.json"), "");
        File.WriteAllText(Path.Combine(library.Folder, "notes.txt"), "not a level");
        // The capture has to be open before List runs, because the warnings are written during
        // that call.
        using var log = new LogCapture();

        var list = library.List();

        // Entries are sorted by file name, and notes.txt is left out for its extension.
        Assert.Equal(["a-garbage.json", "b-good.json", "c-rule.json", "d-empty.json"], list.Select(l => l.FileName));
        // A file that cannot be read is listed by its file name without the extension. c-rule.json
        // can be read, so it keeps the name stored inside it.
        Assert.Equal(["a-garbage", "Good one", "My level", "d-empty"], list.Select(l => l.Name));
        Assert.Null(list[1].Problem);
        Assert.StartsWith("a-garbage.json: ", list[0].Problem);
        Assert.Equal("c-rule.json: walls: needs a Bottom wall to catch fallen balls", list[2].Problem);
        Assert.NotNull(list[3].Problem);
        foreach (var broken in new[] { "a-garbage.json", "c-rule.json", "d-empty.json" })
        {
            Assert.Contains(log.Warnings, w => w.StartsWith($"my levels: {broken}: ", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void AFolderThatIsMissingOrCannotHoldFilesListsNothingAndRefusesSaves()
    {
        Assert.Empty(library.List());
        // A plain file now occupies the folder's path, so the folder can be neither listed nor
        // created.
        File.WriteAllText(library.Folder, "a file where the folder should be");

        Assert.Empty(library.List());
        Assert.False(library.SaveAs(LevelLibrary.New(), "x", replace: false, out var error));
        Assert.Contains("could not be saved", error);
    }

    [Theory]
    [InlineData("missing.json", null, "there is no such file")]
    [InlineData("text.json", "hello", "text.json: ")]
    [InlineData("array.json", "[1, 2]", "array.json: ")]
    [InlineData("nulls.json", "{ \"name\": \"x\", \"balls\": [null] }", "nulls.json: balls[0]: is missing")]
    [InlineData("huge.json", "HUGE", "more than a level file holds")]
    public void AFileThatIsNoLevelIsNotOpenedAndSaysWhy(string file, string? content, string expected)
    {
        var path = Path.Combine(root, file);
        // "HUGE" is a marker, not content: the file is stretched to one byte over the limit
        // without writing any text. Null content leaves the file missing.
        if (content == "HUGE")
        {
            using var stream = File.Create(path);
            stream.SetLength(LevelLibrary.MaxFileBytes + 1);
        }
        else if (content is not null)
        {
            File.WriteAllText(path, content);
        }

        Assert.Null(LevelLibrary.OpenCopy(path, out var error));

        Assert.Contains(expected, error);
    }

    [Fact]
    public void ALevelThatBreaksARuleStillOpensSoTheEditorCanShowWhatIsWrong()
    {
        // The text gives only a goal, which is enough to open but not to pass the rules. A null
        // ball, as in the test above, breaks the shape and stops the opening.
        var path = Path.Combine(root, "wip.json");
        File.WriteAllText(path, "{ \"goal\": { \"position\": [0, 5] } }");

        var draft = LevelLibrary.OpenCopy(path, out var error);

        Assert.True(draft is not null, error);
        Assert.NotNull(LevelValidator.Check(draft.Level));
        Assert.Equal("wip.json", draft.SuggestedFileName);
    }

    /// <summary>
    /// Characters a file name cannot take are dropped, not replaced, so removing the dot between
    /// two spaces leaves both spaces. When nothing is left, or the result is a reserved device
    /// name, "my level.json" is used.
    /// </summary>
    [Theory]
    [InlineData("Tower · two!", "Tower  two.json")]
    [InlineData("../../etc", "etc.json")]
    [InlineData("???", "my level.json")]
    [InlineData("con", "my level.json")]
    public void ASuggestedFileNameIsAlwaysOneTheFolderTakes(string name, string expected)
    {
        Assert.Equal(expected, LevelLibrary.FileNameFrom(name));
        // CheckFileName returns null for a name it accepts, which ties the suggestion to the rule
        // that saving applies.
        Assert.Null(LevelLibrary.CheckFileName(expected));
    }
}
