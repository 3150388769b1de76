using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Physics;

namespace Velkars.Weapons.Effects;

/// <summary>
/// A piece of debris with a rigid body (a wreck, a broken-off part). Pushed at start when so set, it ages (its
/// destruction degree rises by 0.2 per second) and is removed after <see cref="_delaytime"/> seconds, or at its
/// first contact when that contact shows an impact effect (a splash pointing up on water).
/// </summary>
public class Chunk : KR_Distruction_Base
{
    public const string WaterTag = "Water";
    /// <summary>Destruction degree gained per second of flight.</summary>
    public const float AgeingPerSecond = 0.2f;

    /// <summary>Torque applied at start.</summary>
    public System.Numerics.Vector3 RigidForce;
    /// <summary>Force in the chunk's own frame applied at start.</summary>
    public System.Numerics.Vector3 RigidPush;
    public GameObject? _BulletEndEffect;
    public GameObject? _BulletWaterEndEffect;
    /// <summary>Seconds to live.</summary>
    public float _delaytime = 10f;
    public bool PushOnInit;
    public bool _collided;

    protected override void Start()
    {
        base.Start();
        if (PushOnInit)
            Push(RigidPush, RigidForce);
    }

    /// <summary>Gives the chunk's rigid body the torque <paramref name="forceRot"/> and the force <paramref name="forcePush"/> in its own frame.</summary>
    public void Push(System.Numerics.Vector3 forcePush, System.Numerics.Vector3 forceRot)
    {
        var body = GetComponent<Rigidbody>();
        if (body == null) return;
        body.AddTorque(forceRot, ForceMode.Force);
        body.AddRelativeForce(forcePush, ForceMode.Force);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        SetDistruction(distruct_damage + dt * AgeingPerSecond, false);
        _delaytime -= dt;
        if (_delaytime <= 0)
            Destroy(GameObject);
    }

    protected void OnCollisionEnter(Collision collision) => HandleContact(collision.Collider.GameObject);

    /// <summary>The first contact with <paramref name="other"/>: the impact effect, when there is one, ends the chunk.</summary>
    public void HandleContact(GameObject other)
    {
        if (_collided) return;
        bool water = other.Tag == WaterTag;
        var effect = water ? _BulletWaterEndEffect : _BulletEndEffect;
        _collided = true;
        if (effect == null) return;
        Instantiate(effect, Transform.Position, water ? Quat.Euler(-90, 0, 0) : Transform.Rotation).SetActive(true);
        Destroy(GameObject);
    }
}
