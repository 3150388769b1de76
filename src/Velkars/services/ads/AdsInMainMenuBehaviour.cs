using System.Globalization;
using Velkars.Battle.Session;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Scenes;
using Velkars.Services.Dialogs;

namespace Velkars.Services.Ads;

/// <summary>
/// The advert of the main menu: on an arrival in the menu scene it asks the advert controller for a video advert,
/// in the rhythm of <see cref="Behaviour"/> and <see cref="MenuLaunchAdsCount"/>, unless the guided tour runs, the
/// rating request is about to appear, or the player was just thrown out of a battle by a lost connection. One per run.
/// </summary>
public class AdsInMainMenuBehaviour : Behaviour, IAdShower
{
    public enum AdsMainMenuType
    {
        ALWAYS_SHOW = 0,
        SHOW_AFTER_NEXT_MAINMENU = 1,
    }

    public const string LoadoutSceneName = Utilities.MainMenuLevelName;
    public const string CountRefused = "AdsInMainMenuBehaviour: MenuLaunchAdsCount must be at least 1; kept ";

    private static readonly WorldLocal<AdsInMainMenuBehaviour?> InstanceSlot = new(static () => default!, heldByHost: true);
    private static AdsInMainMenuBehaviour? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    public AdsMainMenuType Behaviour = AdsMainMenuType.SHOW_AFTER_NEXT_MAINMENU;
    private int _menuLaunchAdsCount = 3;
    [NonSerialized] private int _mainMenuLoadedCount;
    [NonSerialized] private bool _subscribed;

    public static AdsInMainMenuBehaviour? instance => _instance != null && _instance.IsAlive ? _instance : null;

    /// <summary>Set by the battle session when the connection drops outside offline play; cleared at every menu arrival.</summary>
    public static bool IsDisconnectedByBadConnection
    {
        get => BattleSessionGame.IsDisconnectedByBadConnection;
        set => BattleSessionGame.IsDisconnectedByBadConnection = value;
    }

    /// <summary>With <see cref="AdsMainMenuType.SHOW_AFTER_NEXT_MAINMENU"/>, an advert every this many arrivals; values below 1 are refused.</summary>
    public int MenuLaunchAdsCount
    {
        get => _menuLaunchAdsCount;
        set
        {
            if (value < 1)
            {
                Log.Error(CountRefused + _menuLaunchAdsCount.ToString(CultureInfo.InvariantCulture));
                return;
            }
            _menuLaunchAdsCount = value;
        }
    }

    public int MainMenuLoadedCount => _mainMenuLoadedCount;

    public AdsController.Placements Placement => AdsController.Placements.Video;

    /// <summary>The run's component, made on first use.</summary>
    public static AdsInMainMenuBehaviour Ensure() => instance ?? new GameObject(nameof(AdsInMainMenuBehaviour)).AddComponent<AdsInMainMenuBehaviour>();

    public static void Forget()
    {
        if (_instance != null && _instance.IsAlive)
            DestroyImmediate(_instance.GameObject);
        _instance = null;
    }

    protected override void Awake()
    {
        if (instance != null && !ReferenceEquals(instance, this))
        {
            Destroy(GameObject);
            return;
        }
        _instance = this;
        DontDestroyOnLoad(GameObject);
        SceneManager.SceneLoaded += OnSceneLoaded;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
            SceneManager.SceneLoaded -= OnSceneLoaded;
        _subscribed = false;
        if (ReferenceEquals(_instance, this))
            _instance = null;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.Name == LoadoutSceneName)
            OnLoadoutSceneLoaded();
    }

    /// <summary>One arrival in the menu: counted always; an advert when no rule holds it back.</summary>
    public void OnLoadoutSceneLoaded()
    {
        _mainMenuLoadedCount++;
        bool skip = Behaviour switch
        {
            AdsMainMenuType.ALWAYS_SHOW => false,
            AdsMainMenuType.SHOW_AFTER_NEXT_MAINMENU => _mainMenuLoadedCount % _menuLaunchAdsCount != 0,
            _ => true,
        };
        skip |= RateUsController.instance is { canShow: true };
        skip |= MenuTutorialLookup.Finished() == false;
        if (!skip && !IsDisconnectedByBadConnection)
        {
            Log.Info("Main menu advert: arrival " + _mainMenuLoadedCount.ToString(CultureInfo.InvariantCulture));
            AdsController.instance?.ShowAd(Placement, OnAdsCompleted, OnAdsFailed, OnAdsSkipped);
        }
        IsDisconnectedByBadConnection = false;
    }

    private static string Session => AnalyticsHelpers.SessionNumber.ToString(CultureInfo.InvariantCulture);

    public void OnAdsCompleted() => Analytic.VideoWatched("Video", Session, Utilities.GetPlayerLevel(), "none", true);

    public void OnAdsSkipped() => Analytic.VideoWatched("Video", Session, Utilities.GetPlayerLevel(), "none", false);

    public void OnAdsFailed() => Analytic.VideoAdsFailed("Video", Session, Utilities.GetPlayerLevel(), "none");
}
