using System.Globalization;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Engine.Rendering;
using Velkars.Menu;

namespace Velkars.Services.Social;

/// <summary>Where a shared picture goes: the phone's share sheet, or on the desktop a file in the data folder.</summary>
public interface IShareSheet
{
    /// <summary>Hands the JPEG over; returns where it went (a file path on the desktop), or null when it could not.</summary>
    string? Share(string title, byte[] jpeg);

    /// <summary>Why the last share failed, for the player ("" when it did not).</summary>
    string LastError { get; }
}

/// <summary>The menu's share button: grabs the next frame and shares it; the menu then says where it went.</summary>
public class SocialNetworkShare : Behaviour
{
    public const string SharedTextKey = "SHARE_SAVED";
    public const string FailedTextKey = "SHARE_FAILED";

    public static void GrabScreenshotAndShare(string title)
    {
        Log.Info("Grap Screenshot and Share");
        ScreenGrab.Request(frame => AndroidShare.Share(title, frame, 100));
    }

    public void Share() => GrabScreenshotAndShare("Title");

    protected override void OnEnable()
    {
        AndroidShare.Shared += Notice;
        AndroidShare.ShareFailed += Failure;
    }

    protected override void OnDisable()
    {
        AndroidShare.Shared -= Notice;
        AndroidShare.ShareFailed -= Failure;
    }

    private static void Failure(string why) =>
        FindObjectOfType<MainMenuUiMessageBox>()?.ShowMessageBox(MenuTexts.Get("SHARE"),
            string.Format(CultureInfo.InvariantCulture, MenuTexts.Get(FailedTextKey), why), MainMenuUiMessageBoxType.Message, null, null, false);

    private static void Notice(string where) =>
        FindObjectOfType<MainMenuUiMessageBox>()?.ShowMessageBox(MenuTexts.Get("SHARE"),
            string.Format(CultureInfo.InvariantCulture, MenuTexts.Get(SharedTextKey), where), MainMenuUiMessageBoxType.Message, null, null, false);
}

/// <summary>A social network's group page.</summary>
[Serializable]
public class SocialNetworkGroup
{
    public string SocialNetworkName = "vk";
    public string GroupUrl = "https://vk.com/velkars";
}

/// <summary>The menu's outward links: the networks' group pages and the rating page.</summary>
public class SocialNetworkBehaviour : Behaviour
{
    public List<SocialNetworkGroup> SocialNetworks = new();
    public string RateUsURL = "";

    public void OpenSocialNetworkGroup(string name)
    {
        foreach (SocialNetworkGroup group in SocialNetworks)
            if (group.SocialNetworkName == name)
                Application.OpenURL(group.GroupUrl);
    }

    public void OpenRateUS() => Application.OpenURL(RateUsURL);

    public static void OpenSocialStatic(string name) => FindObjectOfType<SocialNetworkBehaviour>()?.OpenSocialNetworkGroup(name);
}

/// <summary>Opens the makers' page on the social network.</summary>
public class SocialNetworkButton : Behaviour
{
    public const string MakersPage = "https://www.facebook.com/velkarsgame";

    public void GotoSocialNetwork() => Application.OpenURL(MakersPage);
}
