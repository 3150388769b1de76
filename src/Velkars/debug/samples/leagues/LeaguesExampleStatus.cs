using System.Globalization;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Progression;
using Velkars.Shared.Records.Backend;

namespace Velkars.Debug.Samples.Leagues;

/// <summary>The status line of the leagues sample: the player, the place and score in the division, the last score sent.</summary>
public class LeaguesExampleStatus : Behaviour
{
    public const string StatusPrefix = "LeaguesExample: ";
    public const string Format = "{0}   division place {1}   score {2}   last Score +{3}";

    public UiLeagueScreen? _leagueScreen;
    public DebugToolbar? _toolbar;

    private LeaguePlayerInfo[]? _loggedRanks;

    protected override void Update()
    {
        if (GetComponent<Text>() is not { } text || !IsValid(_leagueScreen) || _leagueScreen.Client is not { } client)
            return;
        LeaguePlayerInfo? me = client.DivisionRanks?.FirstOrDefault(p => p.PlayerId == client.PlayerId);
        string shown = string.Format(CultureInfo.InvariantCulture, Format, client.PlayerName, client.DivisionRank,
            me?.Score ?? client.leaguePlayerInfo?.Score ?? 0, _toolbar?.LastScore ?? 0);
        if (text.Value != shown)
            text.Value = shown;
        // Each new division answer goes to the log too, so that a run can be followed there.
        if (client.DivisionRanks != null && !ReferenceEquals(client.DivisionRanks, _loggedRanks))
        {
            _loggedRanks = client.DivisionRanks;
            Log.Info(StatusPrefix + shown);
        }
    }
}
