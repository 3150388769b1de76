using Velkars.Shared.App;
using Velkars.Shared.App.Config;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Store;
using Velkars.Sync.Clock;
using Velkars.Sync.Network;

namespace Velkars.Progression;

/// <summary>What the daily-reward screens read of the running game: its services, the clock and whether claims can go out.</summary>
public static class DailyRewardsServices
{
    /// <summary>The root container's <typeparamref name="T"/>, or none while it is not there (a scene started alone).</summary>
    public static T? Find<T>() where T : class
    {
        Container container = ContainerHolder.Container;
        bool ignore = container.IgnoreResolveErrors;
        container.IgnoreResolveErrors = true;
        try
        {
            return container.IsRegistred<T>() ? container.Resolve<T>() : null;
        }
        catch (Exception e) when (e is NullReferenceException or InvalidOperationException)
        {
            return null;   // a module asked for before the player state exists
        }
        finally
        {
            container.IgnoreResolveErrors = ignore;
        }
    }

    public static Definitions? Definitions => Find<Definitions>() ?? DefinitionsContainer.instance?.data;

    public static VelkarsCompositeDailyRewardsModule? Module => Find<VelkarsCompositeDailyRewardsModule>();

    /// <summary>The normal track's state, or none without a player state.</summary>
    public static VelkarsDailyRewardsModule? Track(string key) => Module?.GetTrack(key);

    public static PremiumSubscription? Premium => Find<PremiumSubscription>();

    /// <summary>The game clock (server time of the last reply plus real time since), else the device's.</summary>
    public static DateTime Now
    {
        get
        {
            SharedTime? time = Find<SharedTime>();
            return time != null && Velkars.Engine.Core.EngineObject.IsValid(time) ? time.Now : DateTime.UtcNow;
        }
    }

    /// <summary>
    /// Whether claims must wait for the network: the game keeps its player state on the backend and cannot reach
    /// it. Device-only play keeps the state on the device, so its claims never wait.
    /// </summary>
    public static bool IsOffline
    {
        get
        {
            Config? config = Find<Config>();
            if (config == null || config.UseLocalState)
                return false;
            NetworkState? network = Find<NetworkState>();
            return network != null && Velkars.Engine.Core.EngineObject.IsValid(network) && network.OfflineMode;
        }
    }

    /// <summary>The day of track <paramref name="key"/> that can be claimed now (0: none, also without a player state).</summary>
    public static int Refresh(string key) =>
        Velkars.Sync.Commands.SharedLogicCommand.CommandProcessor == null ? 0 : Velkars.Sync.Commands.SharedLogicCommand.VelkarsCompositeDailyRewardsModule.Refresh(key);

    /// <summary>Claims the day of track <paramref name="key"/>; true when the claim paid.</summary>
    public static bool Claim(string key) =>
        Velkars.Sync.Commands.SharedLogicCommand.CommandProcessor != null
        && Velkars.Sync.Commands.SharedLogicCommand.VelkarsCompositeDailyRewardsModule.ClaimRewards(key, false) != null;

    /// <summary>The first row of <paramref name="rows"/> whose id reads as <paramref name="day"/>.</summary>
    public static VelkarsDailyRewardDef? RowOf(IEnumerable<VelkarsDailyRewardDef>? rows, int day) =>
        rows?.FirstOrDefault(r => int.TryParse(r.Id, System.Globalization.NumberStyles.Integer,
            System.Globalization.CultureInfo.InvariantCulture, out int id) && id == day);

    /// <summary>The wait for the next day as a countdown ("23:59:59", "4:45"); whole days count as hours.</summary>
    public static string Countdown(TimeSpan left) => Velkars.Shared.App.FormatTime.Countdown(left);
}
