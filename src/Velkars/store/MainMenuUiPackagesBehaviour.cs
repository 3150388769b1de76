using Velkars.Common;
using Velkars.Engine.Core;

namespace Velkars.Store;

/// <summary>
/// Chooses the special-offer package the hub advertises: the first one in data order that the player's level
/// allows and that has not been claimed. Checked on start, on every enable and after a package was delivered.
/// </summary>
public class MainMenuUiPackagesBehaviour : Behaviour
{
    public const string NoShopData = "Can't find Jqd_PremiumShop";

    public GameObject? _adsPackages;
    public MainMenuUiPackagesBanner? _packageBanner;
    [NonSerialized] public List<PremiumPackagesItem> _activePackages = new();

    protected override void Start() => CheckPackages();

    protected override void OnEnable()
    {
        BillingManager.Consumed += OnConsumed;
        CheckPackages();
    }

    protected override void OnDisable() => BillingManager.Consumed -= OnConsumed;

    private void OnConsumed(string _) => CheckPackages();

    public void CheckPackages()
    {
        _adsPackages?.SetActive(false);
        _packageBanner?.GameObject.SetActive(false);
        _activePackages = new List<PremiumPackagesItem>();
        if (PremiumShopData.IfDefined is not { } data)
        {
            Log.Warning(NoShopData);
            return;
        }
        int level = Utilities.GetPlayerLevel();
        foreach (PremiumPackagesItem package in data._packagesList)
            if (level >= package.RequiredLevel && !package.PackageClaimed)
                _activePackages.Add(package);
        if (_activePackages.Count == 0 || _packageBanner == null)
            return;
        _packageBanner.GameObject.SetActive(true);
        _packageBanner.StartShowPackage(_activePackages[0]);
    }
}
