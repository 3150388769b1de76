using System.Globalization;
using System.Text;
using Velkars.Battle;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Services;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Store;
using Velkars.Sync.Clock;
using Velkars.Sync.Commands;
using Velkars.Sync.Prefs;

namespace Velkars.Menu;

/// <summary>
/// The menu's way into the headquarters raid. It decides what a press of the raid entry shows — nothing below
/// the required level, the tutorial the first time, the intro dialog, or the reward once the raid's time is over —
/// and keeps the ticket rule: every raid battle takes the free ticket (once per cooldown) or a bought one, and
/// without either the ticket dialog opens.
/// </summary>
public class HQRaidManager : Behaviour
{
    public enum RaidState
    {
        unknown = 0,
        lowLevel = 1,
        tutorial = 2,
        newBattle = 3,
        progressBattle = 4,
        reward = 5,
    }

    public const string TicketRefusedError = "User have ticket but can't use it";
    public const string RewardSource = "HQ Raid";
    public const string PushFreeAccess = "push_raid_free_access";
    public const string PushReward = "push_raid_reward";

    public event Action onRaidStateChanged = () => { };
    public TimeSpan? raidTime { get; private set; }

    [NonSerialized] private HQRaidTutorial? _tutorialDialog;
    [NonSerialized] private HQRaidIntroDialog? _introDialog;
    [NonSerialized] private BuyRaidAccessDlg? _accessDialog;
    [NonSerialized] private RaidState _raidState = RaidState.unknown;
    [NonSerialized] private Action? _onBattlePressed;
    [NonSerialized] private MainMenuUiMessageBox? _messageBox;
    [NonSerialized] private float _nextTimeCheck;
    [NonSerialized] private bool _counting;

    /// <summary>The server clock (the device's clock while none runs); replaced by tests.</summary>
    public Func<DateTime> Now = DefaultNow;

    public static DateTime DefaultNow()
    {
        var root = ContainerHolder.Container;
        return root.IsRegistred<SharedTime>() && root.Resolve<SharedTime>() is { } time ? time.Now : DateTime.UtcNow;
    }

    public RaidState raidState => _raidState;

    public static HQRaidModule? RaidModule => Module<HQRaidModule>();
    public static HQRaidTicketModule? TicketModule => Module<HQRaidTicketModule>();

    /// <summary>
    /// A module of the running player state; none until the start-up has finished (resolving one earlier would make
    /// the player state before its start-up task does).
    /// </summary>
    private static T? Module<T>() where T : class
    {
        var root = ContainerHolder.Container;
        return GameInitState.InitComplete && root.IsRegistred<T>() ? root.Resolve<T>() : null;
    }

    /// <summary>The level raids need (5 without the design data).</summary>
    public static int RequiredLevel => HQRaidMenuData.Quiet?.requiredLevel ?? 5;

    /// <summary>Seconds a raid lasts (600 without the design data).</summary>
    public static float RaidSeconds => HQRaidMenuData.Quiet?.raidTime ?? 600f;

    public int playerLevel => Utilities.GetPlayerLevel();

    public HQRaidIntroDialog? IntroDialog => _introDialog;
    public BuyRaidAccessDlg? AccessDialog => _accessDialog;
    public HQRaidTutorial? TutorialDialog => _tutorialDialog;

    /// <summary>The canvas the raid's windows open on (the menu's own).</summary>
    public Transform? WindowParent;

    protected override void Awake() => UpdateState();

    /// <summary>The raid time left from the raid module's start time (none while no raid runs).</summary>
    private void ComputeRaidTime()
    {
        long? start = RaidModule?.startTime;
        raidTime = start.HasValue ? TimeSpan.FromSeconds(RaidSeconds) - (Now() - new DateTime(start.Value)) : null;
    }

    public void UpdateState()
    {
        ComputeRaidTime();
        RaidState state;
        var module = RaidModule;
        if (playerLevel < RequiredLevel)
            state = RaidState.lowLevel;
        else if (module != null && !module.wasTutorialFinished)
            state = RaidState.tutorial;
        else if (module != null && module.hasVerifiedShortState)
        {
            if (!raidTime.HasValue)
                return;
            _counting = raidTime.Value.TotalSeconds > 0;
            state = _counting ? RaidState.progressBattle : RaidState.reward;
        }
        else
            state = RaidState.newBattle;
        if (state != _raidState)
        {
            _raidState = state;
            onRaidStateChanged();
        }
    }

    /// <summary>The raid's countdown: once a second while a raid runs; at its end the entry turns to the reward.</summary>
    protected override void Update()
    {
        if (Time.UnscaledNow < _nextTimeCheck)
            return;
        _nextTimeCheck = Time.UnscaledNow + 1f;
        if (!_counting)
        {
            // The player may reach the raid's level in the menu (a reward, a purchase).
            if (_raidState == RaidState.lowLevel && playerLevel >= RequiredLevel)
                UpdateState();
            return;
        }
        ComputeRaidTime();
        if (raidTime is { TotalSeconds: <= 0 })
        {
            _counting = false;
            UpdateState();
            PlayerPrefsProxy.SetInt(AnalyticsHelpers.RAID_ATTEMPTS_KEY, 0);
        }
    }

    /// <summary>The raid entry's press: remembers how to start the battle and shows what the raid's state asks for.</summary>
    public void OnPlayPressed(Action? onLaunchGame)
    {
        _onBattlePressed = () => LaunchGame(onLaunchGame);
        ShowState();
    }

    public void ShowState()
    {
        switch (_raidState)
        {
            case RaidState.lowLevel:
                Log.Info($"Raid: needs level {RequiredLevel}");
                break;
            case RaidState.reward:
                var reward = ReceiveReward();
                MessageBox?.ShowMessageBox(MenuTexts.Get(RewardTitle(reward)), RewardText(reward, MenuTexts.Get), MainMenuUiMessageBoxType.Message, null, null, true);
                break;
            case RaidState.tutorial:
                ShowTutorialDialog();
                break;
            default:
                ShowIntroDialog();
                break;
        }
    }

    private MainMenuUiMessageBox? MessageBox =>
        _messageBox != null && _messageBox.IsAlive ? _messageBox : _messageBox = FindObjectOfType<MainMenuUiMessageBox>(includeInactive: true);

    /// <summary>The reward message's title: "REWARD" for a paid raid, the raid's own name when nothing was won.</summary>
    public static string RewardTitle(RaidReward? reward) => reward == null ? "RaidModeTitle" : "REWARD";

    /// <summary>The reward message: "You got" and each paid currency with its colour, or "noRewardForRaid".</summary>
    public static string RewardText(RaidReward? reward, Func<string, string> text)
    {
        if (reward == null)
            return text("noRewardForRaid");
        var sb = new StringBuilder(text("You got")).Append(' ');
        bool first = true;
        void Add(float amount, string colour, string term)
        {
            if (amount <= 0)
                return;
            if (!first)
                sb.Append(", ");
            first = false;
            sb.Append(Math.Round(amount).ToString(CultureInfo.InvariantCulture)).Append(' ').Append("<color=\"").Append(colour).Append("\">").Append(text(term)).Append("</color>");
        }
        Add(reward.soft, "#ffffffff", "Credits");
        Add(reward.hard, "#D39000FF", "Golds");
        Add(reward.exp, "#007CD3FF", "Experience");
        Add(reward.aceToken, "#FF81F6FF", "AceTokens");
        return sb.ToString();
    }

    private void ShowTutorialDialog()
    {
        if (_tutorialDialog == null || !_tutorialDialog.IsAlive)
        {
            _tutorialDialog = HQRaidTutorial.Build(WindowParent);
            _tutorialDialog.onTutorialFinished += () =>
            {
                SharedLogicCommand.HQRaidModule.FinishTutorial();
                UpdateState();
                ShowState();
            };
        }
        Log.Info("Raid: the tutorial opens");
        _tutorialDialog.Show(0);
    }

    public void ShowIntroDialog()
    {
        if (_introDialog == null || !_introDialog.IsAlive)
        {
            _introDialog = HQRaidIntroDialog.Build(WindowParent, this);
            _introDialog.onShopPressed += ShowStore;
            _introDialog.onBattlePressed += TryStartBattle;
        }
        Log.Info("Raid: the intro opens (" + _raidState + ")");
        _introDialog.Show();
    }

    [NonSerialized] private RaidSpecialStoreView? _storeView;
    [NonSerialized] private RaidSpecialStore? _store;

    /// <summary>The raid store's window while it lives.</summary>
    public RaidSpecialStoreView? StoreView => _storeView != null && _storeView.IsAlive ? _storeView : null;

    /// <summary>Opens the raid store: its window is made once (with the store, set up on the scene's wallet), then shown.</summary>
    public void ShowStore()
    {
        if (_storeView == null || !_storeView.IsAlive)
        {
            _storeView = SpecialStoreLayout.Build<RaidSpecialStoreView>("RaidSpecialStoreView", "RaidStoreCaption", "RaidStoreText",
                SpecialStoreLayout.Crown, CurrencyType.ACE_TOKEN);
            _store = new RaidSpecialStore();
            _store.Setup(_storeView, CurrencyBehaviour.instance ?? FindObjectOfType<CurrencyBehaviour>());
            _store.Initialize();
        }
        _store?.Show();
    }

    /// <summary>Pays the reward of a raid whose time is over and clears the raid.</summary>
    public RaidReward? ReceiveReward()
    {
        if (_raidState != RaidState.reward)
            return null;
        var reward = SharedLogicCommand.HQRaidModule.GiveReward();
        PlayerPrefs.DeleteKey(Battle.Raid.ProfileRaidProgress.RaidStateKey);
        SharedLogicCommand.HQRaidModule.ResetShortState();
        UpdateState();
        if (reward != null)
        {
            foreach (var (type, amount) in new[] { (CurrencyType.ACE_TOKEN, reward.aceToken), (CurrencyType.EXPIRIENCE, reward.exp),
                         (CurrencyType.HARD, reward.hard), (CurrencyType.SOFT, reward.soft) })
            {
                if (amount > 0)
                    AnalyticsHelpers.CurrencyGain(type, (int)Math.Round(amount), RewardSource);
            }
        }
        return reward;
    }

    /// <summary>The ticket rule: a free or bought ticket starts the raid; without one the ticket dialog opens.</summary>
    public void TryStartBattle()
    {
        var tickets = TicketModule;
        if (tickets != null && (tickets.HaveFreeTicket(Now()) || tickets.haveTicket))
            StartRaid();
        else
            ShowAccessDialog();
    }

    private void ShowAccessDialog()
    {
        if (_accessDialog == null || !_accessDialog.IsAlive)
        {
            _accessDialog = BuyRaidAccessDlg.Build(WindowParent);
            _accessDialog.onAdsFinished += ShowIntroDialog;
            _accessDialog.onTicketBought += TryStartBattle;
        }
        _accessDialog.Show();
    }

    public void StartRaid()
    {
        if (!SharedLogicCommand.HQRaidTicketModule.UseTicket())
        {
            Log.Error(TicketRefusedError);
            return;
        }
        UpdatePushNotifications();
        _onBattlePressed?.Invoke();
        if (raidTime is { TotalSeconds: > 0 })
        {
            PlayerPrefsProxy.SetInt(AnalyticsHelpers.RAID_ATTEMPTS_KEY, AnalyticsHelpers.RaidAttempts);
            AnalyticsHelpers.RaidAttempts++;
        }
    }

    /// <summary>The raid's reminders (the free ticket back, the reward ready) go to the notification dispatcher.</summary>
    private void UpdatePushNotifications()
    {
        var tickets = TicketModule;
        long delay = tickets == null ? 0 : (long)tickets.GetFreeTicketCooling(Now()).TotalSeconds;
        var dispatcher = Services.Notifications.PushNotificationsDispatcher.instance;
        if (delay > 0)
        {
            Log.Info($"Raid: {PushFreeAccess} due in {delay} s");
            dispatcher?.CreateNotification(PushFreeAccess, "", delay);
        }
        if (raidTime is { TotalSeconds: > 0 } left)
        {
            Log.Info($"Raid: {PushReward} due in {(long)left.TotalSeconds} s");
            dispatcher?.CreateNotification(PushReward, "", (long)left.TotalSeconds);
        }
    }

    private static void LaunchGame(Action? onLaunchGame) => onLaunchGame?.Invoke();
}
