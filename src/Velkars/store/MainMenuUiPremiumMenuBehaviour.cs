using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Menu;
using Velkars.Shared.Records;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Store;

/// <summary>
/// The bank: three tabs (subscriptions, soft-currency packs, hard-currency packs) over their pages, switched by
/// the <see cref="TabPanel"/> on this object; Back and the back key (while no pop-up is open) leave it.
/// </summary>
public class MainMenuUiPremiumMenuBehaviour : MainMenuUiPanelBase
{
    public const string BackLabel = "Back";

    /// <summary>The tabs in order: caption and the currency its page sells (none for subscriptions).</summary>
    public static readonly (string Caption, CurrencyType? Currency, string Text)[] Tabs =
    {
        ("PREMIUM", null, "Premium time: more credits and experience from every battle."),
        ("CREDITS", CurrencyType.SOFT, "Credit packs for aircraft, weapons and upgrades."),
        ("GOLD", CurrencyType.HARD, "Gold packs for rare aircraft and camouflages."),
    };

    public static readonly Vector2 TabSize = new(340, 96);

    [NonSerialized] public Button? BackButton;
    [NonSerialized] public readonly List<Toggle> TabToggles = new();
    [NonSerialized] public readonly List<RectTransform> PagesList = new();

    private readonly List<(Image Icon, CurrencyType Currency)> _icons = new();

    /// <summary>The currency pictures come from the wallet, which may load them after the bank was built.</summary>
    protected override void OnEnable()
    {
        foreach (var (icon, currency) in _icons)
        {
            icon.Sprite = CurrencyBehaviour.instance?.GetCurency(currency)?.Icon;
            icon.Enabled = icon.Sprite != null;
        }
    }

    public override void OnTryReturnByEscape()
    {
        if (!PopupsStatesHolder.IsPopupOpen)
            ReturnBack();
    }

    public override void ReturnBack() => UiState?.RemoveState(UserInterfaceState.PremiumMenu);

    /// <summary>The index of the tab that is on, or -1.</summary>
    public int ActiveTab => TabToggles.FindIndex(t => t.IsOn);

    public void Build()
    {
        var rt = (RectTransform)Transform;
        MenuLook.Label(rt, "Heading", new Vector2(0, 380), new Vector2(1000, 80), MenuTexts.Get("BANK"), 56, MenuLook.Ink, bold: true);

        var strip = RectTransform.Create("Tabs", rt, new Vector2(0, 270), new Vector2(TabSize.X * Tabs.Length + 40, TabSize.Y));
        var group = strip.GameObject.AddComponent<ToggleGroup>();
        var customTabs = strip.GameObject.AddComponent<CustomTabs>();
        customTabs._toogleGroup = group;
        var pages = RectTransform.Create("Pages", rt, new Vector2(0, -60), new Vector2(1140, 520));
        for (int i = 0; i < Tabs.Length; i++)
        {
            var toggle = TabToggle(strip, i, group);
            TabToggles.Add(toggle);
            customTabs._customTabs.Add(toggle.GetComponent<CustomTab>()!);
            PagesList.Add(Page(pages, i, _icons));
        }
        // The page switcher reads its pages when it is created, so it comes after them.
        GameObject.SetActive(false);
        var tabPanel = GameObject.AddComponent<TabPanel>();
        tabPanel._pagesContainer = pages;
        tabPanel._toggleGroup = group;
        GameObject.SetActive(true);
        TabToggles[0].IsOn = true;

        BackButton = MenuLook.Button(rt, "BackButton", BackLabel, Vector2.Zero, new Vector2(300, 90), MenuButtonStyle.Quiet, 38, "Esc");
        MenuLook.Pin((RectTransform)BackButton.Transform, Vector2.Zero, new Vector2(40, 40));
        BackButton.OnClick.AddListener(ReturnBack);
    }

    private static Toggle TabToggle(RectTransform strip, int index, ToggleGroup group)
    {
        float x = (index - (Tabs.Length - 1) / 2f) * (TabSize.X + 16);
        var face = ScreenParts.Child<Image>(strip, "Tab" + index, new Vector2(x, 0), TabSize);
        face.Sprite = MenuLook.Rounded;
        face.Type = ImageType.Sliced;
        face.Color = Color.White;
        var toggle = face.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = face;
        var colors = MenuLook.Colors(MenuButtonStyle.Secondary);
        toggle.Colors = new ColorBlock
        {
            NormalColor = colors.Normal, HighlightedColor = colors.Hover, PressedColor = colors.Pressed,
            SelectedColor = colors.Normal, DisabledColor = colors.Disabled, ColorMultiplier = 1f, FadeDuration = 0.08f,
        };
        // The active look: an accent face with dark text over the plain one.
        var active = ScreenParts.Child<Image>(face.Transform, "Active", Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(active.RectTransform);
        active.Sprite = MenuLook.Rounded;
        active.Type = ImageType.Sliced;
        active.Color = MenuLook.Accent;
        active.RaycastTarget = false;
        MenuLook.Label(active.Transform, "Text", Vector2.Zero, TabSize, MenuTexts.Get(Tabs[index].Caption), 38, MenuLook.InkDark, bold: true);
        var label = MenuLook.Label(face.Transform, "Text", Vector2.Zero, TabSize, MenuTexts.Get(Tabs[index].Caption), 38, colors.Label, bold: true);
        label.Transform.SetSiblingIndex(0);
        active.GameObject.SetActive(false);
        var tab = face.GameObject.AddComponent<CustomTab>();
        tab.activeContainer = active.GameObject;
        toggle.Group = group;
        return toggle;
    }

    private static RectTransform Page(RectTransform pages, int index, List<(Image, CurrencyType)> icons)
    {
        var page = MenuLook.Panel(pages, "Page" + index, Vector2.Zero, new Vector2(1140, 520));
        var (caption, currency, text) = Tabs[index];
        if (currency is { } type)
        {
            var image = ScreenParts.Child<Image>(page.Transform, "Icon", new Vector2(0, 110), new Vector2(150, 150));
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            icons.Add((image, type));
        }
        MenuLook.Label(page.Transform, "Caption", new Vector2(0, -10), new Vector2(1000, 70), MenuTexts.Get(caption), 48, MenuLook.Accent, bold: true);
        MenuLook.Label(page.Transform, "Text", new Vector2(0, -80), new Vector2(1000, 60), MenuTexts.Get(text), 32, MenuLook.Ink);
        MenuLook.Label(page.Transform, "Empty", new Vector2(0, -170), new Vector2(1000, 50), MenuTexts.Get("No offers are on sale right now."), 28, MenuLook.InkDim);
        page.GameObject.SetActive(index == 0);
        return page.RectTransform;
    }
}
