using System.Collections;
using Velkars.Engine.Core;
using Velkars.Shared.App;

namespace Velkars.Battle.Launcher;

/// <summary>One tip drawn at random from its terms (battles).</summary>
public class LoadingBattleHelp : LoadingHelpBase
{
    public string[] _localizationKeys = Array.Empty<string>();

    public override void ShowHelp() => ShowRandomTerm(_localizationKeys);
}

/// <summary>One tip drawn at random from the raid's loading terms.</summary>
public class LoadingRaidHelp : LoadingHelpBase
{
    public override void ShowHelp() => ShowRandomTerm(HQRaidMenuData.instance?.loadingHelpKeys);
}

/// <summary>The menu's tips: shuffled each time the panel is enabled, then shown one after another every few seconds; the last one stays.</summary>
public class LoadingMenuHelp : LoadingHelpBase
{
    public const string NoTipTerm = "...";

    public float _delayToShowTip = 3f;
    public List<string> _localizationKeys = new();

    private string? _currentKey;

    public string? CurrentKey
    {
        get => _currentKey;
        set
        {
            _currentKey = value;
            ShowHelp();
        }
    }

    protected override void OnEnable()
    {
        _localizationKeys.Shuffle();
        StartRoutine(ShowTips());
    }

    public override void ShowHelp() => ShowTerm(_currentKey ?? NoTipTerm);

    private IEnumerator ShowTips()
    {
        foreach (string key in _localizationKeys.ToList())
        {
            CurrentKey = key;
            yield return new WaitForSeconds(_delayToShowTip);
        }
    }
}
