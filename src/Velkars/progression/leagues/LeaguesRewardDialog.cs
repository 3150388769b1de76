/*
 * Builds the season chest dialog in code, registers it as a screen template and fills an instance
 * through chainable setters. A setter that has something to show clones the matching row template
 * through Add, which records the clone in Rows and lays the whole row out again. Rows therefore
 * appear in the order the setters are called, and calling a setter twice appends twice. The take
 * button and the back key both end in OnHidePress. BuildTemplate also attaches the colour schemes,
 * which are chosen by index.
 */
using System.Numerics;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Menu;
using Velkars.Shared.Records;
using Velkars.Store;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Progression;

/// <summary>
/// The dialog of a paid season chest: the chest's picture and a row of what it held (items, currencies and premium
/// time), with one button that closes it. The league controller shows one per claimed season.
/// </summary>
public class LeaguesRewardDialog : BackButtonController
{
    /// <summary>
    /// Serves as the registered path's last part and as the root object's name, and follows the
    /// class name through nameof.
    /// </summary>
    public const string TemplateName = nameof(LeaguesRewardDialog);
    public const string NoCatalogueMessage = "KR_lodout is null, cant show items in LeagueRewards";
    public const string EmptyItemMessage = "Item is null, cant show in rewards";
    public const string UnknownItemMessage = "itemObj is null, cant show in rewards";

    public Image? _mainIcon;
    public Transform? _rewardsContainer;
    public OfferStandartItem? _itemTemplate;
    public OfferCurrencyItem? _currencyTemplate;
    public OfferPremiumItem? _premiumTemplate;
    public Text? _title;
    /// <summary>The chest's picture (the same image as <see cref="_mainIcon"/>) with the chest's name under it.</summary>
    public LeaguesRewardWidget? _chest;

    /// <summary>The reward rows shown, in order.</summary>
    public readonly List<OfferItemBase> Rows = new();

    /// <summary>
    /// The chain fixes the row order: items, soft, hard, event currency, raid currency, premium. It
    /// sets the picture but not the chest's name, which needs SetChest.
    /// </summary>
    public LeaguesRewardDialog Initialize(Sprite? icon, string? items, float soft, float hard, float premium, float eventCurrency, float raid) =>
        SetIcon(icon).SetItems(items).SetSoft(soft).SetHard(hard).SetEventCurrency(eventCurrency).SetRaidCurrency(raid).SetPremium(premium);

    public LeaguesRewardDialog SetIcon(Sprite? icon)
    {
        if (_mainIcon != null)
            _mainIcon.Sprite = icon;
        return this;
    }

    /// <summary>The chest's picture and name on the chest widget (only the picture when the dialog has no widget).</summary>
    public LeaguesRewardDialog SetChest(Sprite? icon, string? name)
    {
        // In the built template the widget's image is _mainIcon itself, so either branch changes
        // the same picture.
        if (_chest != null)
            _chest.Initialzie(icon, name);
        else
            SetIcon(icon);
        return this;
    }

    public LeaguesRewardDialog SetItems(string? items)
    {
        KR_LodoutData? lodout = KR_LodoutData.Live;
        // Without the catalogue no item can be looked up; returning this lets the rest of the
        // chain still add currencies and premium time.
        if (lodout == null)
        {
            Log.Error(NoCatalogueMessage);
            return this;
        }
        if (string.IsNullOrEmpty(items))
            return this;
        // Splits on commas and trims: "a, ,b" gives "a", an empty id that is logged and skipped,
        // and "b". An id the catalogue does not know is logged and skipped too.
        foreach (string raw in items.Split(','))
        {
            string id = raw.Trim();
            if (id.Length == 0)
            {
                Log.Error(EmptyItemMessage);
                continue;
            }
            GameObject? itemObj = lodout.GetItemById(id);
            if (itemObj == null)
            {
                Log.Error(UnknownItemMessage + " " + id);
                continue;
            }
            KR_Item? item = itemObj.GetComponent<KR_Item>();
            if (item == null)
            {
                Log.Error("LeaguesRewardDialog: " + id + " has no catalogue item");
                break;
            }
            if (Add(_itemTemplate) is { } row && RareColorHolder.Instance is { } colours)
                row.Initialize(item, colours);
        }
        return this;
    }

    public LeaguesRewardDialog SetSoft(float amount) => SetCurrency(CurrencyType.SOFT, amount);

    public LeaguesRewardDialog SetHard(float amount) => SetCurrency(CurrencyType.HARD, amount);

    public LeaguesRewardDialog SetEventCurrency(float amount) => SetCurrency(CurrencyType.EVENT_01, amount);

    public LeaguesRewardDialog SetRaidCurrency(float amount) => SetCurrency(CurrencyType.ACE_TOKEN, amount);

    private LeaguesRewardDialog SetCurrency(CurrencyType type, float amount)
    {
        // A zero or negative amount means the chest held none of this currency, so no row is made.
        if (amount <= 0)
            return this;
        // The cast drops the fraction, so 12.9 is shown as 12.
        if (Add(_currencyTemplate) is { } row && RareColorHolder.Instance is { } colours)
            row.Initialize(new CurrencyCost { Type = type, Cost = (int)amount }, colours);
        return this;
    }

    /// <summary>
    /// The time is in seconds and reaches the row unconverted; zero or less adds no row.
    /// </summary>
    public LeaguesRewardDialog SetPremium(float seconds)
    {
        if (seconds <= 0)
            return this;
        if (Add(_premiumTemplate) is OfferPremiumItem row && RareColorHolder.Instance is { } colours)
        {
            // Premium time has no catalogue item, so null is passed and SetPremiumTime supplies
            // what the row shows.
            row.Initialize(null!, colours);
            row.SetPremiumTime(seconds);
        }
        return this;
    }

    /// <summary>
    /// Returns null when the template or the container is missing; the callers' pattern tests then
    /// skip the filling.
    /// </summary>
    private OfferItemBase? Add(OfferItemBase? template)
    {
        if (template == null || _rewardsContainer == null)
            return null;
        OfferItemBase row = Instantiate(template, _rewardsContainer, false);
        // The clone is switched on explicitly, so the template itself may be inactive.
        row.GameObject.SetActive(true);
        Rows.Add(row);
        // A new row changes the total width, so the earlier rows have to move as well.
        Arrange();
        return row;
    }

    /// <summary>Lays the rows out side by side, centred.</summary>
    private void Arrange()
    {
        // Starts at minus half the total width. Two rows 200 wide give 200 + 200 + 24 = 424, so x
        // starts at -212 and the rows are placed at -112 and 112.
        float gap = 24, width = Rows.Sum(r => ((RectTransform)r.Transform).SizeDelta.X) + gap * (Rows.Count - 1), x = -width / 2;
        foreach (OfferItemBase row in Rows)
        {
            // The cast demands a RectTransform on the row; any other transform would throw.
            var rt = (RectTransform)row.Transform;
            rt.AnchoredPosition = new Vector2(x + rt.SizeDelta.X / 2, 0);
            x += rt.SizeDelta.X + gap;
        }
    }

    public void OnHidePress()
    {
        // Closes through the Gui when there is one and destroys the object directly otherwise. The
        // validity test makes a further press on a dialog that is already gone do nothing.
        if (Gui != null && IsValid(GameObject))
            Gui.Close(GameObject);
        else if (IsValid(GameObject))
            Destroy(GameObject);
    }

    public override void OnBack() => OnHidePress();

    /// <summary>Registers "Screens/LeaguesRewardDialog" unless it exists.</summary>
    public static void RegisterTemplate()
    {
        // The check lets callers register repeatedly without replacing the template.
        if (!Templates.IsRegistered(Gui.ScreensPath + TemplateName))
            Templates.Register(Gui.ScreensPath + TemplateName, BuildTemplate);
    }

    public static readonly Vector2 PanelSize = new(1200, 660);
    public static readonly Color OrdinaryEdge = new(0.42f, 0.62f, 0.95f);
    public static readonly Color EpicEdge = new(1f, 0.74f, 0.22f);

    /// <summary>
    /// Creation order matters here: later siblings are drawn over earlier ones, so the frame comes
    /// before the panel and the glow before the chest.
    /// </summary>
    private static GameObject BuildTemplate()
    {
        var root = RectTransform.Create(TemplateName, null, Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(root);
        // Alpha 0 keeps this image invisible, so it does not darken what lies behind the dialog.
        root.GameObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0);
        // The frame is 12 units wider and higher than the panel that covers it, so just its rim
        // shows as a coloured edge.
        var frame = ScreenParts.Child<Image>(root, "Frame", Vector2.Zero, PanelSize + new Vector2(12, 12));
        frame.Sprite = MenuLook.Rounded;
        frame.Type = ImageType.Sliced;
        frame.Color = OrdinaryEdge;
        var panel = MenuLook.Panel(frame.Transform, "Panel", Vector2.Zero, PanelSize);
        var dialog = root.GameObject.AddComponent<LeaguesRewardDialog>();
        dialog._title = MenuLook.Label(panel.Transform, "Caption", new Vector2(0, 262), new Vector2(1100, 80), MenuTexts.Get("LeagueSeasonChest"), 52,
            MenuLook.Accent, bold: true);
        var glow = ScreenParts.Child<Image>(panel.Transform, "Glow", new Vector2(0, 122), new Vector2(220, 190));
        glow.Sprite = MenuLook.Rounded;
        glow.Type = ImageType.Sliced;
        glow.Color = OrdinaryEdge.WithAlpha(0.25f);
        // The glow is decoration and must not take pointer hits; the same goes for the chest icon.
        glow.RaycastTarget = false;
        // The chest: its picture with its name under it, over the row of what it held.
        var chest = RectTransform.Create("Chest", panel.Transform, new Vector2(0, 70), new Vector2(600, 300));
        dialog._chest = chest.GameObject.AddComponent<LeaguesRewardWidget>();
        dialog._mainIcon = ScreenParts.Child<Image>(chest, "ChestIcon", new Vector2(0, 52), new Vector2(180, 180));
        dialog._mainIcon.PreserveAspect = true;
        dialog._mainIcon.RaycastTarget = false;
        // Widget and dialog share one image, so SetIcon and SetChest cannot show different
        // pictures.
        dialog._chest._img = dialog._mainIcon;
        dialog._chest._title = MenuLook.Label(chest, "ChestName", new Vector2(0, -66), new Vector2(600, 40), "", 32, MenuLook.Accent);
        var rewards = RectTransform.Create("Rewards", panel.Transform, new Vector2(0, -120), new Vector2(1100, 200));
        dialog._rewardsContainer = rewards;
        // The row templates live inside the rewards container, but Arrange ignores them because it
        // goes by Rows, not by the container's children. Each cast has to match the kind
        // requested.
        dialog._itemTemplate = (OfferStandartItem)MainMenuUiSpecialOfferBehaviour.OfferRowTemplate(rewards, OfferRowKind.Item);
        dialog._currencyTemplate = (OfferCurrencyItem)MainMenuUiSpecialOfferBehaviour.OfferRowTemplate(rewards, OfferRowKind.Currency);
        dialog._premiumTemplate = (OfferPremiumItem)MainMenuUiSpecialOfferBehaviour.OfferRowTemplate(rewards, OfferRowKind.Premium);
        Button take = MenuLook.Button(panel.Transform, "TakeButton", MenuTexts.Get("LeagueTakeReward"), new Vector2(0, -262), new Vector2(420, 96),
            MenuButtonStyle.Primary, 40, "Enter");
        take.IsDefault = true;
        take.OnClick.AddListener(dialog.OnHidePress);
        var colorize = root.GameObject.AddComponent<LeaguesRewardDialogColorize>();
        // The order of these two calls sets the scheme numbers: 0 is ordinary, 1 is epic. The epic
        // scheme has no caption entry, so applying it leaves the caption's colour alone.
        colorize.colorSchemes.Add(Scheme((frame, OrdinaryEdge), (glow, OrdinaryEdge.WithAlpha(0.25f)), (dialog._title.GetComponent<Image>(), MenuLook.Accent)));
        colorize.colorSchemes.Add(Scheme((frame, EpicEdge), (glow, EpicEdge.WithAlpha(0.35f))));
        return root.GameObject;
    }

    /// <summary>
    /// Turns image and colour pairs into a scheme; a null image is accepted here and skipped when
    /// the scheme is applied.
    /// </summary>
    private static LeaguesRewardDialogColorize.ColorScheme Scheme(params (Image? Image, Color Color)[] images)
    {
        var scheme = new LeaguesRewardDialogColorize.ColorScheme();
        foreach (var (image, color) in images)
            scheme.images.Add(new LeaguesRewardDialogColorize.ImageColor { img = image, color = color });
        return scheme;
    }
}

/// <summary>A small picture with its title.</summary>
public class LeaguesRewardWidget : Behaviour
{
    public Image? _img;
    public Text? _title;

    /// <summary>
    /// Null text becomes an empty title, while a null sprite is assigned as it is.
    /// </summary>
    public void Initialzie(Sprite? sprite, string? text)
    {
        if (_img != null)
            _img.Sprite = sprite;
        if (_title != null)
            _title.Value = text ?? "";
    }

    /// <summary>Moves the picture by (x, y) when it has a layout rectangle.</summary>
    public void AddImageOffset(float x, float y)
    {
        // The offset is added to the current position, so repeated calls add up.
        if (_img?.Transform is RectTransform rt)
            rt.AnchoredPosition += new Vector2(x, y);
    }
}
