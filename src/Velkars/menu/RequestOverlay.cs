using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Events;
using Velkars.Shared.Records;
using Velkars.UI;

namespace Velkars.Menu;

/// <summary>
/// The menu's request overlay: a wait panel shown while the menu anchors are hidden, and the message windows that
/// open over the menus (which stay in sight, dimmed, behind them).
/// </summary>
public static class RequestOverlay
{
    public const string WaitText = "PLEASE WAIT…";

    public static KR_RequestOperator Build(Transform canvas, params GameObject[] anchors)
    {
        var host = new GameObject(nameof(KR_RequestOperator));
        host.Transform.SetParent(canvas, false);
        var dim = ScreenParts.Backdrop(canvas, "RequestOverlay", new Velkars.Engine.Maths.Color(0, 0, 0, 0.35f));   // the hangar stays in sight; presses stop here
        var panel = dim.RectTransform;
        var chip = MenuLook.Panel(panel, "Chip", new Vector2(0, -400), new Vector2(520, 90));
        var label = MenuLook.Label(chip.Transform, "Message", Vector2.Zero, new Vector2(500, 80), MenuTexts.Get(WaitText), 38, MenuLook.Ink, bold: true);
        var box = host.AddComponent<MainMenuUiLoadingBoxBehaviour>();
        box._loadingPanelRoot = panel.GameObject;
        box._messageBox = label;
        panel.GameObject.SetActive(false);
        var request = host.AddComponent<KR_RequestOperator>();
        request.ROprator = panel.GameObject;
        KR_MessageLoadout.Build(canvas);   // the menu's own message window, over the menus
        request.Anchors = anchors;
        request.Messges = new KR_UIMessage?[]
        {
            MessageWindow(canvas, request, "RequestFailedWindow", "SystemErrorPurchaseFailedCaption", bank: false),
            MessageWindow(canvas, request, "NoMoneyWindow", "NotEnoughMoney", bank: true),
        };
        return request;
    }

    /// <summary>
    /// The screen-wide root of a message window over the menus: it dims them without hiding them (the player still
    /// sees the hangar, the aircraft and the balances), takes every press meant for them, and holds the keys
    /// (Escape runs <paramref name="cancelled"/>). It draws over every lifted part of the menu, as the message boxes do.
    /// </summary>
    public static RectTransform DimmedWindowRoot(Transform canvas, string name, Action cancelled)
    {
        var root = RectTransform.Create(name, canvas, Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(root);
        var own = root.GameObject.AddComponent<Canvas>();
        own.OverrideSorting = true;
        own.SortingOrder = MainMenuUiMessageBox.SortingOrder;
        root.GameObject.AddComponent<GraphicRaycaster>();
        root.GameObject.AddComponent<Image>().Color = new Velkars.Engine.Maths.Color(0, 0, 0, 0.55f);
        root.GameObject.AddComponent<ModalScope>().Cancelled = cancelled;
        return root;
    }

    /// <summary>A message window of the overlay: caption, a line below it, OK and, when asked, a way to the bank.</summary>
    private static KR_UIMessage MessageWindow(Transform canvas, KR_RequestOperator request, string name, string titleKey, bool bank)
    {
        var root = DimmedWindowRoot(canvas, name, request.MessageStop);
        var panel = MenuLook.Panel(root, "Window", Vector2.Zero, new Vector2(960, 460));
        var window = root.GameObject.AddComponent<KR_UIMessage>();
        window.Title = MenuLook.Label(panel.Transform, "Title", new Vector2(0, 150), new Vector2(880, 80), MenuTexts.Get(titleKey), 54, MenuLook.Accent, bold: true);
        window.Price = MenuLook.Label(panel.Transform, "Price", new Vector2(0, 20), new Vector2(880, 160), "", 38, MenuLook.Ink);
        var ok = MenuLook.Button(panel.Transform, "OkButton", MenuTexts.Get("OK"), new Vector2(bank ? -190 : 0, -140),
            new Vector2(340, 100), bank ? MenuButtonStyle.Quiet : MenuButtonStyle.Primary, 42);
        ok.OnClick.AddListener(request.MessageStop);
        if (bank)
        {
            window.BankButton = MenuLook.Button(panel.Transform, "BankButton", MenuTexts.Get("BANK"), new Vector2(190, -140),
                new Vector2(340, 100), MenuButtonStyle.Primary, 42);
            window.BankButton.IsDefault = true;
            window.BankButton.OnClick.AddListener(() =>
            {
                request.MessageStop();
                EngineObject.FindObjectOfType<MainMenuUiTransfer>()?.OnAcceptGoingToBank(window.goldBuy ? CurrencyType.HARD : CurrencyType.SOFT);
            });
        }
        else
            ok.IsDefault = true;
        root.GameObject.SetActive(false);
        return window;
    }
}
