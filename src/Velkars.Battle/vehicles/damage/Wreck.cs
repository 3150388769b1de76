using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Physics;
using Velkars.Engine.Rendering;

namespace Velkars.Vehicles.Damage;

/// <summary>
/// The wreck of an airframe that brings no wreck template of its own: a charred copy of its visible meshes on a
/// falling rigid body, which the death pushes and spins and which is removed some seconds later.
/// </summary>
public static class Wreck
{
    /// <summary>Kilograms: heavy enough that the death's push sends it off at a few metres per second.</summary>
    public const float Mass = 400f;
    public const float Lifetime = 10f;
    public static readonly Color Charred = new(0.16f, 0.15f, 0.14f);

    /// <summary>A wreck where <paramref name="ship"/> flies now; its meshes keep their places.</summary>
    public static GameObject FromAirframe(Ship ship, Transform vehicle)
    {
        var root = new GameObject(ship.Name + " wreck");
        root.Transform.SetPositionAndRotation(vehicle.Position, vehicle.Rotation);
        var material = new Material(Shader.Default, Charred) { Name = "Wreck" };
        // The body is the crash trigger's object, which the death has just switched off.
        var body = ship.BodyMesh;
        foreach (var filter in ship.GetComponentsInChildren<MeshFilter>(includeInactive: true))
        {
            if (filter.SharedMesh == null) continue;
            if (!filter.GameObject.ActiveInHierarchy && (body == null || !ReferenceEquals(filter.Transform, body) && !filter.Transform.IsChildOf(body)))
                continue;
            var part = new GameObject(filter.Name);
            part.Transform.SetParent(root.Transform, false);
            part.Transform.SetPositionAndRotation(filter.Transform.Position, filter.Transform.Rotation);
            part.Transform.LocalScale = filter.Transform.LossyScale;
            part.AddComponent<MeshFilter>().SharedMesh = filter.SharedMesh;
            part.AddComponent<MeshRenderer>().SharedMaterial = material;
        }
        var rigidbody = root.AddComponent<Rigidbody>();
        rigidbody.Mass = Mass;
        rigidbody.UseGravity = true;
        rigidbody.Drag = 0.1f;
        rigidbody.AngularDrag = 0.5f;
        root.AddComponent<BoxCollider>().Size = new System.Numerics.Vector3(3, 2, 12);
        EngineObject.Destroy(root, Lifetime);
        return root;
    }
}
