using Velkars.Engine.Core;
using Velkars.Engine.Platform;

namespace Velkars.Services.Social;

/// <summary>
/// The desktop's stand-in for the social sign-in SDK: signing in succeeds at once with a local account id, kept
/// in the device preferences like the SDK keeps its session. It says in the log that it is local.
/// </summary>
public sealed class LocalFacebookSdk : IFacebookSdk
{
    public const string SignedInKey = "LocalSocialSignIn";

    /// <summary>The answer the next sign-in gives (tests: a cancelled or failed sign-in).</summary>
    public FacebookLoginResult NextResult = new();

    public bool IsInitialized { get; private set; }

    public void Init(Action onInitComplete)
    {
        IsInitialized = true;
        Log.Info("Social sign-in: local stand-in (no network account is contacted)");
        onInitComplete();
    }

    public void ActivateApp() { }

    public bool IsLoggedIn => PlayerPrefs.GetInt(SignedInKey, 0) == 1;

    public void LogInWithReadPermissions(IEnumerable<string> permissions, Action<FacebookLoginResult> callback)
    {
        FacebookLoginResult result = NextResult;
        NextResult = new FacebookLoginResult();
        if (!result.Cancelled && string.IsNullOrEmpty(result.Error))
        {
            PlayerPrefs.SetInt(SignedInKey, 1);
            PlayerPrefs.Save();
        }
        callback(result);
    }

    public void LogOut()
    {
        PlayerPrefs.SetInt(SignedInKey, 0);
        PlayerPrefs.Save();
    }

    public string? AccessTokenUserId
    {
        get
        {
            if (!IsLoggedIn) return null;
            string device = SystemInfo.DeviceUniqueIdentifier;
            return "local-" + (device.Length > 8 ? device[..8] : device);
        }
    }
}
