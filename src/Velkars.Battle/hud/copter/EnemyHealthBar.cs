/*
 * Links a vehicle's health to the slider on its marker's indicator, which may not exist yet when
 * Start runs. Start therefore calls Bind at once or leaves it waiting on the marker's event. After
 * that, health arrives by event, while the connection state is polled each frame.
 */
using Velkars.Engine.Core;
using Velkars.Hud.Markers;
using Velkars.Vehicles;
using Velkars.Vehicles.Network;

namespace Velkars.Hud;

/// <summary>
/// On a vehicle: feeds the health bar in its marker from its health, and hides the bar while its player is
/// disconnected.
/// </summary>
public class EnemyHealthBar : Behaviour
{
    [NonSerialized] public FireableObjects? _fireableObjects;
    [NonSerialized] public WorldMarker? _markerElement;
    [NonSerialized] public DisconnectStatusMonitor? _disconnectStatusMonitor;
    [NonSerialized] public EnemyHealthBarSlider? _healthSlider;

    protected override void Start()
    {
        _fireableObjects ??= GetComponent<FireableObjects>() ?? GetComponentInChildren<FireableObjects>();
        _markerElement ??= GetComponent<WorldMarker>();
        _disconnectStatusMonitor ??= GetComponent<DisconnectStatusMonitor>();
        if (_markerElement == null)
            return;
        if (_markerElement.Indicator != null)
            Bind(_markerElement.Indicator);
        else
            _markerElement.OnIndicatorCreated += Bind;
    }

    private void Bind(GameObject indicator)
    {
        // One-shot: later indicators do not rebind; removing a handler that was not added does
        // nothing.
        if (_markerElement != null)
            _markerElement.OnIndicatorCreated -= Bind;
        _healthSlider = indicator.GetComponent<EnemyHealthBarSlider>();
        if (_fireableObjects == null)
            return;
        // Removing first keeps a single subscription if Bind runs again.
        _fireableObjects.onHealthRateChanged -= OnHealthRateChanged;
        _fireableObjects.onHealthRateChanged += OnHealthRateChanged;
        // Pushes the current rate now, so the bar need not wait for the next event.
        OnHealthRateChanged(_fireableObjects.healthRate);
    }

    public void OnHealthRateChanged(float rate)
    {
        if (_healthSlider != null && IsValid(_healthSlider))
            _healthSlider.Percent = rate;
    }

    protected override void Update()
    {
        // Active is only half the condition: the slider shows its container only while Allowed is
        // also true.
        if (_disconnectStatusMonitor != null && _healthSlider != null && IsValid(_healthSlider))
            _healthSlider.Active = !_disconnectStatusMonitor.isDisconnected;
    }

    protected override void OnDestroy()
    {
        // Matters when the vehicle goes before its indicator was created.
        if (_markerElement != null && IsValid(_markerElement))
            _markerElement.OnIndicatorCreated -= Bind;
        if (_fireableObjects != null)
            _fireableObjects.onHealthRateChanged -= OnHealthRateChanged;
    }
}
