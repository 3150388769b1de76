/*
 * Keeps the banner image in step with the package shown by MainMenuUiPackagesBanner. Start
 * subscribes to its updates and OnDataUpdated looks up the sprite by package name, switching
 * between picture and tag.
 */
using Velkars.Battle;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Shared.App;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Store;

/// <summary>The banner's picture, chosen by the shown package's name among the edition's banner pictures.</summary>
public class PackageBannerUpdater : Behaviour
{
    [Dependency] private GameDependentTemplates? _templates = null;
    public MainMenuUiPackagesBanner? _banner;
    public Image? _bannerImage;
    /// <summary>The "offer" tag shown instead of a picture when the edition has none for the package.</summary>
    public GameObject? _tag;
    /// <summary>
    /// The banner actually subscribed to, so OnDestroy detaches from it even if _banner was
    /// reassigned.
    /// </summary>
    [NonSerialized] private MainMenuUiPackagesBanner? _subscribed;

    protected override void Start()
    {
        ContainerHolder.Container.BuildUp(typeof(PackageBannerUpdater), this);
        if (_banner == null)
            Log.Error("in caller " + Name + " missing reference  !!!");
        if (_bannerImage == null)
            Log.Error("in caller " + Name + " missing reference  !!!");
        _subscribed = _banner;
        if (_subscribed != null)
        {
            _subscribed.OnPackageUpdated += OnDataUpdated;
            // The banner may have received its package before this Start ran, so that package is
            // applied here instead of waiting for the next update.
            if (_subscribed._package != null)
                OnDataUpdated(_subscribed._package.Name);
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null)
            _subscribed.OnPackageUpdated -= OnDataUpdated;
    }

    public void OnDataUpdated(string packName)
    {
        if (_bannerImage == null)
            return;
        _bannerImage.Color = Color.White;
        // The match is exact, including case; PackagePictures names its drawn sprites after the
        // package for this lookup. No match, or no templates, gives null, which hides the image
        // and shows the tag.
        _bannerImage.Sprite = _templates?.SpecialOfferBannerSprites.FirstOrDefault(s => s != null && s.Name == packName);
        _bannerImage.Enabled = _bannerImage.Sprite != null;
        _tag?.SetActive(_bannerImage.Sprite == null);
    }
}
