/*
 * Shows one offer package at a time on the hub. MainMenuUiPackagesBehaviour activates the banner
 * and hands it a package through StartShowPackage, which writes the name and raises
 * OnPackageUpdated. From then on Update rewrites the timer text, and a language change rewrites
 * the name from the same stored package. A press switches the menu to the Packages state and loads
 * that package into the offer window.
 */
using System.Numerics;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Menu;
using Velkars.Progression;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Store;

/// <summary>The hub's offer banner: the package's name, the time left in the offer day; a press opens its offer window.</summary>
public class MainMenuUiPackagesBanner : Behaviour
{
    public Text? _packageNameText;
    public Text? _packageTimerText;
    [NonSerialized] public MainMenuUiSpecialOfferBehaviour? OfferBehaviour;
    [NonSerialized] public PremiumPackagesItem? _package;
    [NonSerialized] public MainMenuUiDayTimer? _dayTimer;
    [NonSerialized] public MainMenuUiBehaviour? _ui;

    /// <summary>Raised with the package's name each time the banner starts showing one.</summary>
    public event Action<string> OnPackageUpdated = _ => { };

    protected override void Awake() => LocalizationManager.OnLocalizeEvent += UpdateTextFromLocalize;

    protected override void OnDestroy() => LocalizationManager.OnLocalizeEvent -= UpdateTextFromLocalize;

    /// <summary>The offer window, the day timer and the panel switcher, found once the menu has them.</summary>
    private void FindSceneParts()
    {
        if (_ui == null || !_ui.IsAlive)
            _ui = FindObjectOfType<MainMenuUiBehaviour>();
        // The offer window is reached through _ui, so the switcher has to be looked up first.
        // IsAlive is tested beside null because a destroyed object can leave a reference that is
        // not null.
        if (OfferBehaviour == null || !OfferBehaviour.IsAlive)
            OfferBehaviour = _ui?.GetPanelByState(UserInterfaceState.Packages)?.Panel?.GetComponent<MainMenuUiSpecialOfferBehaviour>();
        if (_dayTimer == null || !_dayTimer.IsAlive)
            _dayTimer = FindObjectOfType<MainMenuUiDayTimer>();
    }

    public void StartShowPackage(PremiumPackagesItem pack)
    {
        // Stored before the texts are refreshed, because UpdateTextFromLocalize reads the name
        // from this field and does nothing while it is null.
        _package = pack;
        UpdateTextFromLocalize();
        Handlers.Raise(OnPackageUpdated, pack.Name);
    }

    public void UpdateTextFromLocalize()
    {
        if (_package != null && _packageNameText != null)
            _packageNameText.Value = MenuTexts.Upper("PremiumShop/" + _package.Name);
    }

    protected override void Update() => UpdatePackage();

    public void UpdatePackage()
    {
        if (_package == null || _packageTimerText == null)
            return;
        FindSceneParts();
        int seconds = _dayTimer?.GetTimer() ?? 0;
        // An unlimited package shows a fixed text instead of a countdown. Without a day timer in
        // the scene, seconds is 0 and the time string is made from zero.
        _packageTimerText.Value = _package.IsUnlimited ? MainMenuUiSpecialOfferBehaviour.UnlimitedTimer : Utilities.TimeStampToTimeString(TimeSpan.FromSeconds(seconds));
    }

    /// <summary>Opens the offer window on the shown package with its countdown running.</summary>
    public void OnPackageClick()
    {
        FindSceneParts();
        FindObjectOfType<MainMenuUiState>()?.ChangeState(UserInterfaceState.Packages, false);
        if (OfferBehaviour == null || _package == null)
            return;
        OfferBehaviour.LoadPackage(_package);
        OfferBehaviour.StartTimer();
    }

    public static readonly Vector2 Size = new(620, 84);

    /// <summary>Builds the banner with its picture updater into <paramref name="parent"/>.</summary>
    public static MainMenuUiPackagesBanner Build(Transform parent, Vector2 position)
    {
        var button = MenuLook.Button(parent, "PackageBanner", "", position, Size, MenuButtonStyle.Secondary);
        // The banner stays hidden until CheckPackages finds a package to offer. Being inactive
        // also lets the components below get their fields before they start running.
        button.GameObject.SetActive(false);
        // With a width of 620 the centre lies at -250, so the 96-wide picture spans -298 to -202
        // and stays inside the left edge at -310. The tag uses the same centre.
        var picture = ScreenParts.Child<Image>(button.Transform, "Picture", new Vector2(-Size.X / 2 + 60, 0), new Vector2(96, 72));
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        var tag = MenuLook.Panel(button.Transform, "Tag", new Vector2(-Size.X / 2 + 60, 0), new Vector2(100, 44), new Color(0.85f, 0.2f, 0.15f, 1f));
        MenuLook.Label(tag.Transform, "Text", Vector2.Zero, new Vector2(96, 40), MenuTexts.Get("OFFER"), 20, MenuLook.Ink, bold: true);
        var banner = button.GameObject.AddComponent<MainMenuUiPackagesBanner>();
        banner._packageNameText = MenuLook.Label(button.Transform, "Name", new Vector2(40, 14), new Vector2(380, 40), "", 28, MenuLook.Accent,
            TextAnchor.MiddleLeft, bold: true);
        banner._packageTimerText = MenuLook.OwnLayer(MenuLook.Label(button.Transform, "Timer", new Vector2(40, -20), new Vector2(380, 32), "", 24, MenuLook.Ink,
            TextAnchor.MiddleLeft));
        var updater = button.GameObject.AddComponent<PackageBannerUpdater>();
        updater._banner = banner;
        updater._bannerImage = picture;
        updater._tag = tag.GameObject;
        button.OnClick.AddListener(banner.OnPackageClick);
        return banner;
    }
}
