/*
 * Builds three simple scenes, each starting with the same camera and sky from Backdrop and a
 * canvas of its own. The start and loading scenes are labels plus one component on a separate
 * object, Splash or LoadingScreen. The menu is larger: values from the LevelCatalog are copied
 * into GameData, the energy and goo components and the level button, and MenuCanvasManager
 * receives references to the parts it works with. Its data object and canvas stay inactive during
 * the wiring and are switched on at the end, data first.
 */
using System.Numerics;
using Goo.Flow;
using Goo.Platform;
using Goo.Rewards;

namespace Goo.Scenes;

/// <summary>The start, menu and loading scenes in their first, plain form.</summary>
public static class StandInScenes
{
    public static void BuildStart()
    {
        Backdrop();
        var canvas = UiFactory.Canvas("StartCanvas");
        var root = canvas.Root;
        UiFactory.Label(root, "Title", "Goo Builder", UiTheme.TitleSize * 1.6f, UiAnchors.Center, new Vector2(0f, 80f), new Vector2(1400f, 180f), UiTheme.Accent);
        UiFactory.Label(root, "Subtitle", "build with goo, reach the pipe", UiTheme.BodySize, UiAnchors.Center, new Vector2(0f, -40f), new Vector2(1200f, 80f), UiTheme.TextMuted);
        new GameObject("Splash").AddComponent<Splash>();
    }

    public static void BuildLoading()
    {
        Backdrop();
        var canvas = UiFactory.Canvas("LoadingCanvas");
        var root = canvas.Root;
        var label = UiFactory.Label(root, "Loading", "Loading…", UiTheme.HeadingSize, UiAnchors.Center, Vector2.Zero, new Vector2(800f, 120f));
        // The label pulses: alpha goes from 0.4 to 1 at 0.6 s and back to 0.4 at 1.2 s. The first
        // and last keys are equal, so the loop repeats without a jump.
        label.gameObject.AddComponent<UiAnimation>().AddAlpha(0f, 0.4f).AddAlpha(0.6f, 1f).AddAlpha(1.2f, 0.4f).loop = true;
        new GameObject("LoadingScreen").AddComponent<LoadingScreen>();
    }

    public static void BuildMenu(LevelCatalog catalog)
    {
        Backdrop();
        var dataObject = new GameObject("GameData");
        // Held inactive until the catalog's values are in place, so that GameData is not enabled
        // with empty fields.
        dataObject.SetActive(false);
        var data = dataObject.AddComponent<GameData>();
        data.gooInLevel = catalog.gooInLevel;
        data.levelRange = catalog.levelRange;
        data.totalEnergyRange = catalog.totalEnergyRange;
        data.defaultBlackGoo = catalog.defaultBlackGoo;

        var canvas = UiFactory.Canvas("MenuCanvas");
        var root = canvas.Root;
        // Components are added to this object from here on, and several need references made
        // further down. Keeping it inactive stops them from being enabled before those are set.
        canvas.gameObject.SetActive(false);
        var menu = canvas.gameObject.AddComponent<MenuCanvasManager>();
        menu.gameData = data;
        var goo = canvas.gameObject.AddComponent<GooTimeReward>();
        // The same catalog value also goes into GameData above, so both start from one default.
        goo.defaultBlackGoo = catalog.defaultBlackGoo;
        goo.buyGooAmount = catalog.buyGooAmount;
        menu.gooTimeReward = goo;

        UiFactory.Label(root, "Title", "Goo Builder", UiTheme.TitleSize * 1.4f, UiAnchors.Top, new Vector2(0f, -200f), new Vector2(1400f, 160f), UiTheme.Accent);
        var energyPanel = UiFactory.Panel(root, "Energy", UiAnchors.TopLeft, new Vector2(190f, -90f), new Vector2(300f, 120f));
        var energyRect = energyPanel.GetComponent<UiRect>()!;
        UiFactory.Icon(energyRect, "Bolt", UiIcon.EnergyBolt, UiTheme.Energy, UiAnchors.Left, new Vector2(70f, 0f), 80f);
        var energyCount = UiFactory.Label(energyRect, "Count", "", UiTheme.BodySize, UiAnchors.Right, new Vector2(-100f, 0f), new Vector2(180f, 100f));
        var spent = UiFactory.Label(energyRect, "Spent", "4", UiTheme.HeadingSize, UiAnchors.Right, new Vector2(-60f, -90f), new Vector2(160f, 90f), UiTheme.Secondary);
        // Hidden at rest; the object is handed to EnergySystem below as deductEnergy, along with
        // its label.
        spent.gameObject.SetActive(false);
        var function = spent.gameObject.AddComponent<AnimationFunction>();
        // The number drifts down by 90 units while it fades out, both over 0.9 s. The end handler
        // then calls Disable_ on the component added just above, which is why that one is created
        // first.
        spent.gameObject.AddComponent<UiAnimation>()
            .AddPosition(0f, new Vector2(-60f, -60f)).AddPosition(0.9f, new Vector2(-60f, -150f), UiEase.EaseOut)
            .AddAlpha(0f, 1f).AddAlpha(0.9f, 0f)
            .onEnd.Add(function.Disable_);
        // Sits on the panel, which is a child of the inactive canvas, so it too waits for the
        // final activation while its labels and amounts are filled in.
        var energy = energyPanel.gameObject.AddComponent<EnergySystem>();
        energy.currEnergyUI = energyCount;
        energy.deductEnergyUI = spent;
        energy.deductEnergy = spent.gameObject;
        energy.totalEnergyRange = catalog.totalEnergyRange;
        energy.deductEnergyAmount = catalog.deductEnergyAmount;
        energy.buyEnergyAmount = catalog.buyEnergyAmount;
        menu.energySystem = energy;

        var gooPanel = UiFactory.Panel(root, "Goo", UiAnchors.TopLeft, new Vector2(520f, -90f), new Vector2(300f, 120f));
        var gooRect = gooPanel.GetComponent<UiRect>()!;
        UiFactory.Icon(gooRect, "Drop", UiIcon.GooDrop, UiTheme.Goo, UiAnchors.Left, new Vector2(70f, 0f), 80f);
        // The assignment's target is evaluated first: the component is added to the panel, then
        // the label is created and stored in it.
        gooPanel.gameObject.AddComponent<GooStockLabel>().label =
            UiFactory.Label(gooRect, "Count", "", UiTheme.BodySize, UiAnchors.Right, new Vector2(-100f, 0f), new Vector2(180f, 100f));

        var popup = UiFactory.Popup(root, "BuyEnergy", "Out of energy!", new Vector2(1000f, 520f));
        UiFactory.Label(popup.window!, "Message", "Starting a level costs energy.\nIt comes back over time.", UiTheme.BodySize, UiAnchors.Center, new Vector2(0f, 10f), new Vector2(880f, 200f)).wrap = true;
        // The manager gets the popup's whole object, not its window, so that it can be shown or
        // hidden as one.
        menu.buyEnergyPopUp = popup.gameObject;

        // The level logic lives on the canvas object, and the visible Play button below merely
        // forwards its click to ButtonClick.
        var button = canvas.gameObject.AddComponent<LevelButton>();
        button.totalLevel = catalog.levelRange;
        UiFactory.Button(root, "Play", "Play", UiAnchors.Center, new Vector2(0f, -60f), new Vector2(520f, 160f), button.ButtonClick, UiTheme.Success, UiIcon.Next);

        // The data object goes first, so GameData is already active when the menu's components,
        // which refer to it, are enabled.
        dataObject.SetActive(true);
        canvas.gameObject.SetActive(true);
    }

    private static void Backdrop()
    {
        // Uses the same numbers as SceneBackdrop.Build with its default height: camera at y 4,
        // half height 7 and the sky at z 50.
        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        cameraObject.transform.position = new Vector3(0f, 4f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographicSize = 7f;
        var backdrop = new GameObject("Backdrop");
        backdrop.transform.position = new Vector3(0f, 0f, 50f);
        backdrop.AddComponent<Goo.Gameplay.BackdropArt>();
    }
}
