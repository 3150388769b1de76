/*
 * Fills a text element with a number read from a StatisticTracker, either one named counter or the
 * kills-to-deaths ratio, as _type selects. Initialization reads the labels and, for the ratio,
 * lets RatioText do the arithmetic and pick the colour case. It does not subscribe to the labels,
 * so a later change shows only after another call.
 */
using System.Globalization;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.UI;

namespace Velkars.Progression;

/// <summary>One row value of the statistics screen: a counter, or the kills-to-deaths ratio coloured by its size.</summary>
public class StatisticField : Behaviour
{
    public static readonly Color Below = new(1f, 0f, 0f, 1f);
    public static readonly Color AtLeastOne = new(0f, 1f, 0f, 1f);

    public StatisticFieldType _type;
    public string _statisticTrackerParametr = "";
    public Text? _valueText;

    /// <summary>The ratio's text: kills over deaths in whole numbers (kills alone without deaths), at most 4 characters.</summary>
    public static string RatioText(int kills, int deaths, out bool belowOne)
    {
        // Division drops the fraction: 7 kills over 2 deaths gives 3, while 1 over 2 gives 0 and
        // counts as below one. The widening keeps int.MinValue / -1 from overflowing.
        long ratio = deaths != 0 ? (long)kills / deaths : kills;
        belowOne = ratio < 1;
        string text = ratio.ToString(CultureInfo.InvariantCulture);
        return text.Length > 4 ? text[..4] : text;
    }

    public void Initialization(StatisticTracker? tracker)
    {
        if (tracker == null)
            return;
        switch (_type)
        {
            case StatisticFieldType.KD:
            {
                // A missing label counts as 0 here, whereas the single-counter case throws.
                int kills = tracker.GetLabel(StatisticTracker.KILL_STAT)?.Value ?? 0;
                int deaths = tracker.GetLabel(StatisticTracker.DEATH_STAT)?.Value ?? 0;
                string text = RatioText(kills, deaths, out bool below);
                if (_valueText != null)
                {
                    _valueText.Value = text;
                    _valueText.Color = below ? Below : AtLeastOne;
                }
                break;
            }
            case StatisticFieldType.STANDART:
            {
                if (string.IsNullOrEmpty(_statisticTrackerParametr))
                    return;
                // Looked up before the text element is checked, so an unknown name throws even
                // without one.
                var label = tracker.GetLabel(_statisticTrackerParametr)
                    ?? throw new InvalidOperationException("stats is broken");
                if (_valueText != null)
                    _valueText.Value = label.Value.ToString(CultureInfo.InvariantCulture);
                break;
            }
        }
    }
}
