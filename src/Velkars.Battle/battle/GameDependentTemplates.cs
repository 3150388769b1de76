using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Shared.App;

namespace Velkars.Battle;

/// <summary>
/// The persistent holder of the templates and data that differ by edition; it registers itself in the root
/// container when it wakes (a later one replaces an earlier one).
/// </summary>
public class GameDependentTemplates : Behaviour
{
    public GameObject? PlayGameWindowContent;
    public GameObject? BattleUiTemplate;
    public GameObject? TVGuidanceScreenTemplate;
    /// <summary>The edition's orbit-camera limits; none uses <see cref="Vehicles.Cameras.bl_CameraOrbitPreset.EditionPreset"/>.</summary>
    public Vehicles.Cameras.bl_CameraOrbitPreset? CameraOrbitPreset;
    public Sprite[] SpecialOfferBannerSprites = Array.Empty<Sprite>();
    public HQRaidData? HqRaidData;
    public HQRaidMenuData? HqRaidMenuData;

    protected override void Awake()
    {
        ContainerHolder.Container.RegisterInstance(this);
        DontDestroyOnLoad(GameObject);
    }
}
