using System.Numerics;
using Velkars.Common;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Scenes;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Layout;
using Velkars.Menu;
using Velkars.Progression;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.App;
using Velkars.Store;
using Velkars.Sync.Commands;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Debug.Samples.DailyRewards;

/// <summary>
/// "DailyRewardsExample": the generic seven-day screen over the sample game, with the sample's clock. The screen
/// is a pop-up of the notification queue that closes itself after a claim; the bar under it moves the clock a day
/// on ("+1 day", which also brings the screen back) or opens the screen again. The run must start in this scene:
/// its start-up installs the sample's container before the scene exists.
/// </summary>
public static class DailyRewardsExampleScene
{
    public const string Name = Initializer.SceneName;

    public static readonly Vector2 CardSize = new(180, 230);
    public static readonly Vector2 ClaimButton = new(-330, -330), DoubleButton = new(0, -330), ResetButton = new(330, -330);
    public static readonly Vector2 DayButton = new(-120, -470), OpenButton = new(120, -470);
    public static readonly Vector2 StatusLine = new(0, 470);
    /// <summary>Where day n's card stands (from the screen's centre).</summary>
    public static Vector2 CardCentre(int day, int days = 7) => new((day - (days + 1) / 2f) * (CardSize.X + Spacing), RowY);

    private const float Spacing = 26, RowY = 60;
    private const int ControlsOrder = 100;

    public static readonly Color AvailableColor = new(0.9f, 0.52f, 0.12f, 0.6f);
    public static readonly Color ClaimedColor = new(0.2f, 0.42f, 0.3f, 0.95f);
    public static readonly Color CardFace = new(0.1f, 0.13f, 0.2f, 1f);

    public static void Register()
    {
        ApplicationStart.Register(Initializer.Init);
        Velkars.Services.AnalyticsSdkIntegration.ScenesWithout.Add(Name);
        SceneManager.Register(Name, _ => Build());
        Templates.Register(Gui.ScreensPath + nameof(UiDailyRewards), BuildScreen);
    }

    private static void Build()
    {
        RectTransform root = SampleScreen.Canvas(Name + " Canvas");
        if (!Initializer.InitCompleted)
        {
            SampleScreen.NotStarted(root, Name);
            return;
        }

        // The scene's services, made through the container's scene singletons; the texts are the game's shipped ones.
        Container container = ContainerHolder.Container;
        if (!container.IsRegistred<List<LocalizationDef>>())
            container.RegisterInstance(LocalizationTable.Shipped);
        container.Resolve<UpdateProvider>();
        container.Resolve<CommandProcessor>();
        container.Resolve<DailyRewardsExampleGame>();
        SharedTimeHack clock = container.Resolve<SharedTimeHack>()!;
        NotificationGui notifications = container.Resolve<NotificationGui>()!;
        BuildVisualizer(root);

        UiDailyRewards? Show()
        {
            if (notifications.GetQueued<UiDailyRewards>().Length > 0)
                return null;
            return notifications.Show<UiDailyRewards>();
        }
        Show();
        var refresh = new GameObject(nameof(TimedRefreshController)).AddComponent<TimedRefreshController>();
        refresh._time = clock;

        // The sample's controls stay above the pop-up and its dimming background, so a tester can jump days with
        // the screen open.
        RectTransform controls = SampleScreen.Canvas(Name + " Controls", ControlsOrder, backdrop: false);
        MenuLook.Label(controls, "Status", StatusLine, new Vector2(1400, 60), "", 30, MenuLook.InkDim).GameObject.AddComponent<DailyRewardsExampleStatus>()._clock = clock;
        var day = MenuLook.Button(controls, "AdvanceDay", "+1 day", DayButton, new Vector2(200, 70), MenuButtonStyle.Secondary, 28);
        day.OnClick.AddListener(() => Show());   // back on screen first, so that the jump redraws it
        day.OnClick.AddListener(clock.HackADay);
        var open = MenuLook.Button(controls, "Open", "Open", OpenButton, new Vector2(200, 70), MenuButtonStyle.Secondary, 28);
        open.OnClick.AddListener(() => Show());
    }

    /// <summary>The reward visualiser with the sample's one card preset, "daily_reward".</summary>
    private static void BuildVisualizer(RectTransform root)
    {
        var presets = RectTransform.Create(nameof(ChestsRewardVisualizer), root, Vector2.Zero, Vector2.Zero);
        presets.GameObject.SetActive(false);
        BuildCard(presets);
        presets.GameObject.AddComponent<ChestsRewardVisualizer>();
        presets.GameObject.SetActive(true);
    }

    private static DailyRewardDrawerExample BuildCard(RectTransform parent)
    {
        var card = RectTransform.Create(ChestsRewardVisualizer.DailyRewardStyle, parent, Vector2.Zero, CardSize);
        Image face = ScreenParts.Child<Image>(card, "Face", Vector2.Zero, CardSize);
        face.Sprite = MenuLook.Rounded;
        face.Type = ImageType.Sliced;
        face.Color = CardFace;
        Image background = ScreenParts.Child<Image>(card, "Background", Vector2.Zero, CardSize);
        background.Sprite = MenuLook.Rounded;
        background.Type = ImageType.Sliced;
        Image icon = ScreenParts.Child<Image>(card, "Icon", new Vector2(0, 30), new Vector2(100, 100));
        icon.PreserveAspect = true;
        var drawer = card.GameObject.AddComponent<DailyRewardDrawerExample>();
        drawer._imgBackground = background;
        drawer._icon = icon;
        drawer._name = MenuLook.Label(card, "Name", new Vector2(0, -48), new Vector2(CardSize.X - 10, 34), "", 24, MenuLook.Ink);
        drawer._amount = MenuLook.Label(card, "Amount", new Vector2(0, -84), new Vector2(CardSize.X - 10, 38), "", 30, MenuLook.Ink, bold: true);
        drawer._txtDay = MenuLook.Label(card, "Day", new Vector2(0, CardSize.Y / 2 + 26), new Vector2(CardSize.X, 40), "", 28, MenuLook.Ink, bold: true);
        drawer._softIcon = SpriteIcons.Make("currency_soft", SpriteIcons.Shape.Coin, new Color(1f, 0.8f, 0.25f), false);
        drawer._hardIcon = SpriteIcons.Make("currency_hard", SpriteIcons.Shape.Gem, new Color(0.4f, 0.88f, 1f), false);
        drawer._availableColor = AvailableColor;
        drawer._claimedColor = ClaimedColor;
        return drawer;
    }

    /// <summary>The screen's template: the row of day cards and its three buttons.</summary>
    private static GameObject BuildScreen()
    {
        var rt = RectTransform.Create(nameof(UiDailyRewards), null, Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(rt);
        MenuLook.Panel(rt, "Window", new Vector2(0, 40), new Vector2(1600, 820));
        MenuLook.Label(rt, "Title", new Vector2(0, 380), new Vector2(900, 70), MenuTexts.Get("DAILY REWARDS"), 46, MenuLook.Accent, bold: true);
        var row = RectTransform.Create("Days", rt, new Vector2(0, RowY), new Vector2(1500, CardSize.Y + 100));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = Spacing;
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        var screen = rt.GameObject.AddComponent<UiDailyRewards>();
        screen._dailyRewardContainer = row;
        MenuLook.Button(rt, "Claim", MenuTexts.Get("CLAIM"), ClaimButton, new Vector2(280, 86), MenuButtonStyle.Primary, 34).OnClick.AddListener(screen.OnClaimClick);
        MenuLook.Button(rt, "Double", "x2", DoubleButton, new Vector2(280, 86), MenuButtonStyle.Secondary, 34).OnClick.AddListener(screen.OnDoubleRewardClick);
        MenuLook.Button(rt, "Reset", "Reset", ResetButton, new Vector2(280, 86), MenuButtonStyle.Quiet, 34).OnClick.AddListener(screen.OnResetClick);
        return rt.GameObject;
    }
}
