using System.Globalization;
using Velkars.UI;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Store;
using Velkars.Sync.Configuration;
using Velkars.Sync.Network;

namespace Velkars.Progression;

/// <summary>
/// The experience bar: the share of the current level already flown, with the experience the player has and the
/// threshold of the next level (at the last level, its own). Refreshed when made and every time it is enabled.
/// </summary>
public class PlayerExpSlider : Behaviour
{
    public Slider? slider;
    public Text? _nextExp;
    public Text? _lastExp;
    [NonSerialized] private CurrencyBehaviour? currencyBehaviour;
    [NonSerialized] private Currency? currency;

    protected override void Awake()
    {
        slider ??= GetComponent<Slider>();
        Refresh();
    }

    protected override void OnEnable() => Refresh();

    private void Refresh()
    {
        currencyBehaviour = CurrencyBehaviour.instance ?? FindObjectOfType<CurrencyBehaviour>();
        currency = currencyBehaviour?.GetCurency(CurrencyType.EXPIRIENCE);
        UpdateSlider();
        ShowExperience();
    }

    public void UpdateSlider()
    {
        if (slider != null && KR_PlayerInfo.instance is { } info)
            slider.Value = info.GetNormalizedLevelUpProgress();
    }

    public void ShowExperience()
    {
        if (KR_PlayerInfo.instance is not { } info)
            return;
        int experience = currency?.Value ?? info.Experience;
        int level = info.RecalculateLevel(experience);
        int next = info.GetNextLevel(level);
        if (_nextExp != null)
            _nextExp.Value = info.GetRankExpiriences(next).ToString(CultureInfo.InvariantCulture);
        if (_lastExp != null)
            _lastExp.Value = experience.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The player's id and the build label, for support requests.</summary>
public class PlayerInfoSerialNumbers : Behaviour
{
    public Text? googleIdText;
    public Text? buildNumberText;
    [Dependency] private RequestQueue? requestQueue = null;

    protected override void Awake() => ContainerHolder.Container.BuildUp(this);

    protected override void Start()
    {
        HVTesting.AssertNull(this, googleIdText);
        HVTesting.AssertNull(this, buildNumberText);
        ShowInfo();
    }

    public void ShowInfo()
    {
        Guid id = requestQueue?.PlayerId ?? Guid.Empty;
        if (googleIdText != null)
            googleIdText.Value = id.ToString("D");
        if (buildNumberText != null)
            buildNumberText.Value = BuildVersionHelper.GetBuildVersion();
    }
}
