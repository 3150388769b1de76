using System.Globalization;
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Menu;
using Velkars.Shared.Records;
using Velkars.Store;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Progression;

/// <summary>A group of popup images tinted by the shown reward: the credits' warm light, gold's cyan, premium's orange.</summary>
[Serializable]
public class PopupImageContainer
{
    public List<Image> ImageCollection = new();
    public Color SoftColor = new(1f, 0.82f, 0.3f, 0.55f);
    public Color GoldColor = new(0.4f, 0.9f, 1f, 0.55f);
    public Color PremiumColor = new(0.98f, 0.62f, 0.18f, 0.55f);
}

/// <summary>One popup of a queue: a currency amount and what its Get press runs.</summary>
public sealed class PopupProperties
{
    public CurrencyType CurrencyType;
    public int Amount;
    public Action? OnClickBtnAction;

    public PopupProperties(CurrencyType type, int amount, Action? onClick = null)
    {
        CurrencyType = type;
        Amount = amount;
        OnClickBtnAction = onClick;
    }
}

/// <summary>
/// The menu's "you got" popup: one coin amount (soft or hard) or a granted premium time, closed by its Get
/// button; a queue shows several one after another. While it lives it is the popup of store purchases.
/// </summary>
public class RewardsPopupsController : Behaviour
{
    private static readonly WorldLocal<RewardsPopupsController?> InstanceSlot = new(static () => default!, heldByHost: true);
    public static RewardsPopupsController? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    public Transform? popupParent;
    public List<PopupImageContainer> imagesContainers = new();
    public Image? hardImg;
    public Image? softImg;
    public Text? coinsDescriptionText;
    public Text? coinsAmountText;
    public Image? premiumIcon;
    public Text? premiumDescriptionText;
    public Button? getBtn;

    [NonSerialized] private List<PopupProperties>? popupsQueue;
    [NonSerialized] private int _queued;

    /// <summary>Set when Get was pressed for the popup shown.</summary>
    public bool IsCurrentPopupReady { get; set; }

    /// <summary>Actions run by the next Get press only.</summary>
    public event Action? OnGetButtonClicked;

    /// <summary>Popups of <see cref="ShowCoinsPopups"/> still waiting or shown.</summary>
    public bool IsQueueRunning => _queued > 0;

    public bool IsShown => popupParent != null && popupParent.GameObject.ActiveSelf;

    protected override void Awake()
    {
        if (Instance == null || !Instance.IsAlive)
        {
            Instance = this;
            BillingManager.ShowCoinsPopup = ShowCoinsPopup;
            PremiumSubscription.HideRewardPopup = HidePopup;
        }
        if (getBtn == null)
            return;
        getBtn.OnClick.RemoveAllListeners();
        getBtn.OnClick.AddListener(() => IsCurrentPopupReady = true);
        getBtn.OnClick.AddListener(() => OnGetButtonClicked?.Invoke());
        getBtn.OnClick.AddListener(HidePopup);
        getBtn.OnClick.AddListener(() => OnGetButtonClicked = null);
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(Instance, this))
            return;
        Instance = null;
        BillingManager.ShowCoinsPopup = null;
        PremiumSubscription.HideRewardPopup = null;
    }

    public void HidePopup() => popupParent?.GameObject.SetActive(false);

    /// <summary>One coin popup: the hard picture and gold tints for HARD, the soft picture and soft tints for SOFT, no picture otherwise.</summary>
    public void ShowCoinsPopup(CurrencyType type, int count)
    {
        popupParent?.GameObject.SetActive(true);
        premiumIcon?.GameObject.SetActive(false);
        premiumDescriptionText?.GameObject.SetActive(false);
        hardImg?.GameObject.SetActive(false);
        softImg?.GameObject.SetActive(false);
        if (type == CurrencyType.HARD)
        {
            hardImg?.GameObject.SetActive(true);
            Tint(c => c.GoldColor);
        }
        else if (type == CurrencyType.SOFT)
        {
            softImg?.GameObject.SetActive(true);
            Tint(c => c.SoftColor);
        }
        coinsDescriptionText?.GameObject.SetActive(true);
        coinsAmountText?.GameObject.SetActive(true);
        if (coinsAmountText != null)
            coinsAmountText.Value = count.ToString(CultureInfo.InvariantCulture);
    }

    private void Tint(Func<PopupImageContainer, Color> color)
    {
        foreach (PopupImageContainer container in imagesContainers)
            foreach (Image image in container.ImageCollection)
                if (image != null)
                    image.Color = color(container);
    }

    /// <summary>
    /// Shows the popups one after another through the menu's pop-up queue (so no other pop-up comes between or
    /// over them; they may come up over a screen such as the daily rewards), each waiting for its Get press;
    /// ignored while such a run is under way.
    /// </summary>
    public void ShowCoinsPopups(IEnumerable<PopupProperties> popups)
    {
        if (IsQueueRunning)
            return;
        popupsQueue = popups.ToList();
        _queued = popupsQueue.Count;
        foreach (PopupProperties entry in popupsQueue)
            PopupsStatesHolder.Enqueue(QueueName + entry.CurrencyType, () =>
            {
                IsCurrentPopupReady = false;
                ShowCoinsPopup(entry.CurrencyType, entry.Amount);
                if (entry.OnClickBtnAction != null)
                    OnGetButtonClicked += entry.OnClickBtnAction;
                OnGetButtonClicked += () => _queued--;
            }, () =>
            {
                if (IsAlive && popupParent != null)
                    return true;
                _queued--;
                return false;
            }, overScreens: true);
    }

    /// <summary>The name a coin popup waits under in the pop-up queue (followed by its currency).</summary>
    public const string QueueName = "reward ";

    /// <summary>The premium popup for <paramref name="duration"/>, reduced to whole minutes (halves to the even minute).</summary>
    public void ShowPremiumPopupByTime(TimeSpan duration)
    {
        popupParent?.GameObject.SetActive(true);
        Tint(c => c.PremiumColor);
        hardImg?.GameObject.SetActive(false);
        softImg?.GameObject.SetActive(false);
        coinsDescriptionText?.GameObject.SetActive(false);
        coinsAmountText?.GameObject.SetActive(false);
        premiumIcon?.GameObject.SetActive(true);
        premiumDescriptionText?.GameObject.SetActive(true);
        if (premiumDescriptionText != null)
            premiumDescriptionText.Value = PremiumTimeText(duration, MenuTexts.Get);
    }

    /// <summary>
    /// "premium_activated_custom_time" filled with the days part (from 1 day), the hours part (when days or hours
    /// are above 0) and the minutes part (from 1 minute), the duration first reduced to whole minutes.
    /// </summary>
    public static string PremiumTimeText(TimeSpan duration, Func<string, string> text)
    {
        (int days, int hours, int minutes) = PremiumTimeParts(duration);
        string daysPart = days >= 1 ? Format(text("days"), days) : "";
        string hoursPart = days > 0 || hours > 0 ? Format(text("hours"), hours) : "";
        string minutesPart = minutes >= 1 ? Format(text("minutes"), minutes) : "";
        return Format(text("premium_activated_custom_time"), daysPart, hoursPart, minutesPart).Trim();
    }

    /// <summary>The days, hours of the day and minutes of the hour of a duration reduced to whole minutes (halves to even).</summary>
    public static (int Days, int Hours, int Minutes) PremiumTimeParts(TimeSpan duration)
    {
        double total = Math.Round(duration.TotalMinutes, MidpointRounding.ToEven);
        var whole = TimeSpan.FromMinutes(total);
        return (whole.Days, whole.Hours, whole.Minutes);
    }

    private static string Format(string format, params object[] args)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            return format;
        }
    }

    /// <summary>The picture's centre in the window, its size and the size of the glow behind it (between the title and "You get").</summary>
    public static readonly Vector2 PictureCentre = new(0, 85);
    public const float PictureSize = 150, GlowSize = 230;

    /// <summary>Builds the popup under <paramref name="parent"/> (hidden) and returns its controller.</summary>
    public static RewardsPopupsController Build(Transform parent)
    {
        var dim = ScreenParts.Backdrop(parent, "RewardsPopup", new Color(0, 0, 0, 0.6f));
        var root = dim.RectTransform;
        // Top to bottom, none over another: the title, the picture in its glow, "You get", the amount, GET.
        var window = MenuLook.Panel(root, "Window", Vector2.Zero, new Vector2(640, 540));
        var glow = ScreenParts.Child<Image>(window.Transform, "Glow", PictureCentre, new Vector2(GlowSize, GlowSize));
        glow.Sprite = MenuLook.Glow;
        glow.RaycastTarget = false;
        MenuLook.Label(window.Transform, "Caption", new Vector2(0, 220), new Vector2(600, 60), MenuTexts.Get("REWARD"), 40, MenuLook.Accent, bold: true);
        Image Coin(string name, CurrencyType type)
        {
            var image = ScreenParts.Child<Image>(window.Transform, name, PictureCentre, new Vector2(PictureSize, PictureSize));
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            image.Sprite = RareColorHolder.Instance?.GetCurrencyHolderByType(type)?.SmallIcon;
            return image;
        }
        Image soft = Coin("Soft", CurrencyType.SOFT), hard = Coin("Hard", CurrencyType.HARD);
        var premium = Coin("Premium", CurrencyType.HARD);
        premium.Sprite = RareColorHolder.Instance?.GetPremiumHolder()?.BigIcon
                         ?? SpriteIcons.Make("premium_star", SpriteIcons.Shape.Star, MenuLook.Accent, withLabel: false);
        var description = MenuLook.Label(window.Transform, "Description", new Vector2(0, -50), new Vector2(600, 50), MenuTexts.Get("postmatch_youGet"), 32, MenuLook.InkDim);
        var amount = MenuLook.Label(window.Transform, "Amount", new Vector2(0, -112), new Vector2(600, 76), "", 64, MenuLook.Ink, bold: true);
        var premiumText = MenuLook.Label(window.Transform, "PremiumText", new Vector2(0, -90), new Vector2(600, 110), "", 34, MenuLook.Ink);
        var get = MenuLook.Button(window.Transform, "GetButton", MenuTexts.Get("GET"), new Vector2(0, -210), new Vector2(300, 86), MenuButtonStyle.Primary, 38, "Enter");
        get.IsDefault = true;   // Return presses it while the popup is up
        root.GameObject.AddComponent<PopupsStatesHolder>();
        // The popup takes the keys while it is up: Return reaches GET even with a control of the screen under it
        // still selected (the bank's advert button that brought the reward), and Escape takes the reward as GET does.
        root.GameObject.AddComponent<Velkars.Engine.UI.Events.ModalScope>().Cancelled = () => get.OnClick.Invoke();
        root.GameObject.SetActive(false);
        var controller = parent.GameObject.AddComponent<RewardsPopupsController>();
        controller.popupParent = root;
        controller.imagesContainers.Add(new PopupImageContainer { ImageCollection = { glow } });
        controller.softImg = soft;
        controller.hardImg = hard;
        controller.premiumIcon = premium;
        controller.coinsDescriptionText = description;
        controller.coinsAmountText = amount;
        controller.premiumDescriptionText = premiumText;
        controller.getBtn = get;
        controller.Awake();   // the references came after the component: wire the Get button now
        return controller;
    }
}
