using Velkars.Engine.Core;

namespace Velkars.UI.Widgets;

/// <summary>Destroys its object after its delay; <see cref="GetProcent"/> is the part of the delay left.</summary>
public class TimeOutDestroy : Behaviour
{
    public float _delaytime = 1;
    public float _delayTimeMax = 1;

    protected override void Start() => _delayTimeMax = _delaytime;

    protected override void Update()
    {
        _delaytime -= Time.DeltaTime;
        if (_delaytime <= 0)
            Destroy(GameObject);
    }

    public float GetTimer() => _delaytime;

    public float GetProcent() => _delayTimeMax > 0 ? Math.Max(0, _delaytime) / _delayTimeMax : 0;
}
