using Velkars.Engine.Core;
using Velkars.Engine.Scenes;

namespace Velkars.Services.Ads;

/// <summary>An advert campaign of the older advert layer; the base one is never ready and shows nothing.</summary>
public class AdsCamping : Behaviour
{
    protected override void Start() => OnCampingStart();

    protected virtual void OnCampingStart() { }

    public virtual void ShowAds(bool nonSkipable) { }

    public virtual bool IsReady() => false;
}

/// <summary>
/// The older advert layer: campaigns picked in order or at random, off in the listed scenes. No campaign of the game
/// can show an advert, so screens that still ask it (the skill points' advert) find none ready.
/// </summary>
public class AdsBehaviour : Behaviour
{
    public enum AdsCampingShowBehaviour
    {
        NextCampingAfreDisabledPrevious = 0,
        Randomize = 1,
    }

    private static readonly WorldLocal<AdsBehaviour?> InstanceSlot = new(static () => default!, heldByHost: true);
    public static AdsBehaviour? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    public AdsCampingShowBehaviour _adsCampingShowBehaviour = AdsCampingShowBehaviour.NextCampingAfreDisabledPrevious;
    public List<AdsCamping?> Campings = new();
    public List<string> DisabledForLevels = new();

    /// <summary>Draws the campaign with <see cref="AdsCampingShowBehaviour.Randomize"/> (tests pin it).</summary>
    private static readonly WorldLocal<Random> RandomSlot = new(static () => new(), heldByHost: true);
    public static Random Random { get => RandomSlot.Value; set => RandomSlot.Value = value; }

    protected override void Awake()
    {
        if (Instance != null && Instance.IsAlive && !ReferenceEquals(Instance, this))
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(GameObject);
        if (Campings.Count == 0)
            Campings.AddRange(GetComponents<AdsCamping>());
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
            Instance = null;
    }

    public bool CampingIsReady(AdsCamping? camping)
    {
        if (camping == null)
        {
            Log.Info("Camping isn ready, beacuse it is null");
            return false;
        }
        if (!camping.IsReady())
        {
            Log.Info("Camping isn ready, some problems in SDK");
            return false;
        }
        return true;
    }

    public AdsCamping? GetReadyCamping() => Campings.FirstOrDefault(CampingIsReady);

    public bool AnyCampingIsReady() => GetReadyCamping() != null;

    public bool IsDisabled()
    {
        if (!DisabledForLevels.Contains(SceneManager.ActiveSceneName))
            return false;
        Log.Info("Disabled for this level");
        return true;
    }

    public void ShowAds(bool nonSkipable, bool force)
    {
        if (!force && IsDisabled())
            return;
        Log.Info("Show Ads Calling");
        if (_adsCampingShowBehaviour == AdsCampingShowBehaviour.Randomize)
        {
            if (Campings.Count == 0)
                return;
            AdsCamping? picked = Campings[Random.Next(Campings.Count)];
            if (CampingIsReady(picked))
                picked!.ShowAds(nonSkipable);
            return;
        }
        GetReadyCamping()?.ShowAds(nonSkipable);
    }
}

/// <summary>The older mediation layer: the partners on its active children. Nothing in the game starts an advert through it.</summary>
public class AdsMediationBehaviour : Behaviour
{
    public List<EngineAdsPartnership?>? _adsPartnerships;

    protected override void Awake()
    {
        _adsPartnerships ??= new List<EngineAdsPartnership?>();
        foreach (Transform child in Transform)
        {
            if (child.GameObject.ActiveSelf)
                _adsPartnerships.Add(child.GameObject.GetComponent<EngineAdsPartnership>());
        }
    }

    public bool CanStartAds() =>
        _adsPartnerships != null && _adsPartnerships.Any(p => p != null && p.IsAlive && p.IsInitialized() && p.IsReady()
                                                               && p.GameObject.ActiveInHierarchy && p.Enabled);
}
