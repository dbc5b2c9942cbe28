/*
 * Provides the camera with the painted sky, and a cover for fading, as two independent steps.
 * Build makes the first two and returns the camera for further adjustment. Fade puts an inactive
 * image under the given root and returns the effect that has been handed that image and its
 * colours.
 */
using System.Numerics;
using Goo.Gameplay;
using Goo.Platform;

namespace Goo.Scenes;

/// <summary>The camera and painted sky that the start, menu and loading scenes share.</summary>
public static class SceneBackdrop
{
    public static Camera Build(float cameraY = 4f)
    {
        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        cameraObject.transform.position = new Vector3(0f, cameraY, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographicSize = 7f;
        var backdrop = new GameObject("Backdrop");
        // Far behind the play area: the camera sits at z -10, so the sky lies 60 units away from
        // it.
        backdrop.transform.position = new Vector3(0f, 0f, 50f);
        backdrop.AddComponent<BackdropArt>();
        return camera;
    }

    /// <summary>A full-screen cover that fades away as the scene opens.</summary>
    public static Goo.Flow.FadeEffect Fade(UiRect root)
    {
        var cover = UiFactory.Image(root, "Fade", UiShape.Rectangle, UiTheme.Backdrop, UiAnchors.Center, Vector2.Zero, Vector2.Zero);
        // The image is created with zero size, so it covers nothing until it is stretched.
        cover.GetComponent<UiRect>()!.Stretch();
        // The cover lies over the controls and must not catch their clicks.
        cover.raycastTarget = false;
        cover.gameObject.SetActive(false);
        var fade = root.gameObject.AddComponent<Goo.Flow.FadeEffect>();
        fade.fadeImage = cover;
        fade.fadeIn = UiTheme.Backdrop;
        fade.fadeOut = UiTheme.Backdrop.WithAlpha(0f);
        return fade;
    }
}
