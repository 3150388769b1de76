/*
 * Builds a special store's whole window in code and returns its view with the fields filled in,
 * still hidden. Build lays out the panels, labels, icons and close button, and calls Widget for
 * one hidden card that SpecialStoreView later copies for each entry. The window has no entries
 * yet: SpecialStore.Setup subscribes to the view's events, and SetupEntries has the view create
 * the cards. The crown picture is drawn on first use and then shared.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Events;
using Velkars.Menu;
using Velkars.Shared.Records;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;
using Color32 = Velkars.Engine.Maths.Color32;

namespace Velkars.Store;

/// <summary>The raid store's window.</summary>
public class RaidSpecialStoreView : SpecialStoreView
{
}

/// <summary>Builds the special stores' windows and their entry widgets in code.</summary>
public static class SpecialStoreLayout
{
    public const int SortOrder = 40;
    public static readonly Vector2 WindowSize = new(1460, 820);
    public static readonly Vector2 ItemsCentre = new(0, 10);
    /// <summary>
    /// The button's centre, measured from the window's centre: (730 - 60, 410 - 60) = (670, 350).
    /// It has to stay declared below WindowSize, because static fields are initialised in textual
    /// order.
    /// </summary>
    public static readonly Vector2 ClosePosition = new(WindowSize.X / 2 - 60, WindowSize.Y / 2 - 60);

    /// <summary>A window of view type <typeparamref name="TView"/> at the scene root, hidden, with its own canvas over the menu.</summary>
    public static TView Build<TView>(string name, string captionKey, string descriptionKey, Sprite? headerIcon, CurrencyType currency)
        where TView : SpecialStoreView
    {
        Canvas canvas = ScreenParts.MakeCanvas(name, SortOrder);
        canvas.GameObject.AddComponent<GraphicRaycaster>();
        // While open it takes the keys (its own Update closes it on Escape): Return no longer opens the battle
        // choice of the hub underneath.
        canvas.GameObject.AddComponent<Velkars.Engine.UI.Events.ModalScope>();
        // Hidden before the view is added. The view's OnEnable reads the caption keys, the labels
        // and the header icons, so all of them have to be in place before the window is first
        // activated.
        canvas.GameObject.SetActive(false);
        canvas.GameObject.AddComponent<PopupsStatesHolder>();
        var root = (RectTransform)canvas.Transform;
        var dim = ScreenParts.Backdrop(root, "Dim", new Color(0f, 0f, 0f, 0.7f));
        dim.RaycastTarget = true;
        var window = MenuLook.Panel(root, "Window", Vector2.Zero, WindowSize);
        var header = MenuLook.Panel(window.Transform, "Header", new Vector2(0, WindowSize.Y / 2 - 70), new Vector2(WindowSize.X - 40, 110),
            MenuLook.HeaderFill);
        var view = canvas.GameObject.AddComponent<TView>();
        view._defaultCaptionKey = captionKey;
        view._defaultDescriptionKey = descriptionKey;
        view._headerIconSprite = headerIcon;
        // Centres at -730 + 110 = -620 and 730 - 190 = 540. The right icon ends at 582, which
        // leaves room for the close button, whose left edge is at 628.
        foreach (float x in new[] { -WindowSize.X / 2 + 110, WindowSize.X / 2 - 190 })
        {
            var icon = ScreenParts.Child<Image>(header.Transform, "HeaderIcon", new Vector2(x, 0), new Vector2(84, 84));
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            view._headerIcons.Add(icon);
        }
        view._caption = MenuLook.Label(header.Transform, "Caption", new Vector2(-100, 0), new Vector2(900, 80), "", 54, MenuLook.Accent,
            bold: true);
        view._description = MenuLook.Label(window.Transform, "Description", new Vector2(0, WindowSize.Y / 2 - 160), new Vector2(1300, 50), "",
            30, MenuLook.InkDim);
        // Only the event store's view has a countdown. The time stays empty until the view's Timer
        // writes it, once a second while the window is open.
        if (view is EventSpecialStoreView events)
        {
            MenuLook.Label(header.Transform, "EndsIn", new Vector2(-410, 22), new Vector2(260, 36), MenuTexts.Get("EventEndsIn"), 24,
                MenuLook.InkDim, TextAnchor.MiddleLeft);
            events._endTimeTxt = MenuLook.Label(header.Transform, "EndTime", new Vector2(-410, -18), new Vector2(260, 44), "", 34, MenuLook.Ink,
                TextAnchor.MiddleLeft, bold: true);
        }
        // The view's Update looks this currency up in the wallet; until it finds an entry, the
        // amount keeps its "0" and the icon has no sprite.
        view._balanceCurrency = currency;
        var balance = MenuLook.Panel(window.Transform, "Balance", new Vector2(0, -WindowSize.Y / 2 + 60), new Vector2(300, 70),
            new Color(0.04f, 0.06f, 0.1f, 0.9f));
        view._balanceIcon = ScreenParts.Child<Image>(balance.Transform, "Icon", new Vector2(-100, 0), new Vector2(50, 50));
        view._balanceIcon.PreserveAspect = true;
        view._balanceIcon.RaycastTarget = false;
        view._balanceTxt = MenuLook.Label(balance.Transform, "Amount", new Vector2(30, 0), new Vector2(200, 60), "0", 38, MenuLook.Ink, bold: true);
        // Four cards of 320 with three gaps of 28 take 1364, which fits the width of 1380; check
        // this again when the card size, spacing or row length changes.
        view._itemsParent = RectTransform.Create("Items", window.Transform, ItemsCentre, new Vector2(WindowSize.X - 80, WindowSize.Y - 260));
        view._widgetTemplate = Widget(root);
        var close = MenuLook.Button(window.Transform, "CloseButton", "X", ClosePosition, new Vector2(84, 84), MenuButtonStyle.Quiet, 44, "Esc");
        // The view only raises onClosePressed; the window closes because SpecialStore.Setup
        // subscribed Hide to it, and Escape takes the same path.
        close.OnClick.AddListener(view.OnClosePressed);
        return view;
    }

    /// <summary>The hidden widget template: a pressable card with picture, title, price and the bought mark.</summary>
    public static SpecialStoreWidget Widget(Transform parent)
    {
        Vector2 size = SpecialStoreView.WidgetSize;
        var face = ScreenParts.Child<Image>(parent, "WidgetTemplate", Vector2.Zero, size);
        face.Sprite = MenuLook.Rounded;
        face.Type = ImageType.Sliced;
        face.Color = Color.White;
        var button = face.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.Colors = new ColorBlock
        {
            NormalColor = new Color(0.12f, 0.18f, 0.3f, 0.98f), HighlightedColor = new Color(0.2f, 0.3f, 0.48f, 1f),
            PressedColor = new Color(0.3f, 0.22f, 0.1f, 1f), SelectedColor = new Color(0.12f, 0.18f, 0.3f, 0.98f),
            DisabledColor = new Color(0.1f, 0.12f, 0.16f, 0.95f), ColorMultiplier = 1f, FadeDuration = 0.08f,
        };
        button.OnClick.AddListener(MenuSounds.PlayClick);
        var widget = face.GameObject.AddComponent<SpecialStoreWidget>();
        button.OnClick.AddListener(widget.OnPressed);
        var designer = face.GameObject.AddComponent<PackWidgetDesigner>();
        // The parts stack down a face that reaches from y 190 to -190: the band covers 167 to -43,
        // the title -54 to -110 and the price -114 to -178.
        var band = ScreenParts.Child<Image>(face.Transform, "Band", new Vector2(0, 62), new Vector2(size.X - 24, 210));
        band.Sprite = MenuLook.Rounded;
        band.Type = ImageType.Sliced;
        band.Color = new Color(0.3f, 0.45f, 0.7f, 0.35f);
        band.RaycastTarget = false;
        designer.imageToChangeColor.Add(band);
        var edge = face.Transform.Find("Edge")?.GetComponent<Image>();
        var frame = ScreenParts.Child<Image>(face.Transform, "Frame", Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(frame.RectTransform);
        frame.Sprite = MenuLook.Frame;
        frame.Type = ImageType.Sliced;
        frame.Color = MenuLook.PanelEdge;
        frame.RaycastTarget = false;
        // Takes the face's Edge child when there is one and the stretched frame otherwise, so the
        // designer's list gets two images in either case.
        designer.imageToChangeColor.Add(edge ?? frame);
        var icon = ScreenParts.Child<Image>(face.Transform, "Icon", new Vector2(0, 62), new Vector2(200, 180));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        widget._icon = icon;
        widget._title = MenuLook.Label(face.Transform, "Title", new Vector2(0, -82), new Vector2(size.X - 24, 56), "", 30, MenuLook.Ink, bold: true);
        // Product titles carry a colour tag from ProductTitle, which the label has to draw as
        // colour.
        widget._title.SupportRichText = true;
        var price = MenuLook.Panel(face.Transform, "Price", new Vector2(0, -146), new Vector2(220, 64), new Color(0.04f, 0.06f, 0.1f, 0.9f));
        widget._currencyIcon = ScreenParts.Child<Image>(price.Transform, "CurrencyIcon", new Vector2(-70, 0), new Vector2(46, 46));
        widget._currencyIcon.PreserveAspect = true;
        widget._currencyIcon.RaycastTarget = false;
        widget._costTxt = MenuLook.Label(price.Transform, "Cost", new Vector2(26, 0), new Vector2(150, 54), "", 34, MenuLook.Accent, bold: true);
        // Has the price's position and size, so an owned item shows the mark where its cost was;
        // UpdateItemBoughtState switches it on.
        var bought = MenuLook.Panel(face.Transform, "Bought", new Vector2(0, -146), new Vector2(220, 64), new Color(0.18f, 0.55f, 0.25f, 1f));
        MenuLook.Label(bought.Transform, "Text", Vector2.Zero, new Vector2(210, 54), MenuTexts.Get("OWNED"), 30, MenuLook.Ink, bold: true);
        bought.GameObject.SetActive(false);
        widget._itemBoughtObj = bought.GameObject;
        widget.blackCrownIco = Crown;
        face.GameObject.SetActive(false);
        return widget;
    }

    private static Sprite? _crown;

    /// <summary>A small dark crown for the raid's premium pack.</summary>
    public static Sprite Crown => _crown ??= MakeCrown();

    private static Sprite MakeCrown()
    {
        const int size = 32;
        var tex = new Texture2D(size, size) { Name = "BlackCrown", WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // A band at the bottom and three spikes rising from it, dark with a gold rim.
                bool band = y >= 6 && y < 13 && x >= 4 && x < 28;
                // Distance in columns to the nearest spike centre, at x = 6, 16 or 26.
                float spike = Math.Min(Math.Min(Math.Abs(x - 6), Math.Abs(x - 16)), Math.Abs(x - 26));
                // The half-width shrinks by 0.45 a row: at y = 13 it is 6.75, so neighbouring
                // spikes overlap, and at y = 27 it is 0.45, which leaves just the centre column.
                // The x limits trim the outer spikes.
                bool spikes = y >= 13 && y < 28 && spike < (28 - y) * 0.45f && x >= 4 && x < 29;
                byte a = band || spikes ? (byte)255 : (byte)0;
                bool rim = band && (y == 6 || y == 12);
                // Pixels outside the shape get alpha 0; the rim lies within the band, so it is
                // opaque.
                tex.SetPixel(x, y, rim ? new Color32(250, 200, 60, a) : new Color32(24, 22, 28, a));
            }
        tex.Apply();
        return Sprite.Create(tex);
    }
}
