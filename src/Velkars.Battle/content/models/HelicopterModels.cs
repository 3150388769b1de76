using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Physics;
using Velkars.Engine.Rendering;
using Velkars.Menu;
using Velkars.Vehicles;

namespace Velkars.Content.Models;

/// <summary>The shape of one helicopter model: sizes, rotor, colours and what tells it apart.</summary>
public sealed record HelicopterShape(
    string Id,
    string DisplayName,
    float Length,
    float FuselageRadius,
    float RotorRadius,
    int Blades,
    float TailRotorRadius,
    bool ChinTurret,
    Color32 BaseColor,
    Color32 TrimColor,
    NationType Nation);

/// <summary>
/// Low-poly attack helicopters built from primitives: a tandem-cockpit fuselage, a tail boom with its fin and
/// stabiliser, stub wings with rocket pods, engine housings and a wheeled undercarriage; the main and tail rotors
/// ("MainRotor", "TailRotor", each with its translucent blurred disc) are direct children of "ShipRoot", the
/// camouflaged "Body" beside them. The airframe object carries <see cref="Ship"/>, the gun and the catalogue item.
/// Shapes are in metres; the model stands at the world's scale (<see cref="WorldScale"/>).
/// </summary>
public static class HelicopterModels
{
    /// <summary>The helicopters of the helicopter edition, by item id.</summary>
    public static readonly HelicopterShape[] Shapes =
    [
        new("item_mi28", "Grach", 17.0f, 1.05f, 8.6f, 5, 1.9f, true, new Color32(92, 108, 70, 255), new Color32(58, 66, 46, 255), NationType.RUSSIAN),
        new("item_ah64", "Kestrel H", 17.7f, 0.95f, 7.3f, 4, 1.4f, true, new Color32(84, 90, 80, 255), new Color32(46, 50, 44, 255), NationType.AMERICAN),
    ];

    public static HelicopterShape? Find(string id) => Shapes.FirstOrDefault(s => s.Id == id);

    /// <summary>Height of the rotor hub above the model's origin, metres.</summary>
    public static float RotorHeight(HelicopterShape s) => s.FuselageRadius * 2.1f;

    /// <summary>Where the tail rotor sits: beside the top of the fin.</summary>
    public static Vector3 TailRotorPosition(HelicopterShape s) => new(s.FuselageRadius * 0.45f, s.FuselageRadius * 1.5f, -s.Length * 0.66f);

    /// <summary>Builds the airframe object of one helicopter (a template prototype when called by a template builder).</summary>
    public static GameObject BuildAirframe(HelicopterShape s)
    {
        var root = new GameObject(s.Id);
        var item = root.AddComponent<KR_Item>();
        item._dBidx = s.Id;
        item._dBsmx = s.Id;
        item._name = s.Id;
        item._class = "Ship";
        item._itemClass = ItemClass.SHIP;
        item._displayName = s.DisplayName;

        var shipRoot = Child(root.Transform, "ShipRoot", Vector3.Zero);
        shipRoot.Transform.LocalRotation = AircraftModels.ShipRootRotation;
        // Modelled in metres; everything under the root (rotors, gun, pylons) is built at the world's scale.
        shipRoot.Transform.LocalScale = new Vector3(WorldScale.PerMetre);

        var body = Child(shipRoot.Transform, Ship.BodyName, Vector3.Zero);
        body.AddComponent<MeshFilter>().SharedMesh = BodyMesh(s);
        body.AddComponent<MeshRenderer>().SharedMaterial = new Material(AircraftModels.BodyShader, Color.White) { Name = s.Id + " body" };

        float L = s.Length, r = s.FuselageRadius;
        var glass = Child(shipRoot.Transform, "Glass", Vector3.Zero);
        glass.AddComponent<MeshFilter>().SharedMesh = new MeshBuilder()
            .At(new Vector3(0, r * 0.75f, L * 0.3f), null, new Vector3(0.7f, 0.55f, 1.1f)).AddSphere(r, 12, 8)
            .At(new Vector3(0, r * 1.0f, L * 0.2f), null, new Vector3(0.72f, 0.6f, 1.1f)).AddSphere(r, 12, 8)
            .ToMesh("Canopy");
        glass.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Default, new Color(0.1f, 0.16f, 0.24f)) { Name = "Glass" };

        var ship = root.AddComponent<Ship>();
        ship._shipDisplayName = s.DisplayName;
        ship._shipNation = s.Nation;
        item._nation = s.Nation;   // the catalogue shows the same flag the airframe flies
        ship.ShipRoot = shipRoot;
        ship.item = item;
        ship.prop_hpRegen = 2;

        AddMainRotor(shipRoot.Transform, s);
        AddTailRotor(shipRoot.Transform, s);

        // The gun: a chin turret under the nose, its fire point ahead of the barrel.
        var gun = Child(shipRoot.Transform, "Gun", new Vector3(0, -r * 1.05f, L * 0.36f));
        gun.AddComponent<MeshFilter>().SharedMesh = new MeshBuilder().Tint(new Color32(40, 42, 44, 255))
            .AddSphere(0.35f, 10, 6)
            .At(new Vector3(0, 0, 0.9f), Quat.Euler(90, 0, 0)).AddCylinder(0.07f, 1.6f, 6)
            .ToMesh("ChinGun");
        gun.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Default, Color.White) { Name = "Gun" };
        var mainGun = gun.AddComponent<ShipMainGun>();
        mainGun.FirePoints.Add(Child(gun.Transform, "FirePoint", new Vector3(0, 0, 1.8f)).Transform);
        ship.MainGun = mainGun;

        // Missile rails under the stub wings' tips.
        foreach (float side in new[] { -1f, 1f })
        {
            var pilon = Child(shipRoot.Transform, side < 0 ? "Pilon_L" : "Pilon_R", new Vector3(side * r * 3.1f, -r * 0.55f, L * 0.02f));
            ship.PilonsPoints.Add(new ShipPilos { Pilon = pilon.Transform });
        }
        // Damage: smoke from the left engine's exhaust, fire on the right one, then its cowling breaks away.
        var cowling = Child(shipRoot.Transform, "EngineCowling_R", new Vector3(r * 0.62f, r * 1.3f, -L * 0.02f));
        cowling.AddComponent<MeshFilter>().SharedMesh = new MeshBuilder().Tint(s.BaseColor).AddBox(new Vector3(r * 0.5f, r * 0.32f, L * 0.16f)).ToMesh(s.Id + " cowling");
        cowling.AddComponent<MeshRenderer>().SharedMaterial = body.GetComponent<MeshRenderer>()!.SharedMaterial;
        var smokeAt = Child(shipRoot.Transform, "DamageSmoke", new Vector3(-r * 0.7f, r * 1.3f, -L * 0.12f));
        var fireAt = Child(shipRoot.Transform, "DamageFire", new Vector3(r * 0.7f, r * 1.3f, -L * 0.1f));
        DamageContent.Fit(ship, smokeAt.Transform, fireAt.Transform, (cowling, new Vector3(25f, 15f, 0), new Vector3(40f, 0, 60f)));

        root.AddComponent<ShipCamo>();
        item._icon = ItemIcons.Draw(root, s.Id);
        return root;
    }

    private static void AddMainRotor(Transform shipRoot, HelicopterShape s)
    {
        var rotor = Child(shipRoot, HelicopterControllerNew.MainRotorName, new Vector3(0, RotorHeight(s), s.Length * 0.08f));
        var blades = new MeshBuilder().Tint(new Color32(36, 38, 40, 255))
            .At(new Vector3(0, -0.35f, 0)).AddCylinder(0.28f, 0.7f, 10)
            .At(new Vector3(0, 0.05f, 0)).AddCylinder(0.42f, 0.22f, 10);
        for (int i = 0; i < s.Blades; i++)
        {
            Quaternion turn = Quat.AngleAxis(360f * i / s.Blades, Vec3.Up);
            blades.At(turn.Rotate(new Vector3(0, 0, s.RotorRadius / 2f + 0.2f)), turn, new Vector3(0.52f, 0.06f, s.RotorRadius - 0.4f)).AddBox(Vector3.One);
        }
        rotor.AddComponent<MeshFilter>().SharedMesh = blades.ToMesh(s.Id + " rotor");
        rotor.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Default, Color.White) { Name = "Rotor" };
        // The rotor's reach: a flat trigger inside the blade circle.
        var reach = rotor.AddComponent<BoxCollider>();
        reach.Size = new Vector3(s.RotorRadius * 1.4f, 0.4f, s.RotorRadius * 1.4f);
        reach.IsTrigger = true;
        rotor.AddComponent<RotorHitNew>();

        var disc = Child(rotor.Transform, HelicopterControllerNew.MainRotorBlurredName, Vector3.Zero);
        disc.AddComponent<MeshFilter>().SharedMesh = new MeshBuilder().AddCylinder(s.RotorRadius, 0.04f, 32).ToMesh("RotorDisc");
        disc.AddComponent<MeshRenderer>().SharedMaterial = BlurMaterial();
    }

    private static void AddTailRotor(Transform shipRoot, HelicopterShape s)
    {
        var rotor = Child(shipRoot, HelicopterControllerNew.TailRotorName, TailRotorPosition(s));
        float R = s.TailRotorRadius;
        var blades = new MeshBuilder().Tint(new Color32(36, 38, 40, 255))
            .At(Vector3.Zero, Quat.Euler(0, 0, 90)).AddCylinder(0.15f, 0.4f, 8);
        for (int i = 0; i < 4; i++)
        {
            Quaternion turn = Quat.AngleAxis(90f * i, Vec3.Right);
            blades.At(turn.Rotate(new Vector3(0.12f, R / 2f, 0)), turn, new Vector3(0.05f, R, 0.22f)).AddBox(Vector3.One);
        }
        rotor.AddComponent<MeshFilter>().SharedMesh = blades.ToMesh(s.Id + " tail rotor");
        rotor.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Default, Color.White) { Name = "TailRotor" };

        var disc = Child(rotor.Transform, HelicopterControllerNew.TailRotorBlurredName, new Vector3(0.12f, 0, 0));
        disc.AddComponent<MeshFilter>().SharedMesh = new MeshBuilder().At(Vector3.Zero, Quat.Euler(0, 0, 90)).AddCylinder(R, 0.03f, 20).ToMesh("TailRotorDisc");
        disc.AddComponent<MeshRenderer>().SharedMaterial = BlurMaterial();
    }

    /// <summary>The spinning blades' blur: a faint, see-through grey drawn from both sides.</summary>
    private static Material BlurMaterial() =>
        new(Shader.Find(Shader.TransparentName) ?? Shader.Default, new Color(0.75f, 0.78f, 0.8f, 0.22f)) { Name = "RotorBlur" };

    /// <summary>The camouflaged body: fuselage, nose, tail boom, fin, stabiliser, engines, stub wings, pods and wheels.</summary>
    public static Mesh BodyMesh(HelicopterShape s)
    {
        float L = s.Length, r = s.FuselageRadius;
        var alongZ = Quat.Euler(90, 0, 0);
        var b = new MeshBuilder().Tint(s.BaseColor);
        // Fuselage: a slim cabin with a pointed nose, narrow in width for the tandem seats.
        float cabin = L * 0.42f;
        b.At(new Vector3(0, 0, L * 0.12f), alongZ, new Vector3(0.85f, 1f, 1.15f)).AddCylinder(r, cabin, 14);
        b.At(new Vector3(0, -r * 0.1f, L * 0.12f + cabin / 2f + L * 0.06f), alongZ, new Vector3(0.8f, 0.9f, 1f)).AddCone(r, L * 0.12f, 14);
        b.At(new Vector3(0, 0, L * 0.12f - cabin / 2f - L * 0.03f), alongZ * Quat.Euler(180, 0, 0), new Vector3(0.85f, 1f, 1f)).AddCone(r, L * 0.08f, 14);
        // Tail boom, fin and stabiliser.
        float boomStart = L * 0.12f - cabin / 2f, boomEnd = -L * 0.64f;
        b.At(new Vector3(0, r * 0.25f, (boomStart + boomEnd) / 2f), alongZ).AddCylinder(r * 0.33f, boomStart - boomEnd, 10);
        b.Tint(s.TrimColor).At(new Vector3(0, r * 1.1f, -L * 0.62f), Quat.Euler(-18, 0, 0), new Vector3(0.16f, r * 2.2f, L * 0.09f)).AddBox(Vector3.One);
        b.At(new Vector3(0, r * 0.3f, -L * 0.56f), null, new Vector3(r * 3.2f, 0.1f, L * 0.06f)).AddBox(Vector3.One);
        // Engines on the shoulders and the rotor mast fairing.
        foreach (float side in new[] { -1f, 1f })
            b.At(new Vector3(side * r * 0.75f, r * 0.95f, L * 0.05f), alongZ, new Vector3(1f, 1f, 1f)).AddCylinder(r * 0.38f, L * 0.22f, 10);
        b.Tint(s.BaseColor).At(new Vector3(0, r * 1.15f, L * 0.07f), null, new Vector3(r * 1.1f, r * 0.7f, L * 0.16f)).AddBox(Vector3.One);
        // Stub wings with rocket pods.
        b.Tint(s.TrimColor).At(new Vector3(0, -r * 0.15f, L * 0.02f), null, new Vector3(r * 6.2f, 0.16f, L * 0.09f)).AddBox(Vector3.One);
        foreach (float side in new[] { -1f, 1f })
        {
            b.Tint(s.TrimColor).At(new Vector3(side * r * 2.2f, -r * 0.5f, L * 0.03f), alongZ).AddCylinder(r * 0.3f, L * 0.12f, 8);
            b.Tint(new Color32(40, 40, 40, 255)).At(new Vector3(side * r * 2.2f, -r * 0.5f, L * 0.03f + L * 0.061f), alongZ).AddCylinder(r * 0.26f, 0.05f, 8);
        }
        // Undercarriage: two main wheels and a tail wheel.
        var tyre = new Color32(30, 30, 30, 255);
        foreach (float side in new[] { -1f, 1f })
        {
            b.Tint(s.TrimColor).At(new Vector3(side * r * 0.9f, -r * 1.05f, L * 0.2f), Quat.Euler(0, 0, side * 30f), new Vector3(0.12f, r * 0.8f, 0.12f)).AddBox(Vector3.One);
            b.Tint(tyre).At(new Vector3(side * r * 1.1f, -r * 1.45f, L * 0.2f), Quat.Euler(0, 0, 90)).AddCylinder(0.38f, 0.25f, 10);
        }
        b.Tint(tyre).At(new Vector3(0, -r * 0.35f, -L * 0.55f), Quat.Euler(0, 0, 90)).AddCylinder(0.22f, 0.16f, 8);
        return b.ToMesh(s.Id + " body");
    }

    private static GameObject Child(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }
}
