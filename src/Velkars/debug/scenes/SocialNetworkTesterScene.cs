using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Scenes;
using Velkars.Services.Social;
using Velkars.Store;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Debug.Scenes;

/// <summary>
/// "SocialNetworkTester": the social-network hub with its test screen and two sample goods; on the desktop the hub
/// settles on the offline network and its payment buttons report a cancellation.
/// </summary>
public static class SocialNetworkTesterScene
{
    public const string SceneName = "SocialNetworkTester";

    public static void Register() => SceneManager.Register(SceneName, Build);

    private static void Build(Scene scene)
    {
        var canvas = ScreenParts.MakeCanvas(SceneName, 0);
        ScreenParts.Backdrop(canvas.Transform, "Background", new Color(0.12f, 0.15f, 0.22f));
        var goods = new GameObject(nameof(GoodsDB)).AddComponent<GoodsDB>();
        goods.items.Add(new GoodsDBItemInfo { itemId = "gold_100", name = "100 gold", offlineItemInfo = new OfflineGoodsDBItemInfo { price = 75 } });
        goods.items.Add(new GoodsDBItemInfo { itemId = "premium_7", name = "Premium \"7 days\"", offlineItemInfo = new OfflineGoodsDBItemInfo { price = 149 } });
        if (!Templates.IsRegistered(SocialNetwork.TemplateName)) SocialNetworkTemplate.Register();
        SocialNetwork.TestInstance();
        new GameObject(nameof(SocialNetworkTesterGUI)).AddComponent<SocialNetworkTesterGUI>()._screen = SocialNetworkTesterGUI.Output.Status;
    }
}
