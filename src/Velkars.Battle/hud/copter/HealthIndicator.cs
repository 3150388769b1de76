using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.UI;
using Velkars.Vehicles;

namespace Velkars.Hud;

/// <summary>Darkens the screen's border in red as the local helicopter's health falls below half.</summary>
public class HealthIndicator : Behaviour
{
    public CanvasGroup? _canvasGroup;
    public GameObject? _content;
    [NonSerialized] public FireableObjects? _fireableObjects;
    public float MinHealthToShowBorder = 0.5f;

    protected override void Start()
    {
        _fireableObjects = VehShip.GlobalPlayer?._fireable;
        if (_fireableObjects != null)
            _fireableObjects.onHealthRateChanged += OnHealthRateChanged;
        if (_canvasGroup != null)
            _canvasGroup.Alpha = 0f;
        _content?.SetActive(false);
    }

    protected override void Update()
    {
        // A HUD built before the local vehicle spawned binds to it once it exists.
        if (_fireableObjects == null && VehShip.GlobalPlayer?._fireable is { } fireable)
        {
            _fireableObjects = fireable;
            fireable.onHealthRateChanged += OnHealthRateChanged;
        }
    }

    /// <summary>The border's strength at a health rate: 0 from the threshold up, 1 at no health.</summary>
    public static float BorderAlpha(float rate, float threshold) =>
        1f - Mathf.InverseLerp(0f, threshold, Math.Clamp(rate, 0f, threshold));

    public void OnHealthRateChanged(float rate)
    {
        _content?.SetActive(rate < MinHealthToShowBorder);
        if (_canvasGroup != null)
            _canvasGroup.Alpha = BorderAlpha(rate, MinHealthToShowBorder);
    }

    protected override void OnDestroy()
    {
        if (_fireableObjects != null)
            _fireableObjects.onHealthRateChanged -= OnHealthRateChanged;
    }
}
