/*
 * Sets up the opening screen in a single call to Build. The run-long managers come first, then the
 * canvas with its labels, then the consent popup. Two things are created but held back: the splash
 * component is disabled and the ads object is inactive. Both are handed to ConscentPopup, which
 * also supplies the handlers for the two buttons. The popup is activated last, once its references
 * are set.
 */
using System.Numerics;
using Goo.Flow;
using Goo.Platform;
using Goo.Rewards;

namespace Goo.Scenes;

/// <summary>Build index 0: the title, the consent popup, the splash and the managers that live for the whole run.</summary>
public static class StartScene
{
    public static void Build()
    {
        LevelDrop.Ensure();
        SceneBackdrop.Build();
        SceneSound.Build();
        TimeManager.Ensure();
        new GameObject("EventsCalling").AddComponent<EventsCalling>();
        var ads = new GameObject("MaxAdsManager");
        // Deactivated before the component is added, so MaxAdsManager does not start here; the
        // consent component receives the object as masManager.
        ads.SetActive(false);
        ads.AddComponent<MaxAdsManager>();

        var canvas = UiFactory.Canvas("StartCanvas");
        var root = canvas.Root;
        UiFactory.Label(root, "Title", "Goo Builder", UiTheme.TitleSize * 1.6f, UiAnchors.Center, new Vector2(0f, 260f), new Vector2(1400f, 180f), UiTheme.Accent);
        UiFactory.Label(root, "Subtitle", "build with goo, reach the pipe", UiTheme.BodySize, UiAnchors.Center, new Vector2(0f, 150f), new Vector2(1200f, 80f), UiTheme.TextMuted);

        var splash = new GameObject("Splash").AddComponent<Splash>();
        splash.enabled = false;

        var popup = UiFactory.Popup(root, "ConsentPopup", "Before you play", new Vector2(1200f, 640f));
        popup.dimColor = Color.clear;
        var window = popup.window!;
        // This popup offers no cancel button: the object is hidden and the reference cleared, so
        // the popup no longer holds a button the player cannot see.
        popup.cancelButton!.gameObject.SetActive(false);
        popup.cancelButton = null;
        var text = UiFactory.Label(window, "Message",
            "Goo Builder keeps your progress on this computer and records how levels are played and which ads are shown, so the game can be improved. The privacy policy explains what is kept and why.",
            UiTheme.BodySize * 0.9f, UiAnchors.Center, new Vector2(0f, 50f), new Vector2(1060f, 260f));
        text.wrap = true;
        var consent = popup.gameObject.AddComponent<ConscentPopup>();
        consent.splash = splash;
        consent.masManager = ads;
        UiFactory.Button(window, "Privacy", "Privacy policy", UiAnchors.Bottom, new Vector2(-260f, 110f), new Vector2(420f, 110f), consent.PrivacyPolicy, UiTheme.Info);
        var accept = UiFactory.Button(window, "Accept", "Accept", UiAnchors.Bottom, new Vector2(260f, 110f), new Vector2(420f, 110f), consent.ConscentAccept, UiTheme.Success);
        // Starts hidden, although it is already both the popup's default button and the consent
        // component's acceptButton.
        accept.gameObject.SetActive(false);
        consent.acceptButton = accept.gameObject;
        popup.defaultButton = accept;
        popup.gameObject.SetActive(true);
    }
}
