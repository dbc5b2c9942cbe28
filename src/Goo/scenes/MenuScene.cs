/*
 * Assembles the main menu in code, with Build as the only entry point and one private method for
 * each piece of the scene. The game data and the canvas are created inactive, filled and wired to
 * each other, and switched on at the end, data first. The MenuCanvasManager holds the references
 * that tie the panels, popups and HUD together. Order counts twice over: the popups read amounts
 * from the energy and goo panels, and pieces built later on the canvas lie over earlier ones. The
 * goo tower behind the menu is built on its own and shares nothing with the canvas.
 */
using System.Numerics;
using Goo.Flow;
using Goo.Gameplay;
using Goo.Platform;
using Goo.Rewards;

namespace Goo.Scenes;

/// <summary>
/// Build index 1: the main menu, the level selection, the rate and quit popups, the energy and goo
/// panels with their popups and the away reward, over a small goo tower whose walkers wander.
/// </summary>
public static class MenuScene
{
    private static readonly Vector2 Wide = new(460f, 120f);

    public static void Build(LevelCatalog catalog, string[] levelNames)
    {
        SceneBackdrop.Build(3.5f);
        SceneSound.Build();
        TimeManager.Ensure();
        LevelDrop.Ensure();
        BuildTower();

        var dataObject = new GameObject("GameData");
        // Stays off until the end of the method, so the catalog's values are in place before the
        // data goes live.
        dataObject.SetActive(false);
        var data = dataObject.AddComponent<GameData>();
        catalog.ApplyTo(data);

        var canvas = UiFactory.Canvas("MenuCanvas");
        // Components added to an inactive canvas do not start yet. That gives the rest of the
        // method time to fill in the references between them; switching it on earlier would start
        // them with fields still null.
        canvas.gameObject.SetActive(false);
        var root = canvas.Root;
        var menu = canvas.gameObject.AddComponent<MenuCanvasManager>();
        menu.gameData = data;
        var rating = canvas.gameObject.AddComponent<RateUsManager>();
        // The rate link the rate button opens is scene content: the store listing from the settings.
        var rateLink = canvas.gameObject.AddComponent<PlayerPref>();
        rateLink.playerPrefSetting = new PlayerPref.PlayerPrefSetting
        {
            playerPref_Tag = Constant.rateURL,
            playerPref_Value = Constant.AndroidRateLink,
            dataType = PlayerPref.DataType.string_,
        };
        // Called directly, and only after the setting is filled, because it works from the tag,
        // value and type given just above.
        rateLink.SetPlayerPref();

        // These two come first because later steps lean on them: the buy popups take their amounts
        // and click handlers from them, and the collector looks for icons inside them.
        var energy = BuildEnergyPanel(root, catalog, menu);
        var goo = BuildGooPanel(root, catalog, menu);
        menu.energySystem = energy;
        menu.gooTimeReward = goo;
        menu.mainMenu = BuildMainMenu(root);
        menu.levelSelection = BuildLevelSelection(root, catalog, levelNames);
        // BuildLevelSelection leaves its panel switched off and the canvas is off too, so the
        // search has to include inactive objects. The result is used unchecked, which holds as
        // long as BuildLevelSelection builds a MyLevelsPanel.
        var mine = menu.levelSelection.gameObject.GetComponentInChildren<MyLevelsPanel>(includeInactive: true)!;
        menu.myLevels = mine.gameObject;
        MyLevelsPanel.ReturnFromMyLevel(menu, mine);
        // The top bar comes before the popups, which cover it while they are open; only the back
        // button, built after them, stays live over them.
        var settings = SettingsPopup.Build();
        UiFactory.Button(root, "Settings", "Settings", UiAnchors.TopRight, new Vector2(-150f, -220f), new Vector2(250f, 86f), () => settings.gameObject.SetActive(true), UiTheme.PanelLight);
        // It hangs below the top bar's corner: a grown popup's close button keeps clear of it.
        UiSystem.Current.CornerUnderTopBar = new Vector2(150f + 125f + 12f, 220f + 43f);
        OnlineCanvas.BuildHeader(root);
        menu.ratePopUp = BuildRatePopup(root);
        // The same popup the menu holds, so it has to be built before this line.
        rating.ratePopUp = menu.ratePopUp.gameObject;
        // Offered a moment after the menu has faded in, from the second opening on.
        rating.Invoke(nameof(RateUsManager.ShowRatePopUp), 2.5f);
        menu.quitPopUp = BuildQuitPopup(root);
        menu.buyEnergyPopUp = BuildBuyEnergy(root, energy);
        menu.buyGooPopUp = BuildBuyGoo(root, goo);
        menu.AwayGORewardPopUp = BuildAwayReward(root, goo);
        menu.collector = BuildCollector(root, energy, goo);
        menu._HUD = BuildHud(root);
        // Added to the canvas after everything else, so that the fade covers the back button as
        // well as the popups.
        menu.fadeEffect = SceneBackdrop.Fade(root);

        // The data is switched on before the canvas, so it is already live when the menu's
        // components start.
        dataObject.SetActive(true);
        canvas.gameObject.SetActive(true);
        OnlineCanvas.BuildController(GameServices.Settings);
    }

    /// <summary>
    /// Works in stages that must keep their order: balls are made inactive and placed, joined by
    /// struts, then switched on and given mass and body type. The walkers come last because they
    /// take the line manager of each finished ball.
    /// </summary>
    private static void BuildTower()
    {
        // The scene is scenery: what it draws at random must not move the game's own draws.
        using var decoration = GameRandom.Decoration();
        // Set up before the ground below asks for its layer.
        GooLayers.Configure();
        // The same settings and strut serve the tower's balls and the walkers' template, so a
        // change here alters both.
        var settings = new GooTemplates.BallSettings(0.25f, 2.4f, 2, Point.PointState.FixedJoint, 0.6f, 2.5f);
        var strut = GooTemplates.Strut();
        var ground = new GameObject("Ground");
        ground.layer = GooLayers.Layer(GooLayers.Ground);
        ground.transform.position = new Vector3(0f, 0f, 1f);
        // Shared by the collider and the drawn ground, so the two cannot drift apart. The top edge
        // at -2.5 lies 0.26 below the centres of the lowest balls, at -2.24.
        Vector2[] outline = [new(-20f, -6f), new(20f, -6f), new(20f, -2.5f), new(-20f, -2.5f)];
        ground.AddComponent<PolygonCollider2D>().points = outline;
        var groundArt = ground.AddComponent<GroundArt>();
        groundArt.points = outline;
        groundArt.sortingOrder = 5;

        // A tower of five rows under the pipe, braced by a truss to an anchor on the rock: struts enough
        // for the walkers to wander up to the top and across to the rock.
        Vector2[] spots =
        [
            new(6.3f, -2.24f), new(7.7f, -2.24f), new(7f, -1.03f), new(6.3f, 0.18f), new(7.7f, 0.18f), new(7f, 1.39f),
            new(6.3f, 2.6f), new(7.7f, 2.6f), new(8.9f, -1.03f), new(9.6f, 0.18f), new(10.7f, -0.45f),
        ];
        // Each pair holds two indices into the spots above, so reordering or removing a spot means
        // renumbering here and in the anchors. For example [4, 9] joins (7.7, 0.18) to (9.6,
        // 0.18), a strut 1.9 long that leads from the tower towards the rock.
        int[][] joins =
        [
            [0, 1], [0, 2], [1, 2], [2, 3], [0, 3], [2, 4], [1, 4], [3, 4], [3, 5], [4, 5],
            [5, 6], [5, 7], [6, 7], [1, 8], [2, 8], [4, 8], [8, 9], [4, 9], [9, 10], [8, 10],
        ];
        // The two feet of the tower and the ball on the rock. These become static bodies and hold
        // up the other eight, which stay dynamic and can sway.
        var anchors = new HashSet<int> { 0, 1, 10 };
        var balls = new Point[spots.Length];
        for (var i = 0; i < spots.Length; i++)
        {
            // Left inactive so that no ball starts to fall before the struts that hold it are in
            // place.
            var ball = GooTemplates.MakeBall(settings, strut, active: false);
            ball.transform.position = new Vector3(spots[i], 0f);
            balls[i] = ball.GetComponent<Point>()!;
            balls[i].pointState = Point.PointState.FixedJoint;
        }
        foreach (var pair in joins)
        {
            LevelScene.Join(balls[pair[0]], balls[pair[1]]);
        }
        for (var i = 0; i < balls.Length; i++)
        {
            // The ball is switched on before its rb is touched. The field is nullable and used
            // without a check, so keep this order.
            balls[i].gameObject.SetActive(true);
            balls[i].rb!.mass = 0.4f;
            balls[i].rb!.bodyType = anchors.Contains(i) ? RigidbodyType2D.Static : RigidbodyType2D.Dynamic;
        }
        // The tower's goal hangs just out of its reach: the scene the player is about to play.
        var pipe = new GameObject("MenuPipe");
        // Centred over the two top balls, which stand at x 6.3 and 7.7, and one unit above their
        // height of 2.6.
        pipe.transform.position = new Vector3(7f, 3.6f, 0.5f);
        pipe.AddComponent<GoalPipeArt>().sortingOrder = 4;
        BuildMenuScenery();
        var walkers = new GameObject("MenuGoo").AddComponent<CreatePoint>();
        walkers.createManual = true;
        walkers.decoration = true;
        walkers.blackGoo = GooTemplates.Ball(settings, strut);
        // Gives the walkers every ball of the tower to move between. The line managers are read
        // without a null check, so this has to follow the loop that switches the balls on.
        walkers.lineManagers.AddRange(balls.Select(b => b.lineManager!));
    }

    /// <summary>Clouds, a lantern and a rock around the tower, so the menu's right half is a little world of its own.</summary>
    private static void BuildMenuScenery()
    {
        (string Shape, Vector2 At, Vector2 Size)[] decorations =
        [
            ("cloud", new(2.8f, 4.6f), new(3.4f, 1.4f)),
            ("cloud", new(10.9f, 5.4f), new(2.6f, 1.1f)),
            ("lantern", new(10.1f, 1.9f), new(0.35f, 0.5f)),
        ];
        foreach (var (shape, at, size) in decorations)
        {
            // The name comes from the shape, so both clouds are called "Menucloud"; a search by
            // name could not tell them apart.
            var decoration = new GameObject($"Menu{shape}");
            decoration.transform.position = new Vector3(at, 2f);
            var art = decoration.AddComponent<DecorationArt>();
            art.shape = shape;
            art.size = size;
            // Only the lantern is given a colour here; the clouds keep the one DecorationArt
            // starts with.
            if (shape == "lantern")
            {
                art.color = Color.FromHex(0xf5c542);
            }
        }
        var rock = new GameObject("MenuRock");
        rock.transform.position = new Vector3(0f, 0f, 1f);
        // Drawn only, with no collider: the ball above it is held by its static body, not by the
        // rock. The peak at (10.7, -0.55) sits 0.1 under that ball's centre, so move the two
        // together.
        var rockArt = rock.AddComponent<GroundArt>();
        rockArt.points = [new(9.2f, -2.6f), new(12.9f, -2.6f), new(12.5f, -1.2f), new(10.7f, -0.55f), new(9.6f, -1.45f)];
        rockArt.color = Color.FromHex(0x5a4a3a);
        rockArt.sortingOrder = 5;
    }

    private static EnergySystem BuildEnergyPanel(UiRect root, LevelCatalog catalog, MenuCanvasManager menu)
    {
        // The popup does not exist yet when this runs. The click handler therefore reads
        // menu.buyEnergyPopUp at the moment of the click, and does nothing if it is still null.
        var energy = EnergyPanel.Build(root, new Vector2(230f, -90f), catalog, () => menu.buyEnergyPopUp?.SetActive(true));
        energy.gameObject.SetActive(true);
        return energy;
    }

    private static GooTimeReward BuildGooPanel(UiRect root, LevelCatalog catalog, MenuCanvasManager menu)
    {
        // As with the energy panel, the popup is looked up on the menu at each click because it is
        // built later. The icon's name "Drop" matters: BuildCollector finds it by that name.
        var panel = CounterPanel.Build(root, "Goo", new Vector2(680f, -90f), ("Drop", CurrencyArt.GooDrop), CurrencyArt.Goo, withBar: false, () => menu.buyGooPopUp?.SetActive(true));
        var goo = panel.Panel.gameObject.AddComponent<GooTimeReward>();
        goo.totalGooTextUI = panel.Count;
        goo.totalGooTimmer = panel.Timer;
        goo.buyGooPopUpButton = panel.More;
        goo.buyGooStartPos = panel.Icon.transform;
        goo.defaultBlackGoo = catalog.defaultBlackGoo;
        // Must be set before BuildBuyGoo runs, which writes the amount into its popup's text.
        goo.buyGooAmount = catalog.buyGooAmount;
        panel.Panel.gameObject.SetActive(true);
        return goo;
    }

    private static MainMenu BuildMainMenu(UiRect root)
    {
        // Shifted 260 left of centre, which leaves the right side of the screen to the tower.
        var panel = UiFactory.Rect(root, "MainMenu", UiAnchors.Center, new Vector2(-260f, -40f), new Vector2(900f, 800f));
        // Added before the buttons because its methods are their click handlers.
        var main = panel.gameObject.AddComponent<MainMenu>();
        UiFactory.Label(panel, "Title", "Goo Builder", UiTheme.TitleSize * 1.5f, UiAnchors.Top, new Vector2(0f, -90f), new Vector2(900f, 170f), UiTheme.Accent);
        UiFactory.Label(panel, "Tagline", "drag the goo, build the tower, reach the pipe", UiTheme.BodySize * 0.85f, UiAnchors.Top, new Vector2(0f, -190f), new Vector2(900f, 60f), UiTheme.Text);
        UiFactory.Button(panel, "Play", "Play", UiAnchors.Center, new Vector2(0f, 20f), new Vector2(520f, 160f), main.Play, UiTheme.Success, UiIcon.Next);
        UiFactory.Button(panel, "Rate", "Rate us", UiAnchors.Center, new Vector2(0f, -150f), new Vector2(400f, 110f), main.RateUsButton, UiTheme.Accent);
        // Its right edge is at -330 + 110 = -220 and the Rate button's left edge at -200, so 20 is
        // left between them. It opens the editor scene directly instead of going through MainMenu.
        UiFactory.Button(panel, "Editor", "Editor", UiAnchors.Center, new Vector2(-330f, -150f), new Vector2(220f, 100f), () => SceneManager.LoadScene(Goo.Editor.EditorScene.Name), UiTheme.Info);
        UiFactory.Button(panel, "Social", "News", UiAnchors.Bottom, new Vector2(-290f, 80f), new Vector2(260f, 100f), main.Facebook, UiTheme.PanelLight);
        UiFactory.Button(panel, "Privacy", "Privacy", UiAnchors.Bottom, new Vector2(0f, 80f), new Vector2(260f, 100f), main.PP, UiTheme.PanelLight);
        UiFactory.Button(panel, "MoreGames", "More games", UiAnchors.Bottom, new Vector2(290f, 80f), new Vector2(260f, 100f), main.MoreGames, UiTheme.PanelLight);
        return main;
    }

    private static LevelSelection BuildLevelSelection(UiRect root, LevelCatalog catalog, string[] levelNames)
    {
        // Centred in the band between the top bar and the bottom banner, and no taller than it.
        var panel = UiFactory.Panel(root, "LevelSelection", UiAnchors.Center, new Vector2(-230f, -20f), new Vector2(1000f, 760f));
        var rect = panel.GetComponent<UiRect>()!;
        var selection = panel.gameObject.AddComponent<LevelSelection>();
        var button = panel.gameObject.AddComponent<LevelButton>();
        // The map below is sized by the length of the level list instead. LevelValidator.Check
        // refuses a catalog in which the two numbers differ.
        button.totalLevel = catalog.levelRange;
        UiFactory.Label(rect, "Title", "Levels", UiTheme.HeadingSize, UiAnchors.Top, new Vector2(0f, -60f), new Vector2(900f, 80f), UiTheme.Accent);
        BuildLevelMap(rect, catalog.levels.Length, button);
        var next = panel.gameObject.AddComponent<NextLevelLabel>();
        next.names = levelNames;
        next.label = UiFactory.Label(rect, "Level", "", UiTheme.BodySize, UiAnchors.Bottom, new Vector2(-180f, 150f), new Vector2(560f, 60f));
        UiFactory.Label(rect, "Cost", $"costs {catalog.deductEnergyAmount} energy", UiTheme.CaptionSize, UiAnchors.Bottom, new Vector2(-180f, 100f), new Vector2(560f, 40f), UiTheme.TextMuted);
        UiFactory.Button(rect, "Play", "Play", UiAnchors.Bottom, new Vector2(270f, 120f), new Vector2(320f, 120f), button.ButtonClick, UiTheme.Success, CurrencyArt.EnergyBolt);
        // Declared ahead of the button because the click handler captures the variable, not its
        // value. The panel can then be built after the button, and so lie over it, while the click
        // still finds it.
        MyLevelsPanel? mine = null;
        UiFactory.Button(rect, "MyLevels", "My levels", UiAnchors.TopLeft, new Vector2(150f, -60f), new Vector2(240f, 80f), () => mine?.gameObject.SetActive(true), UiTheme.Info);
        // Over everything else of the selection, the button that opens it included.
        mine = MyLevelsPanel.Build(rect);
        // Hidden until the menu opens it. Code that searches inside it before then must include
        // inactive objects.
        panel.gameObject.SetActive(false);
        return selection;
    }

    /// <summary>Five tiles a row, one per level of the list, numbered; the map colours them by progress.</summary>
    private static void BuildLevelMap(UiRect panel, int levels, LevelButton play)
    {
        const int columns = 5;
        var tile = new Vector2(150f, 96f);
        var gap = new Vector2(22f, 16f);
        // Division rounded up, so a part-filled row still counts: 12 levels give (12 + 4) / 5 = 3
        // rows, and 10 give 2.
        var rows = (levels + columns - 1) / columns;
        var map = panel.gameObject.AddComponent<LevelMap>();
        // The offset is to the centre of the grid, so half its height is added to keep its top
        // edge at 120 below the panel's top. Three rows are 3 * 112 = 336 high, which puts the
        // centre at -120 - 168 = -288.
        var grid = UiFactory.Rect(panel, "Map", UiAnchors.Top, new Vector2(0f, -120f - (rows * (tile.Y + gap.Y) * 0.5f)), new Vector2(columns * (tile.X + gap.X), rows * (tile.Y + gap.Y)));
        for (var i = 0; i < levels; i++)
        {
            // Columns are counted from the middle one, so the grid is centred: x runs from -344 in
            // the first column to 344 in the fifth, in steps of 172.
            var x = ((i % columns) - ((columns - 1) * 0.5f)) * (tile.X + gap.X);
            // The whole-number division gives the row, and the first row gets the highest y. With
            // 12 levels, level 7 has i = 6, so column 1 and row 1: x is -172 and y is 0.
            var y = (((rows - 1) * 0.5f) - (i / columns)) * (tile.Y + gap.Y);
            var number = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Tiles are added in level order, so map.tiles[i] is level i + 1. They share the click
            // handler of the Play button.
            map.tiles.Add(UiFactory.Button(grid, $"Level{number}", number, UiAnchors.Center, new Vector2(x, y), tile, play.ButtonClick, UiTheme.PanelLight));
        }
    }

    private static RatePopUp BuildRatePopup(UiRect root)
    {
        // The three buttons below leave 30 between neighbours: Rate ends at -190 and Store starts
        // at -160, and the same on the other side. Wider buttons need a wider window.
        var popup = UiFactory.Popup(root, "RatePopUp", "Enjoying Goo Builder?", new Vector2(1100f, 600f));
        var rate = popup.gameObject.AddComponent<RatePopUp>();
        var window = popup.window!;
        UiFactory.Label(window, "Message", "A rating helps other builders find the game.", UiTheme.BodySize, UiAnchors.Center, new Vector2(0f, 60f), new Vector2(960f, 100f)).wrap = true;
        var yes = UiFactory.Button(window, "Rate", "Rate", UiAnchors.Bottom, new Vector2(-340f, 110f), new Vector2(300f, 110f), rate.RateUs, UiTheme.Success);
        UiFactory.Button(window, "Store", "Store page", UiAnchors.Bottom, new Vector2(0f, 110f), new Vector2(320f, 110f), rate.newRateUs, UiTheme.Info);
        UiFactory.Button(window, "Later", "Later", UiAnchors.Bottom, new Vector2(340f, 110f), new Vector2(300f, 110f), rate.Late, UiTheme.PanelLight);
        popup.defaultButton = yes;
        return rate;
    }

    private static QuitPopUp BuildQuitPopup(UiRect root)
    {
        var popup = UiFactory.Popup(root, "QuitPopUp", "Leave the game?", new Vector2(900f, 520f));
        var quit = popup.gameObject.AddComponent<QuitPopUp>();
        var window = popup.window!;
        UiFactory.Label(window, "Message", "Your progress is saved.", UiTheme.BodySize, UiAnchors.Center, new Vector2(0f, 40f), new Vector2(800f, 80f));
        UiFactory.Button(window, "Quit", "Quit", UiAnchors.Bottom, new Vector2(-170f, 100f), new Vector2(300f, 110f), quit.AppQuit, UiTheme.Secondary, UiIcon.Close);
        var stay = UiFactory.Button(window, "Stay", "Stay", UiAnchors.Bottom, new Vector2(170f, 100f), new Vector2(300f, 110f), quit.AppDontQuit, UiTheme.Success);
        // Staying is the default, so a player who just confirms the popup does not leave the game.
        popup.defaultButton = stay;
        return quit;
    }

    private static GameObject BuildBuyEnergy(UiRect root, EnergySystem energy)
    {
        // The amount is written into the text once, here, so a later change to
        // energy.buyEnergyAmount would not show in the popup.
        var (popup, watch) = BuyPopup(root, "BuyEnergy", "Need energy?", $"Watch a short ad for {energy.buyEnergyAmount} energy.", energy.BuyEnergyButton, CurrencyArt.EnergyBolt);
        energy.buyEnergyButton = watch;
        // The button is handed back to the energy system both as a control and as the start
        // position of the bought energy.
        energy.buyEnergyStartPos = watch.transform;
        return popup;
    }

    private static GameObject BuildBuyGoo(UiRect root, GooTimeReward goo)
    {
        var (popup, watch) = BuyPopup(root, "BuyGoo", "More goo?", $"Watch a short ad for {goo.buyGooAmount} black goo.", goo.BuyGooButton, CurrencyArt.GooDrop);
        goo.buyGooButton = watch;
        // Replaces the start position BuildGooPanel set to the panel's icon, so bought goo starts
        // from the button that was pressed.
        goo.buyGooStartPos = watch.transform;
        return popup;
    }

    /// <summary>A buy popup: a line of text and the button that asks for a rewarded ad.</summary>
    private static (GameObject Popup, UiButton Watch) BuyPopup(UiRect root, string name, string title, string message, Action watchAd, UiIcon icon)
    {
        var popup = UiFactory.Popup(root, name, title, new Vector2(1000f, 560f));
        var window = popup.window!;
        UiFactory.Label(window, "Message", message, UiTheme.BodySize, UiAnchors.Center, new Vector2(0f, 50f), new Vector2(880f, 100f)).wrap = true;
        var watch = UiFactory.Button(window, "Watch", "Watch ad", UiAnchors.Bottom, new Vector2(0f, 110f), Wide, watchAd, UiTheme.Success, icon);
        watch.gameObject.AddComponent<VideoAdsButton>();
        popup.defaultButton = watch;
        // Both are returned because they go different ways: the menu keeps the popup to open it,
        // and the caller wires the button into its energy or goo component.
        return (popup.gameObject, watch);
    }

    private static GameObject BuildAwayReward(UiRect root, GooTimeReward goo)
    {
        var popup = UiFactory.Popup(root, "AwayReward", "While you were away", new Vector2(1000f, 640f));
        var window = popup.window!;
        UiFactory.Label(window, "Message", "Your goo kept gathering:", UiTheme.BodySize, UiAnchors.Center, new Vector2(0f, 110f), new Vector2(880f, 70f));
        // The drop is 100 wide around -90 and so ends at -40; the amount's box, 200 wide around
        // 70, starts at -30.
        UiFactory.Icon(window, "Drop", CurrencyArt.GooDrop, CurrencyArt.Goo, UiAnchors.Center, new Vector2(-90f, 10f), 100f);
        // Its box starts clear of the drop, so a long amount shrinks instead of running over it.
        goo.awaryRewardText = UiFactory.Label(window, "Amount", "00", UiTheme.TitleSize, UiAnchors.Center, new Vector2(70f, 10f), new Vector2(200f, 110f), UiTheme.Accent);
        goo.awaryRewardText.shrinkToFit = true;
        var claim = UiFactory.Button(window, "Claim", "Claim", UiAnchors.Bottom, new Vector2(-200f, 110f), new Vector2(340f, 120f), goo.ClamAwayReward, UiTheme.Success);
        var twice = UiFactory.Button(window, "Double", "Double it", UiAnchors.Bottom, new Vector2(200f, 110f), new Vector2(340f, 120f), goo.Reward_2X_Button, UiTheme.Accent);
        twice.gameObject.AddComponent<VideoAdsButton>();
        goo.clamRewardButton = claim;
        goo.awayRewardStartPos = claim.transform;
        goo.Reward2XButton = twice;
        // Without a cancel button, the popup offers only Claim and Double. It is hidden first and
        // then cleared, since clearing the field drops the reference needed to hide it.
        popup.cancelButton!.gameObject.SetActive(false);
        popup.cancelButton = null;
        popup.defaultButton = claim;
        popup.firstFocus = claim;
        return popup.gameObject;
    }

    private static Collector BuildCollector(UiRect root, EnergySystem energy, GooTimeReward goo)
    {
        // Built after the popups, so collected items are drawn over them on their way to the
        // counters.
        var layer = UiFactory.Fill(root, "CollectLayer");
        var collector = layer.gameObject.AddComponent<Collector>();
        collector.canvas = layer.transform;
        collector.energy = LevelCanvas.CollectItem("EnergyItem", CurrencyArt.EnergyBolt, CurrencyArt.Energy);
        collector.goo = LevelCanvas.CollectItem("GooItem", CurrencyArt.GooDrop, CurrencyArt.Goo);
        // Both targets are found by child name. Renaming the "Bolt" or "Drop" icon in its panel
        // would leave the collector without a place to send the items.
        collector.energyEndPos = energy.transform.Find("Bolt");
        collector.gooEndPos = goo.transform.Find("Drop");
        return collector;
    }

    private static HUD BuildHud(UiRect root)
    {
        // Sits on the canvas root itself, and is added before the button because BackOrClose is
        // that button's click handler.
        var hud = root.gameObject.AddComponent<HUD>();
        var back = UiFactory.IconButton(root, "Back", UiIcon.Close, UiAnchors.TopRight, new Vector2(-90f, -90f), 120f, hud.BackOrClose);
        hud.backButton = back;
        // The canvas is still switched off at this point, so without includeInactive the search
        // would find no image.
        hud.backButtonImage = back.gameObject.GetComponentInChildren<UiImage>(includeInactive: true);
        return hud;
    }
}
