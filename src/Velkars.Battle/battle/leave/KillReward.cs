using Velkars.Engine.Core;
using Velkars.Shared.Records;
using Velkars.Vehicles;

namespace Velkars.Battle.Leave;

/// <summary>
/// Sits on every enemy that pays a reward when the local player destroys it offline. At start its reward id is
/// prefixed with the scene's battle kind (a survival kill pays "KR_SURVIVAL_Kill"); the first
/// <see cref="AddReward"/> hands the kill to the local vehicle, later calls do nothing.
/// </summary>
public class KillReward : Behaviour
{
    public const string DefaultRewardName = "Kill";

    public string _rewardName = DefaultRewardName;
    /// <summary>The currencies the kill grants (empty: the kill pays nothing).</summary>
    public List<CurrencyType> _rewards = new();
    [NonSerialized] public bool _rewardGeted;

    public string rewardName => _rewardName;
    public List<CurrencyType> GetRewardCosts() => _rewards;

    protected override void Start()
    {
        var mode = GameMode.instance;
        if (!IsValid(mode))
        {
            Log.Error("KillReward: there is no game mode, the reward keeps the name " + _rewardName);
            return;
        }
        _rewardName = mode!.DefaulMode + "_" + _rewardName;
    }

    /// <summary>The local player's pilot in the battle's game mode; none without either (or when they are gone).</summary>
    public static Player? LocalPilot() =>
        IsValid(GameMode.instance) && IsValid(GameMode.instance!.GlobalPlayer) ? GameMode.instance.GlobalPlayer : null;

    /// <summary>The kill of this object (<paramref name="sender"/>) by <paramref name="weaponName"/>, once.</summary>
    public void AddReward(string weaponName, GameObject? sender, string distance)
    {
        if (_rewardGeted)
            return;
        _rewardGeted = true;
        if (LocalPilot() is { } pilot && IsValid(pilot.Vehicle))
            pilot.Vehicle!.OfflineKill(_rewardName, _rewards, weaponName, sender, distance);
    }
}
