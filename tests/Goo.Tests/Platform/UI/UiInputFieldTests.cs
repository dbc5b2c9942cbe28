/*
 * Exercises a text field limited to 8 characters, through clicks, typed text, editing keys and the
 * clipboard. Tests queue events on the scene's script by frame number and then run to a frame to
 * read the text, caret and focus. Several tests put many events into one frame, because the field
 * must apply them in the order they arrived and not one per frame. The submitted list collects
 * what onSubmit hands over.
 */
using System.Numerics;
using Goo.Platform;

namespace Goo.Tests.Platform.UI;

public sealed class UiInputFieldTests : IDisposable
{
    private readonly UiScene scene = new();
    private readonly UiInputField field;
    private readonly List<string> submitted = new();

    public UiInputFieldTests()
    {
        field = UiFactory.InputField(scene.Root, "Name", "Player name", 8, UiAnchors.Center, Vector2.Zero, new Vector2(600f, 90f));
        field.onSubmit.Add(submitted.Add);
    }

    public void Dispose() => scene.Dispose();

    [Fact]
    public void TypingBackspaceCaretMovesAndEnterEditTheTextAndSubmitIt()
    {
        scene.ClickAt(2, Vector2.Zero);
        // Traced with | as the caret: "Gooo|", Backspace "Goo|", Left "Go|o", x gives "Gox|o",
        // Home and < give "<|Goxo", End and > give "<Goxo>|". Home and Delete then remove the "<"
        // and leave the caret at 0.
        scene.Script.At(4).Type("Gooo")
            .At(5).KeyDown(KeyCode.Backspace).At(6).KeyUp(KeyCode.Backspace)
            .At(7).KeyDown(KeyCode.LeftArrow).At(8).KeyUp(KeyCode.LeftArrow).Type("x")
            .At(9).KeyDown(KeyCode.Home).At(10).Type("<")
            .At(11).KeyDown(KeyCode.End).At(12).Type(">")
            .At(13).KeyDown(KeyCode.Home).At(14).KeyDown(KeyCode.Delete);

        scene.RunTo(2);
        Assert.True(field.IsFocused);
        scene.RunTo(12);
        Assert.Equal("<Goxo>", field.text);
        Assert.Equal(6, field.caretPosition);
        scene.RunTo(14);
        Assert.Equal("Goxo>", field.text);
        Assert.Equal(0, field.caretPosition);

        scene.Script.At(15).KeyDown(KeyCode.Return);
        scene.RunTo(15);
        Assert.Equal(new[] { "Goxo>" }, submitted);
        Assert.False(field.IsFocused);

        // Unfocused, typing goes nowhere.
        scene.Script.At(16).Type("zz");
        scene.RunTo(16);
        Assert.Equal("Goxo>", field.text);
    }

    [Fact]
    public void KeysThatComeInOneFrameEditTheTextAsTheyWouldOneByOne()
    {
        field.text = "Goo";
        scene.ClickAt(2, Vector2.Zero);
        // Frame 4 turns "Goo" into "Go" with the caret at 2. Frame 5 makes "Goab", where Right has
        // nowhere to go and the caret stays at 4; Backspace in frame 6 leaves "Goa".
        scene.Script.At(4).KeyDown(KeyCode.Backspace).KeyDown(KeyCode.End)
            .At(5).KeyUp(KeyCode.Backspace).KeyUp(KeyCode.End).Type("ab").KeyDown(KeyCode.RightArrow)
            .At(6).KeyUp(KeyCode.RightArrow).KeyDown(KeyCode.Backspace);

        scene.RunTo(4);
        Assert.Equal("Go", field.text);
        Assert.Equal(2, field.caretPosition);
        scene.RunTo(6);
        Assert.Equal("Goa", field.text);
        Assert.Equal(3, field.caretPosition);
    }

    /// <summary>
    /// Room left decides how much is pasted: "Goo" leaves 5 places, so "Build" goes in. The line
    /// break \r\n becomes a single space, which makes "line bre" exactly 8 characters. A full field
    /// takes nothing.
    /// </summary>
    [Theory]
    [InlineData("Goo", "Builder", "GooBuild")]
    [InlineData("", "line\r\nbreak", "line bre")]
    [InlineData("12345678", "9", "12345678")]
    public void PasteWithCtrlVInsertsAtTheCaretUpToTheMaximumLength(string before, string clipboard, string after)
    {
        field.text = before;
        scene.Engine.Ui.Clipboard.SetText(clipboard);
        scene.ClickAt(2, Vector2.Zero);
        scene.Script.At(4).KeyDown(KeyCode.LeftControl).KeyDown(KeyCode.V);

        scene.RunTo(4);

        Assert.Equal(after, field.text);
        Assert.Equal(after.Length, field.caretPosition);
    }

    [Fact]
    public void TabFocusesTheFieldAndTypedTextStopsAtTheMaximumLength()
    {
        var changes = new List<string>();
        field.onValueChanged.Add(changes.Add);
        scene.Script.At(2).KeyDown(KeyCode.Tab).At(3).Type("GooBuilder!");

        scene.RunTo(3);

        Assert.True(field.IsFocused);
        Assert.Equal("GooBuild", field.text);
        // Text typed in one frame is reported as one change, already cut to 8 characters, and not
        // once per letter.
        Assert.Equal(new[] { "GooBuild" }, changes);

        // Escape ends the editing and is not the game's back button.
        scene.Script.At(4).KeyDown(KeyCode.Escape);
        scene.RunTo(4);
        Assert.False(field.IsFocused);
        Assert.True(scene.Engine.Ui.EscapeConsumed);
    }

    [Fact]
    public void AHeldBackspaceRepeatsAfterADelay()
    {
        field.text = "GooBuild";
        // Backspace is never released. The press itself removes one letter and no repeat has come
        // by frame 20; by frame 40 at least one more letter must be gone, hence a length under 7.
        scene.Script.At(2).KeyDown(KeyCode.Tab).At(3).KeyDown(KeyCode.Backspace);

        scene.RunTo(20);
        Assert.Equal("GooBuil", field.text);
        scene.RunTo(40);
        Assert.True(field.text.Length < 7, field.text);
    }
    [Fact]
    public void KeystrokesOfOneFrameEditInTheOrderTypedAndEachPressCounts()
    {
        field.text = "Go";
        scene.ClickAt(2, Vector2.Zero);
        // A slow frame: all of it arrives before one poll.
        scene.Script.At(4).Type("abc").KeyDown(KeyCode.Backspace).KeyDown(KeyCode.Backspace).Type("o")
            .KeyDown(KeyCode.Home).KeyDown(KeyCode.Delete).Type("g").KeyDown(KeyCode.End).KeyDown(KeyCode.LeftArrow).KeyDown(KeyCode.LeftArrow).Type("!");

        scene.RunTo(4);

        // Step by step: "Goabc", two Backspaces "Goa", then "Goao". Home and Delete give "oao", g
        // gives "goao", End and two Lefts put the caret at 2, and ! lands there, which moves the
        // caret to 3.
        Assert.Equal("go!ao", field.text);
        Assert.Equal(3, field.caretPosition);
    }

    [Fact]
    public void KeysTypedIntoTheFieldAreNotAlsoShortcutsButKeysAfterItsEnterAre()
    {
        scene.ClickAt(2, Vector2.Zero);
        // Enter ends the focus in the middle of the frame. The keys up to and including it belong
        // to the field and are hidden from GetKeyDown, while Alpha3 comes after it and is reported
        // as a normal key press.
        scene.Script.At(4).KeyDown(KeyCode.Alpha1).Type("1").KeyDown(KeyCode.Alpha2).Type("2").KeyDown(KeyCode.Return)
            .KeyDown(KeyCode.Alpha3).Type("3");

        scene.RunTo(4);

        Assert.Equal(["12"], submitted);
        Assert.False(field.IsFocused);
        var input = scene.Engine.Input;
        Assert.False(input.GetKeyDown(KeyCode.Alpha1) || input.GetKeyDown(KeyCode.Alpha2) || input.GetKeyDown(KeyCode.Return));
        Assert.True(input.GetKeyDown(KeyCode.Alpha3));
    }

    [Fact]
    public void TabAndEscapeInsideOneFrameActWhereTheyWereTyped()
    {
        var second = UiFactory.InputField(scene.Root, "Town", "Town", 8, UiAnchors.Center, new Vector2(0f, -150f), new Vector2(600f, 90f));
        scene.ClickAt(2, Vector2.Zero);
        // Focus moves within the frame: "ab" goes to the first field, Tab passes "cd" to the
        // second, Backspace leaves "c", and Escape drops the focus so that "zz" reaches neither.
        scene.Script.At(4).Type("ab").KeyDown(KeyCode.Tab).Type("cd").KeyDown(KeyCode.Backspace).KeyDown(KeyCode.Escape).Type("zz");

        scene.RunTo(4);

        Assert.Equal("ab", field.text);
        Assert.Equal("c", second.text);
        Assert.Null(scene.Engine.Ui.Focused);
        Assert.True(scene.Engine.Ui.EscapeConsumed);
        Assert.False(scene.Engine.Input.GetKeyDown(KeyCode.Escape));
    }
}
