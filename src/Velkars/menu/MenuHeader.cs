using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Shared.Records;
using Velkars.Store;
using Velkars.UI;

namespace Velkars.Menu;

/// <summary>The strip across the top of every menu screen: the game's name and the soft and hard balances.</summary>
public static class MenuHeader
{
    public static readonly Vector2 CounterSize = new(300, 84);
    /// <summary>The bank button's centre from its counter's centre, along the strip.</summary>
    public const float BankButtonOffset = 300 / 2f - 42;
    /// <summary>The balance's label: from the icon's right edge to the bank button's left edge, less a small gap.</summary>
    private const float ValueLeft = -300 / 2f + 48 + 30 + 6, ValueRight = BankButtonOffset - 30 - 8;
    private const float ValueWidth = ValueRight - ValueLeft, ValueCentre = (ValueLeft + ValueRight) / 2;

    public static RectTransform Build(Transform parent)
    {
        var strip = MenuLook.TopStrip(RectTransform.Create("Header", parent, Vector2.Zero, Vector2.Zero), MenuLook.HeaderHeight);
        var fill = strip.GameObject.AddComponent<Image>();
        fill.Color = MenuLook.HeaderFill;
        var line = ScreenParts.Child<Image>(strip, "Line", Vector2.Zero, Vector2.Zero);
        line.RectTransform.AnchorMin = Vector2.Zero;
        line.RectTransform.AnchorMax = new Vector2(1, 0);
        line.RectTransform.Pivot = new Vector2(0.5f, 0);
        line.RectTransform.SizeDelta = new Vector2(0, 3);
        line.Color = MenuLook.Accent.WithAlpha(0.8f);
        line.RaycastTarget = false;
        var title = MenuLook.Label(strip, "Title", Vector2.Zero, new Vector2(600, 90), "VELKARS", 64, MenuLook.Ink, TextAnchor.MiddleLeft, bold: true);
        MenuLook.Pin(title.RectTransform, new Vector2(0, 0.5f), new Vector2(40, 0));
        Counter(strip, CurrencyType.HARD, new Vector2(-36, 0));
        Counter(strip, CurrencyType.SOFT, new Vector2(-36 - CounterSize.X - 24, 0));
        return strip;
    }

    public static readonly Vector2 EventButtonSize = new(420, 88);
    public static readonly Vector2 EventButtonOffset = new(-30, 0);

    /// <summary>
    /// The in-game event's button sits in the header between the title and the balances, so it is at hand on
    /// every panel while the event runs (the hub shows and hides it).
    /// </summary>
    public static void HoldEventButton(RectTransform strip, MainMenuUiMainPanelBehaviour hub)
    {
        if (hub._ingameEventButton is not { } button)
            return;
        var rt = (RectTransform)button.Transform;
        rt.SetParent(strip, false);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = EventButtonSize;
        rt.AnchoredPosition = EventButtonOffset;
        if (rt.Find("Icon") is { } icon)
            ((RectTransform)icon).AnchoredPosition = new Vector2(-EventButtonSize.X / 2 + 48, 0);
        if (rt.Find("Text") is { } text)
            ((RectTransform)text).OffsetMin = new Vector2(70, 0);
    }

    /// <summary>A balance counter: a rounded chip with the currency's icon and the counted number.</summary>
    public static CurrencyUiView Counter(RectTransform strip, CurrencyType type, Vector2 offsetFromRight)
    {
        var chip = MenuLook.Panel(strip, type + "Counter", Vector2.Zero, CounterSize, new Velkars.Engine.Maths.Color(0.1f, 0.14f, 0.22f, 0.95f));
        MenuLook.Pin(chip.RectTransform, new Vector2(1, 0.5f), offsetFromRight);
        var icon = ScreenParts.Child<Image>(chip.Transform, "Icon", new Vector2(-CounterSize.X / 2 + 48, 0), new Vector2(60, 60));
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        // The number fills the room between the icon and the bank button; a long balance is drawn smaller, never cut.
        var value = MenuLook.Label(chip.Transform, "Value", new Vector2(ValueCentre, 0), new Vector2(ValueWidth, 70), "0", 44,
            MenuLook.Ink, TextAnchor.MiddleRight, bold: true);
        value.ResizeTextForBestFit = true;
        value.ResizeTextMaxSize = 44;
        value.ResizeTextMinSize = 18;
        value.HorizontalOverflow = HorizontalWrapMode.Overflow;
        // The way to the bank tab that sells this currency.
        var add = MenuLook.Button(chip.Transform, "BankButton", "+", new Vector2(BankButtonOffset, 0), new Vector2(60, 60),
            MenuButtonStyle.Primary, 44);
        add.OnClick.AddListener(() => EngineObject.FindObjectOfType<MainMenuUiTransfer>()?.OnAcceptGoingToBank(type));
        chip.GameObject.SetActive(false);
        var view = chip.GameObject.AddComponent<CurrencyUiView>();
        view.Type = type;
        view.Icon = icon;
        view.Value = value;
        chip.GameObject.SetActive(true);
        return view;
    }

    /// <summary>The purchase celebration: a banner under the header with the received item.</summary>
    public static MainMenuUiBuyEffect BuildBuyEffect(Transform parent)
    {
        var banner = MenuLook.Panel(parent, "BuyEffect", new Vector2(0, 300), new Vector2(900, 140));
        var icon = ScreenParts.Child<Image>(banner.Transform, "Icon", new Vector2(-360, 0), new Vector2(110, 110));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        MenuLook.Label(banner.Transform, "Caption", new Vector2(60, 28), new Vector2(700, 50), MenuTexts.Get("RECEIVED"), 30, MenuLook.Accent, bold: true);
        var name = MenuLook.Label(banner.Transform, "Name", new Vector2(60, -22), new Vector2(700, 60), "", 44, MenuLook.Ink, bold: true);
        var effect = banner.GameObject.AddComponent<MainMenuUiBuyEffect>();
        effect._itemIcon = icon;
        effect._itemName = name;
        banner.GameObject.SetActive(false);
        return effect;
    }
}
