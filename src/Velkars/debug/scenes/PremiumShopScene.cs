/*
 * Lays out the sample shop screen in code. Build makes the camera and canvas, then takes one of
 * two ways: a hint on how to start the sample, or a SamplePremiumShop on the canvas object with
 * its status line, tab strip, body container and two hidden templates. Tab and Body make those
 * templates and fill the fields of the components on them. The canvas object is switched off
 * before the shop is added and switched on again as the last step, so new wiring belongs between
 * the two.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Scenes;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Events;
using Velkars.Menu;
using Velkars.Store;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Debug.Scenes;

/// <summary>
/// "PremiumShopExample": the premium-shop sample. Its bootstrap (an application-start entry) has installed the
/// package's services and rows before the scene is built; the scene shows the package's screen over the sample's
/// rows, and a card's Buy button opens the local store's window for that product. Nothing is bought by itself.
/// Opened later in a run that did not start here, it only says how to start it.
/// </summary>
public static class PremiumShopScene
{
    public const string Name = "PremiumShopExample";
    /// <summary>
    /// TabsCorner is the middle of the strip's left edge, not its centre, because Build moves the
    /// strip's pivot there: 1400 wide, it runs from x -700 to 700.
    /// </summary>
    public static readonly Vector2 TabsCorner = new(-700, 400), BodyCentre = new(0, -60);

    public static void Register() => SceneManager.Register(Name, Build);

    public static readonly Vector2 StatusCentre = new(0, -470);

    private static void Build(Scene scene)
    {
        var camera = SceneStage.MainCamera(Vector3.Zero, Vector3.Zero);
        camera.ClearFlags = Engine.Rendering.CameraClearFlags.SolidColor;
        camera.BackgroundColor = MenuLook.BackgroundBottom;
        Canvas canvas = ScreenParts.MakeCanvas("PremiumShop Canvas", 0);
        canvas.GameObject.AddComponent<GraphicRaycaster>();
        // An event system that is already current is kept; one is made only when there is none to
        // bring clicks to the raycaster.
        if (EventSystem.Current == null)
            EventSystem.Create();
        var rt = (RectTransform)canvas.Transform;
        MenuLook.Backdrop(rt);
        // The shop needs the services and rows the bootstrap installs. Without them the method
        // ends after the label, so no shop component exists and the canvas was never switched off.
        if (!Samples.PremiumShop.Initializer.InitCompleted)
        {
            MenuLook.Label(rt, "NotStarted", Vector2.Zero, new Vector2(1600, 90),
                "Start the program in this sample: --scene " + Name, 40, MenuLook.Ink, bold: true);
            return;
        }
        // Holds the shop back while its fields are filled; its Start should find the containers
        // and templates already set.
        rt.GameObject.SetActive(false);
        var shop = rt.GameObject.AddComponent<SamplePremiumShop>();
        // Starts empty because SamplePremiumShop.Update writes the text anew every frame.
        shop._status = MenuLook.Label(rt, "Status", StatusCentre, new Vector2(1600, 50), "", 28, MenuLook.InkDim);
        MenuLook.Label(rt, "Title", new Vector2(0, 480), new Vector2(1400, 80), MenuTexts.Get("BANK"), 56, MenuLook.Accent, bold: true);
        var tabs = RectTransform.Create("Tabs", rt, TabsCorner, new Vector2(1400, UiPremiumShopTab.Size.Y));
        tabs.Pivot = new Vector2(0, 0.5f);
        shop._tabsContainer = tabs;
        shop._tabGroup = tabs.GameObject.AddComponent<ToggleGroup>();
        shop._tabsBodyContainer = RectTransform.Create("Bodies", rt, BodyCentre, new Vector2(1500, 860));
        // Both templates hang under the canvas root, not under the strip or the body container, so
        // those two start without children.
        shop._tabTemplate = Tab(rt);
        shop._tabBodyTemplate = Body(rt);
        rt.GameObject.SetActive(true);
    }

    private static UiPremiumShopTab Tab(Transform parent)
    {
        var face = ScreenParts.Child<Image>(parent, "TabTemplate", Vector2.Zero, UiPremiumShopTab.Size);
        face.Sprite = MenuLook.Rounded;
        face.Type = ImageType.Sliced;
        face.Color = new Color(0.16f, 0.22f, 0.34f, 1f);
        var toggle = face.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = face;
        var tab = face.GameObject.AddComponent<UiPremiumShopTab>();
        tab._toggle = toggle;
        tab._text = MenuLook.Label(face.Transform, "Caption", new Vector2(20, 4), new Vector2(220, 60), "", 34, MenuLook.Ink, bold: true);
        tab._localizeText = tab._text.GameObject.AddComponent<Localize>();
        tab._icon = ScreenParts.Child<Image>(face.Transform, "Icon", new Vector2(-110, 4), new Vector2(56, 56));
        // The icon and the line let the pointer through, so a click on them lands on the face that
        // the toggle uses.
        tab._icon.RaycastTarget = false;
        // The line is 8 high with its centre 5 above the face's bottom edge, which leaves 1 below
        // it; it stops 15 short of either side.
        tab._lineImage = ScreenParts.Child<Image>(face.Transform, "Line", new Vector2(0, -UiPremiumShopTab.Size.Y / 2 + 5), new Vector2(UiPremiumShopTab.Size.X - 30, 8));
        tab._lineImage.RaycastTarget = false;
        tab._lineImage.Color = tab._unselectColor;
        face.GameObject.SetActive(false);
        return tab;
    }

    /// <summary>
    /// Makes a template within a template: the hidden card is a child of the hidden body, beside
    /// the empty Items container and not in it.
    /// </summary>
    private static UiPremiumShopTabBody Body(Transform parent)
    {
        var root = RectTransform.Create("BodyTemplate", parent, Vector2.Zero, new Vector2(1500, 860));
        var body = root.GameObject.AddComponent<UiPremiumShopTabBody>();
        body._itemsContainer = RectTransform.Create("Items", root, Vector2.Zero, new Vector2(1500, 860));
        var card = MenuLook.Panel(root, "CardTemplate", Vector2.Zero, UiPremiumShopItem.Size);
        var item = card.GameObject.AddComponent<UiPremiumShopItem>();
        item._icon = ScreenParts.Child<Image>(card.Transform, "Icon", new Vector2(0, 70), new Vector2(180, 180));
        item._icon.PreserveAspect = true;
        item._icon.RaycastTarget = false;
        item._name = MenuLook.Label(card.Transform, "Name", new Vector2(0, -50), new Vector2(300, 50), "", 32, MenuLook.Ink, bold: true);
        item._description = MenuLook.Label(card.Transform, "Description", new Vector2(0, -92), new Vector2(300, 36), "", 22, MenuLook.InkDim);
        item._button = MenuLook.Button(card.Transform, "BuyButton", "", new Vector2(0, -150), new Vector2(240, 76), MenuButtonStyle.Primary, 32);
        // The price is the button's own caption, found by the child name "Text". If
        // MenuLook.Button names that child otherwise, Find gives null and this line throws.
        item._price = item._button.Transform.Find("Text")!.GetComponent<Text>();
        card.GameObject.SetActive(false);
        body._itemTemplate = item;
        root.GameObject.SetActive(false);
        return body;
    }
}
