/*
 * Fills one row of a ranking from ready-made strings and switches its stripe; labels that are not
 * assigned are skipped, so layouts may leave some out.
 */
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.UI;

namespace Velkars.Progression;

/// <summary>One rank row: place, score, name and (in the global top) the league, on a zebra stripe.</summary>
public class LeaguePlayerWidget : Behaviour
{
    public Text? _place;
    public Text? _score;
    public Text? _name;
    public Text? _leagueTitle;
    public Image? _highlighter;

    public void Initialize(string place, string score, string name, string leagueTitle)
    {
        if (_place != null) _place.Value = place;
        if (_score != null) _score.Value = score;
        if (_name != null) TermLabel.Plain(_name, name);
        if (_leagueTitle != null)
        {
            // An empty league title hides the label's whole object, which suits lists that show no
            // league.
            _leagueTitle.GameObject.SetActive(!string.IsNullOrEmpty(leagueTitle));
            _leagueTitle.Value = leagueTitle;
        }
    }

    public void SetHighlighterActivity(bool activate)
    {
        // Without an assigned stripe, the image on the row's own object is used and remembered.
        _highlighter ??= GetComponent<Image>();
        if (_highlighter != null && _highlighter.Enabled != activate)
            _highlighter.Enabled = activate;
    }
}
