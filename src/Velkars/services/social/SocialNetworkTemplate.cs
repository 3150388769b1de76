using Velkars.Engine.Content;
using Velkars.Engine.Core;

namespace Velkars.Services.Social;

/// <summary>
/// The hub's template: the hub and, under it in order of precedence, the browser networks, the mobile stand-in
/// and the offline stand-in. Where no page answers the probes and the build is not mobile, the offline one wins.
/// </summary>
public static class SocialNetworkTemplate
{
    public static void Register() => Templates.Register(SocialNetwork.TemplateName, Build);

    public static GameObject Build()
    {
        var hub = new GameObject(SocialNetwork.TemplateName);
        hub.AddComponent<SocialNetwork>();
        Child<VKontakteAPI>(hub, "VKontakteAPI");
        Child<MMAPI>(hub, "MMAPI");
        Child<FacebookJSAPI>(hub, "FacebookJSAPI");
        Child<OdnoklassnikiAPI>(hub, "OdnoklassnikiAPI");
        Child<MobileAPI>(hub, "MobileAPI");
        Child<OfflineAPI>(hub, "OfflineAPI");
        return hub;
    }

    private static void Child<T>(GameObject hub, string name) where T : SocialAPI
    {
        var go = new GameObject(name);
        go.Transform.SetParent(hub.Transform, false);
        go.AddComponent<T>();
    }

    /// <summary>Forgets the run's social layer: hub, users, page, pending page requests, sign-in and share sheet (tests).</summary>
    public static void ForgetRun()
    {
        FacebookSocial.Forget();
        AndroidShare.Sheet = new DataFolderShareSheet();
        Velkars.Engine.Rendering.ScreenGrab.Forget();
        SocialNetwork.Forget();
        JSHelper.Page = null;
        VKontakteAPI.ForgetRequests();
        MMAPI.ForgetRequests();
        FacebookJSAPI.ForgetRequests();
        OdnoklassnikiAPI.ForgetRequests();
    }
}
