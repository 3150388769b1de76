/*
 * Keeps ad zone ids and answers its state queries with a constant true after logging a warning, so
 * a live, active and enabled partner satisfies AdsMediationBehaviour.CanStartAds.
 */
using Velkars.Engine.Core;

namespace Velkars.Services.Ads;

/// <summary>An ad network partner of the older mediation layer; it has no network behind it.</summary>
public class EngineAdsPartnership : Behaviour
{
    public enum AdType
    {
        STANDART = 0,
        REWARDED = 1,
    }

    public string _iosGameId = "";
    public string _androidGameId = "";
    public string _defaultZoneId = "";
    public string _rewardedZoneId = "";
    public bool _enableTestMode;

    /// <summary>
    /// A value other than REWARDED, STANDART included, falls back to the default zone.
    /// </summary>
    public string GetAdIdByType(AdType typeOfAd) => typeOfAd == AdType.REWARDED ? _rewardedZoneId : _defaultZoneId;

    private void Unchecked() => Log.Warning("[" + GetType().Name + "] Reached unchecked code in '" + GameObject.Name + "' object");

    public void Initialization() => Unchecked();

    public bool IsInitialized()
    {
        Unchecked();
        return true;
    }

    /// <summary>
    /// CanStartAds asks this right after IsInitialized, so checking one live partner logs two
    /// warnings.
    /// </summary>
    public bool IsReady()
    {
        Unchecked();
        return true;
    }

    public bool IsShowed()
    {
        Unchecked();
        return true;
    }
}
