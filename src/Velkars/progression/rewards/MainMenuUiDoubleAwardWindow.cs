using System.Globalization;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Services;
using Velkars.Services.Ads;
using Velkars.Sync.Commands;

namespace Velkars.Progression;

/// <summary>
/// The advert doubling of the battle's soft reward: the double buttons start the local advert (and then stay
/// off, so one press starts one advert); a watched advert pays the battle's SOFT reward once more through the
/// shared logic, shows the doubled result and closes the reward screen.
/// </summary>
public class MainMenuUiDoubleAwardWindow : Behaviour, IAdShower
{
    public const string ExceptionPrefix = "DoubleAward() exception: ";

    public MainMenuUiRewardCalculatorBehaviour? _menuUiRewardCalculatorBehaviour;
    public Button[] _doubleButtons = Array.Empty<Button>();
    public Text? _doubleRewardCalculationText;
    public RectTransform? _doubleRewardRectTransform;

    /// <summary>Pays the doubling; the shared logic's command by default (tests replace it).</summary>
    [NonSerialized] public Action GiveAdDoubleReward = SharedLogicCommand.RewardModule.GiveAdDoubleReward;

    public AdsController.Placements Placement => AdsController.Placements.doubleBattleReward;

    /// <summary>Whether the result panel is up.</summary>
    public bool IsResultShown => _doubleRewardRectTransform != null && _doubleRewardRectTransform.GameObject.ActiveInHierarchy;

    private MainMenuUiRewardCalculatorBehaviour? Screen =>
        _menuUiRewardCalculatorBehaviour ??= FindObjectOfType<MainMenuUiRewardCalculatorBehaviour>();

    protected override void Start()
    {
        foreach (Button button in _doubleButtons)
            button?.OnClick.AddListener(OnCallDoubleAward);
    }

    [NonSerialized] private bool _advertAsked;

    public void OnCallDoubleAward()
    {
        if (_advertAsked)
            return;
        _advertAsked = true;
        if (AdsController.instance is { } ads)
            ads.ShowAd(Placement, DoubleAward, OnAdsFailed, OnAdsSkipped);
        else
            Log.Warning("Adverts: no advert service for " + Placement);
        foreach (Button button in _doubleButtons)
        {
            if (button != null)
                button.Interactable = false;
        }
    }

    /// <summary>The advert was watched: the result shows twice the battle's soft reward and the command pays it once more.</summary>
    public void DoubleAward()
    {
        MainMenuUiRewardCalculatorBehaviour? screen = Screen;
        try
        {
            int doubled = screen?.GetDoubledCoinsAward() ?? 0;
            _doubleRewardRectTransform?.GameObject.SetActive(true);
            if (_doubleRewardCalculationText != null)
                _doubleRewardCalculationText.Value = doubled.ToString(CultureInfo.InvariantCulture);
            GiveAdDoubleReward();
            Log.Info("Rewards: the battle's soft reward was doubled for an advert (" + doubled + " in all)");
        }
        catch (Exception e)
        {
            Log.Error(ExceptionPrefix + e.Message + " " + e.StackTrace);
        }
        SednAnalytic(true);
        screen?.Close();
    }

    public void OnAdsFailed()
    {
        Analytic.VideoAdsFailed("doubleBattleReward", AnalyticsHelpers.SessionNumber.ToString(CultureInfo.InvariantCulture),
            KR_PlayerInfo.instance?.playerLevel ?? -1, "none");
        Screen?.Close();
        AnalyticsHelpers.GA_SendOnAdsFailed(this);
    }

    public void OnAdsSkipped()
    {
        SednAnalytic(false);
        Screen?.Close();
    }

    public void OnClickClose()
    {
        _doubleRewardRectTransform?.GameObject.SetActive(false);
        Screen?.Close();
    }

    public void SednAnalytic(bool isAdsShowed)
    {
        Analytic.VideoWatched("doubleBattleReward", AnalyticsHelpers.SessionNumber.ToString(CultureInfo.InvariantCulture),
            KR_PlayerInfo.instance?.playerLevel ?? -1, "none", isAdsShowed);
        AnalyticsHelpers.GA_SendOnAdsShowed(this, isAdsShowed);
    }

    [NonSerialized] private bool _closeAsked;

    protected override void Update()
    {
        // The result panel closes with Escape (Return presses its default button); it counts as a pop-up until
        // then, so the hub's quit question does not take the same key (the panel goes after every component has
        // seen the frame's keys).
        if (!IsResultShown || FindObjectOfType<LocalAdvertScreen>() != null)
            return;
        if (Velkars.Engine.Input.Input.GetKeyDown(Velkars.Engine.Input.KeyCode.Escape) && Velkars.Engine.UI.Events.ModalScope.KeysReach(GameObject))
            _closeAsked = true;
    }

    protected override void LateUpdate()
    {
        if (!_closeAsked)
            return;
        _closeAsked = false;
        OnClickClose();
    }
}
