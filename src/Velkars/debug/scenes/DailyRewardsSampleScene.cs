/*
 * Runs a daily-rewards screen against an in-memory game whose clock moves only when a button
 * advances it. Build creates the game and a pop-up queue, shows the screen and hands it the game,
 * the days and the reward drawer. Each claim, reset or clock step raises Changed, upon which the
 * scene reloads the screens still alive in the queue. The clock label does not listen to that
 * event but reads the static Game every frame, so Game must point to the scene's current instance.
 * Register has to run first, because the pop-up is created from the template it stores.
 */
using System.Numerics;
using Velkars.Common;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Scenes;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Layout;
using Velkars.Menu;
using Velkars.Progression;
using Velkars.Shared.App;
using Velkars.Shared.Records.States;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Store;
using Velkars.UI;

namespace Velkars.Debug.Scenes;

/// <summary>
/// A week of rewards the sample keeps in memory, on a clock of its own: a day can be claimed 24 hours after the
/// last claim, and 48 hours after it the week starts again. The advert of the double claim is simulated.
/// </summary>
public class SampleDailyRewardsGame : IDailyRewardsConcreteGameInterface
{
    public readonly List<DailyRewardsDef> Days;
    /// <summary>
    /// A fixed start instead of the system time, so each run begins alike and the waiting times can
    /// be tested without waiting. Within this class only Advance moves it.
    /// </summary>
    public DateTime Now = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// The number of the day claimed last, 0 before the first claim. It keeps its old value when a
    /// week lapses, until the next claim overwrites it.
    /// </summary>
    public int Streak;
    /// <summary>
    /// The sample time of the last claim in ticks, read back as UTC. The value 0 means that nothing
    /// has been claimed, which makes day 1 available at once.
    /// </summary>
    public long LastClaim;
    /// <summary>
    /// Adds up the rewards handed out: a plain claim counts 1, one with the bonus 2. ResetRewards
    /// leaves this total alone.
    /// </summary>
    public int Claims;
    /// <summary>What the simulated advert answers.</summary>
    public bool AdvertWatched = true;

    /// <summary>
    /// Starts with an empty handler, so it can be raised without a null check.
    /// </summary>
    public event Action Changed = delegate { };

    public SampleDailyRewardsGame(List<DailyRewardsDef> days) => Days = days;

    /// <summary>The day that can be claimed now (0: none).</summary>
    public int Available
    {
        get
        {
            if (LastClaim == 0)
                return 1;
            double hours = (Now - new DateTime(LastClaim, DateTimeKind.Utc)).TotalHours;
            // The lower bound is inclusive: at exactly 24 hours, one press of the day button after
            // a claim, the next day is already open.
            if (hours < 24)
                return 0;
            // With 3 days claimed, 30 hours give day 4, while 48 hours or more give day 1. After
            // day 7 of 7 the streak has reached the count, so 30 hours also lead back to day 1.
            return hours < 48 && Streak < Days.Count ? Streak + 1 : 1;
        }
    }

    /// <summary>
    /// Works out the card state from the clock and streak on each call. With 3 days claimed, after
    /// 25 hours days 1 to 3 are claimed and day 4 is available; after 48 hours day 1 is available
    /// and none is claimed.
    /// </summary>
    public DailyRewardsVisualData GetRewardVisualData(DailyRewardsDef reward)
    {
        // Relies on the numeric ids "1" to "7" that Build assigns; text that is not a number
        // becomes 0, which is outside the week.
        int day = int.TryParse(reward.Id, out int id) ? id : 0;
        int available = Available;
        int streak = available == 1 ? 0 : Streak;   // a new week shows nothing claimed
        return new DailyRewardsVisualData
        {
            Day = day,
            IsClaimed = day <= streak,
            IsAvailable = day == available,
        };
    }

    /// <summary>
    /// Answers before the call returns, so callers get the result immediately and not in a later
    /// frame.
    /// </summary>
    public void ShowAds(Action<bool> callback) => callback(AdvertWatched);

    /// <summary>
    /// Returns false, changing nothing and raising no event, while no day is open. Otherwise the
    /// fields are updated before Changed is raised, because its handlers read them to redraw.
    /// </summary>
    public bool Claim(bool withBonus)
    {
        int day = Available;
        if (day == 0)
            return false;
        // Storing the day instead of adding one also covers a new week: when day 1 is open again,
        // a streak of 7 becomes 1.
        Streak = day;
        LastClaim = Now.Ticks;
        Claims += withBonus ? 2 : 1;
        Changed();
        return true;
    }

    public void ResetRewards()
    {
        Streak = 0;
        LastClaim = 0;
        Changed();
    }

    public void Advance(TimeSpan by)
    {
        Now += by;
        Changed();
    }
}

/// <summary>
/// "DailyRewardsSample": the generic daily-rewards screen on its own, over <see cref="SampleDailyRewardsGame"/>.
/// The screen is a pop-up of the notification queue; the bar under it moves the sample's clock a day or an hour
/// on (the screen reloads) and opens the screen again after it closed itself.
/// </summary>
public static class DailyRewardsSampleScene
{
    public const string Name = "DailyRewardsSample";
    /// <summary>
    /// Seven cards of 180 with six gaps of 26 take 1260 + 156 = 1416, which fits the 1500 wide row
    /// in BuildScreen. Check that sum when changing the size or the number of days.
    /// </summary>
    public static readonly Vector2 CardSize = new(180, 230);
    public static readonly Vector2 ClaimButton = new(-330, -330), DoubleButton = new(0, -330), ResetButton = new(330, -330);
    /// <summary>
    /// These buttons reach up to -435, while the pop-up's window ends at -370, so they stay
    /// uncovered when the screen is open.
    /// </summary>
    public static readonly Vector2 DayButton = new(-200, -470), HourButton = new(0, -470), OpenButton = new(200, -470);

    /// <summary>
    /// Null until the scene is first built and replaced by each later build.
    /// </summary>
    public static SampleDailyRewardsGame? Game { get; private set; }

    public static void Register()
    {
        SceneManager.Register(Name, _ => Build());
        Templates.Register(Gui.ScreensPath + nameof(UiDailyRewards), BuildScreen);
    }

    private static void Build()
    {
        Canvas canvas = ScreenParts.MakeCanvas("DailyRewardsSample Canvas", 0);
        canvas.GameObject.AddComponent<Velkars.Engine.UI.Events.GraphicRaycaster>();
        if (Velkars.Engine.UI.Events.EventSystem.Current == null)
            Velkars.Engine.UI.Events.EventSystem.Create();
        var root = (RectTransform)canvas.Transform;
        MenuLook.Backdrop(root);
        Container container = ContainerHolder.Container;
        // Adds a Gui only when the container has none, so one registered before the scene was
        // loaded is kept. A container must already be set in ContainerHolder.
        if (!container.IsRegistred<Gui>())
            container.RegisterSceneSingleton<Gui>(persistent: true);
        var notifications = new GameObject(nameof(NotificationGui)).AddComponent<NotificationGui>();
        CurrencyBehaviour.EnsureWallet();   // the cards draw currencies with the wallet's pictures

        var days = new List<DailyRewardsDef>();
        string[] rewards = ["soft_small", "soft_small", "hard_small", "soft_big", "soft_small", "hard_small", "soft_big"];
        for (int i = 0; i < rewards.Length; i++)
            days.Add(new DailyRewardsDef { Id = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), RewardId = rewards[i] });
        List<ChestsRewardDef> chestRewards = (DailyRewardsServices.Definitions ?? BuiltInDefinitions.Load()).ChestsRewardDefs;
        var game = new SampleDailyRewardsGame(days);
        Game = game;

        // The visualiser's own card preset for the daily style, with the day part every view needs.
        var presets = RectTransform.Create(nameof(ChestsRewardVisualizer), root, Vector2.Zero, Vector2.Zero);
        // Kept inactive until the preset card is complete and the visualizer has been added, so
        // that activation happens with the preset already in place.
        presets.GameObject.SetActive(false);
        var preset = RewardCardDrawer.BuildPreset(presets, ChestsRewardVisualizer.DailyRewardStyle, CardSize);
        DailyRewardsDayView.AddTo((RectTransform)preset.Transform, CardSize);
        var visualizer = presets.GameObject.AddComponent<ChestsRewardVisualizer>();
        presets.GameObject.SetActive(true);

        MenuLook.Label(root, "Clock", new Vector2(0, 470), new Vector2(1200, 60), "", 30, MenuLook.InkDim).GameObject.AddComponent<SampleClockText>();
        var day = MenuLook.Button(root, "AdvanceDay", "+1 day", DayButton, new Vector2(180, 70), MenuButtonStyle.Secondary, 28);
        day.OnClick.AddListener(() => game.Advance(TimeSpan.FromDays(1)));
        var hour = MenuLook.Button(root, "AdvanceHour", "+1 hour", HourButton, new Vector2(180, 70), MenuButtonStyle.Secondary, 28);
        hour.OnClick.AddListener(() => game.Advance(TimeSpan.FromHours(1)));
        var open = MenuLook.Button(root, "Open", "Open", OpenButton, new Vector2(180, 70), MenuButtonStyle.Secondary, 28);

        void Show()
        {
            // Prevents a second pop-up: while one is still queued, the Open button does nothing.
            if (notifications.GetQueued<UiDailyRewards>().Length > 0)
                return;
            UiDailyRewards? screen = notifications.Show<UiDailyRewards>();
            if (screen == null)
                return;
            // These objects belong to this build of the scene, so the template cannot contain
            // them; they are handed over as soon as the queue returns the screen.
            screen._gameApi = game;
            screen._dailyRewardsDefs = days;
            screen._chestRewardsDefs = chestRewards;
            screen._notificationGui = notifications;
            screen._ChestsRewardVisualizer = visualizer;
        }
        open.OnClick.AddListener(Show);
        // The screen reloads whenever the sample's clock or week changes.
        game.Changed += () =>
        {
            foreach (UiDailyRewards screen in notifications.GetQueued<UiDailyRewards>())
                if (screen.IsAlive)
                    screen.LoadRewards();
        };
        // The first screen is shown last, once the change handler is attached and the visualizer
        // is ready.
        Show();
    }

    /// <summary>The screen's template: the row of day cards and its four buttons.</summary>
    private static GameObject BuildScreen()
    {
        var rt = RectTransform.Create(nameof(UiDailyRewards), null, Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(rt);
        MenuLook.Panel(rt, "Window", new Vector2(0, 40), new Vector2(1600, 820));
        MenuLook.Label(rt, "Title", new Vector2(0, 380), new Vector2(900, 70), MenuTexts.Get("DAILY REWARDS"), 46, MenuLook.Accent, bold: true);
        var row = RectTransform.Create("Days", rt, new Vector2(0, 60), new Vector2(1500, CardSize.Y + 100));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 26;
        // The layout only places the cards and neither resizes nor stretches them, so each keeps
        // its own size and the group stays centred in the row.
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

    /// <summary>Shows the sample's clock and week.</summary>
    private sealed class SampleClockText : Behaviour
    {
        protected override void Update()
        {
            // Does nothing before a game exists or when the object has no Text component.
            if (Game == null || GetComponent<Text>() is not { } text)
                return;
            string shown = Game.Now.ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture)
                + "   streak " + Game.Streak + "   claimable day " + Game.Available + "   claims " + Game.Claims;
            // Writes the text only when it differs, so the label is not changed in every frame
            // while the clock stands still.
            if (text.Value != shown)
                text.Value = shown;
        }
    }
}
