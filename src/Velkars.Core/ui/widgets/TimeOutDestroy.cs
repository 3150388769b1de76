using Velkars.Engine.Core;

namespace Velkars.UI.Widgets;

/// <summary>
/// Destroys its object <see cref="_delaytime"/> seconds after it starts. The count runs only while the component
/// is enabled and is not restarted by a later enable; effects taken into the pools have it switched off.
/// <see cref="GetProcent"/> is the share of the delay left: 1 until it starts, then falling to 0.
/// </summary>
public class TimeOutDestroy : Behaviour
{
    /// <summary>Seconds left.</summary>
    public float _delaytime = 1;
    /// <summary>The delay it started with.</summary>
    public float _delayTimeMax = 1;
    [NonSerialized] private bool _started;

    protected override void Start()
    {
        _delayTimeMax = _delaytime;
        _started = true;
    }

    protected override void Update()
    {
        _delaytime -= Time.DeltaTime;
        if (_delaytime <= 0)
            Destroy(GameObject);
    }

    public float GetTimer() => _delaytime;

    public float GetProcent()
    {
        if (!_started)
            return 1f;
        return _delayTimeMax > 0 ? Math.Clamp(_delaytime / _delayTimeMax, 0f, 1f) : 0f;
    }
}
