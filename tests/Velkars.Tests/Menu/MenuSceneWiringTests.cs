/*
 * Builds the real main menu in a stepped engine host, drives it through its controllers, buttons
 * and simulated input, and checks what a player would see. Each test first sets what the menu
 * reads while it is built (wallet, a failing store, the tour's step, the hangar scene), then calls
 * Menu(), acts, and lets the host run frames before it asserts. The inherited world supplies the
 * host, container, wallet, store window and captured log lines. Much of the state touched is
 * static, so the constructor and Dispose reset the shared parts, and tests that swap a device,
 * screen or process starter put the old one back in a finally block.
 */
using System.Numerics;
using Velkars.Content;
using Velkars.Graphics;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Engine.Scenes;
using Velkars.Engine.UI;
using Velkars.Menu;
using Velkars.Progression;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Store;
using Velkars.Tests.Store;

namespace Velkars.Tests.Menu;

/// <summary>The small components of the real menu scene at work there: flags, the request overlay, the store's messages.</summary>
public sealed class MenuSceneWiringTests : StoreWorld
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so this runs before each of them, after
    /// the base constructor has prepared Root and Engine.
    /// </summary>
    public MenuSceneWiringTests()
    {
        // These four modules come from the engine itself, so whatever resolves them from Root
        // works on the same instances the engine holds, and a change made on one side is seen on
        // the other.
        Root.RegisterInstance(Engine.GetModule<PropertyModule>()!);
        Root.RegisterInstance(Engine.GetModule<UpgradesModule>()!);
        Root.RegisterInstance(Engine.GetModule<MoneyModule>()!);
        Root.RegisterInstance(Engine.GetModule<SubscribePremiumModule>()!);
        // Both Forget calls run here as well as in Dispose, so a test does not depend on how the
        // one before it ended.
        UpgradesController.Forget();
        KR_LodoutData.Forget();
        VehicleContent.Register();
        // The main menu serves as the loadout scene in these tests. This is a static delegate, so
        // it stays in force until Dispose replaces it.
        Velkars.Common.Utilities.LoadoutSceneName = () => Velkars.Common.Utilities.MainMenuLevelName;
        // Null means that no request to show the store's state is waiting for a view. The bank
        // test relies on this: it expects true after a failed start without a menu, and null again
        // once the menu exists.
        MenuView.neededBeforeInit = null;
    }

    /// <summary>
    /// Undoes the constructor's static changes, which would otherwise outlive this instance and
    /// reach later tests in the same process. The base world is disposed last, after the resets
    /// have run.
    /// </summary>
    public override void Dispose()
    {
        UpgradesController.Forget();
        KR_LodoutData.Forget();
        Velkars.Common.Utilities.LoadoutSceneName = () => null;
        MenuView.neededBeforeInit = null;
        base.Dispose();
    }

    /// <summary>
    /// Registers and loads the menu scene, then lets it settle. Whatever the menu must find while
    /// it is built has to be set before this call. It may be called again: a second call loads the
    /// scene afresh, which the test of repeated visits uses.
    /// </summary>
    private void Menu()
    {
        SceneManager.Register(Velkars.Common.Utilities.MainMenuLevelName, _ => MainMenuScene.Build());
        SceneManager.LoadScene(Velkars.Common.Utilities.MainMenuLevelName);
        // The frames give the new scene's components time to start and update before a test looks
        // them up.
        Host.Frames(3);
    }

    /// <summary>
    /// Follows the flag sprite from an item's nation to three places: the strip's entries, the
    /// plain upgrade dialog and the comparison dialog.
    /// </summary>
    [Fact]
    public void Every_aircraft_of_the_strip_and_both_upgrade_dialogs_show_the_flag_of_its_nation()
    {
        // The purchase further down needs this money. With an empty wallet BuyUpgrade opens the
        // no-money window instead, as the test of failed purchases shows.
        Money.SetAmount(Velkars.Shared.Records.CurrencyType.SOFT, 100000);
        Menu();
        // The property pattern also drops entries without an item, which is why the loop can use
        // KRItem without a null check.
        var entries = EngineObject.FindObjectsOfType<MainMenuUiAircraftSliderItem>()
            .Where(e => e.GameObject.ActiveInHierarchy && e.KRItem is { itemClass: ItemClass.SHIP }).ToList();
        Assert.NotEmpty(entries);
        // Guards the loop against passing on a strip that holds no Russian aircraft at all.
        Assert.Contains(entries, e => e.KRItem!._nation == Velkars.Vehicles.NationType.RUSSIAN);
        foreach (var entry in entries)
        {
            Assert.True(entry._nationImage!.GameObject.ActiveInHierarchy, entry.KRItem!.itemId);
            // Compared by reference, so this holds only while Draw returns one and the same sprite
            // for a nation however often it is asked.
            Assert.Same(NationFlags.Draw(entry.KRItem!._nation), entry._nationImage.Sprite);
        }

        var controller = UpgradesController.instance!;
        controller.OnUpgradePressed("cannon_m61");
        var changer = EngineObject.FindObjectOfType<UpgradeItemChanger>()!;
        Assert.True(controller.DialogController!.isDialogOpen);
        Assert.True(changer.flagImg!.Enabled);
        Assert.Same(NationFlags.Draw(KR_LodoutData.instance.GetItemById("cannon_m61")!.GetComponent<KR_Item>()!._nation), changer.flagImg.Sprite);

        // The first dialog is finished and closed before the next press, so the open flag checked
        // below can only come from the missile.
        controller.BuyUpgrade();
        controller.HideAllDialogs();
        // This item goes to the comparison dialog, whereas cannon_m61 went to the plain one. The
        // comparison has two flags, one for the current item and one for the selected item.
        controller.OnUpgradePressed("missile_aim9");
        var compare = controller.CompareDialogController!.Dialog!;
        Assert.True(controller.CompareDialogController.isDialogOpen);
        Assert.True(compare._currentItemFlagImg!.Enabled);
        Assert.True(compare._selectedItemFlagImg!.Enabled);
        Assert.NotNull(compare._selectedItemFlagImg.Sprite);
    }

    /// <summary>
    /// Holds a purchase open by leaving the store window unanswered, checks the overlay in that
    /// state, then cancels and compares the anchors with the state recorded at the start.
    /// </summary>
    [Fact]
    public void While_a_store_request_runs_the_menu_anchors_hide_under_the_wait_panel_and_come_back_as_they_were()
    {
        Menu();
        var request = KR_RequestOperator.instance!;
        Assert.NotNull(request);
        // ToList takes the snapshot now. A lazy query would read the anchors again at the final
        // comparison and so compare the state with itself.
        var shownBefore = request.Anchors.Select(a => a!.ActiveSelf).ToList();
        // At least one anchor must be showing, or the check that the request hides them would
        // prove nothing.
        Assert.Contains(true, shownBefore);
        Assert.False(request.ROprator!.ActiveSelf);

        Purchaser purchaser = Root.Resolve<Purchaser>()!;
        // The store starts up as the host steps, so the purchaser gets a step before a purchase is
        // asked of it.
        Host.Step();
        // True means the purchase was taken up. It stays pending until Window.Answer is called, so
        // the asserts that follow see the request in progress.
        Assert.True(purchaser.BuyProductID("velkars.hard.100"));
        Assert.True(request.GetActivateStatus());
        Assert.All(request.Anchors, a => Assert.False(a!.ActiveSelf));
        Assert.True(request.ROprator.ActiveInHierarchy);
        // The wait panel is the menu's loading box, with its line.
        var box = request.GetComponent<MainMenuUiLoadingBoxBehaviour>()!;
        Assert.Same(request.ROprator, box._loadingPanelRoot);
        Assert.True(box.State);
        Assert.True(box._messageBox!.GameObject.ActiveInHierarchy);
        Assert.Equal(RequestOverlay.WaitText, box._messageBox.Value);

        // No frame runs between the answer and the asserts, so the overlay has to close and the
        // anchors have to return within this call. A cancelled purchase leaves no message behind,
        // unlike a declined one.
        Window.Answer(LocalStoreAnswer.Cancel);
        Assert.False(request.GetActivateStatus());
        Assert.False(request.ROprator.ActiveSelf);
        Assert.False(box.State);
        Assert.Equal(shownBefore, request.Anchors.Select(a => a!.ActiveSelf));
    }

    /// <summary>
    /// Returns the one message window now showing, after checking that the request operator counts
    /// as active and that the menus behind are visible but blocked. Call it after the action that
    /// raises the message, with anchor states recorded before that action.
    /// </summary>
    private KR_UIMessage ShownMessage(KR_RequestOperator request, IReadOnlyList<bool> shownBefore)
    {
        Host.Frames(2);
        var shown = request.Messges.Where(w => w!.GameObject.ActiveInHierarchy).ToList();
        // Exactly one window may be up. None, or two on top of each other, fails here before the
        // caller looks at any text.
        Assert.Single(shown);
        Assert.True(request.GetActivateStatus());
        MenusStayInSightButTakeNoInput(request, shownBefore, shown[0]!.GameObject);
        return shown[0]!;
    }

    /// <summary>
    /// While a message is up the menus behind it (hub, header, chat) stay as they were, dimmed: the window is the
    /// top dialog, drawn over them, and neither keys nor clicks reach their buttons.
    /// </summary>
    private static void MenusStayInSightButTakeNoInput(KR_RequestOperator request, IReadOnlyList<bool> shownBefore, GameObject window)
    {
        Assert.Equal(shownBefore, request.Anchors.Select(a => a!.ActiveSelf));
        Assert.Same(window.GetComponent<Velkars.Engine.UI.Events.ModalScope>(), Velkars.Engine.UI.Events.ModalScope.Top);
        Assert.True(window.GetComponent<Velkars.Engine.UI.Image>()!.RaycastTarget, "the dim takes the presses meant for the menus");
        // Gathers the visible buttons under the visible anchors. The list must not be empty,
        // because Assert.All passes on an empty list and would then say nothing about the keys.
        var behind = request.Anchors.Where(a => a!.ActiveInHierarchy)
            .SelectMany(a => a!.GetComponentsInChildren<Velkars.Engine.UI.Controls.Button>()).Where(b => b.GameObject.ActiveInHierarchy).ToList();
        Assert.NotEmpty(behind);
        Assert.All(behind, b => Assert.False(Velkars.Engine.UI.Events.ModalScope.KeysReach(b.GameObject), b.Name + " takes input under the message"));
    }

    /// <summary>
    /// Takes two ways to fail through the same operator: a declined purchase, then an upgrade with
    /// an empty wallet. After each OK the anchors must equal the first snapshot, so the second half
    /// starts from a restored menu.
    /// </summary>
    [Fact]
    public void A_failed_purchase_and_an_upgrade_the_wallet_cannot_pay_each_show_their_window_over_the_menu()
    {
        Menu();
        var request = KR_RequestOperator.instance!;
        var shownBefore = request.Anchors.Select(a => a!.ActiveSelf).ToList();

        // The store turns the purchase down: its window says why, OK gives the menu back.
        Purchaser purchaser = Root.Resolve<Purchaser>()!;
        Host.Step();
        Assert.True(purchaser.BuyProductID("velkars.hard.100"));
        // Declined raises a message window, while Cancel in the overlay test simply ends the
        // request.
        Window.Answer(LocalStoreAnswer.Declined);
        var failed = ShownMessage(request, shownBefore);
        // FailedMessage is an index into Messges, so the order of that list is part of what is
        // checked here, as it is for NoMoneyMessage below.
        Assert.Same(request.Messges[KR_RequestOperator.FailedMessage], failed);
        Assert.Equal(MenuTexts.Get("SystemErrorPurchaseFailedCaption"), failed.Title!.Value);
        Assert.Contains("100 gems", failed.Price!.Value);   // the pack by its shown name, not the store's id
        Assert.DoesNotContain("velkars.hard.100", failed.Price.Value);
        // Only the no-money window offers the way to the bank; the failure window has no such
        // button.
        Assert.Null(failed.BankButton);
        failed.GameObject.GetComponentsInChildren<Velkars.Engine.UI.Controls.Button>().Single(b => b.Name == "OkButton").OnClick.Invoke();
        Assert.False(failed.GameObject.ActiveSelf);
        Assert.False(request.GetActivateStatus());
        Assert.Equal(shownBefore, request.Anchors.Select(a => a!.ActiveSelf));

        // An upgrade level the wallet cannot pay: its price, and the bank one press away.
        Money.SetAmount(Velkars.Shared.Records.CurrencyType.SOFT, 0);
        var controller = UpgradesController.instance!;
        controller.OnUpgradePressed("cannon_m61");
        controller.BuyUpgrade();
        // BuyUpgrade closes its own dialog when the wallet falls short. ShownMessage depends on
        // that, since it expects the message to be the topmost modal.
        Assert.False(controller.DialogController!.isDialogOpen);
        var noMoney = ShownMessage(request, shownBefore);
        Assert.Same(request.Messges[KR_RequestOperator.NoMoneyMessage], noMoney);
        Assert.Equal(MenuTexts.Get("NotEnoughMoney"), noMoney.Title!.Value);
        // The amount itself is left open: any digit will do, together with the currency's
        // displayed name, so a change of prices does not break the test.
        Assert.Matches(@"\d", noMoney.Price!.Value);
        Assert.Contains(MenuTexts.Get("CREDITS"), noMoney.Price.Value);
        Assert.True(noMoney.BankButton!.GameObject.ActiveInHierarchy);
        // OK gives the hangar back exactly as it was; asked again, the bank is one press away.
        noMoney.GameObject.GetComponentsInChildren<Velkars.Engine.UI.Controls.Button>().Single(b => b.Name == "OkButton").OnClick.Invoke();
        Assert.False(noMoney.GameObject.ActiveSelf);
        Assert.False(request.GetActivateStatus());
        // Closing must also take the window's scope off the top; otherwise the menus would be
        // visible again but still cut off from input.
        Assert.NotSame(noMoney.GetComponent<Velkars.Engine.UI.Events.ModalScope>(), Velkars.Engine.UI.Events.ModalScope.Top);
        Assert.Equal(shownBefore, request.Anchors.Select(a => a!.ActiveSelf));
        controller.OnUpgradePressed("cannon_m61");
        controller.BuyUpgrade();
        // The second refusal must reuse the same window object, and the button pressed next is the
        // one on that instance.
        Assert.Same(noMoney, ShownMessage(request, shownBefore));
        noMoney.BankButton.OnClick.Invoke();
        Host.Frames(4);
        Assert.False(noMoney.GameObject.ActiveSelf);
        Assert.False(request.GetActivateStatus());
        Assert.Equal(UserInterfaceState.PremiumMenu, EngineObject.FindObjectOfType<MainMenuUiState>()!.UiState);
    }

    /// <summary>
    /// The flags decide where frames fall between move, press and release. With (false, false) the
    /// order is move, two frames, press, release, four frames. moveWithPress drops the two frames,
    /// and releaseNextFrame puts one between press and release.
    /// </summary>
    [Theory]
    [InlineData(false, false)]   // pressed and released between two frames, as a quick click can be
    [InlineData(false, true)]    // released a frame after the press
    [InlineData(true, false)]    // the pointer arrives, presses and lets go between two frames
    public void A_click_on_speed_up_finishes_the_upgrade_and_paints_nothing_under_the_dialog(bool moveWithPress, bool releaseNextFrame)
    {
        // Both currencies are stocked so that neither the upgrade nor its speed-up can fail for
        // want of money.
        Money.SetAmount(Velkars.Shared.Records.CurrencyType.SOFT, 100000);
        Money.SetAmount(Velkars.Shared.Records.CurrencyType.HARD, 1000);
        Menu();
        // Closed so that it cannot stand between the pointer and the upgrade dialog. The
        // null-conditional call lets the test go on when no such box is found.
        EngineObject.FindObjectOfType<MainMenuUiMessageBox>()?.OnMessageBoxClose();   // the scene's missing hangar level
        var controller = UpgradesController.instance!;
        controller.OnUpgradePressed("item_f16");
        controller.BuyUpgrade();
        Host.Frames(3);
        var speedUp = controller.DialogController!.Dialog!._forceBtn!;
        Assert.True(speedUp.GameObject.ActiveInHierarchy);
        // The button's world position is passed to MoveMouse unchanged, so the test relies on one
        // world unit of this canvas being one window pixel.
        var at = CentreOf((RectTransform)speedUp.Transform);
        int painted = 0;
        var paint = EngineObject.FindObjectOfType<MainMenuUIAircraftCamoCustomization>()!;
        // Counts selections on the paint panel. A click that fell through the dialog would raise
        // this event.
        paint.OnItemSelected += _ => painted++;
        // Looks for visible swatches that contain the very point to be clicked. Without one under
        // the button, a count of zero paints would be no evidence.
        var under = EngineObject.FindObjectsOfType<MainMenuUiCamouflageItem>()
            .Where(c => c.GameObject.ActiveInHierarchy && Contains((RectTransform)c.Transform, at)).ToList();
        Assert.NotEmpty(under);   // a paint swatch of the hangar lies under the button
        var mouse = Velkars.Engine.Input.InputSystem.Current.AddSource("mouse");
        try
        {
            mouse.MoveMouse(at);
            if (!moveWithPress)
                Host.Frames(2);
            // When no frame follows, press and release both happen before the host runs again, so
            // the click is noticed only if the input system keeps both changes and not just the
            // final state.
            mouse.SetMouseButton(0, true);
            if (releaseNextFrame)
                Host.Frames(1);
            mouse.SetMouseButton(0, false);
            Host.Frames(4);
            // Contains on a list compares whole entries, so the log line must match the formatted
            // message exactly, with item_f16 and 2 filled in.
            Assert.Contains(string.Format(System.Globalization.CultureInfo.InvariantCulture, UpgradesController.FinishedMessage, "item_f16", 2), Infos);
            Assert.Equal(0, painted);
        }
        finally
        {
            // The input system is reached through a static, so the extra mouse is removed even
            // when an assert fails.
            Velkars.Engine.Input.InputSystem.Current.Remove(mouse);
        }
    }

    /// <summary>
    /// Averages two opposite corners, 0 and 2. For example, corners (100, 40) and (300, 80) give
    /// (200, 60).
    /// </summary>
    private static Vector2 CentreOf(RectTransform rt)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }

    /// <summary>
    /// Tests the point against corner 0 as the minimum and corner 2 as the maximum, edges included.
    /// This is right only for rectangles that are not rotated.
    /// </summary>
    private static bool Contains(RectTransform rt, Vector2 at)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        return at.X >= corners[0].X && at.X <= corners[2].X && at.Y >= corners[0].Y && at.Y <= corners[2].Y;
    }

    /// <summary>
    /// Reads the banner as it stands at the moment of the call. Picture is null when the image is
    /// switched off, so a hidden banner cannot pass for one that still holds an old sprite.
    /// </summary>
    private static (string? Package, Sprite? Picture, bool Tag) Banner()
    {
        var banner = EngineObject.FindObjectOfType<MainMenuUiPackagesBanner>()!;
        var updater = banner.GetComponent<PackageBannerUpdater>()!;
        return (banner._package?.Name, updater._bannerImage!.Enabled ? updater._bannerImage.Sprite : null, updater._tag!.ActiveSelf);
    }

    /// <summary>
    /// Checks the pictures on their own first, then the banner that uses them, then what consuming
    /// the shown package changes.
    /// </summary>
    [Fact]
    public void The_offer_banner_shows_a_drawn_picture_of_each_package_and_claiming_one_shows_its_reward_message()
    {
        Menu();
        var packages = PremiumShopData.instance!.Packages;
        // Consuming a package must bring up another one, which takes at least two.
        Assert.True(packages.Count > 1);
        var pictures = packages.Select(PackagePictures.Draw).ToList();
        // Each picture carries its package's name, in the same order. The banner checks below rely
        // on this to recognise a picture by name.
        Assert.Equal(packages.Select(p => p.Name), pictures.Select(p => p.Name));
        // Each package has a picture of its own: no two alike, none blank.
        var pixels = pictures.Select(p => ((Texture2D)p.Texture).GetPixels32()).ToList();
        Assert.All(pixels, px => Assert.Contains(px, c => c.A > 0));
        // Compares each pair once. With three packages the pairs are (0,1), (0,2) and (1,2).
        for (int i = 0; i < pixels.Count; i++)
            for (int j = i + 1; j < pixels.Count; j++)
                Assert.False(pixels[i].SequenceEqual(pixels[j]), packages[i].Name + " looks like " + packages[j].Name);

        var (first, picture, tag) = Banner();
        Assert.NotNull(first);
        Assert.Equal(first, picture?.Name);
        Assert.False(tag);

        var billing = Spawn<BillingManager>();
        // Reports the shown package as consumed. Banner is read again without a frame in between,
        // so the switch to the next package has to happen inside this call.
        billing.ProductConsumed(first!, firstInapp: false);
        var (next, nextPicture, _) = Banner();
        Assert.NotEqual(first, next);
        Assert.Equal(next, nextPicture?.Name);
        var box = EngineObject.FindObjectOfType<MainMenuUiMessageBox>()!;
        // Single fails if no window or more than one is showing.
        var window = box.MessageBoxesList.Single(w => w.GameObject.ActiveInHierarchy);
        Assert.Equal(MenuTexts.Get("REWARD"), window.HeaderText!.Value);
        Assert.Equal(MenuTexts.Get("PackageEarnSucces"), window.MessageText!.Value);
        // The check before this one would also pass if the lookup merely gave back its key, so
        // this rules out an untranslated text.
        Assert.NotEqual("PackageEarnSucces", window.MessageText.Value);
    }

    /// <summary>
    /// The same path is walked with and without premium, so a crown or label that is always on, or
    /// always off, fails one of the two cases.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_hub_shows_the_premium_crown_and_the_bank_its_premium_account_while_premium_runs(bool premium)
    {
        Menu();
        if (premium)
        {
            // A day of premium bought in the bank's store.
            Purchaser purchaser = Root.Resolve<Purchaser>()!;
            Host.Step();
            Assert.True(purchaser.BuyProductID("velkars.premium.1d"));
            Window.Answer(LocalStoreAnswer.Buy);
        }
        // The crown and the bank block get two frames to take up the purchase; the case without
        // premium waits just as long.
        Host.Frames(2);
        var crown = EngineObject.FindObjectOfType<PremiumIconController>()!;
        Assert.True(crown.GameObject.ActiveInHierarchy);   // on the hub's player card
        // Premium shows in the image's Enabled flag. The crown's object stays active in both
        // cases, so testing only whether it is active would miss the difference.
        Assert.Equal(premium, crown.GetComponent<Image>()!.Enabled);

        EngineObject.FindObjectOfType<MainMenuUiTransfer>()!.OpenSubscriptions();
        Host.Frames(4);
        // Inactive blocks are searched too, so a block that exists but is hidden fails at the next
        // assert, with a clearer result than an empty search.
        var block = EngineObject.FindObjectsOfType<UI_PremiumAccountMng>(includeInactive: true).Single();
        Assert.True(block.GameObject.ActiveInHierarchy);   // on the bank's premium tab
        Assert.Equal(premium, block.PremiumAccountLabel!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_settings_screen_shows_the_player_and_device_ids()
    {
        Menu();
        EngineObject.FindObjectOfType<MainMenuUiState>()!.ChangeState(UserInterfaceState.Settings, false);
        Host.Frames(2);
        var ids = EngineObject.FindObjectOfType<PlayeIdIndicator>()!;
        Assert.True(ids.GameObject.ActiveInHierarchy);
        string[] lines = ids.GetComponent<Text>()!.Value.Split('\n');
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("Player id: ", lines[0]);
        // The range cuts off the 11 characters of the prefix, and what remains must parse as a
        // Guid.
        Assert.True(Guid.TryParse(lines[0]["Player id: ".Length..], out _));
        Assert.Equal("Device id: " + Velkars.Sync.Network.RequestQueue.DeviceId, lines[1]);

        // A new player id given to the queue (an answer, a sign-in) shows at the next frame.
        var queue = Root.Resolve<Velkars.Sync.Network.RequestQueue>()!;
        var other = Guid.NewGuid();
        queue.PlayerId = other;
        Host.Frames(1);
        Assert.Equal("Player id: " + other, ids.GetComponent<Text>()!.Value.Split('\n')[0]);
    }

    /// <summary>
    /// Three builds of the menu would give three equal log lines if each visit reported its strip
    /// and equipment, so a count of one shows that repeats are held back.
    /// </summary>
    [Fact]
    public void Menu_visits_that_rebuild_the_same_strip_and_dress_the_same_set_log_each_once()
    {
        // Counts captured lines by their beginning, because the rest of the line varies with the
        // strip's contents. It reads Infos anew at each call, so later calls include later lines.
        int Told(string start) => Infos.Count(l => l.StartsWith(start, StringComparison.Ordinal));
        for (int visit = 0; visit < 3; visit++)
            Menu();
        Assert.Equal(1, Told("Hangar strip SHIP:"));
        Assert.Equal(1, Told(KR_Customizer.EquipLoadedMessage));
        var strip = EngineObject.FindObjectOfType<MainMenuUiAircraftSliderMenu>()!;
        strip.SortCategoryToCannons();
        Host.Frames(2);
        strip.SortCategoryToShips();
        Host.Frames(2);
        Assert.Equal(1, Told("Hangar strip PRIMARYWEAPON:"));   // another category is news
        Assert.Equal(1, Told("Hangar strip SHIP:"));            // the same counts again are not
    }

    /// <summary>
    /// Chooses each visible entry in turn and compares the line with the colour that entry's own
    /// effect holder reports.
    /// </summary>
    [Fact]
    public void The_line_under_the_hangar_name_takes_the_rarity_colour_of_the_entry_chosen_on_the_strip()
    {
        Menu();
        var line = EngineObject.FindObjectOfType<UIElementColorChangerByItemPrice>()!;
        Assert.True(line.GameObject.ActiveInHierarchy);
        var strip = line.scrollViewBehavior!;
        var entries = EngineObject.FindObjectsOfType<MainMenuUiAircraftSliderItem>().Where(e => e.GameObject.ActiveInHierarchy).ToList();
        var colours = new HashSet<Velkars.Engine.Maths.Color>();
        foreach (var entry in entries)
        {
            // Setting the property has to recolour the line at once, as no frame passes before the
            // comparison.
            strip.SelectedWeaponShopScrollItem = entry;
            var expected = entry.GetComponent<UIScrollItemEffectHolder>()!.GetColorByItem();
            // Only red, green and blue are compared; the line may have an alpha of its own.
            Assert.Equal((expected.R, expected.G, expected.B), (line.img!.Color.R, line.img.Color.G, line.img.Color.B));
            // The set keeps distinct colours only. More than one is required afterwards, or a line
            // that never changed colour would pass.
            colours.Add(expected);
        }
        Assert.True(colours.Count > 1);   // the strip holds more than one rarity
    }

    [Fact]
    public void The_share_button_shows_on_the_hub_only_and_the_chat_leads_to_the_settings()
    {
        Menu();
        var states = EngineObject.FindObjectOfType<MainMenuUiState>()!;
        var share = EngineObject.FindObjectsOfType<Velkars.Services.Social.SocialNetworkShare>().Single().GameObject;
        Assert.True(share.ActiveInHierarchy);
        states.ChangeState(UserInterfaceState.PremiumMenu, false);
        Assert.False(share.ActiveSelf);
        // Taking the bank's state away leads back to the hub, so the share button must return
        // without an explicit change to the hub's state.
        states.RemoveState(UserInterfaceState.PremiumMenu);
        Assert.True(share.ActiveSelf);

        // The chat window may be inactive until it is opened, hence the search through inactive
        // objects.
        var chat = EngineObject.FindObjectOfType<Velkars.Chat.MainMenuUIChatWindow>(includeInactive: true)!;
        chat.ShowMenu = true;
        Host.Frames(2);
        var toSettings = chat.GetComponentsInChildren<NavigateMenuButton>(includeInactive: true).Single();
        Assert.Equal(UserInterfaceState.Settings, toSettings.stateToGoWhenOnClick);
        toSettings.btn!.OnClick.Invoke();
        Assert.Equal(UserInterfaceState.Settings, states.UiState);
        Assert.False(share.ActiveSelf);
    }

    [Fact]
    public void The_hangar_beside_the_menu_grades_its_camera_with_the_hangar_lookup_table()
    {
        // The hangar must be registered before the menu loads, so that the menu finds it and can
        // load it alongside.
        HangarScene.Register();
        Menu();
        // The condition covers both waits: for the editor to exist and for its Controller to be
        // set. The limit of 200 steps turns a hangar that never arrives into a failed assert
        // instead of an endless loop.
        for (int i = 0; i < 200 && EngineObject.FindObjectOfType<MainMenuCameraEditor>()?.Controller == null; i++)
            Host.Step();   // the hangar loads beside the menu
        var editor = EngineObject.FindObjectOfType<MainMenuCameraEditor>()!;
        var camera = EngineObject.FindObjectOfType<KR_LodoutCamera>()!;
        Assert.Same(camera.GameObject, editor.Controller!.GameObject);
        Assert.Same(editor._lutTexture2D, editor.Controller.ColorCorrection!.LUT);
        Assert.Equal("HangarGrade", editor._lutTexture2D!.Name);
    }

    /// <summary>
    /// Moves the pointer to several places, lets the head follow, and judges its direction relative
    /// to the hangar camera, so the result does not depend on how the hangar is oriented in the
    /// world.
    /// </summary>
    [Fact]
    public void The_pilot_by_the_hangar_stand_turns_his_head_to_the_mouse_pointer_within_his_necks_reach()
    {
        HangarScene.Register();
        Menu();
        for (int i = 0; i < 200 && EngineObject.FindObjectOfType<CursorHit>() == null; i++)
            Host.Step();   // the hangar loads beside the menu
        var hit = EngineObject.FindObjectOfType<CursorHit>()!;
        var head = hit.headLookVehicle!;
        Assert.Equal(HangarPilot.HeadName, head.GameObject.Name);
        Assert.Null(hit.headLookHelicopter);   // a jet on the stand: no chin gun
        var camera = EngineObject.FindObjectOfType<KR_LodoutCamera>()!.GetComponent<Camera>()!;
        var mouse = Velkars.Engine.Input.InputSystem.Current.AddSource("hangar pointer");
        try
        {
            float w = Velkars.Engine.Platform.Screen.Width, h = Velkars.Engine.Platform.Screen.Height;
            // Where the head looks, seen from the hangar camera: its forward's sideways and upward parts.
            Vector2 Looks((float X, float Y) at)
            {
                // Positions are given as fractions of the window. In a window of 1000 by 500,
                // (0.3, 0.45) becomes pixel (300, 225).
                mouse.MoveMouse(new Vector2(at.X * w, at.Y * h));
                // The head turns over time, so it gets 60 steps to come to rest before its
                // direction is read.
                for (int i = 0; i < 60; i++)
                    Host.Step();
                Vector3 ahead = head.Transform.Forward;
                // Each dot product lies between -1 and 1. A larger X means the head looks further
                // to the camera's right, a larger Y further up.
                return new Vector2(Vector3.Dot(ahead, camera.Transform.Right), Vector3.Dot(ahead, camera.Transform.Up));
            }
            // Left and right share one height, so they differ only sideways. The upward look must
            // stay last, because the ray below is built for the same pointer position, (0.62,
            // 0.95).
            Vector2 left = Looks((0.3f, 0.45f)), right = Looks((0.7f, 0.45f)), up = Looks((0.62f, 0.95f));
            Assert.True(left.X < right.X - 0.3f, $"looking left {left}, right {right}");
            Assert.True(up.Y > right.Y + 0.2f, $"looking up {up}, level {right}");
            // The pointer's point lies on its ray from the camera, as far out as the aircraft.
            Velkars.Engine.Maths.Ray ray = camera.ScreenPointToRay(new Vector3(0.62f * w, 0.95f * h, 0));
            Vector3 off = hit.Transform.Position - ray.Origin;
            // For a direction of length one, the length of this cross product is the target's
            // distance from the ray, so the target may stray from it by less than 0.01 units.
            Assert.True(Vector3.Cross(off, ray.Direction).Length() < 0.01f, "the target is on the pointer's ray");
            // However far behind him the pointer is, the head stays within the neck's turn of facing ahead.
            Looks((0.01f, 0.01f));
            // Measures the turn away from the head's rest rotation. The extra 0.5 leaves room for
            // rounding at the limit.
            Assert.InRange(Velkars.Engine.Maths.Quat.Angle(head.Rest, head.Transform.LocalRotation), 0f, HangarPilot.NeckTurn + 0.5f);
        }
        finally
        {
            Velkars.Engine.Input.InputSystem.Current.Remove(mouse);
        }
    }

    /// <summary>Keeps what each camera draw and each full-screen pass was given.</summary>
    private sealed class DrawRecorder : IGraphicsDevice
    {
        /// <summary>
        /// One entry per camera draw, in the order made. Tests tell the cameras apart by the eye
        /// position and the mirror by its target.
        /// </summary>
        public readonly List<(RenderTexture? Target, Vector3 Eye, Material[] Materials)> Views = new();
        /// <summary>
        /// One entry per full-screen pass, in order. The floor test depends on the order when it
        /// takes the last mirror pass.
        /// </summary>
        public readonly List<(Texture Source, RenderTexture? Destination, Material? Material)> Blits = new();
        public int ScreenWidth => 1280;
        public int ScreenHeight => 720;
        /// <summary>
        /// The materials are copied into an array during the call, so the record does not change if
        /// the view's items do. Nothing is actually drawn.
        /// </summary>
        public void Render(RenderView view) => Views.Add((view.Target, view.Position, view.Items.Select(i => i.Material).ToArray()));
        public void Blit(Texture source, RenderTexture? destination, Material? material, PixelRect? windowArea) =>
            Blits.Add((source, destination, material));
    }

    /// <summary>
    /// Records one rendered step with the hangar loaded, then sorts the recorded views by camera
    /// position to see which camera was given objects to draw.
    /// </summary>
    [Fact]
    public void Beside_the_hangar_only_the_hangar_camera_draws_objects_into_the_window_and_the_menu_camera_stays_the_main_one()
    {
        HangarScene.Register();
        Menu();
        for (int i = 0; i < 200 && EngineObject.FindObjectOfType<MainMenuCameraEditor>()?.Controller == null; i++)
            Host.Step();   // the hangar loads beside the menu
        Host.Frames(3);
        var hangarCamera = EngineObject.FindObjectOfType<KR_LodoutCamera>()!.GetComponent<Camera>()!;
        var menuCamera = GameObject.Find("MainMenu Camera")!.GetComponent<Camera>()!;

        var recorder = new DrawRecorder();
        var previous = Velkars.Engine.Rendering.Graphics.Device;
        // The same recorder goes into the static device and into the RenderSystem, so work sent
        // through either ends up in one set of lists.
        Velkars.Engine.Rendering.Graphics.Device = recorder;
        try
        {
            Host.AddSystem(new RenderSystem(recorder));
            Host.Step();
        }
        finally
        {
            Velkars.Engine.Rendering.Graphics.Device = previous;
        }

        // The hangar camera paints the whole window: what the menu's camera drew under it would only cost pixels.
        Assert.Contains(recorder.Views, v => v.Eye == hangarCamera.Transform.Position && v.Materials.Length > 0);
        var menuViews = recorder.Views.Where(v => v.Eye == menuCamera.Transform.Position).ToList();
        // The menu camera must still produce a view. The empty material lists checked next then
        // mean that it draws no objects, not that it was switched off.
        Assert.NotEmpty(menuViews);
        Assert.All(menuViews, v => Assert.Empty(v.Materials));
        Assert.True(menuCamera.IsActiveAndEnabled);
        Assert.Same(menuCamera, Camera.Main);
        Assert.Equal(CameraClearFlags.SolidColor, menuCamera.ClearFlags);   // the menu's background before the hangar shows
    }

    /// <summary>
    /// Renders one step for the mirror's contents and placement, then a second one with a larger
    /// window for its buffer.
    /// </summary>
    [Fact]
    public void The_hangar_floor_mirrors_the_aircraft_under_it_lays_the_mirror_over_the_picture_and_fits_a_resized_window()
    {
        HangarScene.Register();
        Menu();
        for (int i = 0; i < 200 && EngineObject.FindObjectOfType<MainMenuCameraEditor>()?.Controller == null; i++)
            Host.Step();   // the hangar loads beside the menu
        var camera = EngineObject.FindObjectOfType<KR_LodoutCamera>()!.GetComponent<Camera>()!;
        var mirror = camera.GetComponent<Velkars.Graphics.PlanarReflections>()!;
        var aircraft = GameObject.Find(HangarScene.VehicleName)!;
        // Collects the aircraft's materials, leaving out renderers without one, so that its parts
        // can be recognised among the recorded materials.
        var aircraftLooks = aircraft.GetComponentsInChildren<Renderer>().Select(r => r.SharedMaterial).OfType<Material>().ToHashSet();
        Assert.NotEmpty(aircraftLooks);

        var recorder = new DrawRecorder();
        var previous = Velkars.Engine.Rendering.Graphics.Device;
        Velkars.Engine.Rendering.Graphics.Device = recorder;
        try
        {
            Host.AddSystem(new RenderSystem(recorder));
            Host.Step();
        }
        finally
        {
            Velkars.Engine.Rendering.Graphics.Device = previous;
        }

        // The null check matters: if the mirror had no target, its null would otherwise match the
        // views drawn straight into the window.
        var mirrored = recorder.Views.Where(v => v.Target != null && v.Target == mirror.m_RenderTarget).ToList();
        Assert.Single(mirrored);
        var (_, eye, drawn) = mirrored[0];
        // Seen from under the stand's top, the mirror takes in the aircraft but not the floor, stand or walls it stands under.
        Assert.True(eye.Y < HangarScene.StandTop && camera.Transform.Position.Y > HangarScene.StandTop, $"mirror eye at {eye}");
        Assert.Contains(drawn, aircraftLooks.Contains);
        Assert.DoesNotContain(drawn, m => m.Name is "Floor" or "Stand" or "WallBack" or "Markings");
        var laid = Assert.Single(recorder.Blits, b => b.Material?.Shader == Velkars.Graphics.PostProcessing.PostProcessShaders.MirrorFloor);
        Assert.Same(mirror.m_RenderTarget, laid.Source);
        Assert.Null(laid.Destination);   // over the hangar camera's own picture
        Assert.Equal(BlendMode.Additive, laid.Material!.Shader.Blend);

        // A resized window gets a mirror of its new size, the old buffer let go.
        var before = mirror.m_RenderTarget!;
        var screen = Velkars.Engine.Platform.Screen.Backend;
        // Only the screen's reported size changes. The RenderSystem added earlier is still in the
        // host, so the next step renders again at 1600 by 900 into the same recorder.
        Velkars.Engine.Platform.Screen.Backend = new Velkars.Engine.Platform.HeadlessScreen(1600, 900);
        Velkars.Engine.Rendering.Graphics.Device = recorder;
        try
        {
            Host.Step();
        }
        finally
        {
            Velkars.Engine.Rendering.Graphics.Device = previous;
            Velkars.Engine.Platform.Screen.Backend = screen;
        }
        // Mirrors the buffer's size rule: window size divided by the quality divisor, at least 1,
        // in whole numbers. A divisor of 2 gives 800 by 450.
        int d = Math.Max(1, mirror.DivideTextureQuality);
        Assert.NotSame(before, mirror.m_RenderTarget);
        Assert.Equal((1600 / d, 900 / d), (mirror.m_RenderTarget!.Width, mirror.m_RenderTarget.Height));
        // Blits still holds the pass from before the resize, so the last matching one is the pass
        // to check.
        Assert.Same(mirror.m_RenderTarget, recorder.Blits.Last(b => b.Material?.Shader == Velkars.Graphics.PostProcessing.PostProcessShaders.MirrorFloor).Source);
    }

    /// <summary>
    /// Starts the tour at step 1, samples the hand's glide around its target, then finishes the
    /// step and checks that hand and keyboard selection move on together.
    /// </summary>
    [Fact]
    public void The_tour_points_a_gliding_hand_at_the_control_its_step_wants_clicked_and_moves_it_with_the_step()
    {
        // The first-enter flag and the stored step must be in place before Menu(), so that the
        // tour starts where the test expects it.
        Velkars.Common.LaunchState.IsFirstEnter = true;
        Velkars.Sync.Prefs.PlayerPrefsProxy.SetInt(Velkars.Missions.MenuTutorial.StepKey, 1);   // the cannon's upgrade
        try
        {
            Menu();
            var tour = EngineObject.FindObjectOfType<Velkars.Missions.MenuTutorial>()!;
            var hub = EngineObject.FindObjectOfType<MainMenuUiMainPanelBehaviour>()!;
            Assert.True(Host.RunUntil(() => tour.ShownStep == 1, 300));
            Host.Frames(2);
            var hand = tour.Hand!;
            Assert.Same(hub._upgradeBtn, tour.HandTarget);
            Assert.True(hand.GameObject.ActiveInHierarchy);
            var image = hand.GetComponent<Image>()!;
            Assert.False(image.RaycastTarget);   // the click goes through to the button
            // The hand has to sort above the layer that brings the tour's focus forward, or it
            // would be hidden behind the control it points at.
            Assert.True(hand.GetComponentInParent<Canvas>()!.SortingOrder > Velkars.Missions.MenuTutorial.FocusSortingOrder);

            // It glides to and from the button's edge: its fingertip reaches into the button and draws back out of it
            // (on whichever side it stands), never far from it.
            var button = (RectTransform)hub._upgradeBtn!.Transform;
            var corners = new Vector3[4];
            // Extreme starting values let the first sample replace both.
            float nearest = float.MaxValue, farthest = float.MinValue;
            for (int i = 0; i < 60; i++)
            {
                Host.Step();
                button.GetWorldCorners(corners);
                Vector3 tip = hand.Transform.Position;
                // How far the fingertip stands outside the button (negative: inside it).
                float dx = Math.Max(corners[0].X - tip.X, tip.X - corners[2].X), dy = Math.Max(corners[0].Y - tip.Y, tip.Y - corners[2].Y);
                // With a button from (100, 40) to (200, 80), a tip at (203, 84) has dx 3 and dy 4,
                // a corner distance of 5. At (230, 60) only dx is positive, giving 30. At (190,
                // 60) both are negative and the larger, -10, says it is 10 inside.
                float gap = dx > 0 && dy > 0 ? MathF.Sqrt(dx * dx + dy * dy) : Math.Max(dx, dy);
                nearest = Math.Min(nearest, gap);
                farthest = Math.Max(farthest, gap);
            }
            Assert.True(nearest < 0, $"the fingertip reaches into the button ({nearest})");
            Assert.True(farthest > Velkars.Missions.MenuTutorial.HandReach, $"and draws back out of it ({farthest})");
            Assert.True(farthest < 2 * Velkars.Missions.MenuTutorial.HandGlide, $"not far ({farthest})");

            // The keys go to the control the hand points at: Return presses the upgrades, not the hub's PLAY.
            Assert.Same(hub._upgradeBtn, Velkars.Engine.UI.Events.EventSystem.Current!.CurrentSelectedGameObject);
            // The strip shows the cannons and their tab alone is underlined.
            var tabs = Velkars.Common.ExtensionMethods.FindInChildren(hub.Transform, "Category" + ItemClass.SHIP)!.Parent!.GetComponent<UIMenuSelectorManager>()!.containersToSelect;
            // Compares the full list of selected tabs, so a second underlined tab fails as surely
            // as a missing one.
            Assert.Equal(["Category" + ItemClass.PRIMARYWEAPON],
                tabs.Where(c => c.EffectState == UIEffectState.SELECTED).Select(c => c.button!.GameObject.Name));

            // The next step (the missiles) takes the hand to its own control.
            tour.FinishCurrentStep();
            Assert.True(Host.RunUntil(() => tour.ShownStep == 2, 300));
            Host.Frames(2);
            Assert.Equal("Category" + ItemClass.SECONDARYWEAPON, tour.HandTarget!.Name);
            Assert.Same(tour.HandTarget, Velkars.Engine.UI.Events.EventSystem.Current!.CurrentSelectedGameObject);
            // Moving to the next control must not leave the previous hand's mover alive beside the
            // new one.
            Assert.Single(EngineObject.FindObjectsOfType<HandMover>(), m => m.IsAlive);
        }
        finally
        {
            Velkars.Common.LaunchState.IsFirstEnter = false;
        }
    }

    /// <summary>
    /// Walks through all five steps in one menu. At each it checks the target and the selection,
    /// then follows the hand for 40 frames and tests its visible points against screen edges and
    /// texts.
    /// </summary>
    [Fact]
    public void At_every_step_of_the_tour_the_hand_covers_no_text_and_the_keys_go_to_the_button_it_points_at()
    {
        Money.SetAmount(Velkars.Shared.Records.CurrencyType.SOFT, 100000);
        Velkars.Common.LaunchState.IsFirstEnter = true;
        Velkars.Sync.Prefs.PlayerPrefsProxy.SetInt(Velkars.Missions.MenuTutorial.StepKey, 1);
        try
        {
            Menu();
            var tour = EngineObject.FindObjectOfType<Velkars.Missions.MenuTutorial>()!;
            var hub = EngineObject.FindObjectOfType<MainMenuUiMainPanelBehaviour>()!;
            var state = EngineObject.FindObjectOfType<MainMenuUiState>()!;
            // One rule per step for recognising the right target. They are functions because they
            // are evaluated only when the step is reached, so they read the hub's and the tag
            // registry's state at that time.
            var expected = new Dictionary<int, Func<GameObject, bool>>
            {
                [1] = t => t == hub._upgradeBtn,
                [2] = t => t.Name == "Category" + ItemClass.SECONDARYWEAPON,
                [3] = t => t.GetComponent<Velkars.Engine.UI.Controls.Button>() != null && t.Transform.IsChildOf(hub.notHaveItemGroup!.Transform),   // the price, not its group
                [4] = t => t == hub.PlayButton!.GameObject,
                [5] = t => Velkars.Common.TagRegistry.GetObjectByTag(Velkars.Missions.MenuTutorial.SurvivalGameButtonTag) == t,
            };
            // The hand's opaque points at its drawn size, in its own coordinates. Transparent
            // corners of the sprite are left out, so they may overlap a text. They are computed
            // once, since only the hand's transform changes.
            var points = Velkars.Missions.TutorialHandPlacement.OpaquePoints(Velkars.Hud.HudSprites.PointingHand, Velkars.Missions.MenuTutorial.HandSize);
            for (int step = 1; step <= 5; step++)
            {
                // The fifth step's target is the survival button, so the test itself opens the
                // play screen before waiting for the hand.
                if (step == 5)
                    state.ChangeState(UserInterfaceState.PlayGame);
                // A for loop shares one variable among its passes, so the lambda below captures a
                // copy that stays fixed.
                int s = step;
                // Waits for the step, its target and a visible hand together, since the step
                // number alone does not say that the hand has been placed.
                Assert.True(Host.RunUntil(() => tour.ShownStep == s && tour.HandTarget != null && tour.Hand is { } h && h.GameObject.ActiveInHierarchy, 600),
                    $"step {s} shows no hand");
                Host.Frames(3);
                GameObject target = tour.HandTarget!;
                Assert.True(expected[step](target), $"step {step} points at {target.Name}");
                Assert.Same(target, Velkars.Engine.UI.Events.EventSystem.Current!.CurrentSelectedGameObject);

                // Over its whole glide, no drawn point of the hand lies on a text the player reads, nor off the screen.
                var image = tour.Hand!.GetComponent<Image>()!;
                var screen = new Vector3[4];
                ((RectTransform)image.GetComponentInParent<Canvas>()!.Transform).GetWorldCorners(screen);
                var texts = Velkars.Missions.TutorialHandPlacement.ReadableTexts(target, image.GetComponentInParent<Canvas>()!.GameObject);
                for (int frame = 0; frame < 40; frame++)
                {
                    Host.Step();
                    foreach (Vector2 q in points)
                    {
                        // Uses the hand's transform as it is in this frame, so the check follows
                        // the glide rather than testing one resting place.
                        Vector3 p = image.Transform.TransformPoint(new Vector3(q, 0));
                        Assert.InRange(p.X, screen[0].X, screen[2].X);
                        Assert.InRange(p.Y, screen[0].Y, screen[2].Y);
                        // The default result has a null Text, so null means that no text lies
                        // under this point.
                        var under = texts.FirstOrDefault(t => t.Contains(new Vector2(p.X, p.Y), 0));
                        Assert.True(under.Text == null, $"step {step}: the hand ({tour.HandWay}) covers \"{under.Text}\"");
                    }
                }
                // The last step is left unfinished, as nothing after it is to be shown.
                if (step < 5)
                    tour.FinishCurrentStep();
            }
        }
        finally
        {
            Velkars.Common.LaunchState.IsFirstEnter = false;
        }
    }

    /// <summary>
    /// Asks the event system which control it would take by default rather than pressing Return,
    /// once with the notice open and once after it has closed.
    /// </summary>
    [Fact]
    public void While_the_upgrade_finished_notice_shows_Return_closes_it_and_not_the_hubs_PLAY_behind_it()
    {
        Menu();
        foreach (var modal in EngineObject.FindObjectsOfType<Velkars.Engine.UI.Events.ModalScope>())
            modal.GameObject.SetActive(false);   // the offline daily reward's notice, which has the keys while it is open
        Host.Step();
        var popup = UpgradesController.instance!.DialogController!.FinishedPopup!;
        // The notice is switched on directly, without running an upgrade to its end. The step
        // after it lets the change take effect before the default control is asked for.
        popup.GameObject.SetActive(true);
        Host.Step();
        var ok = popup.Transform.Find("OkButton")!.GetComponent<Velkars.Engine.UI.Controls.Button>()!;
        Assert.Same(ok, Velkars.Engine.UI.Events.EventSystem.DefaultSelectable());
        popup.GameObject.SetActive(false);
        Host.Step();
        Assert.NotSame(ok, Velkars.Engine.UI.Events.EventSystem.DefaultSelectable());
    }

    /// <summary>
    /// Compares each entry's icon with its camouflage's texture by name, and with the image on the
    /// strip by reference. The entry named Default is left out.
    /// </summary>
    [Fact]
    public void The_camouflage_strip_shows_each_camouflage_painted_on_an_aircraft()
    {
        Menu();
        var strip = EngineObject.FindObjectOfType<MainMenuUiAircraftSliderMenu>()!;
        strip.SortCatogoryToColor();
        Host.Frames(2);
        var entries = EngineObject.FindObjectsOfType<MainMenuUiAircraftSliderItem>()
            .Where(e => e.GameObject.ActiveInHierarchy && e.KRItem is { itemClass: ItemClass.COLOR } && e.KRItem._name != "Default").ToList();
        Assert.True(entries.Count > 1);
        foreach (var entry in entries)
        {
            var texture = entry.KRItem!.GetComponent<Velkars.Vehicles.ItemShipCamouflage>()!.GetCamo().Texture!;
            Assert.Equal(texture.Name + "_ico", entry.GetIco()?.Name);
            Assert.Same(entry.GetIco(), entry._icon!.Sprite);
        }
    }

    /// <summary>
    /// The test compares these strings literally: "not started" selects the throwing starter, and
    /// any other value selects the process that ends with an error.
    /// </summary>
    public static TheoryData<string> FailingOpeners() => new() { "not started", "ended with an error" };

    [Theory]
    [MemberData(nameof(FailingOpeners))]
    public void A_privacy_link_no_browser_opens_gives_its_address_in_the_menu_window_over_the_dimmed_menus(string opener)
    {
        var before = MainMenuUiMainPanelBehaviour.StartProcess;
        // Two ways for an opener to fail: the start itself throws, as it does for a missing
        // program, or a shell starts and ends with exit code 3. The second needs sh on the
        // machine.
        MainMenuUiMainPanelBehaviour.StartProcess = opener == "not started"
            ? _ => throw new System.ComponentModel.Win32Exception(2, "No such file or directory")
            : _ => System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("sh") { ArgumentList = { "-c", "exit 3" } });
        try
        {
            Menu();
            var request = KR_RequestOperator.instance!;
            var shownBefore = request.Anchors.Select(a => a!.ActiveSelf).ToList();
            var window = KR_MessageLoadout.instance!;
            Assert.False(window.IsOpen);
            var hub = EngineObject.FindObjectOfType<MainMenuUiMainPanelBehaviour>()!;
            hub.PrivacyButton!.OnClick.Invoke();
            // Allows up to 300 steps of 0.02, which is 6 seconds of host time, and stops as soon
            // as the window opens. If it is already open after the click, no step runs.
            for (int i = 0; i < 300 && !window.IsOpen; i++)
                Host.Step(0.02f);   // a started opener is watched until it ends
            Assert.True(window.IsOpen);
            Assert.True(window._messageGO!.ActiveInHierarchy);
            Assert.Equal(MenuTexts.Get("Privacy policy"), window._messageTitle!.Value);
            // Trimming the host's trailing slash gives a single slash before the path, whether or
            // not the constant ends with one.
            Assert.Contains(MainMenuUiMainPanelBehaviour.PrivacyPolicyHost.TrimEnd('/') + "/privacy-policy", window._messageMsg!.Value);
            Assert.DoesNotContain("NoBrowserOpened", window._messageMsg.Value);
            MenusStayInSightButTakeNoInput(request, shownBefore, window._messageGO);

            window._messageGO.GetComponentsInChildren<Velkars.Engine.UI.Controls.Button>().Single(b => b.Name == "OkButton").OnClick.Invoke();
            Assert.False(window.IsOpen);
            Assert.Equal(shownBefore, request.Anchors.Select(a => a!.ActiveSelf));
        }
        finally
        {
            // The starter is static, so a fake left behind would also serve later tests.
            MainMenuUiMainPanelBehaviour.StartProcess = before;
        }
    }

    [Fact]
    public void A_browser_that_opens_the_privacy_link_leaves_the_menu_as_it_is()
    {
        var before = MainMenuUiMainPanelBehaviour.StartProcess;
        // The command "true" ends at once with exit code 0 and so plays an opener that worked.
        MainMenuUiMainPanelBehaviour.StartProcess = _ => System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("true"));
        try
        {
            Menu();
            EngineObject.FindObjectOfType<MainMenuUiMainPanelBehaviour>()!.PrivacyButton!.OnClick.Invoke();
            // Runs 30 steps of 0.05, giving the menu time to notice that the process has ended and
            // to open the window if it wrongly took this for a failure.
            Host.RunFor(1.5f, 0.05f);
            Assert.False(KR_MessageLoadout.instance!.IsOpen);
            Assert.True(EngineObject.FindObjectOfType<MainMenuUiMainPanelBehaviour>()!.GameObject.ActiveSelf);
        }
        finally
        {
            MainMenuUiMainPanelBehaviour.StartProcess = before;
        }
    }

    [Fact]
    public void The_bank_says_the_store_is_connecting_until_its_store_starts_and_a_request_made_before_the_menu_is_kept_for_it()
    {
        // The first two starts fail and the third succeeds. This must be set before
        // StartPurchaser, which makes the first attempt.
        Store.FailNextInitializations = 2;
        Purchaser purchaser = StartPurchaser();   // fails before the menu exists: its request waits for the view
        Assert.False(purchaser.IsInitialized());
        Assert.True(MenuView.neededBeforeInit);
        Menu();
        var view = MenuView.instance!;
        // The menu's view has taken over the waiting request, so none is left pending.
        Assert.Null(MenuView.neededBeforeInit);
        var overlay = view.LoadingOverlay!;
        Assert.False(overlay.ActiveInHierarchy);   // not over the hub
        // The overlay is hidden at this point, so its text is found only by including inactive
        // objects.
        string line = overlay.GetComponentsInChildren<Text>(includeInactive: true).Single().Value;
        Assert.Equal(MenuTexts.Get(MenuView.StoreStartingKey), line);
        Assert.NotEqual(MenuView.StoreStartingKey, line);

        var states = EngineObject.FindObjectOfType<MainMenuUiState>()!;
        EngineObject.FindObjectOfType<MainMenuUiMainPanelBehaviour>()!.BankButton!.OnClick.Invoke();
        Host.Frames(3);
        Assert.Equal(UserInterfaceState.PremiumMenu, states.UiState);
        // The view's state follows the menu's: PremiumMenu gives Store here, and further down the
        // hub gives MainMenu and PlayerInfo gives Profile.
        Assert.Equal(MenuView.MenuState.Store, view.currentMenuState);
        Assert.True(overlay.ActiveInHierarchy);

        // Leaving the bank and returning while the store is still not started shows that the
        // overlay follows the screen: hidden on the hub, back with the bank.
        states.RemoveState(UserInterfaceState.PremiumMenu);
        Host.Frames(1);
        Assert.Equal(MenuView.MenuState.MainMenu, view.currentMenuState);
        Assert.False(overlay.ActiveInHierarchy);
        states.ChangeState(UserInterfaceState.PremiumMenu, true);
        Host.Frames(1);
        Assert.True(overlay.ActiveInHierarchy);

        // 65 steps of 0.1, long enough for the remaining attempts. The overlay must then vanish
        // although the bank is still open.
        Host.RunFor(6.5f, 0.1f);   // the store's third start succeeds
        Assert.True(purchaser.IsInitialized());
        Assert.False(overlay.ActiveInHierarchy);
        // Goes through the profile so that entering the bank again is a real change of state,
        // which must not bring the overlay back once the store has started.
        states.ChangeState(UserInterfaceState.PlayerInfo, true);
        Host.Frames(1);
        Assert.Equal(MenuView.MenuState.Profile, view.currentMenuState);
        states.ChangeState(UserInterfaceState.PremiumMenu, true);
        Host.Frames(1);
        Assert.False(overlay.ActiveInHierarchy);
    }
    [Fact]
    public void The_pilot_screen_opens_the_skill_tree_and_escape_leads_back_to_the_menu()
    {
        // Registered before the button is pressed, so that the scene can be loaded by its name.
        Velkars.Debug.Scenes.SkillTreeScene.Register();
        Menu();
        var states = EngineObject.FindObjectOfType<MainMenuUiState>()!;
        states.ChangeState(UserInterfaceState.PlayerInfo, true);
        Host.Frames(1);
        var pilot = EngineObject.FindObjectOfType<MainMenuUiPlayerInfoPanelBehaviour>()!;
        var entry = pilot.SkillTreeButton!;
        Assert.True(entry.GameObject.ActiveInHierarchy && entry.Interactable);
        Assert.Equal(MenuTexts.Get("SKILL_TREE"), entry.Transform.Find("Text")!.GetComponent<Text>()!.Value);

        entry.OnClick.Invoke();
        Host.Frames(3);
        Assert.Equal(Velkars.Debug.Scenes.SkillTreeScene.Name, SceneManager.ActiveSceneName);
        var screen = EngineObject.FindObjectOfType<Velkars.Progression.Skills.SkillUIBehaviour>()!;
        Assert.NotEmpty(screen.SkillItems);
        var points = EngineObject.FindObjectOfType<Velkars.Progression.Skills.SkillSystemPointsCollector>()!;
        // Remembered before any key is pressed, so the tap on L can be shown to leave the points
        // unchanged.
        int balance = points.SkillPoints;

        var keys = Velkars.Engine.Input.InputSystem.Current.AddSource("keys");
        // Holds the key for one frame and lets two more pass after release, so that both press and
        // release are seen in separate frames.
        void Tap(Velkars.Engine.Input.KeyCode key)
        {
            keys.SetKey(key, true);
            Host.Frames(1);
            keys.SetKey(key, false);
            Host.Frames(2);
        }
        Tap(Velkars.Engine.Input.KeyCode.L);   // the trying key of the tree on its own gives nothing here
        Assert.Equal(balance, points.SkillPoints);
        Tap(Velkars.Engine.Input.KeyCode.Escape);
        Host.Frames(2);
        // The skill screen must be gone as well as the menu present, which tells a return to the
        // menu from a menu loaded beside the tree.
        Assert.Null(EngineObject.FindObjectOfType<Velkars.Progression.Skills.SkillUIBehaviour>());
        Assert.NotNull(EngineObject.FindObjectOfType<MainMenuUiState>());   // the menu again
    }
}
