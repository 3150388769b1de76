using Velkars.Engine.Animation;
using Velkars.Engine.Core;
using Velkars.Engine.Physics;

namespace Velkars.Vehicles;

/// <summary>Animates the rigid body's drag along a curve over the seconds since it started.</summary>
public class RigidbodyDampingAnimator : Behaviour
{
    public AnimationCurve _dampingCurve = AnimationCurve.Constant(0f, 1f, 0f);
    public float _t;
    public Rigidbody? _rigidbody;

    protected override void Start() => _rigidbody = GetComponent<Rigidbody>();

    protected override void Update()
    {
        _t += Time.DeltaTime;
        if (_rigidbody != null)
            _rigidbody.Drag = _dampingCurve.Evaluate(_t);
    }
}
