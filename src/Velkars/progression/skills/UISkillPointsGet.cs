using System.Globalization;
using Velkars.Engine.Core;
using Velkars.Engine.Input;
using Velkars.Engine.UI;
using Velkars.Menu;
using Velkars.Services.Ads;

namespace Velkars.Progression.Skills;

/// <summary>
/// The panel that offers one skill point for an advert. OK starts the advert; the point comes only once the advert
/// was watched to its end. Cancel, and the back key, close the panel.
/// </summary>
public class UISkillPointsGet : Behaviour
{
    private static readonly WorldLocal<UISkillPointsGet?> InstanceSlot = new(static () => default!, heldByHost: true);
    public static UISkillPointsGet? instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    public Image? Dialog;
    public Text? Status;

    /// <summary>Hidden as soon as it has started (a panel that waits to be shown).</summary>
    public bool StartHidden;

    protected override void Start()
    {
        instance = this;
        if (StartHidden)
            Hide();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    public static void Show()
    {
        if (instance is not { IsAlive: true } panel)
        {
            Log.Warning("No skill point panel to show");
            return;
        }
        if (panel.Transform is RectTransform rt)
            rt.AnchoredPosition = System.Numerics.Vector2.Zero;
        else
            panel.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        panel.Say("");
        panel.GameObject.SetActive(true);
        panel.Transform.SetAsLastSibling();
    }

    public void Hide() => GameObject.SetActive(false);

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape) && Velkars.Engine.UI.Events.ModalScope.KeysReach(GameObject))
            Hide();
    }

    public void OnButtonOk() => ShowAds();

    public void OnButtonCancel() => Hide();

    /// <summary>Shows a skippable advert; one point is added when it was watched to the end, none when it was skipped or failed.</summary>
    public void ShowAds()
    {
        AdsController? ads = AdsController.instance;
        if (ads == null)
        {
            Log.Error("No ads");
            Say("AdsNotReady");
            return;
        }
        if (!ads.IsAdsReady(AdsController.Placements.Video))
        {
            Log.Warning("Not ready campings..");
            Say("AdsNotReady");
            return;
        }
        if (!ads.ShowAd(AdsController.Placements.Video, OnAdvertWatched, () => Say("AdsNotReady"), () => Log.Info("Skill point advert skipped: no point")))
        {
            Say("AdsNotReady");
            return;
        }
        Hide();
    }

    private static void OnAdvertWatched()
    {
        if (FindObjectOfType<SkillSystemPointsCollector>() is { } points)
        {
            points.SkillPoints += 1;
            Log.Info("Skill point for an advert: " + points.SkillPoints.ToString(CultureInfo.InvariantCulture));
        }
        FindObjectOfType<SkillUIBehaviour>()?.UpdateSkillInfo();
    }

    private void Say(string key)
    {
        if (Status != null)
            Status.Value = key.Length == 0 ? "" : MenuTexts.Get(key);
    }
}
