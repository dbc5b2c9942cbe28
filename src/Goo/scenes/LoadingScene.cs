/*
 * Shows a pulsing goo drop and a blinking label on a canvas over the backdrop, then adds the
 * LoadingScreen component on an object of its own.
 */
using System.Numerics;
using Goo.Flow;
using Goo.Gameplay;
using Goo.Platform;

namespace Goo.Scenes;

/// <summary>The last build index: a short pause that opens the scene stored under "LoadedSceneIndex".</summary>
public static class LoadingScene
{
    public static void Build()
    {
        SceneBackdrop.Build();
        var canvas = UiFactory.Canvas("LoadingCanvas");
        var root = canvas.Root;
        var drop = UiFactory.Icon(root, "Drop", CurrencyArt.GooDrop, CurrencyArt.Goo, UiAnchors.Center, new Vector2(0f, 80f), 160f);
        // The scale runs 1, 1.15, 1, ending on the value it starts from, so the loop restarts
        // without a visible jump.
        drop.gameObject.AddComponent<UiAnimation>().AddScale(0f, 1f).AddScale(0.4f, 1.15f, UiEase.EaseOut).AddScale(0.8f, 1f).loop = true;
        var label = UiFactory.Label(root, "Loading", "Loading…", UiTheme.HeadingSize, UiAnchors.Center, new Vector2(0f, -80f), new Vector2(800f, 120f));
        label.gameObject.AddComponent<UiAnimation>().AddAlpha(0f, 0.4f).AddAlpha(0.6f, 1f).AddAlpha(1.2f, 0.4f).loop = true;
        new GameObject("LoadingScreen").AddComponent<LoadingScreen>();
    }
}
