/*
 * Builds a standing figure from tinted boxes, spheres and a cylinder, gathered into two meshes so
 * that the head can turn apart from the body. Build places and scales a root object, hangs both
 * meshes under it through Part and puts a HeadLook on the head's object. The hangar scene hands
 * the returned HeadLook to its CursorHit, and the class itself keeps no state between calls.
 */
using System.Numerics;
using Velkars.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Graphics;

namespace Velkars.Menu;

/// <summary>
/// The pilot who stands by the aircraft in the hangar, modelled in metres at the world's scale. Only the head
/// moves: it looks at the mouse pointer (within a comfortable turn of the neck).
/// </summary>
public static class HangarPilot
{
    public const string Name = "HangarPilot";
    public const string HeadName = "PilotHead";
    /// <summary>How far the head turns from facing ahead, in degrees.</summary>
    public const float NeckTurn = 75f;

    public static readonly Color32 Suit = new(86, 98, 64, 255);
    public static readonly Color32 Boots = new(32, 30, 28, 255);
    public static readonly Color32 Vest = new(222, 128, 40, 255);
    public static readonly Color32 Skin = new(214, 170, 138, 255);
    public static readonly Color32 Helmet = new(226, 228, 232, 255);
    public static readonly Color32 Visor = new(196, 140, 40, 255);

    /// <summary>Builds the pilot standing at <paramref name="at"/> facing <paramref name="yaw"/> degrees; returns the head's look.</summary>
    public static HeadLook Build(Vector3 at, float yaw)
    {
        var root = new GameObject(Name);
        root.Transform.Position = at;
        root.Transform.Rotation = Quat.Euler(0, yaw, 0);
        // Offsets below are metres from the ground between the boots; this scale turns them into
        // world units.
        root.Transform.LocalScale = new Vector3(WorldScale.PerMetre);

        var body = new MeshBuilder();
        foreach (float side in new[] { -1f, 1f })
        {
            body.Tint(Boots).At(new Vector3(side * 0.11f, 0.06f, 0.03f)).AddBox(new Vector3(0.15f, 0.12f, 0.28f));
            // The leg spans 0.1 to 0.9, overlapping the boot's top (0.12) and the torso's bottom
            // (0.88) so no gap shows.
            body.Tint(Suit).At(new Vector3(side * 0.11f, 0.5f, 0)).AddBox(new Vector3(0.15f, 0.8f, 0.19f));
            // The tilt swings the arm's lower end outward: 0.3 + 0.29 * sin 6° is about 0.33,
            // where the hand sits.
            body.Tint(Suit).At(new Vector3(side * 0.3f, 1.18f, 0), Quat.Euler(0, 0, side * 6f)).AddBox(new Vector3(0.12f, 0.58f, 0.14f));
            body.Tint(Skin).At(new Vector3(side * 0.33f, 0.85f, 0)).AddSphere(0.055f, 8, 6);
        }
        body.Tint(Suit).At(new Vector3(0, 1.2f, 0)).AddBox(new Vector3(0.46f, 0.64f, 0.25f));
        body.Tint(Vest).At(new Vector3(0, 1.26f, 0.02f)).AddBox(new Vector3(0.48f, 0.4f, 0.26f));
        body.Tint(Skin).At(new Vector3(0, 1.56f, 0)).AddCylinder(0.06f, 0.1f, 8);
        Part(root.Transform, "PilotBody", body.ToMesh("PilotBody"), Vector3.Zero);

        // Head offsets start at the neck joint, not the ground, so the head turns about the neck.
        var head = new MeshBuilder()
            .Tint(Skin).At(new Vector3(0, 0.1f, 0.01f)).AddSphere(0.105f, 12, 8)
            .Tint(Helmet).At(new Vector3(0, 0.14f, -0.01f), null, new Vector3(1f, 0.92f, 1.05f)).AddSphere(0.135f, 14, 10)
            .Tint(Visor).At(new Vector3(0, 0.12f, 0.085f), null, new Vector3(0.95f, 0.5f, 0.55f)).AddSphere(0.12f, 12, 8)
            .Tint(Vest).At(new Vector3(0, 0.27f, -0.01f)).AddBox(new Vector3(0.04f, 0.03f, 0.22f));
        var headObject = Part(root.Transform, HeadName, head.ToMesh(HeadName), new Vector3(0, 1.62f, 0));
        var look = headObject.AddComponent<HeadLook>();
        look.MaxAngle = NeckTurn;
        look.TurnSpeed = 240f;
        // Starts the look one unit straight ahead; it reads world positions, so the root must
        // already be placed and turned.
        look.TargetPoint = headObject.Transform.Position + root.Transform.Forward;
        return look;
    }

    private static GameObject Part(Transform parent, string name, Mesh mesh, Vector3 local)
    {
        var go = new GameObject(name);
        // Keeps local values, so the part takes on the root's place, heading and scale.
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Default, Color.White) { Name = name };
        return go;
    }
}
