using Goo.Gameplay;
using Goo.Platform;
using Goo.Scenes;

namespace Goo.Tests.Platform.UI;

/// <summary>The UI gallery in the real window at 1280×720: the screenshot shows the themed widgets where the layout puts them.</summary>
[Collection(WindowCollection.Name)]
public sealed class UiGalleryWindowTests
{
    [WindowFact]
    public void TheGalleryDrawsItsWidgetsInTheThemeAtTheirPlaces()
    {
        using var shot = WindowShots.Capture($"{UiGalleryScene.Name}.png", engine => engine.LoadFirstScene(UiGalleryScene.Name),
            new SceneList().AddDeveloperScene(UiGalleryScene.Name, UiGalleryScene.Build), new ScriptedInput());

        Assert.Equal((1280, 720), (shot.Image.Width, shot.Image.Height));
        // Canvas units are 2/3 of a pixel here; window pixels run from the top-left.
        shot.AssertPixel(4, 4, UiTheme.Backdrop, 6);
        shot.AssertPixel(170, 232, UiTheme.Accent, 6);
        var locked = shot.Pixel(220, 405);
        // Greyed and see-through over the panel, not its own pink (255, 94, 126).
        Assert.True(locked.R < 140 && Math.Abs(locked.R - locked.G) < 20, $"the locked button should be greyed, not ({locked.R}, {locked.G}, {locked.B})");
        shot.AssertPixel(545, 192, CurrencyArt.Energy, 6);
        Assert.True(shot.DistinctColours() >= 40, "the gallery shows many colours: panels, buttons, icons, fills and text");
    }
}
