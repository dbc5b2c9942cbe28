/*
 * Checks the text a label makes from numbers and how it fits text into its box. The number tests
 * call SetCount or SetCountdown and read the text back. The fitting tests draw the scene onto a
 * recording surface and read which strings were drawn, and at what pixel size; its fixed character
 * width makes the expected sizes and line breaks computable by hand.
 */
using Goo.Platform;

namespace Goo.Tests.Platform.UI;

public sealed class UiLabelTests : IDisposable
{
    private readonly UiScene scene = new();
    private readonly UiLabel label;

    public UiLabelTests()
    {
        label = UiFactory.Label(scene.Root, "Count", "", UiTheme.BodySize, UiAnchors.Center, default, new(200f, 60f));
    }

    public void Dispose() => scene.Dispose();

    [Theory]
    [InlineData(0, "00")]
    [InlineData(7, "07")]
    [InlineData(123, "123")]
    [InlineData(-3, "-03")]
    public void CountsShowAtLeastTwoDigits(int value, string shown)
    {
        label.SetCount(value);
        Assert.Equal(shown, label.text);
    }

    /// <summary>
    /// Abbreviation starts at 100,000. A leading number below 10 keeps one decimal, and digits are
    /// cut, not rounded: 4,599,999 gives 4.5M. Negative values mirror this, including int.MinValue,
    /// whose positive counterpart does not fit in an int.
    /// </summary>
    [Theory]
    [InlineData(99_999, "99999")]
    [InlineData(100_000, "100K")]
    // Rounded down: never more than there is.
    [InlineData(999_999, "999K")]
    [InlineData(1_000_000, "1.0M")]
    [InlineData(4_599_999, "4.5M")]
    [InlineData(45_678_901, "45M")]
    [InlineData(int.MaxValue, "2.1B")]
    [InlineData(-150_000, "-150K")]
    [InlineData(int.MinValue, "-2.1B")]
    public void LargeCountsAreAbbreviatedSoTheyFitTheirBoxes(int value, string shown)
    {
        label.SetCount(value);
        Assert.Equal(shown, label.text);
    }

    // 36 units draw 12 px a character on the recording surface (half the line height): a 200-unit box holds 11.
    [Theory]
    [InlineData("20", 36f)]
    [InlineData("1234567890123", 400f / 13f)]
    // Never below the readable floor, even when the text then sticks out.
    [InlineData("12345678901234567890123456789", UiTheme.SmallestTextSize)]
    public void ACountTooWideForItsBoxIsDrawnSmallerDownToTheReadableFloor(string text, float size)
    {
        label.shrinkToFit = true;
        // Assert.Single below expects one drawn text, so the shadow must not add another.
        label.shadow = false;
        label.text = text;
        var surface = new RecordingSurface();

        new SceneDrawer(surface).Draw(scene.Engine, Screen.height);

        var drawn = Assert.Single(surface.Texts);
        // A character is half the text size wide, so 13 characters fill 200 units at 400 / 13,
        // about 30.8 units. By the same sum 29 characters would need about 13.8, which is where
        // the floor takes over.
        Assert.Equal(size * UiScene.PixelsPerUnit, drawn.PixelSize, 2);
    }

    /// <summary>
    /// Minutes are not split into hours, so 6000 seconds read 100:00, and a negative time shows as
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(75, "01:15")]
    [InlineData(599, "09:59")]
    [InlineData(6000, "100:00")]
    [InlineData(-5, "00:00")]
    public void CountdownsShowMinutesAndSecondsEachWithTwoDigits(int seconds, string shown)
    {
        label.SetCountdown(seconds);
        Assert.Equal(shown, label.text);
    }

    [Fact]
    public void ARepeatedValueKeepsTheSameTextAndASwitchOfFormatRebuildsIt()
    {
        label.SetCount(5);
        var first = label.text;
        label.SetCount(5);
        // Compares references, not contents: a repeated value must not build a new string.
        Assert.Same(first, label.text);

        // The number is still 5, so remembering only the last value would wrongly keep "05".
        label.SetCountdown(5);
        Assert.Equal("00:05", label.text);
        label.SetCount(5);
        Assert.Equal("05", label.text);
    }

    // 40 units at 2/3 px per unit measure 13⅓ px a character on the recording surface: 600 units hold 30 characters.
    [Theory]
    [InlineData("aaaa bbbb cccc dddd eeee ffff gggg", new[] { "aaaa bbbb cccc dddd", "eeee ffff gggg" })]
    [InlineData("short text", new[] { "short text" })]
    [InlineData("aaaa bbbb cccc dddd eeee ffff gggg hhhh iiii jjjj kkkk llll mmmm", new[] { "aaaa bbbb cccc dddd eeee", "ffff gggg hhhh iiii jjjj", "kkkk llll mmmm" })]
    [InlineData("first line\naaaa bbbb cccc dddd eeee ffff gggg", new[] { "first line", "aaaa bbbb cccc dddd", "eeee ffff gggg" })]
    [InlineData("abcdefghijklmnopqrstuvwxyz0123456789 end", new[] { "abcdefghijklmnopqrstuvwxyz0123", "456789 end" })]
    public void WrappedTextLeavesNoWordOnItsOwnLineWhereTheLinesCanBeBalanced(string text, string[] lines)
    {
        // Seven four-letter words take 34 characters. Filling the first line to its 30 would leave
        // "gggg" alone, so the words split four and three. Text before a line break is laid out
        // separately, and a word longer than 30 is cut at 30.
        var wrapped = UiFactory.Label(scene.Root, "Wrapped", text, 40f, UiAnchors.Center, default, new(600f, 400f));
        wrapped.wrap = true;
        wrapped.shadow = false;
        // Keeps the fixture's own label out of the recorded texts, which are compared as a whole
        // list.
        label.gameObject.SetActive(false);
        var surface = new RecordingSurface();

        new SceneDrawer(surface).Draw(scene.Engine, Screen.height);

        Assert.Equal(lines, surface.Texts.Select(t => t.Text));
    }
}
