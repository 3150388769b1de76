using Velkars.Shared.App;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Sync.Commands;
using SharedLogicCommand = Velkars.Sync.Commands.SharedLogicCommand;
using Velkars.Sync.Prefs;

namespace Velkars.Battle.Raid;

/// <summary>Where a raid's progress lives between battles: the raid module's level and hit points, and the stored stages.</summary>
public interface IRaidProgress
{
    /// <summary>The raid level (0 when no raid is in progress).</summary>
    int RaidLevel { get; }
    /// <summary>The headquarters' saved hit points, when a raid is in progress.</summary>
    float? RaidStabHp { get; }
    /// <summary>A new raid state was built: its hit points (and level 0 and the start time when not yet set).</summary>
    void SaveShortState(float hp);
    void SaveStabHp(float hp);
    /// <summary>The headquarters was destroyed: the level rises by one.</summary>
    void OnStabDestroyed();
    /// <summary>The stored stages (JSON), or none.</summary>
    string? LoadState();
    void SaveState(string json);
}

/// <summary>
/// The raid progress of the player's profile: the shared logic's <see cref="HQRaidModule"/> (changed through its
/// commands) and the profile preference "raidState". Without a running shared logic (a test scene started on its
/// own) it keeps the progress in memory for the run.
/// </summary>
public sealed class ProfileRaidProgress : IRaidProgress
{
    public const string RaidStateKey = "raidState";

    private readonly MemoryRaidProgress _fallback = new();

    private static bool Running
    {
        get
        {
            var root = ContainerHolder.Container;
            return root.IsRegistred<ISharedLogic>() && root.Resolve<ISharedLogic>() != null && root.IsRegistred<CommandProcessor>();
        }
    }

    private static HQRaidModule? Module => Running ? ContainerHolder.Container.Resolve<HQRaidModule>() : null;

    public int RaidLevel => Module is { } m ? m.raidLevel : _fallback.RaidLevel;

    public float? RaidStabHp => Module is { } m ? m.raidStabHp : _fallback.RaidStabHp;

    public void SaveShortState(float hp)
    {
        if (Running) SharedLogicCommand.HQRaidModule.SaveShortState(hp);
        else _fallback.SaveShortState(hp);
    }

    public void SaveStabHp(float hp)
    {
        if (Running) SharedLogicCommand.HQRaidModule.SaveStabHp(hp);
        else _fallback.SaveStabHp(hp);
    }

    public void OnStabDestroyed()
    {
        if (Running) SharedLogicCommand.HQRaidModule.OnStabDestroyed();
        else _fallback.OnStabDestroyed();
    }

    public string? LoadState()
    {
        if (!Running)
            return _fallback.LoadState();
        return PlayerPrefsProxy.HasKey(RaidStateKey) ? PlayerPrefsProxy.GetString(RaidStateKey, null) : null;
    }

    public void SaveState(string json)
    {
        if (Running) PlayerPrefsProxy.SetString(RaidStateKey, json);
        else _fallback.SaveState(json);
    }
}
