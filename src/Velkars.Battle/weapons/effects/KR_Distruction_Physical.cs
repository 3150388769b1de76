using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Physics;

namespace Velkars.Weapons.Effects;

/// <summary>A part that breaks off a damage-state model at its threshold and falls (a kinematic rigid body until then).</summary>
[Serializable]
public class KR_Distruction_Physical
{
    public GameObject? distr_Chunk;
    public GameObject? distr_SfxBroke;
    public Vector3 distr_RigidForce;
    public Vector3 distr_RigidPush;
    public float distr_CriticalState = 0.5f;
    public bool distr_status;

    public float GetCritical() => distr_CriticalState;
    public bool GetStatus() => distr_status;
    public void SetStatus(bool status) => distr_status = status;
    public GameObject? GetDistructionChunk() => distr_Chunk;
    public GameObject? GetDistructionSfxBrokeReference() => distr_SfxBroke;
    public Transform? GetDistructionSfxTransform() => distr_Chunk?.Transform;

    /// <summary>Seconds a part at height <paramref name="height"/> takes to fall to height 0 under the vertical gravity <paramref name="gravityY"/>.</summary>
    public static float FallTime(float height, float gravityY) =>
        gravityY == 0 ? 0f : MathF.Sqrt(MathF.Abs(2f * height / gravityY));

    /// <summary>Frees the part: a dynamic body of its own, spun and pushed, removed once it has fallen to height 0.</summary>
    public void FallPart()
    {
        if (distr_Chunk == null) return;
        var t = distr_Chunk.Transform;
        t.SetParent(null, true);
        var body = distr_Chunk.GetComponent<Rigidbody>() ?? distr_Chunk.AddComponent<Rigidbody>();
        body.IsKinematic = false;
        body.UseGravity = true;
        body.AddTorque(distr_RigidForce);
        body.AddRelativeForce(distr_RigidPush);
        EngineObject.Destroy(distr_Chunk, FallTime(t.Position.Y, Physics.Gravity.Y));
    }

    /// <summary>The part keeps the carrier's velocity when it breaks off.</summary>
    public void CopyForces(Vector3 carrierVelocity)
    {
        if (distr_Chunk?.GetComponent<Rigidbody>() is { } body)
            body.AddForce(carrierVelocity, ForceMode.VelocityChange);
    }
}
