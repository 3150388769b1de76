/*
 * Builds two playable debug scenes for opening chests by registering builder functions that the
 * scene manager runs on demand. Each builder adds a sample Initializer and creates cameras,
 * canvases and controls in code, then hands them to the screen and manager components through
 * their fields and wires the buttons to those components' methods. The chest scene passes its
 * screen a factory that builds the opening view when called, while the shop scene relies on a
 * screen template registered under a content path, so Register has to run before that scene is
 * loaded. Objects whose components need filled fields are mostly kept inactive until the fields
 * are set. StartServices is a separate entry that sets up a container and rules engine for callers
 * that do not use an Initializer.
 */
using System.Globalization;
using System.Numerics;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Engine.Scenes;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Events;
using Velkars.Menu;
using Velkars.Services.Ads;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Store;
using Velkars.Sync.Commands;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Debug.Scenes;

/// <summary>
/// The chest packages' sample scenes, each started by its package's bootstrap (a fresh root container with only the
/// package's services, an engine over an empty profile and the sample's rows): "Chests" (the chests sample: type a
/// rarity, open that chest: the chest jumps open and its cards, drawn by the sample game, fan out) and "ChestShop"
/// (the roulette sample: the chest shop screen with its boxes, the strip that stops on the won reward, rerolls, the
/// mega-chest bar; K gives 100 keys).
/// </summary>
public static class ChestScenes
{
    public const string ChestsName = "Chests";
    public const string ChestShopName = "ChestShop";

    /// <summary>
    /// Only stores the builders; no scene object is created here. The shop template is registered
    /// along with the scenes because the shop's screen is looked up by its path once the scene
    /// runs.
    /// </summary>
    public static void Register()
    {
        SceneManager.Register(ChestsName, BuildChests);
        SceneManager.Register(ChestShopName, BuildChestShop);
        RegisterShopTemplate();
    }

    /// <summary>
    /// A root container with a screen manager, the texts, the commands and a new player's state over the built-in
    /// design, for test scenes that need the game's rules without its start-up (the samples use their bootstraps).
    /// </summary>
    public static SharedLogicCore StartServices()
    {
        var container = new Container();
        // The holder is switched to the new container before anything is registered, so code that
        // reads ContainerHolder during the steps below reaches this container and not the previous
        // one.
        ContainerHolder.Container = container;
        var localization = new BuiltInLocalization();
        container.RegisterInstance<LocalizationData>(localization);
        // The lambda asks the container for LocalizationData, so both types lead to the one
        // instance registered above and the texts cannot differ between them.
        container.RegisterCustom<ILocalization>(() => container.Resolve<LocalizationData>()!);
        container.RegisterSceneSingleton<Gui>(persistent: false);
        container.RegisterSceneSingleton<ChestsRewardVisualizer>();
        container.RegisterSingleton<IChestsConcreteGameInterface, VelkarsChestsGameInterface>();
        CommandServices.Register(container);
        Definitions defs = BuiltInDefinitions.Load();
        container.RegisterInstance(defs);
        // Every call makes a state with a new Guid, so progress from an earlier StartServices call
        // is not carried over.
        var engine = new SharedLogicCore(new VelkarsDefaultStateFactory().MakeDefaultState(Guid.NewGuid()), defs);
        engine.OnLogMessage = message => Log.Info("SL: " + message);
        // One engine is registered under two types. Callers that resolve SharedLogicCore and
        // callers that resolve ISharedLogic therefore work on the same player state.
        container.RegisterInstance<SharedLogicCore>(engine);
        container.RegisterInstance<ISharedLogic>(engine);
        // Comes after the definitions and the engine are registered, so they can be resolved
        // during initialisation. If no processor can be resolved, the step is skipped.
        container.Resolve<CommandProcessor>()?.Initialize();
        if (!Engine.Content.Templates.Paths(KR_LodoutData.ItemsPrefix).Any())
            Content.VehicleContent.Register();   // the catalogue, for the rewards' names and pictures
        // The value is discarded; the line is there to run the instance getter now, after the
        // check above has made sure that item templates are registered.
        _ = KR_LodoutData.instance;
        // Adds an adverts controller only when none exists yet, so repeated calls do not pile up
        // controllers.
        if (AdsController.instance == null)
            new GameObject("Adverts").AddComponent<AdsController>();
        return engine;
    }

    /// <summary>
    /// Makes a canvas that can take clicks: the raycaster finds the control under the pointer, and
    /// an event system is created only if none is current, so several canvases in a scene share
    /// one. The order argument separates the canvases here, 0 for the screens and 20 for the chest
    /// opening view.
    /// </summary>
    private static RectTransform Canvas(string name, int order)
    {
        var canvas = ScreenParts.MakeCanvas(name, order);
        canvas.GameObject.AddComponent<GraphicRaycaster>();
        if (EventSystem.Current == null)
            EventSystem.Create();
        return (RectTransform)canvas.Transform;
    }

    // ---- "Chests" ----------------------------------------------------------------------------------------------

    public static readonly Vector3 ChestCamera = new(0, 2.1f, -3.3f);

    /// <summary>
    /// Sets the scene up in layers: the Initializer, the sample game and player objects, then light
    /// and camera, and last the prompt panel whose button calls DebugGiveChestByRarity on the
    /// screen.
    /// </summary>
    private static void BuildChests(Scene scene)
    {
        new GameObject("Initializer").AddComponent<Samples.Chests.Initializer>();
        BuildExampleGame();
        var player = new GameObject("Player");
        player.AddComponent<Samples.ConflictPlayer>();
        player.AddComponent<Samples.GroupingExample>();
        SceneStage.Sun(new Color(0.45f, 0.45f, 0.52f), new Vector3(50, -30, 0), 1.2f);
        var camera = SceneStage.MainCamera(ChestCamera, new Vector3(30, 0, 0));
        camera.ClearFlags = CameraClearFlags.SolidColor;
        // Uses the menu's own background colour, so the area around the chest matches the menu
        // screens.
        camera.BackgroundColor = MenuLook.BackgroundBottom;

        RectTransform root = Canvas("ChestScreen Canvas", 0);
        var screen = root.GameObject.AddComponent<ChestScreen>();
        var panel = MenuLook.Panel(root, "Panel", new Vector2(0, -300), new Vector2(900, 300));
        MenuLook.Label(panel.Transform, "Caption", new Vector2(0, 90), new Vector2(860, 60), MenuTexts.Get("ChestRarityPrompt"), 34, MenuLook.Ink, bold: true);
        screen._debugInputField = MenuLook.Field(panel.Transform, "Rarity", "0-3", new Vector2(-150, -20), new Vector2(260, 80), 40);
        // Prefilled with a rarity inside the hinted range 0 to 3, so the open button has a usable
        // value before anything is typed.
        screen._debugInputField.Text = "2";
        var open = MenuLook.Button(panel.Transform, "OpenButton", MenuTexts.Get("OPEN"), new Vector2(170, -20), new Vector2(300, 90), MenuButtonStyle.Primary, 40, "Enter");
        open.IsDefault = true;
        open.OnClick.AddListener(screen.DebugGiveChestByRarity);
        // The models are built once here and captured by the factory below. Each manager that
        // factory makes gets the same array and the same camera, but its own canvas and cards.
        var models = ChestModels.BuildAll(ChestModels.Controller());
        screen._chestManagerTemplate = () => BuildManager(models, camera);
    }

    /// <summary>The sample game of the chests sample, found in the scene by its registration: its icons and sprites.</summary>
    public static Samples.Chests.ChestExampleGame BuildExampleGame()
    {
        var go = new GameObject(nameof(Samples.Chests.ChestExampleGame));
        // The object stays inactive while its icons and sprite lists are assigned, so start-up
        // code triggered by activation finds them filled. Switching it on must remain the last
        // step before the return.
        go.SetActive(false);
        var game = go.AddComponent<Samples.Chests.ChestExampleGame>();
        game._softIcon = VelkarsChestsGameInterface.CurrencyIcon(CurrencyType.SOFT);
        game._hardIcon = VelkarsChestsGameInterface.CurrencyIcon(CurrencyType.HARD);
        game._testItemSprite = SpriteIcons.Make("sample_item", SpriteIcons.Shape.Star, new Color(0.95f, 0.8f, 0.3f), false);
        // Select and ToList keep the order of the ids, so the sprite at index i belongs to the
        // ship id at index i; the equipment list below follows the same rule.
        game._ships = ChestModule.ShipItemIds.Select(id => SpriteIcons.Make(id, SpriteIcons.Shape.Aircraft, null, true)).ToList();
        game._items = ChestModule.EquipmentItemIds.Select(id => SpriteIcons.Make(id)).ToList();
        go.SetActive(true);
        return game;
    }

    /// <summary>The opening screen: the chest on its stand (seen by the scene's camera), the tap texts, the cards' row and continue.</summary>
    public static ChestManager BuildManager(GameObject[] models, Camera? camera)
    {
        // The canvas is parented to this object, so the manager, its key handler and its whole
        // interface form one hierarchy that can be shown, hidden or destroyed together.
        var root = new GameObject("ChestManager");
        RectTransform ui = Canvas("ChestManager Canvas", 20);
        ui.SetParent(root.Transform, false);
        var manager = root.AddComponent<ChestManager>();
        manager.chest = models;
        manager._stageCamera = camera;
        // Four colours at indices 0 to 3, the same range that the rarity field in BuildChests
        // offers as its hint.
        manager._rarityColors = [new Color(0.35f, 0.45f, 0.6f), new Color(0.2f, 0.45f, 0.95f), new Color(0.6f, 0.3f, 0.9f), new Color(0.95f, 0.6f, 0.15f)];
        manager._caption = MenuLook.Label(ui, "Caption", new Vector2(0, 440), new Vector2(1400, 90), MenuTexts.Get("ChestOpenCaption"), 56, MenuLook.Accent, bold: true);
        manager._tapToOpen = MenuLook.Label(ui, "TapToOpen", new Vector2(0, -420), new Vector2(1200, 70), "", 44, MenuLook.Ink, bold: true);
        // The whole screen is the chest's tap area.
        var tap = ScreenParts.Backdrop(ui, "TapArea", new Color(0, 0, 0, 0));
        // The image is fully transparent but must stay a raycast target, because it is what
        // receives the click for the button added to it.
        tap.RaycastTarget = true;
        var tapButton = tap.GameObject.AddComponent<Button>();
        tapButton.TargetGraphic = tap;
        // Without a transition, hovering or pressing leaves the graphic alone, so the invisible
        // tap area does not tint the screen.
        tapButton.Transition = Transition.None;
        tapButton.OnClick.AddListener(manager.OnClickOpen);
        // The first sibling lies beneath the others, so the tap area covers neither the captions
        // nor the cards, and the continue button created later gets its own clicks.
        tap.Transform.SetAsFirstSibling();

        var cards = RectTransform.Create("Cards", ui, new Vector2(0, -250), new Vector2(1800, 360));
        manager._chestScreenItemsContainer = cards;
        // This card is a model for the manager, not a card to show. Its parts are built and linked
        // to the ChestScreenItem first, then the object is switched off.
        var template = ScreenParts.Child<Image>(cards, "CardTemplate", Vector2.Zero, new Vector2(270, 330));
        template.Sprite = MenuLook.Rounded;
        template.Type = ImageType.Sliced;
        template.RaycastTarget = false;
        var card = template.GameObject.AddComponent<ChestScreenItem>();
        card._background = template;
        // Leaves the outer image visible as a frame. At 250 by 290 inside 270 by 330 and moved up
        // by 6, it leaves 10 units on each side, 14 at the top and 26 at the bottom.
        var inner = ScreenParts.Child<Image>(template.Transform, "Inner", new Vector2(0, 6), new Vector2(250, 290));
        inner.Sprite = MenuLook.Rounded;
        inner.Type = ImageType.Sliced;
        inner.Color = new Color(0.05f, 0.07f, 0.12f, 0.88f);
        inner.RaycastTarget = false;
        card._image = ScreenParts.Child<Image>(template.Transform, "Icon", new Vector2(0, 40), new Vector2(170, 170));
        card._image.PreserveAspect = true;
        card._image.RaycastTarget = false;
        card._caption = MenuLook.Label(template.Transform, "Caption", new Vector2(0, -90), new Vector2(250, 44), "", 28, MenuLook.Ink, bold: true);
        card._description = MenuLook.Label(template.Transform, "Description", new Vector2(0, -128), new Vector2(250, 30), "", 20, MenuLook.InkDim);
        card._itemLevel = MenuLook.Label(template.Transform, "Level", new Vector2(0, 140), new Vector2(250, 30), "", 22, MenuLook.Accent, bold: true);
        var mover = template.GameObject.AddComponent<CurveCardMover>();
        // The curve runs from value 0 at time 0 to value 1 at time 1 with soft ends, so it
        // describes a normalised share of the movement and not a distance or duration in itself.
        mover._Curve = Engine.Animation.AnimationCurve.EaseInOut(0, 0, 1, 1);
        manager._cardTemplate = card;
        template.GameObject.SetActive(false);
        cards.GameObject.AddComponent<CardTimer>()._Timer = 0.3f;
        // Hiding the row also hides whatever is put into it, so the manager needs to activate this
        // container as well as the cards it adds.
        cards.GameObject.SetActive(false);

        var cont = MenuLook.Button(ui, "ContinueButton", "", new Vector2(0, -470), new Vector2(560, 90), MenuButtonStyle.Primary, 40, "Enter");
        // Relies on MenuLook.Button naming its label child "Text". If that name changed, Find
        // would return null and this line would fail while the view is being built.
        manager._tapToContinue = cont.Transform.Find("Text")!.GetComponent<Text>();
        cont.IsDefault = true;
        cont.OnClick.AddListener(manager.OnClickContinue);
        manager._continueButton = cont.GameObject;
        // Starts hidden, so at first a tap can only reach the tap area; the manager holds the
        // reference it needs to show the button later.
        cont.GameObject.SetActive(false);
        root.AddComponent<OpenByKey>().Manager = manager;
        return manager;
    }

    /// <summary>Space or Return opens the chest as a tap does.</summary>
    private sealed class OpenByKey : Behaviour
    {
        /// <summary>
        /// Assigned by BuildManager right after the component is added. Update checks for null, so
        /// a frame without a manager does nothing.
        /// </summary>
        public ChestManager? Manager;

        protected override void Update()
        {
            // GetKeyDown is true only in the frame the key goes down, so holding a key does not
            // repeat the call. Once Opened is true both keys are ignored here, which leaves Return
            // to the continue button, the default one.
            if (Manager != null && !Manager.Opened && (Engine.Input.Input.GetKeyDown(Engine.Input.KeyCode.Space) || Engine.Input.Input.GetKeyDown(Engine.Input.KeyCode.Return)))
                Manager.OnClickOpen();
        }
    }

    // ---- "ChestShop" -------------------------------------------------------------------------------------------

    public static readonly Vector2 BoxRow = new(0, -40);
    /// <summary>
    /// The reroll points are not read by BuildShopLayout, which puts a block at (0, -400) and its
    /// buttons 220 to either side, giving the same (-220, -400) and (220, -400). Change both places
    /// together.
    /// </summary>
    public static readonly Vector2 RerollSingle = new(-220, -400), RerollMulti = new(220, -400), NextButton = new(440, -240);
    public static readonly Vector2 MegaButton = new(640, 380), KeysPosition = new(720, 470), ProgressCentre = new(0, 380);
    public static readonly Vector2 ProgressSize = new(760, 36);
    /// <summary>
    /// The visible part of the strip. BuildRoulette derives its frame, mask and marker from this
    /// size, so changing it here resizes them all.
    /// </summary>
    public static readonly Vector2 StripSize = new(1560, 250);
    public static readonly Vector2 StripCentre = new(0, 140);

    private static void BuildChestShop(Scene scene)
    {
        // Nothing in this builder is placed in front of the camera, so it stands at the origin and
        // just fills the background; the shop itself is drawn on a canvas.
        var camera = SceneStage.MainCamera(Vector3.Zero, Vector3.Zero);
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = MenuLook.BackgroundBottom;
        // The bootstrap shows the chest shop screen ("Screens/ChestShopScreen") once the sample's engine runs.
        var initializer = new GameObject("Initializer").AddComponent<Samples.Roulette.Initializer>();
        // Logs the key count only if the component just added has become the sample's Instance.
        // When no RouletteModule can be resolved, the count is shown as 0.
        if (Samples.Roulette.Initializer.Instance == initializer)
            Log.Info("Chest shop: keys " + (ContainerHolder.Container.Resolve<RouletteModule>()?.Keys ?? 0).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Registers the sample's chest shop screen as "Screens/ChestShopScreen" unless one exists.</summary>
    public static void RegisterShopTemplate()
    {
        // A template already registered under this path stays in use, and repeated calls do no
        // harm. The check and the registration must build the path in the same way.
        if (!Engine.Content.Templates.IsRegistered(Gui.ScreensPath + nameof(ChestShopScreen)))
            Engine.Content.Templates.Register(Gui.ScreensPath + nameof(ChestShopScreen), BuildShopScreen);
    }

    /// <summary>
    /// Template builder for the shop. The root is inactive while the component is added and
    /// BuildShopLayout fills its fields, and is activated only at the end, so the screen does not
    /// start with half of its references missing.
    /// </summary>
    private static GameObject BuildShopScreen()
    {
        RectTransform root = Canvas(nameof(ChestShopScreen), 0);
        MenuLook.Backdrop(root);
        root.GameObject.SetActive(false);
        var shop = root.GameObject.AddComponent<SampleChestShopScreen>();
        BuildShopLayout(root, shop);
        root.GameObject.SetActive(true);
        return root.GameObject;
    }

    /// <summary>
    /// Creates the controls under root and stores them in the fields of the shop, connecting clicks
    /// to its methods. It accepts any ChestShopScreen, so the caller picks the class and, as
    /// BuildShopScreen does, should keep root inactive until this returns.
    /// </summary>
    public static void BuildShopLayout(RectTransform root, ChestShopScreen shop)
    {
        var header = MenuLook.Label(root, "Header", new Vector2(-560, 470), new Vector2(700, 90), MenuTexts.Get("CHEST_SHOP"), 60, MenuLook.Accent,
            TextAnchor.MiddleLeft, bold: true);
        shop._header = header.GameObject;
        shop._description = MenuLook.Label(root, "Description", new Vector2(0, 250), new Vector2(1400, 50), MenuTexts.Get("ChestShopText"), 30,
            MenuLook.InkDim).GameObject;

        var keys = MenuLook.Panel(root, "Keys", KeysPosition, new Vector2(300, 84), MenuLook.HeaderFill);
        var keyIcon = ScreenParts.Child<Image>(keys.Transform, "Icon", new Vector2(-100, 0), new Vector2(60, 60));
        keyIcon.Sprite = Engine.UI.Sprite.Create(KeyTexture());
        keyIcon.RaycastTarget = false;
        shop._keysText = MenuLook.Label(keys.Transform, "Count", new Vector2(30, 0), new Vector2(180, 70), "0", 44, MenuLook.Ink, bold: true);

        MenuLook.Label(root, "MegaCaption", ProgressCentre + new Vector2(0, 44), new Vector2(760, 40), MenuTexts.Get("MEGA_CHEST"), 28, MenuLook.Ink, bold: true);
        var bar = ScreenParts.Child<Image>(root, "ProgressBar", ProgressCentre, ProgressSize);
        bar.Sprite = MenuLook.Rounded;
        bar.Type = ImageType.Sliced;
        bar.Color = new Color(0.1f, 0.13f, 0.2f, 1f);
        shop._progressBarBG = bar.RectTransform;
        // Starts with a width of 0, which is an empty bar. ProgressSize is 760 wide, so a fill
        // width of 380 covers half of it.
        var fill = ScreenParts.Child<Image>(bar.Transform, "Fill", Vector2.Zero, new Vector2(0, ProgressSize.Y));
        fill.Sprite = MenuLook.Rounded;
        fill.Type = ImageType.Sliced;
        fill.Color = MenuLook.Accent;
        // With anchors and pivot at the left middle, a larger width extends the fill to the right
        // only. Around a centred pivot it would grow both ways.
        fill.RectTransform.AnchorMin = fill.RectTransform.AnchorMax = fill.RectTransform.Pivot = new Vector2(0, 0.5f);
        // The position is set again after the anchors and pivot have changed, so the fill's left
        // edge sits exactly on the left edge of the bar.
        fill.RectTransform.AnchoredPosition = Vector2.Zero;
        shop._currentProgress = fill.RectTransform;
        shop._seasonRemainTime = MenuLook.Label(root, "SeasonTime", ProgressCentre + new Vector2(0, -44), new Vector2(500, 36), "", 26, MenuLook.InkDim);
        shop._megaChestButton = MenuLook.Button(root, "MegaChestButton", MenuTexts.Get("OPEN"), MegaButton, new Vector2(200, 80), MenuButtonStyle.Primary, 34);
        shop._megaChestButton.OnClick.AddListener(shop.OpenMegaChest);
        shop._megaChestButton.GameObject.SetActive(false);

        shop._chestContainer = RectTransform.Create("Boxes", root, BoxRow, new Vector2(1400, PirateBoxShopItem.Size.Y));
        // BoxItem returns the template already switched off, so it does not appear beside the
        // boxes in the row.
        shop._boxTemplate = BoxItem(root);

        var strip = BuildRoulette(root);
        shop._roulette = strip;
        // An empty area stretched over the whole screen, separate from the roulette panel, which
        // was created directly under root.
        shop._rouletteContainer = RectTransform.Create("Roulette", root, Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(shop._rouletteContainer);

        // Created after the roulette parts, so the rerolls and the buttons that follow are later
        // siblings and lie above the roulette, where they can be clicked.
        shop._buttonsBlock = RectTransform.Create("Rerolls", root, new Vector2(0, -400), new Vector2(800, 100));
        var one = MenuLook.Button(shop._buttonsBlock, "RerollButton", MenuTexts.Get("REROLL"), new Vector2(-220, 0), new Vector2(400, 96), MenuButtonStyle.Primary, 34);
        one.OnClick.AddListener(shop.Reroll);
        shop._rerollSingleCost = MenuLook.Label(one.Transform, "Cost", new Vector2(140, 0), new Vector2(100, 60), "", 34, MenuLook.InkDark, bold: true);
        var ten = MenuLook.Button(shop._buttonsBlock, "RerollTenButton", MenuTexts.Get("REROLL_X10"), new Vector2(220, 0), new Vector2(400, 96), MenuButtonStyle.Secondary, 34);
        ten.OnClick.AddListener(shop.OpenPackOfBoxes);
        shop._rerollMultiCost = MenuLook.Label(ten.Transform, "Cost", new Vector2(140, 0), new Vector2(100, 60), "", 34, MenuLook.Ink, bold: true);
        var next = MenuLook.Button(root, "NextButton", MenuTexts.Get("NEXT"), NextButton, new Vector2(360, 96), MenuButtonStyle.Primary, 40, "Enter");
        next.OnClick.AddListener(shop.OnContinue);
        shop._nextButton = next.GameObject;
        // Hidden at the start, while the reroll block is left active; the screen has a reference
        // to each and can switch them separately.
        next.GameObject.SetActive(false);
        var back = MenuLook.Button(root, "BackButton", MenuTexts.Get("Back"), Vector2.Zero, new Vector2(260, 84), MenuButtonStyle.Quiet, 34, "Esc");
        MenuLook.Pin((RectTransform)back.Transform, Vector2.Zero, new Vector2(40, 40));
        back.OnClick.AddListener(shop.OnBack);
        shop._backButton = back.GameObject;
    }

    /// <summary>
    /// Builds one box card and returns its component on an inactive object. A copy made from it
    /// must be activated before it can be seen.
    /// </summary>
    private static PirateBoxShopItem BoxItem(Transform parent)
    {
        Vector2 size = PirateBoxShopItem.Size;
        var face = MenuLook.Panel(parent, "BoxTemplate", Vector2.Zero, size, new Color(0.1f, 0.15f, 0.25f, 0.96f));
        var item = face.GameObject.AddComponent<PirateBoxShopItem>();
        item._boxItem = ScreenParts.Child<Image>(face.Transform, "Picture", new Vector2(0, 70), new Vector2(300, 240));
        item._boxItem.PreserveAspect = true;
        item._boxItem.RaycastTarget = false;
        item._boxName = MenuLook.Label(face.Transform, "Name", new Vector2(0, -80), new Vector2(size.X - 20, 50), "", 34, MenuLook.Ink, bold: true);
        var buy = MenuLook.Button(face.Transform, "BuyButton", "", new Vector2(-80, -170), new Vector2(180, 84), MenuButtonStyle.Primary, 36);
        buy.OnClick.AddListener(item.OnBoxBuy);
        var key = ScreenParts.Child<Image>(buy.Transform, "Key", new Vector2(-50, 0), new Vector2(44, 44));
        key.Sprite = Engine.UI.Sprite.Create(KeyTexture());
        key.RaycastTarget = false;
        // The cost is written into the buy button's own label, found by the child name "Text" as
        // in BuildManager, so renaming that child would break this lookup too.
        item._boxCost = buy.Transform.Find("Text")!.GetComponent<Text>();
        // Moves the label's left edge in by 60 to make room for the key. The button reaches from
        // -90 to 90 and the key picture covers -72 to -28, so the cost is centred to the right of
        // it.
        item._boxCost!.RectTransform.OffsetMin = new Vector2(60, 0);
        var free = MenuLook.Button(face.Transform, "FreeButton", MenuTexts.Get("FREE"), new Vector2(100, -170), new Vector2(160, 84), MenuButtonStyle.Secondary, 30);
        free.OnClick.AddListener(item.OpenBoxForFree);
        item._freeBoxButton = free;
        // A green dot in the upper right corner of the free button. It is a separate object so
        // that the item can show or hide it without touching the button.
        var ready = ScreenParts.Child<Image>(free.Transform, "Ready", new Vector2(66, 30), new Vector2(20, 20));
        ready.Sprite = MenuLook.Rounded;
        ready.Color = new Color(0.3f, 1f, 0.4f);
        ready.RaycastTarget = false;
        item._enabledButtonState = ready.GameObject;
        // Attached to the card and not to the free button, so the cooldown can stay visible while
        // that button is hidden.
        item._freeButtonCooldownText = MenuLook.Label(face.Transform, "Cooldown", new Vector2(100, -225), new Vector2(180, 30), "", 22, MenuLook.InkDim);
        face.GameObject.SetActive(false);
        return item;
    }

    /// <summary>The roulette panel: the strip in a masked window, the marker over its centre, the won reward and the buttons.</summary>
    public static UiRouletteMechanic BuildRoulette(Transform parent)
    {
        var panel = RectTransform.Create("RoulettePanel", parent, Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(panel);
        var mechanic = panel.GameObject.AddComponent<UiRouletteMechanic>();
        // The frame is 30 larger than the strip in both directions, 1590 by 280, which leaves a
        // border of 15 on every side.
        var window = MenuLook.Panel(panel, "Strip", StripCentre, StripSize + new Vector2(30, 30), new Color(0.03f, 0.05f, 0.09f, 0.95f));
        var viewport = RectTransform.Create("Viewport", window.Transform, Vector2.Zero, StripSize);
        // Clips the cards to the viewport, so those that have scrolled past the edges do not show
        // outside the strip.
        viewport.GameObject.AddComponent<RectMask2D>();
        var content = RectTransform.Create("Content", viewport, Vector2.Zero, new Vector2(10, StripSize.Y));
        var scroll = window.GameObject.AddComponent<ChestRewardItemsScroll>();
        scroll._viewport = viewport;
        scroll._content = content;
        mechanic._itemsScroll = scroll;
        // Fixed over the centre of the strip while the content moves beneath it. At 250 + 70 = 320
        // high it stands out 35 above and 35 below the strip.
        var cursor = ScreenParts.Child<Image>(panel, "Marker", StripCentre, new Vector2(8, StripSize.Y + 70));
        cursor.Color = MenuLook.Accent;
        cursor.RaycastTarget = false;
        foreach (float y in new[] { 1f, -1f })
        {
            // For y = 1 the offset is 250 / 2 + 35 = 160, half the marker's height, so one tip
            // sits on the upper end and, for y = -1, the other on the lower end.
            var tip = ScreenParts.Child<Image>(cursor.Transform, "Tip", new Vector2(0, y * (StripSize.Y / 2 + 35)), new Vector2(36, 16));
            tip.Sprite = MenuLook.Rounded;
            tip.Color = MenuLook.Accent;
            tip.RaycastTarget = false;
        }
        mechanic._centralCursor = cursor.GameObject;
        var reward = RewardCardDrawer.BuildPreset(panel, "WonReward", new Vector2(300, 300));
        ((RectTransform)reward.Transform).AnchoredPosition = new Vector2(0, -200);
        reward.GameObject.SetActive(false);
        mechanic._finalReward = reward;
        // Being a child of the reward card, this button appears and disappears with it, and its
        // offset counts from the card: -200 under a card at -200 puts it at -400 in the panel.
        var collect = MenuLook.Button(reward.Transform, "CollectButton", MenuTexts.Get("COLLECT"), new Vector2(0, -200), new Vector2(300, 84), MenuButtonStyle.Primary, 36);
        mechanic._finalRewardCloseButton = collect;
        var skip = MenuLook.Button(panel, "SkipButton", MenuTexts.Get("SKIP"), new Vector2(0, -120), new Vector2(300, 84), MenuButtonStyle.Quiet, 36);
        mechanic._instantResultButton = skip;
        skip.GameObject.SetActive(false);
        // The whole panel starts hidden. Activating it does not reveal the reward or the skip
        // button, which were switched off on their own.
        panel.GameObject.SetActive(false);
        return mechanic;
    }

    /// <summary>
    /// Holds the texture after the first KeyTexture call, so the key counter and the box button
    /// share one texture while each makes its own sprite.
    /// </summary>
    private static Texture2D? _key;

    /// <summary>A small golden key.</summary>
    public static Texture2D KeyTexture()
    {
        if (_key != null)
            return _key;
        const int size = 32;
        var tex = new Texture2D(size, size) { Name = "Key", WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Offsets from the centre of the key's ring at (9.5, 16); comparing squared
                // distances avoids a square root for each pixel.
                float dx = x - 9.5f, dy = y - 16f;
                // The ring lies between squared distances 12 and 49, a radius of about 3.5 to 7.
                // Pixel (16, 16) gives 42.25 and is drawn, while (9, 16) gives 0.25 and falls in
                // the hole.
                bool ring = dx * dx + dy * dy <= 49 && dx * dx + dy * dy >= 12;
                // Starts at x = 15, inside the ring's outer edge, so that ring and shaft join
                // without a gap.
                bool shaft = x >= 15 && x < 30 && y >= 14 && y < 18;
                // Two teeth, each 3 pixels wide, at x 22 to 24 and 27 to 29. They end at y = 13,
                // right where the shaft begins at 14.
                bool teeth = (x >= 22 && x < 25 || x >= 27 && x < 30) && y >= 9 && y < 14;
                // Only the alpha differs between shape and background. Clear pixels keep the gold
                // colour, so smoothing at the edges does not mix in a dark fringe.
                byte a = ring || shaft || teeth ? (byte)255 : (byte)0;
                tex.SetPixel(x, y, new Color32(250, 200, 60, a));
            }
        // SetPixel changes only the pixel data; Apply makes the finished picture available for
        // drawing, so it must follow the loops.
        tex.Apply();
        return _key = tex;
    }
}

/// <summary>
/// The sample chest shop: the boxes are the rows the roulette sample registers, and K and the keys shop give keys
/// (the game's own has no keys shop).
/// </summary>
public class SampleChestShopScreen : ChestShopScreen
{
    public const int KeysPerPress = 100;

    /// <summary>
    /// Takes the list the sample registered in the container and falls back to the base class only
    /// when none can be resolved. A registered but empty list is returned as it is.
    /// </summary>
    public override List<PirateBoxChestDef> GetBoxes() =>
        ContainerHolder.Container.Resolve<List<PirateBoxChestDef>>() ?? base.GetBoxes();

    /// <summary>
    /// Runs the base behaviour first and then grants the keys through the RouletteModule command,
    /// so the player state is changed by a command and not edited by the screen.
    /// </summary>
    public override void OpenKeysShop()
    {
        base.OpenKeysShop();
        Velkars.Sync.Commands.SharedLogicCommand.RouletteModule.AddKeys(KeysPerPress, "sample", "");
    }

    /// <summary>
    /// Replaces the base behaviour with a log entry, so pressing back leaves the sample's shop
    /// open.
    /// </summary>
    public override void OnBack() => Log.Info("Chest shop: back");

    protected override void Update()
    {
        // Goes through OpenKeysShop, so the key and the shop call grant the same amount. One press
        // gives 100 keys however long it is held.
        if (Engine.Input.Input.GetKeyDown(Engine.Input.KeyCode.K))
            OpenKeysShop();
    }
}
