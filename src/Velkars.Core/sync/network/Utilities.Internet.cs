using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Sync.Network;

namespace Velkars.Common;

// The internet question of the shared helpers lives beside the reachability checker it reads.
public static partial class Utilities
{
    /// <summary>
    /// True when the loaded scenes hold no network reachability checker, or when the one found reports the
    /// connection verified.
    /// </summary>
    public static bool IsinternetEnabled()
    {
        InternetReachabilityDI? checker = EngineObject.FindObjectOfType<InternetReachabilityDI>();
        return checker == null || checker.Status == InternetStatus.Verified;
    }
}
