using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Menu;
using Velkars.UI;

namespace Velkars.Services.Social;

/// <summary>
/// The social parts of the main menu: the sign-in button with its one-time reward in the FREE GOLD place during
/// the first sessions, and the header's SHARE button, which saves the screen as a JPEG and says where.
/// </summary>
public static class SocialMenu
{
    /// <summary>The share button's left edge in the header, after the panel caption and before the event button.</summary>
    public const float ShareButtonLeft = 622;
    public static readonly Vector2 ShareButtonSize = new(92, 60);

    public static void Build(MainMenuUiMainPanelBehaviour hub, RectTransform header)
    {
        FacebookSocial.Ensure();
        SocialNetwork.TestInstance();   // the hub settles on the network this run has (offline on the desktop)
        BuildSignIn(hub);
        BuildShare(header);
    }

    private static void BuildSignIn(MainMenuUiMainPanelBehaviour hub)
    {
        Button? freeGold = hub.GetComponentInChildren<MainMenuUiPlayerPanelBehaviour>(true)?.FreeGoldButton;
        if (freeGold == null) return;
        var place = (RectTransform)freeGold.Transform;
        Transform parent = place.Parent!;
        var signIn = MenuLook.Button(parent, "SocialSignInButton", MenuTexts.Get("FB_SignIn"), place.AnchoredPosition, place.SizeDelta,
            MenuButtonStyle.Primary, 24);
        var status = signIn.Transform.Find("Text")!.GetComponent<Text>()!;
        status.RectTransform.OffsetMax = new Vector2(-70, 0);
        var reward = MenuLook.Label(signIn.Transform, "Reward", new Vector2(place.SizeDelta.X / 2 - 44, 0), new Vector2(80, 44), "", 26,
            MenuLook.InkDark, TextAnchor.MiddleRight, bold: true);
        var login = signIn.GameObject.AddComponent<FaceBookLoginButton>();
        login._status = status;
        login._rewardCountText = reward;

        freeGold.GameObject.AddComponent<UIItemElement>()._id = 1;
        signIn.GameObject.AddComponent<UIItemElement>()._id = 0;
        var switcher = new GameObject("SocialWidgetSwitcher");
        switcher.Transform.SetParent(parent, false);
        var items = switcher.AddComponent<FacebookWidgetItemSwitcher>();
        items._uiItemElements.Add(signIn.GetComponent<UIItemElement>()!);
        items._uiItemElements.Add(freeGold.GetComponent<UIItemElement>()!);
    }

    private static void BuildShare(RectTransform header)
    {
        var share = MenuLook.Button(header, "ShareButton", MenuTexts.Get("SHARE"), Vector2.Zero, ShareButtonSize, MenuButtonStyle.Secondary, 22);
        MenuLook.Pin((RectTransform)share.Transform, new Vector2(0, 0.5f), new Vector2(ShareButtonLeft, 0));
        var label = share.Transform.Find("Text")!.GetComponent<Text>()!;
        label.ResizeTextForBestFit = true;
        label.ResizeTextMinSize = 12;
        label.ResizeTextMaxSize = 22;
        var sharing = share.GameObject.AddComponent<SocialNetworkShare>();
        share.OnClick.AddListener(sharing.Share);
    }

    /// <summary>The share button's centre from the screen's centre at a screen aspect (reference units).</summary>
    public static Vector2 ShareButtonCentreAt(float aspect)
    {
        float width = ScreenParts.Reference.Y * aspect;
        return new Vector2(-width / 2 + ShareButtonLeft + ShareButtonSize.X / 2, ScreenParts.Reference.Y / 2 - MenuLook.HeaderHeight / 2);
    }
}
