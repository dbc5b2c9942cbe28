/*
 * Assembles the interface a level is played through and wires its buttons to the code that answers
 * them. Build makes the canvas, puts a CanvasManager on it and fills that manager's fields as the
 * helper methods hand back their widgets and popups. Several callbacks read those fields only when
 * they run, which lets a button be wired before the popup it opens exists. The order of creation
 * is also the drawing order: play widgets, popups, cue, flying items and last the fade. Build
 * returns the hint, or null for a level without one, so that its caller can place it.
 */
using System.Numerics;
using Goo.Flow;
using Goo.Gameplay;
using Goo.Platform;
using Goo.Rewards;

namespace Goo.Scenes;

/// <summary>Builds a level's canvas: the goo count, pause, the goal counter, the energy panel and the level's popups.</summary>
public static class LevelCanvas
{
    /// <summary>
    /// The size most popup buttons along the bottom share. In the win popup three of them sit at
    /// -340, 0 and 340, so a width of 300 leaves gaps of 40; a wider button needs new positions
    /// there and in the other popups.
    /// </summary>
    private static readonly Vector2 ButtonSize = new(300f, 110f);

    /// <summary>How far below the top edge the title plate ends, in canvas units.</summary>
    private const float TitleBottom = 104f;

    /// <summary>Builds the canvas; returns the level's hint, which hides itself once a ball joins.</summary>
    public static GameObject? Build(LevelFile level, LevelCatalog catalog)
    {
        var canvasObject = UiFactory.Canvas("LevelCanvas", 10);
        var root = canvasObject.Root;
        var canvas = canvasObject.gameObject.AddComponent<CanvasManager>();
        canvas.gamePlay = UiFactory.Fill(root, "GamePlay").gameObject.AddComponent<GamePlay>();

        // The goo panel is kept because its "Drop" icon is looked up further down as the place
        // where flying goo lands.
        var gooRect = BuildGooAndTitle(root, level, canvas);

        // The popup is read from the manager when the callback runs, not here: buyEnergyPopUp is
        // still unset at this point and is filled in further down. Passing the field's present
        // value instead would capture null.
        canvas.energySystem = EnergyPanel.Build(root, new Vector2(230f, -250f), catalog, () => canvas.buyEnergyPopUp?.SetActive(true));
        canvas.levelCounter = BuildCounter(root, level.counter);
        // Pause and undo are both 120 wide with centres 150 apart, which leaves 30 between them.
        // The pause popup is also looked up on click, as it is built later.
        var pause = UiFactory.IconButton(root, "Pause", UiIcon.Pause, UiAnchors.TopRight, new Vector2(-90f, -90f), 120f,
            () => canvas.pausePopUp?.gameObject.SetActive(true));
        var undo = UiFactory.IconButton(root, "Undo", UiIcon.Undo, UiAnchors.TopRight, new Vector2(-240f, -90f), 120f, JoinUndo.UndoIfAlive);
        // The shortcuts get the two buttons themselves, so both must have been made by now.
        var shortcuts = canvasObject.gameObject.AddComponent<LevelShortcuts>();
        shortcuts.pauseButton = pause;
        shortcuts.undoButton = undo;
        var hint = BuildHint(root, level.hint);

        // Popups come after the play panel's widgets, so they cover them; the flying items come after the popups.
        var settings = SettingsPopup.Build();
        // The settings popup is built before this call and captured by the callback, so the pause
        // popup needs to know nothing about it but how to open it.
        canvas.pausePopUp = BuildPause(root, () => settings.gameObject.SetActive(true));
        canvas.levelCompleted = BuildCompleted(root);
        canvas.levelFailded = BuildFailed(root);
        // The type text does more than label: "Goo" selects the goo callbacks and fields in
        // BuildBuyPopup, and the same text is handed to CloseBuyPopUp when the popup is closed.
        canvas.buyGooPopUp = BuildBuyPopup(root, "BuyGoo", "Out of goo!", "You have no black goo left.\nWatch a short ad for more goo, or give up the level.", "Goo", canvas);
        canvas.buyEnergyPopUp = BuildBuyPopup(root, "BuyEnergy", "Out of energy!", "Starting a level costs energy. It comes back over time,\nor watch a short ad for a refill now.", "Energy", canvas);

        BuildCue(root);

        // The layer is created after the popups and the cue, so that a reward flying out of an
        // open popup is drawn over it.
        var collector = UiFactory.Fill(root, "CollectLayer").gameObject.AddComponent<Collector>();
        collector.canvas = collector.transform;
        collector.energy = CollectItem("EnergyItem", CurrencyArt.EnergyBolt, CurrencyArt.Energy);
        collector.goo = CollectItem("GooItem", CurrencyArt.GooDrop, CurrencyArt.Goo);
        // The end points are found by child name. "Drop" is the icon BuildGooAndTitle makes, and
        // "Bolt" has to be a direct child of the energy panel, so renaming either one means
        // changing it here too.
        collector.energyEndPos = canvas.energySystem.transform.Find("Bolt");
        collector.gooEndPos = gooRect.transform.Find("Drop");
        canvas.collector = collector;

        // The fade is made last so that it covers everything added to the root before it.
        canvas.fadeEffect = SceneBackdrop.Fade(root);
        return hint;
    }

    /// <summary>The goo count in the top left corner and the level's title along the top.</summary>
    internal static UiRect BuildGooAndTitle(UiRect root, LevelFile level, CanvasManager canvas)
    {
        var gooPanel = UiFactory.Panel(root, "GooCount", UiAnchors.TopLeft, new Vector2(190f, -90f), new Vector2(300f, 120f));
        var gooRect = gooPanel.GetComponent<UiRect>()!;
        UiFactory.Icon(gooRect, "Drop", CurrencyArt.GooDrop, CurrencyArt.Goo, UiAnchors.Left, new Vector2(70f, 0f), 80f);
        // The drop icon spans 30 to 110 across the 300 wide panel and this label 125 to 285, so
        // the two do not touch. A count too wide for its 160 units is shrunk rather than run into
        // the icon.
        canvas.currGoo = UiFactory.Label(gooRect, "Count", "00", UiTheme.HeadingSize, UiAnchors.Right, new Vector2(-95f, 0f), new Vector2(160f, 100f));
        canvas.currGoo.shrinkToFit = true;

        // The title sits on a plate of its own, so it reads over any sky.
        var titlePlate = UiFactory.Panel(root, "LevelTitle", UiAnchors.Top, new Vector2(0f, -(TitleBottom - 42f)), new Vector2(640f, 84f));
        // The plate is 84 high and centred 62 below the top edge, so it spans 20 to 104 and ends
        // exactly at TitleBottom. The label leaves 20 free at each side of it.
        UiFactory.Label(titlePlate.GetComponent<UiRect>()!, "LevelName", level.name, UiTheme.BodySize, UiAnchors.Center, Vector2.Zero, new Vector2(600f, 70f));
        return gooRect;
    }

    /// <summary>
    /// The level's hint along the bottom, if it has one: in the safe area just above the banner ad,
    /// which would cover it, and see-through, as the level's start may lie behind it.
    /// </summary>
    internal static GameObject? BuildHint(UiRect root, string? text)
    {
        // An empty text counts as no hint, just like null, and makes no object; the caller must be
        // ready for the null.
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }
        // The height enters both the size and the position. Positions are those of a panel's
        // centre, so adding half the height, 40, keeps the lower edge 12 above the banner whatever
        // the height is set to.
        const float height = 80f;
        var panel = UiFactory.Panel(root, "Hint", UiAnchors.Bottom, new Vector2(0f, AdOverlay.BannerTop + 12f + (height * 0.5f)), new Vector2(1100f, height), UiTheme.Inset.WithAlpha(0.6f));
        var label = UiFactory.Label(panel.GetComponent<UiRect>()!, "Text", text, UiTheme.BodySize, UiAnchors.Center, Vector2.Zero, new Vector2(1040f, height - 10f));
        // A long hint is drawn smaller rather than running past the band's ends.
        label.shrinkToFit = true;
        // The band must not take the pointer, since the part of the level behind it still has to
        // be played.
        panel.raycastTarget = false;
        // Its place when the starting structure lies under it: just below the title plate.
        panel.gameObject.AddComponent<HintPlacement>().topOffset = TitleBottom + 12f + (height * 0.5f);
        // LevelScene looks up the HintPlacement on this object to give it the balls, goal and
        // hurdles to keep clear of. Its topOffset comes to 104 + 12 + 40 = 156, which puts the
        // band's upper edge 12 below the title plate.
        return panel.gameObject;
    }

    /// <summary>The cue under the title, over the popups, so a refused undo says why wherever the player is.</summary>
    private static void BuildCue(UiRect root)
    {
        // LevelCue sits on this layer and not on the pill, so it stays active while the pill is
        // hidden.
        var layer = UiFactory.Fill(root, "CueLayer");
        var cue = layer.gameObject.AddComponent<LevelCue>();
        var pill = UiFactory.Panel(layer, "Cue", UiAnchors.Top, new Vector2(0f, -160f), new Vector2(1000f, 84f), UiTheme.Inset.WithAlpha(0.94f));
        // Half of the pill's height of 84, which makes its ends full half circles; change the two
        // together.
        pill.cornerRadius = 42f;
        pill.outlineWidth = UiTheme.Outline;
        pill.outlineColor = UiTheme.Accent;
        pill.raycastTarget = false;
        cue.pill = pill.GetComponent<UiRect>()!;
        cue.message = UiFactory.Label(cue.pill, "Message", "", UiTheme.BodySize, UiAnchors.Center, Vector2.Zero, new Vector2(960f, 76f));
        cue.pill.gameObject.SetActive(false);
    }

    internal static LevelCounter BuildCounter(UiRect root, int startCount)
    {
        var panel = UiFactory.Panel(root, "LevelCounter", UiAnchors.TopRight, new Vector2(-300f, -230f), new Vector2(420f, 130f), UiTheme.PanelLight);
        var rect = panel.GetComponent<UiRect>()!;
        UiFactory.Label(rect, "Title", "Goo in the pipe", UiTheme.CaptionSize, UiAnchors.Top, new Vector2(0f, -28f), new Vector2(400f, 40f), UiTheme.TextMuted);
        var reached = UiFactory.Label(rect, "Reached", "0", UiTheme.HeadingSize, UiAnchors.Bottom, new Vector2(0f, 45f), new Vector2(400f, 70f), UiTheme.Accent);
        reached.shrinkToFit = true;
        // The panel is hidden before LevelCounter is added, so the label and the starting count
        // are in place by the time it is first shown.
        panel.gameObject.SetActive(false);
        var counter = panel.gameObject.AddComponent<LevelCounter>();
        counter.reachedGoo = reached;
        counter.counter = startCount;
        return counter;
    }

    private static PausePopUp BuildPause(UiRect root, Action openSettings)
    {
        // The popup wants its close action before PausePopUp exists, as that component is added to
        // the popup's own object. The callback therefore captures this variable, which is set
        // right after; it must not run in between.
        PausePopUp? pause = null;
        var popup = UiFactory.Popup(root, "PausePopUp", "Paused", new Vector2(900f, 640f), () => pause!.Resume());
        pause = popup.gameObject.AddComponent<PausePopUp>();
        var window = popup.window!;
        var resume = UiFactory.Button(window, "Resume", "Resume", UiAnchors.Center, new Vector2(0f, 60f), new Vector2(520f, 120f), pause.Resume, UiTheme.Success, UiIcon.Next);
        UiFactory.Button(window, "Restart", "Restart", UiAnchors.Bottom, new Vector2(-150f, 110f), ButtonSize, pause.Restart, UiTheme.Accent, UiIcon.Restart);
        UiFactory.Button(window, "Home", "Menu", UiAnchors.Bottom, new Vector2(170f, 110f), ButtonSize, pause.Home, UiTheme.Info, UiIcon.Home);
        UiFactory.Button(window, "Settings", "Settings", UiAnchors.Center, new Vector2(0f, -78f), new Vector2(340f, 86f), openSettings, UiTheme.PanelLight);
        // The default button and the popup's own close action both end in Resume, so leaving the
        // popup either way continues the level.
        popup.defaultButton = resume;
        return pause;
    }

    private static LevelCompleted BuildCompleted(UiRect root)
    {
        var popup = UiFactory.Popup(root, "LevelCompleted", "Level complete!", new Vector2(1100f, 640f));
        var completed = popup.gameObject.AddComponent<LevelCompleted>();
        var window = popup.window!;
        UiFactory.Label(window, "Message", "The queen is home and your goo went down the pipe.", UiTheme.BodySize, UiAnchors.Center, new Vector2(0f, 70f), new Vector2(960f, 120f)).wrap = true;
        var next = UiFactory.Button(window, "Next", "Next", UiAnchors.Bottom, new Vector2(340f, 110f), ButtonSize, completed.NextLevel, UiTheme.Success, UiIcon.Next);
        UiFactory.Button(window, "Restart", "Replay", UiAnchors.Bottom, new Vector2(0f, 110f), ButtonSize, completed.Restart, UiTheme.Accent, UiIcon.Restart);
        var home = UiFactory.Button(window, "Home", "Menu", UiAnchors.Bottom, new Vector2(-340f, 110f), ButtonSize, completed.Home, UiTheme.Info, UiIcon.Home);
        // The popup's built-in cancel button is hidden first, and only then does Home take over
        // its role. With the two lines swapped, Home would be the button that disappears. No close
        // action is passed to this popup, as a finished level cannot be returned to.
        popup.cancelButton!.gameObject.SetActive(false);
        popup.cancelButton = home;
        popup.defaultButton = next;
        return completed;
    }

    private static LevelFailed BuildFailed(UiRect root)
    {
        var popup = UiFactory.Popup(root, "LevelFailed", "Level failed", new Vector2(1000f, 640f));
        var failed = popup.gameObject.AddComponent<LevelFailed>();
        var window = popup.window!;
        var reason = UiFactory.Label(window, "Message", "The structure gave way.", UiTheme.BodySize, UiAnchors.Center, new Vector2(0f, 90f), new Vector2(880f, 110f));
        reason.wrap = true;
        // LevelFailed keeps the label, so the text above is only what shows until another reason
        // is set.
        failed.reasonText = reason;
        var statement = UiFactory.Label(window, "QueenLose", "The queen made it, but the goo did not.", UiTheme.CaptionSize, UiAnchors.Center, new Vector2(0f, 20f), new Vector2(880f, 60f), UiTheme.TextMuted);
        // The extra line starts hidden; LevelFailed holds its object and can switch it on.
        statement.gameObject.SetActive(false);
        failed.queenloseStatement = statement.gameObject;
        var restart = UiFactory.Button(window, "Restart", "Try again", UiAnchors.Bottom, new Vector2(180f, 110f), new Vector2(360f, 110f), failed.Restart, UiTheme.Accent, UiIcon.Restart);
        var home = UiFactory.Button(window, "Home", "Menu", UiAnchors.Bottom, new Vector2(-200f, 110f), ButtonSize, failed.Home, UiTheme.Info, UiIcon.Home);
        // As in the win popup, the built-in button has to be hidden before the reference moves on
        // to Home.
        popup.cancelButton!.gameObject.SetActive(false);
        popup.cancelButton = home;
        popup.defaultButton = restart;
        return failed;
    }

    private static GameObject BuildBuyPopup(UiRect root, string name, string title, string message, string type, CanvasManager canvas)
    {
        // Closing the popup and pressing "No thanks" run the same call, so the manager hears of a
        // refusal either way.
        var popup = UiFactory.Popup(root, name, title, new Vector2(1000f, 600f), () => canvas.CloseBuyPopUp(type));
        var window = popup.window!;
        var text = UiFactory.Label(window, "Message", message, UiTheme.BodySize, UiAnchors.Center, new Vector2(0f, 60f), new Vector2(880f, 200f));
        text.wrap = true;
        // The match is exact and case-sensitive, and any other text is treated as energy.
        var isGoo = type == "Goo";
        var watch = UiFactory.Button(window, "Watch", "Watch ad", UiAnchors.Bottom, new Vector2(170f, 100f), new Vector2(400f, 120f),
            isGoo ? canvas.BuyGooButton : canvas.BuyEnergyButton, UiTheme.Success, isGoo ? CurrencyArt.GooDrop : CurrencyArt.EnergyBolt);
        watch.gameObject.AddComponent<VideoAdsButton>();
        UiFactory.Button(window, "Close", "No thanks", UiAnchors.Bottom, new Vector2(-230f, 100f), new Vector2(340f, 120f), () => canvas.CloseBuyPopUp(type), UiTheme.PanelLight);
        // Each type fills its own pair of manager fields, so the goo and energy calls do not
        // overwrite each other. The button's transform is kept as the start position for the
        // reward it sells.
        if (isGoo)
        {
            canvas.buygooButton = watch;
            canvas.buyGooStartPos = watch.transform;
        }
        else
        {
            canvas.buyEnergyButton = watch;
            canvas.buyEnergyStartPos = watch.transform;
        }
        popup.defaultButton = watch;
        return popup.gameObject;
    }

    /// <summary>One flying reward item: an icon with a soft halo.</summary>
    public static Template CollectItem(string name, UiIcon icon, Color color) => new(name, () =>
    {
        // The item is put together inside the lambda, so each run makes a new object. The halo is
        // added before the icon and therefore lies behind it: 80 across against 64, it shows as a
        // rim of 8.
        var item = new GameObject(name);
        var rect = item.AddComponent<UiRect>().Place(UiAnchors.Center, Vector2.Zero, new Vector2(70f, 70f));
        var halo = UiFactory.Image(rect, "Halo", UiShape.Circle, UiTheme.Text.WithAlpha(0.35f), UiAnchors.Center, Vector2.Zero, new Vector2(80f, 80f));
        halo.raycastTarget = false;
        UiFactory.Icon(rect, "Icon", icon, color, UiAnchors.Center, Vector2.Zero, 64f);
        return item;
    });
}
