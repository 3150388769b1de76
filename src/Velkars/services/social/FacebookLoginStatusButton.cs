/*
 * Reuses the sign-in button's subscription and click but replaces its reactions: both events only
 * rewrite the upper-case label, so the base's reward step does not run.
 */
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Menu;

namespace Velkars.Services.Social;

/// <summary>A sign-in toggle that only shows the state in upper case; it pays no reward.</summary>
public class FacebookLoginStatusButton : FaceBookLoginButton
{
    protected override void SetUp()
    {
        Initialize();
        SubscribeToSocail();
        ShowInfoFroUser();
        RefreshStatus();
        // Looked up only after the inherited steps, so they skip a text that was not assigned
        // beforehand; WriteKey then sets its label.
        _rewardCountText ??= GetComponentInChildren<Text>();
        WriteKey(FacebookSocial.IsLoggedIn);
        _btn?.OnClick.AddListener(SwitchLogin);
    }

    /// <summary>
    /// Adds no click listener, unlike the base, because SetUp adds SwitchLogin itself; with two,
    /// one click would toggle twice.
    /// </summary>
    protected override void Initialize()
    {
        _btn = GetComponent<Button>();
        FillDependencies();
    }

    private void WriteKey(bool signedIn)
    {
        if (_rewardCountText != null) _rewardCountText.Value = MenuTexts.Get(signedIn ? "FB_LogOut" : "FB_SignIn").ToUpperInvariant();
    }

    protected override void OnLogin(FacebookLoginResult result) => WriteKey(true);
    protected override void OnLogout() => WriteKey(false);
}
