/*
 * Lays out the statistics page and refills it each time it is enabled. Build makes the labels,
 * buttons and one StatisticField per entry of Rows, and has to run before Refresh has anything to
 * fill. OnEnable calls Refresh, which hands the tracker to the fields and then sets name and rank,
 * and follows name changes until OnDisable. The tracker and the premium subscription are cached
 * and looked up again once they are no longer alive. Renaming goes through a dialog made on first
 * use, which the screen's Escape handling also checks.
 */
using System.Globalization;
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Menu;
using Velkars.Shared.App;
using Velkars.Store;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Progression;

/// <summary>The statistics tab: name with the rename button, rank number, icon and title, and the counter rows.</summary>
public class MainMenuUiPlayerStatistics : Behaviour
{
    /// <summary>The rows in order: text key and the counter (empty for the kills-per-death ratio).</summary>
    public static readonly (string Key, StatisticFieldType Type, string Counter)[] Rows =
    [
        ("stat_Kills", StatisticFieldType.STANDART, StatisticTracker.KILL_STAT),
        ("stat_Deaths", StatisticFieldType.STANDART, StatisticTracker.DEATH_STAT),
        ("stat_KD", StatisticFieldType.KD, ""),
        ("stat_MadeFlights", StatisticFieldType.STANDART, "MadeFlights"),
        ("stat_LaunchedMissiles", StatisticFieldType.STANDART, StatisticTracker.LAUNCHED_MISSILES),
        ("stat_WeaponPrimaryKills", StatisticFieldType.STANDART, StatisticTracker.DEATH_STAT_PRIMARY),
        ("stat_WeaponSecondaryKills", StatisticFieldType.STANDART, StatisticTracker.DEATH_STAT_SECONDARY),
        ("stat_WeaponShipSpecialKills", StatisticFieldType.STANDART, StatisticTracker.DEATH_STAT_SHIPSCPECIAL),
        ("stat_Survival", StatisticFieldType.STANDART, StatisticTracker.SURVIVAL),
    ];

    /// <summary>
    /// This and the other controls below are null until Build assigns them, hence the null checks
    /// where they are used.
    /// </summary>
    public Image? _rankImage;
    public Text? _rankText;
    public Text? _rankTitle;
    public Text? _name;
    public Button? RenameButton;
    public Button? buyPremiumBtn;
    public PlayerExpSlider? ExperienceBar;
    public PlayerInfoSerialNumbers? SerialNumbers;
    /// <summary>
    /// Read it through Premium, which replaces an instance that is no longer alive.
    /// </summary>
    [NonSerialized] private PremiumSubscription? premiumSubscription;
    /// <summary>
    /// One field per entry of Rows, in the same order.
    /// </summary>
    public readonly List<StatisticField> _fieldList = new();
    [NonSerialized] private StatisticTracker? _statisticTracker;
    /// <summary>
    /// The screen's root as given to Build; the rename dialog is created under it rather than under
    /// this page.
    /// </summary>
    [NonSerialized] private Transform? _dialogParent;
    [NonSerialized] public SwapNameDialogView? NameDialog;

    /// <summary>
    /// A destroyed tracker can still be a non-null reference, so IsAlive is checked too before the
    /// cached one is reused; otherwise Ensure supplies one and it is remembered.
    /// </summary>
    public StatisticTracker StatisticTracker => _statisticTracker != null && _statisticTracker.IsAlive
        ? _statisticTracker
        : _statisticTracker = StatisticTracker.Ensure();

    /// <summary>
    /// Call once per page: a second call would add another set of controls and append the rows to
    /// _fieldList again.
    /// </summary>
    public void Build(RectTransform page, Transform dialogParent)
    {
        _dialogParent = dialogParent;
        _rankImage = ScreenParts.Child<Image>(page, "RankIcon", new Vector2(-480, 220), new Vector2(140, 140));
        _rankImage.PreserveAspect = true;
        _rankImage.RaycastTarget = false;
        _name = MenuLook.Label(page, "Name", new Vector2(-60, 250), new Vector2(640, 70), MainMenuUiPlayerPanelBehaviour.DefaultName, 48,
            MenuLook.Ink, TextAnchor.MiddleLeft, bold: true);
        _rankText = MenuLook.Label(page, "Rank", new Vector2(-60, 190), new Vector2(640, 50), "", 30, MenuLook.Accent, TextAnchor.MiddleLeft, bold: true);
        _rankTitle = MenuLook.Label(page, "RankTitle", new Vector2(-60, 150), new Vector2(640, 40), "", 26, MenuLook.InkDim, TextAnchor.MiddleLeft);
        RenameButton = MenuLook.Button(page, "RenameButton", MenuTexts.Get("RENAME"), new Vector2(420, 235), new Vector2(260, 80),
            MenuButtonStyle.Secondary, 32);
        RenameButton.OnClick.AddListener(OpenNameDialog);

        // The experience bar beside the rank: what the player has on the left, the next level's threshold on the right.
        var bar = MainMenuUiPlayerPanelBehaviour.ExperienceBar(page, "Experience", new Vector2(350, 148), new Vector2(400, 16));
        // Kept inactive while PlayerExpSlider is added and given its slider and labels, so the
        // component becomes active only with its references set.
        bar.GameObject.SetActive(false);
        ExperienceBar = bar.GameObject.AddComponent<PlayerExpSlider>();
        ExperienceBar.slider = bar;
        ExperienceBar._lastExp = MenuLook.Label(bar.Transform, "Have", new Vector2(-100, -24), new Vector2(200, 30), "", 24, MenuLook.Ink, TextAnchor.MiddleLeft, bold: true);
        ExperienceBar._nextExp = MenuLook.Label(bar.Transform, "Next", new Vector2(100, -24), new Vector2(200, 30), "", 24, MenuLook.InkDim, TextAnchor.MiddleRight);
        MenuLook.Label(bar.Transform, "Caption", new Vector2(0, 24), new Vector2(400, 28), MenuTexts.Get("EXPERIENCE"), 20, MenuLook.InkDim);
        bar.GameObject.SetActive(true);

        // Outside the page, under the screen's tabs (the page sits 180 units right of the screen's centre).
        buyPremiumBtn = MenuLook.Button(page, "BuyPremiumButton", MenuTexts.Get("postmatch_buy_premium"), new Vector2(-780, -120),
            new Vector2(340, 90), MenuButtonStyle.Primary, 32);
        buyPremiumBtn.OnClick.AddListener(BuyPremium);
        var ids = RectTransform.Create("SerialNumbers", page, new Vector2(-780, -250), new Vector2(400, 120));
        // Inactive until both texts are assigned, for the same reason as the experience bar above.
        ids.GameObject.SetActive(false);
        MenuLook.Label(ids, "IdCaption", new Vector2(0, 44), new Vector2(400, 28), MenuTexts.Get("player_id"), 20, MenuLook.InkDim, TextAnchor.MiddleLeft);
        SerialNumbers = ids.GameObject.AddComponent<PlayerInfoSerialNumbers>();
        SerialNumbers.googleIdText = MenuLook.Label(ids, "Id", new Vector2(0, 14), new Vector2(400, 28), "", 18, MenuLook.InkDim, TextAnchor.MiddleLeft);
        SerialNumbers.buildNumberText = MenuLook.Label(ids, "Build", new Vector2(0, -18), new Vector2(400, 28), "", 20, MenuLook.InkDim, TextAnchor.MiddleLeft);
        ids.GameObject.SetActive(true);
        // Support: a mail to the support address with the diagnostics (the ids above among them).
        var support = MenuLook.Button(page, "SupportButton", MenuTexts.Get("SUPPORT"), new Vector2(-880, -360), new Vector2(200, 56),
            MenuButtonStyle.Quiet, 24);
        support.GameObject.AddComponent<Services.Dialogs.OpenSupportBtn>();

        const float rowHeight = 48, top = 90;
        // Row i is centred at 90 - 48 * i, so the first stands at 90 and the ninth at -294. The
        // backs are 42 high, which leaves 6 units between rows.
        for (int i = 0; i < Rows.Length; i++)
        {
            float y = top - i * rowHeight;
            var back = ScreenParts.Child<Image>(page, "Row" + i, new Vector2(0, y), new Vector2(1080, rowHeight - 6));
            back.Sprite = MenuLook.Rounded;
            back.Type = ImageType.Sliced;
            back.Color = i % 2 == 0 ? new Color(0.12f, 0.17f, 0.26f, 0.9f) : new Color(0.09f, 0.13f, 0.2f, 0.9f);
            back.RaycastTarget = false;
            MenuLook.Label(back.Transform, "Label", new Vector2(-230, 0), new Vector2(560, rowHeight - 6), MenuTexts.Get(Rows[i].Key), 28,
                MenuLook.Ink, TextAnchor.MiddleLeft);
            var value = MenuLook.Label(back.Transform, "Value", new Vector2(380, 0), new Vector2(240, rowHeight - 6), "0", 30,
                MenuLook.Ink, TextAnchor.MiddleRight, bold: true);
            // The field gets its type, counter name and value label here but no figure; the label
            // reads "0" until Refresh passes it the tracker.
            var field = back.GameObject.AddComponent<StatisticField>();
            field._type = Rows[i].Type;
            field._statisticTrackerParametr = Rows[i].Counter;
            field._valueText = value;
            _fieldList.Add(field);
        }
        // Without a current PlayerName the label keeps the default name it was created with.
        if (PlayerName.Current is { } names && _name != null)
            _name.Value = ShownName(names.Name);
    }

    /// <summary>
    /// An empty name is replaced by the default, so the label does not go blank. The layout,
    /// Refresh and the change event all go through here.
    /// </summary>
    private static string ShownName(string name) => name.Length > 0 ? name : MainMenuUiPlayerPanelBehaviour.DefaultName;

    /// <summary>Whether the player's premium time is running now.</summary>
    public bool IsPremium => Premium?.IsActive ?? false;

    /// <summary>
    /// Null when no subscription is registered, which IsPremium reads as not premium. That null is
    /// stored as well, so a dead instance is dropped and the container is asked again on the next
    /// read.
    /// </summary>
    private PremiumSubscription? Premium
    {
        get
        {
            if (premiumSubscription != null && premiumSubscription.IsAlive)
                return premiumSubscription;
            Container container = ContainerHolder.Container;
            return premiumSubscription = container.IsRegistred<PremiumSubscription>() ? container.Resolve<PremiumSubscription>() : null;
        }
    }

    protected override void OnEnable()
    {
        Refresh();
        // Paired with the removal in OnDisable; without it each showing would add one more handler
        // and a hidden page would go on being updated.
        if (PlayerName.Current is { } names)
            names.onNameChanged += OnNameChanged;
        // Decided on each showing: the purchase button is hidden while premium time is running and
        // returns on a later showing once it has ended.
        buyPremiumBtn?.GameObject.SetActive(!IsPremium);
    }

    /// <summary>The bank on its premium tab.</summary>
    public void BuyPremium() => FindObjectOfType<MainMenuUiTransfer>()?.OpenSubscriptions();

    protected override void OnDisable()
    {
        if (PlayerName.Current is { } names)
            names.onNameChanged -= OnNameChanged;
    }

    /// <summary>Fills every row from the tracker, and the name, rank and icon of the player as they stand now.</summary>
    public void Refresh()
    {
        var tracker = StatisticTracker;
        foreach (var field in _fieldList)
        {
            // A row that throws InvalidOperationException is logged and keeps its old text while
            // the remaining rows are still filled. Other exceptions leave the loop and end the
            // refresh.
            try
            {
                field.Initialization(tracker);
            }
            catch (InvalidOperationException e)
            {
                Log.Error($"Statistics row {field._statisticTrackerParametr}: {e.Message}");
            }
        }
        if (PlayerName.Current is { } names && _name != null)
            _name.Value = ShownName(names.Name);
        ShowRank();
        // The ratio row has an empty counter name, so it is logged as "KD".
        Log.Info("Pilot screen statistics: " + string.Join(", ", _fieldList.Select(f =>
            (f._statisticTrackerParametr.Length > 0 ? f._statisticTrackerParametr : "KD") + " " + (f._valueText?.Value ?? ""))));
    }

    /// <summary>
    /// Works the level out from the experience held now. If the experience currency or the player
    /// info is missing, it logs an error and leaves rank number, title and icon as they were.
    /// </summary>
    private void ShowRank()
    {
        var info = KR_PlayerInfo.instance;
        if (CurrencyBehaviour.instance?.GetCurency(Shared.Records.CurrencyType.EXPIRIENCE) is not { } exp || info == null)
        {
            Log.Error("Cant start currency tracking");
            return;
        }
        int level = info.RecalculateLevel(exp.Value);
        if (_rankText != null)
            _rankText.Value = MenuTexts.Compose("{0} {1}", MenuTexts.Term("LEVEL"), level.ToString(CultureInfo.InvariantCulture));   // as the hub's player panel names it
        if (_rankTitle != null)
            _rankTitle.Value = MenuTexts.Get(info.GetRankDesc(level));
        // The icon is looked up for level 1 at least, while the number and title above use the
        // level as computed: at level 0 the text shows 0 beside the icon of level 1.
        if (_rankImage != null)
            _rankImage.Sprite = info.GetRankIconSprite(Math.Max(level, 1));
    }

    /// <summary>
    /// Runs while the page is enabled and updates only the label, so a rename shows at once without
    /// a full Refresh.
    /// </summary>
    public void OnNameChanged(string newName)
    {
        if (_name != null)
            _name.Value = ShownName(newName);
    }

    /// <summary>Shows the rename dialog, made on first use.</summary>
    public void OpenNameDialog()
    {
        // The same dialog is reused on later calls. If Build gave no parent, it is created under
        // this page's own transform.
        NameDialog ??= SwapNameDialogView.Build(_dialogParent ?? Transform);
        NameDialog.Open();
    }
}

