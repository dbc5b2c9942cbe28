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
        Assert.Same(first, label.text);

        label.SetCountdown(5);
        Assert.Equal("00:05", label.text);
        label.SetCount(5);
        Assert.Equal("05", label.text);
    }
}
