/*
 * Polls the premium subscription on each Update and mirrors its IsActive in the Image on the same
 * object. Build creates such an icon from code, while PremiumActive answers the same question for
 * callers that have no icon.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Menu;
using Velkars.Shared.App;
using Velkars.UI;

namespace Velkars.Store;

/// <summary>The premium status icon: shown exactly while premium time runs.</summary>
public class PremiumIconController : Behaviour
{
    [Dependency] private PremiumSubscription? _premium = null;
    [NonSerialized] private Image? _image;

    protected override void Awake()
    {
        ContainerHolder.Container.BuildUp(typeof(PremiumIconController), this);
        _image = GetComponent<Image>();
    }

    protected override void Update()
    {
        // A service that was not injected or has since been destroyed is searched for again until
        // a live one is found.
        if (_premium == null || !_premium.IsAlive)
            _premium = FindObjectOfType<PremiumSubscription>();
        // Written only when the state differs, so an unchanged image is not set each frame.
        if (_premium != null && _image != null && _image.Enabled != _premium.IsActive)
            _image.Enabled = _premium.IsActive;
    }

    /// <summary>Whether the player's premium time runs now (false without the premium service).</summary>
    public static bool PremiumActive()
    {
        var root = ContainerHolder.Container;
        // The container is asked first and the scene searched only if nothing is registered. A
        // registered service may already be destroyed, hence the IsAlive check below.
        PremiumSubscription? premium = root.IsRegistred<PremiumSubscription>() ? root.Resolve<PremiumSubscription>() : FindObjectOfType<PremiumSubscription>();
        return premium != null && premium.IsAlive && premium.IsActive;
    }

    /// <summary>A premium crown image under <paramref name="parent"/>, hidden until premium runs.</summary>
    public static PremiumIconController Build(Transform parent, Vector2 position, float size)
    {
        var image = ScreenParts.Child<Image>(parent, "PremiumIcon", position, new Vector2(size, size));
        image.Sprite = RareColorHolder.Instance?.GetPremiumHolder().BigIcon;
        image.PreserveAspect = true;
        // Keeps the icon from catching clicks meant for what lies beneath it.
        image.RaycastTarget = false;
        image.Enabled = false;
        // Added to the image's own object because Awake looks for the Image there.
        return image.GameObject.AddComponent<PremiumIconController>();
    }
}
