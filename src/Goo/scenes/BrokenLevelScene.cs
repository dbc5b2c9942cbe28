/*
 * Builds a complete small scene in one call: GameScenes.BuildLevel runs it in place of LevelScene
 * when the loader returns no level, so it must supply its own camera, sound and canvas.
 */
using System.Numerics;
using Goo.Flow;
using Goo.Platform;

namespace Goo.Scenes;

/// <summary>Stands in for a level whose data file was refused: it says so and offers the way back to the menu.</summary>
public static class BrokenLevelScene
{
    /// <summary>
    /// The reason is shown to the player as given: the loader's error text, or the level's path
    /// when there is none.
    /// </summary>
    public static void Build(string reason)
    {
        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        cameraObject.transform.position = new Vector3(0f, 0f, -10f);
        cameraObject.AddComponent<Camera>().backgroundColor = UiTheme.Backdrop;
        SceneSound.Build();
        var canvas = UiFactory.Canvas("BrokenLevel");
        var root = canvas.Root;
        UiFactory.Label(root, "Title", "This level could not be loaded", UiTheme.HeadingSize, UiAnchors.Center, new Vector2(0f, 140f), new Vector2(1500f, 100f), UiTheme.Accent);
        var detail = UiFactory.Label(root, "Reason", reason, UiTheme.CaptionSize, UiAnchors.Center, new Vector2(0f, 20f), new Vector2(1500f, 140f), UiTheme.TextMuted);
        // The reason's length varies, so it wraps within its 1500-wide box instead of staying on
        // one line.
        detail.wrap = true;
        UiFactory.Button(root, "Home", "Menu", UiAnchors.Center, new Vector2(0f, -150f), new Vector2(360f, 120f), LevelPanels.Home, UiTheme.Info, UiIcon.Home);
    }
}
