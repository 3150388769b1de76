using Velkars.App;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;

namespace Velkars.Sync;

/// <summary>
/// Start-up task 7: loads or fetches the player profile and builds the shared logic. Until the profile start-up
/// exists it completes at once.
/// </summary>
public sealed class TaskInitUserProfile : Velkars.App.Task
{
    public override void Run() => Complete();
}

/// <summary>The persistent switch that allows command sync outside battles (always off for now: nothing syncs).</summary>
public class CommandProcessorSyncSwitcher : Behaviour
{
}

/// <summary>
/// Preferences that travel with the player profile. Until the profile's preference module exists they are kept
/// with the device preferences.
/// </summary>
public static class PlayerPrefsProxy
{
    public static bool HasKey(string key) => PlayerPrefs.HasKey(key);

    public static void SetInt(string key, int value)
    {
        PlayerPrefs.SetInt(key, value);
        PlayerPrefs.Save();
    }
}
