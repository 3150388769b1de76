using System.Collections;
using System.Globalization;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.UI;
using Velkars.Vehicles.Respawn;
using Velkars.Links;

namespace Velkars.Battle.Rounds;

/// <summary>
/// The results after a round: the standings, the player's place and what it paid, and the time to the next round.
/// While it is open the game's sound is at half volume.
/// </summary>
public class CompetitionResultsScreen : Behaviour
{
    public const string CompetitionRewardKey = "COMPETITION_";

    [Dependency] private ILocalization? _localization = null;
    [Dependency] private Competition? _competition = null;

    public Text? _nextRoundTimer;
    /// <summary>The player's place line, when the look has one.</summary>
    public Text? _placeText;
    /// <summary>What the place paid, when the look has it.</summary>
    public Text? _rewardText;
    /// <summary>The button that leaves the battle, when the look has one.</summary>
    public Velkars.Engine.UI.Controls.Button? _leaveButton;

    [NonSerialized] private float _defaultAudioSettings = 1f;
    [NonSerialized] private bool _volumeLowered;
    [NonSerialized] private Routine? _timer;

    /// <summary>The place reward this showing paid, or none.</summary>
    public IBattleReward? PlaceReward { get; private set; }

    /// <summary>The place this showing found (1-based; 0 when the local player is not in the room).</summary>
    public int Place { get; private set; }

    protected override void Awake()
    {
        ContainerHolder.Container.BuildUp(this);
        _leaveButton?.OnClick.AddListener(LeaveBattle);
    }

    protected override void OnEnable()
    {
        _timer = StartRoutine(NextRoundTimer());
        _defaultAudioSettings = AudioListener.Volume;
        AudioListener.Volume = _defaultAudioSettings / 2f;
        _volumeLowered = true;
        GrantPlace();
    }

    protected override void OnDisable()
    {
        StopRoutine(_timer);
        RestoreVolume();
    }

    protected override void OnDestroy() => RestoreVolume();

    private void RestoreVolume()
    {
        if (!_volumeLowered)
            return;
        _volumeLowered = false;
        AudioListener.Volume = _defaultAudioSettings;
    }

    private IEnumerator NextRoundTimer()
    {
        while (true)
        {
            if (_nextRoundTimer != null && _competition != null)
            {
                var left = _competition.ResultsRemainTime;
                _nextRoundTimer.Value = Text("competition_next_round", CompetitionRoundTimer.Format(left < TimeSpan.Zero ? TimeSpan.Zero : left));
            }
            yield return new WaitForSecondsRealtime(1f);
        }
    }

    /// <summary>The local player's place and, for a round score of at least 1, the reward "COMPETITION_" + place.</summary>
    private void GrantPlace()
    {
        PlaceReward = null;
        var client = _competition?.Client;
        var local = client?.LocalPlayer;
        if (local == null || !client!.InRoom)
            return;
        Place = CompetitionsUsers.GetPlayerPositionOneBased(local, client.PlayerList);
        if (_placeText != null)
            _placeText.Value = Text("competition_place", Place);
        int score = local.GetProperty(CustomProperties.CURRENT_ROUND_SCORE, 0);
        if (score >= 1 && Place > 0)
        {
            IBattleRewards rewards = BattleRewards.Current;
            PlaceReward = rewards.AddRewardFromSL_ByID(CompetitionRewardKey + Place, "", false, false);
            // The line shows what was paid (the returned copy leaves the premium doubling out of the soft amount).
            if (PlaceReward != null && rewards.LastTracked is { } paid)
                PlaceReward = paid;
            Log.Info("Position in compitition: " + Place);
        }
        if (_rewardText != null)
            _rewardText.Value = PlaceReward is { } reward ? RewardLine(reward) : Text("competition_no_reward");
    }

    private static string RewardLine(IBattleReward reward)
    {
        var parts = new List<string>();
        int soft = reward.GetRewardValue(CurrencyType.SOFT), hard = reward.GetRewardValue(CurrencyType.HARD), xp = reward.GetRewardValue(CurrencyType.EXPIRIENCE);
        if (soft > 0) parts.Add("+" + soft.ToString(CultureInfo.InvariantCulture) + " <color=#ffd24a>CREDITS</color>");
        if (hard > 0) parts.Add("+" + hard.ToString(CultureInfo.InvariantCulture) + " <color=#7fd8ff>GOLD</color>");
        if (xp > 0) parts.Add("+" + xp.ToString(CultureInfo.InvariantCulture) + " <color=#9cff9c>XP</color>");
        return string.Join("   ", parts);
    }

    private string Text(string key, params object[] args) =>
        _localization != null ? _localization.Format(key, args) : string.Format(CultureInfo.InvariantCulture, "{0}", args.Length > 0 ? args[0] : "");

    /// <summary>Leaves the battle: through the exit confirmation when the scene has one, else at once.</summary>
    public void LeaveBattle()
    {
        if (ExitConfirmation != null)
            ExitConfirmation();
        else
            BattleExit.Leave();
    }

    /// <summary>Opens the scene's exit confirmation, when the menu has installed one.</summary>
    private static readonly WorldLocal<Action?> ExitConfirmationSlot = new(static () => default!, heldByHost: true);
    public static Action? ExitConfirmation { get => ExitConfirmationSlot.Value; set => ExitConfirmationSlot.Value = value; }
}
