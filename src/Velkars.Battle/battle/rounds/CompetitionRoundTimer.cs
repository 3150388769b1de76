using System.Collections;
using System.Globalization;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Shared.App;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Battle.Rounds;

/// <summary>The round's remaining time "mm:ss", refreshed every second; it blinks red in the last 5 s.</summary>
public class CompetitionRoundTimer : Behaviour
{
    /// <summary>Below this much time left the text blinks.</summary>
    public static readonly TimeSpan BlinkFrom = TimeSpan.FromSeconds(5);

    [Dependency] private Competition? _competition = null;

    public Text? _text;
    [NonSerialized] private Color _defaultColor;
    [NonSerialized] private Routine? _refresh;

    public Competition? Competition
    {
        get => _competition;
        set => _competition = value;
    }

    protected override void Awake()
    {
        if (ContainerHolder.Container.IsRegistred<Competition>())
            ContainerHolder.Container.BuildUp(this);
        if (_text != null)
            _defaultColor = _text.Color;
    }

    protected override void OnEnable() => _refresh = StartRoutine(Refresh());

    protected override void OnDisable() => StopRoutine(_refresh);

    protected override void Update()
    {
        if (_text != null && _competition != null)
            _text.Color = ColorAt(_competition.RoundRemainTime, _defaultColor);
    }

    /// <summary>The default colour with 5 s or more left; below, red and the default in turn every sixth of a second.</summary>
    public static Color ColorAt(TimeSpan remain, Color defaultColor)
    {
        if (remain >= BlinkFrom)
            return defaultColor;
        int k = (int)(remain.TotalSeconds * 6);
        return k % 2 == 1 ? defaultColor : new Color(1, 0, 0, 1);
    }

    /// <summary>"{0:D2}:{1:D2}" of the minutes and seconds components.</summary>
    public static string Format(TimeSpan span) =>
        string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", span.Minutes, span.Seconds);

    private IEnumerator Refresh()
    {
        while (true)
        {
            if (_text != null && _competition != null)
                _text.Value = Format(_competition.RoundRemainTime);
            yield return new WaitForSeconds(1f);
        }
    }
}
