using Velkars.Engine.Core;

namespace Velkars.Weapons.Effects;

/// <summary>Destroys its object <see cref="_delay"/> seconds after it starts; effects taken into the pools have it switched off.</summary>
public class TimeOutDestroy : Behaviour
{
    public float _delay = 2f;
    public float _timeLeft;

    protected override void OnEnable() => _timeLeft = _delay;

    protected override void Update()
    {
        _timeLeft -= Time.DeltaTime;
        if (_timeLeft <= 0)
            Destroy(GameObject);
    }

    /// <summary>The share of the delay still to run: 1 at the start, falling to 0.</summary>
    public float GetProcent() => _delay <= 0 ? 0f : Math.Clamp(_timeLeft / _delay, 0f, 1f);
}
