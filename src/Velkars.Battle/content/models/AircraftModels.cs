using System.Numerics;
using Velkars.Engine.Animation;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Menu;
using Velkars.Vehicles;

namespace Velkars.Content.Models;

/// <summary>The shape of one aircraft model: overall sizes and the features that tell it apart.</summary>
public sealed record AircraftShape(
    string Id,
    string DisplayName,
    float Length,
    float Span,
    float FuselageRadius,
    float WingSweep,
    int Fins,
    int Engines,
    bool Canards,
    Color32 BaseColor,
    NationType Nation,
    bool Listed = true);

/// <summary>
/// Low-poly aircraft built from primitives: fuselage, nose, swept wings, tailplanes, one or two fins, canopy,
/// engine nozzles with their glow, landing gear and two special-weapon missiles. The airframe object carries
/// <see cref="Ship"/>, <see cref="ShipCamo"/> and the catalogue item; its "ShipRoot" holds the "Body" mesh
/// (camouflage shader) and the parts <see cref="Ship"/> refers to.
/// </summary>
public static class AircraftModels
{
    /// <summary>The camouflage shader of airframe bodies: lit, its "_CamoTex" multiplies the colours.</summary>
    public const string BodyShaderName = "Ship/Body";

    /// <summary>The aircraft of the built-in definitions, by item id.</summary>
    public static readonly AircraftShape[] Shapes =
    [
        new("item_f16", "Kestrel", 15.0f, 9.8f, 0.75f, 40f, 1, 1, false, new Color32(196, 204, 214, 255), NationType.AMERICAN),
        new("item_mig29", "Sokol", 17.3f, 11.4f, 0.85f, 42f, 2, 2, false, new Color32(168, 184, 200, 255), NationType.RUSSIAN),
        new("item_su27", "Berkut", 21.9f, 14.7f, 0.95f, 38f, 2, 2, true, new Color32(186, 206, 224, 255), NationType.RUSSIAN),
        // The training level's aircraft: flown there, never offered in the hangar.
        new("item_su37", "Vityaz", 24.0f, 16.6f, 0.95f, 40f, 2, 2, true, new Color32(150, 172, 196, 255), NationType.RUSSIAN, Listed: false),
    ];

    /// <summary>The model's frame is nose +Z, top +Y; the vehicle turns airframes by Euler (90, 0, 0), which ShipRoot undoes.</summary>
    public static readonly Quaternion ShipRootRotation = Quaternion.Inverse(Quat.Euler(90, 0, 0));

    private static Shader? _bodyShader;

    public static Shader BodyShader
    {
        get
        {
            if (_bodyShader == null)
            {
                _bodyShader = new Shader(BodyShaderName) { DetailTextureProperty = ShipCamo.CamoTextureProperty };
                Shader.Register(_bodyShader);
            }
            return _bodyShader;
        }
    }

    public static AircraftShape? Find(string id) => Shapes.FirstOrDefault(s => s.Id == id);

    /// <summary>Builds the airframe object of one aircraft (a template prototype when called by a template builder).</summary>
    public static GameObject BuildAirframe(AircraftShape s)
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
        shipRoot.Transform.LocalRotation = ShipRootRotation;
        // Modelled in metres; everything under the root (gun, pylons, gear, trails) is built at the world's scale.
        shipRoot.Transform.LocalScale = new Vector3(WorldScale.PerMetre);

        var body = Child(shipRoot.Transform, Ship.BodyName, Vector3.Zero);
        body.AddComponent<MeshFilter>().SharedMesh = BodyMesh(s);
        var bodyMaterial = new Material(BodyShader, Color.White) { Name = s.Id + " body" };
        body.AddComponent<MeshRenderer>().SharedMaterial = bodyMaterial;
        var parts = Parts(s, shipRoot.Transform, bodyMaterial);

        float L = s.Length, r = s.FuselageRadius;
        var glass = Child(shipRoot.Transform, "Glass", new Vector3(0, r * 0.75f, L * 0.28f));
        glass.AddComponent<MeshFilter>().SharedMesh = new MeshBuilder().At(Vector3.Zero, null, new Vector3(0.55f, 0.5f, 1.6f)).AddSphere(r, 12, 8).ToMesh("Canopy");
        glass.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Default, new Color(0.12f, 0.18f, 0.3f)) { Name = "Glass" };

        var glow = Child(shipRoot.Transform, "EngineGlow", Vector3.Zero);
        var glowMesh = new MeshBuilder();
        foreach (float x in EngineOffsets(s))
            glowMesh.At(new Vector3(x, 0, -L * 0.5f - 0.05f), Quat.Euler(90, 0, 0)).AddCylinder(r * (s.Engines == 1 ? 0.55f : 0.45f), 0.1f, 12);
        glow.AddComponent<MeshFilter>().SharedMesh = glowMesh.ToMesh("EngineGlow");
        glow.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find(Shader.UnlitName) ?? Shader.Default, new Color(1f, 0.55f, 0.15f)) { Name = "EngineGlow" };

        var ship = root.AddComponent<Ship>();
        ship._shipDisplayName = s.DisplayName;
        ship._shipNation = s.Nation;
        item._nation = s.Nation;   // the catalogue shows the same flag the airframe flies
        ship.Allowed = s.Listed;
        ship.ShipRoot = shipRoot;
        ship.item = item;
        ship.prop_hpRegen = 1;
        // The slow cruise (bots always fly it) is three quarters of the normal one: a bot that has caught up on
        // afterburner drops back behind its target instead of overtaking it.
        ship.prop_forwardMin = 0.75f;
        ship._shipAbilityUseCnt = 2;
        ship._shipAbilityDelayMax = 20;
        if (AbilityContent.ForAircraft(s.Id) is { } ability)
            ship._shipAbility = Engine.Content.Templates.Load(ability);

        // Gun: fire points at the nose's left root.
        var gun = Child(shipRoot.Transform, "Gun", new Vector3(-r * 0.8f, 0, L * 0.3f));
        var mainGun = gun.AddComponent<ShipMainGun>();
        mainGun.FirePoints.Add(Child(gun.Transform, "FirePoint", new Vector3(0, 0, 1f)).Transform);
        ship.MainGun = mainGun;

        // Special-weapon missiles under the wings.
        var special = Child(shipRoot.Transform, "SpecialWeapon", Vector3.Zero);
        var specialWeapon = special.AddComponent<ShipSpecialWeapon>();
        foreach (float side in new[] { -1f, 1f })
        {
            var missile = Child(special.Transform, side < 0 ? "Missile_L" : "Missile_R", new Vector3(side * s.Span * 0.3f, -0.35f, -L * 0.05f));
            missile.AddComponent<MeshFilter>().SharedMesh = new MeshBuilder()
                .Tint(new Color32(235, 235, 235, 255)).At(Vector3.Zero, Quat.Euler(90, 0, 0)).AddCylinder(0.13f, 2.6f, 8)
                .Tint(new Color32(200, 40, 30, 255)).At(new Vector3(0, 0, 1.45f), Quat.Euler(90, 0, 0)).AddCone(0.13f, 0.3f, 8)
                .ToMesh("Missile");
            missile.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Default, Color.White) { Name = "Missile" };
            specialWeapon.SpecialWeaponFireParts.Add(missile);
            var pilon = Child(shipRoot.Transform, side < 0 ? "Pilon_L" : "Pilon_R", new Vector3(side * s.Span * 0.22f, -0.3f, 0));
            ship.PilonsPoints.Add(new ShipPilos { Pilon = pilon.Transform });
        }
        ship.SpecialWeapon = specialWeapon;

        // Landing gear: a nose leg and two main legs.
        var gearObject = Child(shipRoot.Transform, "Chassing", Vector3.Zero);
        var chassing = gearObject.AddComponent<ShipChassing>();
        chassing.AircraftLandingGearHeight = WorldScale.Of(new Vector3(0, r + 1.1f, 0));
        var gearMaterial = new Material(Shader.Default, new Color(0.2f, 0.2f, 0.22f)) { Name = "Gear" };
        foreach (var (name, at) in new[] { ("Gear_N", new Vector3(0, -r - 0.5f, L * 0.3f)), ("Gear_L", new Vector3(-r * 1.6f, -r - 0.5f, -L * 0.08f)), ("Gear_R", new Vector3(r * 1.6f, -r - 0.5f, -L * 0.08f)) })
        {
            var leg = Child(gearObject.Transform, name, at);
            leg.AddComponent<MeshFilter>().SharedMesh = new MeshBuilder()
                .At(new Vector3(0, 0.25f, 0)).AddCylinder(0.08f, 1.0f, 6)
                .At(new Vector3(0, -0.3f, 0), Quat.Euler(0, 0, 90)).AddCylinder(0.3f, 0.2f, 10).ToMesh("Gear");
            var renderer = leg.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = gearMaterial;
            chassing.ChassingRendersList.Add(renderer);
        }
        ship.Chassing = chassing;

        // Exhaust points and trails at the wing tips.
        ship.PushPoint = EngineOffsets(s).Select((x, i) => Child(shipRoot.Transform, "PushPoint" + i, new Vector3(x, 0, -L * 0.5f)).Transform).ToArray()!;
        ship.Trais = [Child(shipRoot.Transform, "Trail_L", new Vector3(-s.Span / 2, 0, -L * 0.2f)).Transform, Child(shipRoot.Transform, "Trail_R", new Vector3(s.Span / 2, 0, -L * 0.2f)).Transform];
        foreach (var tip in ship.Trais)
        {
            var vapour = tip!.GameObject.AddComponent<WingVapour>();
            vapour._ship = ship;
            vapour._trail = Engine.Effects.EffectPresets.Trail(tip.GameObject, new Color(1f, 1f, 1f, 0.45f), width: 0.12f, time: 0.5f);
            vapour._trail.Emitting = false;
        }

        // Damage: smoke from an engine, fire at the left wing root, then the left tailplane and a fin break off.
        var smokeAt = Child(shipRoot.Transform, "DamageSmoke", new Vector3(EngineOffsets(s)[^1], 0, -L * 0.5f));
        var fireAt = Child(shipRoot.Transform, "DamageFire", new Vector3(-r * 1.4f, 0, -L * 0.1f));
        Content.DamageContent.Fit(ship, smokeAt.Transform, fireAt.Transform,
            (parts.Tailplane, new Vector3(-30f, 10f, 0), new Vector3(0, 40f, 80f)),
            (parts.Fins[0], new Vector3(-10f, 25f, 0), new Vector3(60f, 0, 30f)));

        var wings = root.AddComponent<AircraftFoldingWings>();
        wings.AnimController = FoldingAnimator(root, shipRoot.Name);

        root.AddComponent<ShipCamo>();
        item._icon = ItemIcons.Draw(root, s.Id);
        return root;
    }

    private static float[] EngineOffsets(AircraftShape s) =>
        s.Engines == 1 ? [0f] : [-s.FuselageRadius * 0.75f, s.FuselageRadius * 0.75f];

    /// <summary>Distance from the middle at which the outer wing panel starts (its fold line).</summary>
    public static float WingFold(AircraftShape s) => s.Span / 2f * 0.62f;

    /// <summary>The wing's leading edge (z) and chord at distance <paramref name="x"/> from the middle.</summary>
    private static (float Lead, float Chord) WingAt(AircraftShape s, float x)
    {
        float L = s.Length, root = s.FuselageRadius * 0.7f, tip = s.Span / 2f;
        float tan = MathF.Tan(s.WingSweep * MathF.PI / 180f);
        float rootChord = L * 0.36f, tipChord = L * 0.08f, rootLead = L * 0.12f;
        float k = (x - root) / (tip - root);
        return (rootLead - (x - root) * tan, rootChord + (tipChord - rootChord) * k);
    }

    private static Mesh Tailplane(AircraftShape s, float side)
    {
        float L = s.Length, r = s.FuselageRadius, tan = MathF.Tan(s.WingSweep * MathF.PI / 180f);
        return SweptPlate(side, r * 0.6f, s.Span / 2f * 0.45f, -L * 0.3f, L * 0.17f, L * 0.06f, tan, 0.1f);
    }

    /// <summary>
    /// The separate parts of an airframe under its model root, all in the body's material: the two outer wing
    /// panels ("WingTip_L", "WingTip_R", their pivots on the fold line), the fin or fins ("Fin", or "Fin_L" and
    /// "Fin_R", pivots at their roots) and the left tailplane ("Tailplane_L").
    /// </summary>
    private static (GameObject[] WingTips, GameObject[] Fins, GameObject Tailplane) Parts(AircraftShape s, Transform shipRoot, Material material)
    {
        float L = s.Length, r = s.FuselageRadius, half = s.Span / 2f, fold = WingFold(s);
        float tan = MathF.Tan(s.WingSweep * MathF.PI / 180f);
        GameObject Part(string name, Vector3 pivot, Mesh mesh)
        {
            var go = Child(shipRoot, name, pivot);
            go.AddComponent<MeshFilter>().SharedMesh = mesh;
            go.AddComponent<MeshRenderer>().SharedMaterial = material;
            return go;
        }
        var tips = new[] { -1f, 1f }.Select(side =>
        {
            var (lead, chord) = WingAt(s, fold);
            var pivot = new Vector3(side * fold, -r * 0.2f, 0);
            var mesh = new MeshBuilder().Tint(s.BaseColor).At(new Vector3(-side * fold, 0, 0))
                .AddMesh(SweptPlate(side, fold, half, lead, chord, L * 0.08f, tan, 0.16f)).ToMesh(s.Id + " wing tip");
            return Part(side < 0 ? "WingTip_L" : "WingTip_R", pivot, mesh);
        }).ToArray();
        float finHeight = L * 0.17f, finChord = L * 0.16f;
        Mesh Fin() => new MeshBuilder().Tint(s.BaseColor).At(new Vector3(0, finHeight / 2f, 0), Quat.Euler(-20, 0, 0), new Vector3(0.14f, finHeight, finChord))
            .AddBox(Vector3.One).ToMesh(s.Id + " fin");
        GameObject[] fins = s.Fins == 1
            ? [Part("Fin", new Vector3(0, r, -L * 0.4f), Fin())]
            : new[] { -1f, 1f }.Select(side =>
            {
                var fin = Part(side < 0 ? "Fin_L" : "Fin_R", new Vector3(side * r * 1.1f, r, -L * 0.38f), Fin());
                fin.Transform.LocalRotation = Quat.Euler(0, 0, side * -12f);
                return fin;
            }).ToArray();
        var tailplane = Part("Tailplane_L", new Vector3(0, -r * 0.1f, 0),
            new MeshBuilder().Tint(s.BaseColor).AddMesh(Tailplane(s, -1f)).ToMesh(s.Id + " tailplane"));
        return (tips, fins, tailplane);
    }

    /// <summary>
    /// The wing fold: an animator whose base layer holds the outer panels spread and whose layer
    /// <see cref="AircraftFoldingWings.FoldedLayer"/> holds them folded up, so that layer's weight folds them.
    /// </summary>
    private static Animator FoldingAnimator(GameObject root, string shipRootName)
    {
        AnimationClip Pose(string name, float angle)
        {
            var clip = new AnimationClip(name);
            clip.SetCurve(shipRootName + "/WingTip_L", typeof(Transform), "localEulerAngles.z", AnimationCurve.Constant(0, 1, -angle));
            clip.SetCurve(shipRootName + "/WingTip_R", typeof(Transform), "localEulerAngles.z", AnimationCurve.Constant(0, 1, angle));
            return clip;
        }
        var controller = new AnimatorController("WingFold");
        controller.BaseLayer.AddState("Spread", Pose("WingsSpread", 0f));
        for (int i = 1; i < AircraftFoldingWings.FoldedLayer; i++)
            controller.AddLayer("Layer " + i);
        controller.AddLayer("Folded").AddState("Folded", Pose("WingsFolded", FoldAngle));
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    /// <summary>Degrees the outer wing panels turn up when folded.</summary>
    public const float FoldAngle = 105f;

    /// <summary>The camouflaged body: fuselage, nose, wings, tailplanes, fins, intakes and canards in one mesh.</summary>
    public static Mesh BodyMesh(AircraftShape s)
    {
        float L = s.Length, r = s.FuselageRadius, span = s.Span;
        var b = new MeshBuilder().Tint(s.BaseColor);
        var alongZ = Quat.Euler(90, 0, 0);
        // Fuselage and nose.
        float bodyLength = L * 0.72f;
        float bodyCentre = -L * 0.5f + bodyLength / 2f;
        if (s.Engines == 1)
        {
            b.At(new Vector3(0, 0, bodyCentre), alongZ).AddCylinder(r, bodyLength, 12);
        }
        else
        {
            // A flat centre body between two engine nacelles.
            b.At(new Vector3(0, r * 0.15f, bodyCentre + L * 0.05f), alongZ, new Vector3(1.2f, 1f, 0.8f)).AddCylinder(r, bodyLength * 0.9f, 12);
            foreach (float x in EngineOffsets(s))
                b.At(new Vector3(x, -r * 0.2f, -L * 0.5f + bodyLength * 0.35f), alongZ).AddCylinder(r * 0.6f, bodyLength * 0.7f, 10);
        }
        float noseLength = L - bodyLength;
        b.At(new Vector3(0, 0, -L * 0.5f + bodyLength + noseLength / 2f), alongZ).AddCone(r, noseLength, 12);

        // Wings, tailplanes and canards: tapered, swept plates, one per side.
        float half = span / 2f, tan = MathF.Tan(s.WingSweep * MathF.PI / 180f);
        float rootChord = L * 0.36f, tipChord = L * 0.08f, rootLead = L * 0.12f;
        // The outer wing panels, the fins and the left tailplane are parts of their own (they fold or break off).
        float fold = WingFold(s);
        foreach (float side in new[] { -1f, 1f })
        {
            var (_, foldChord) = WingAt(s, fold);
            b.At(new Vector3(0, -r * 0.2f, 0)).AddMesh(SweptPlate(side, r * 0.7f, fold, rootLead, rootChord, foldChord, tan, 0.16f));
            if (side > 0)
                b.At(new Vector3(0, -r * 0.1f, 0)).AddMesh(Tailplane(s, side));
            if (s.Canards)
                b.At(new Vector3(0, r * 0.1f, 0)).AddMesh(SweptPlate(side, r * 0.8f, r + half * 0.28f, L * 0.27f, L * 0.09f, L * 0.03f, tan, 0.08f));
        }
        // Air intakes under the wing roots.
        foreach (float x in EngineOffsets(s))
            b.Tint(new Color32(60, 64, 70, 255)).At(new Vector3(x == 0 ? 0 : x * 1.1f, -r * 0.7f, L * 0.08f), null, new Vector3(r * 0.9f, r * 0.6f, r * 1.6f)).AddBox(Vector3.One);
        return b.ToMesh(s.Id + " body");
    }

    /// <summary>
    /// A flat plate on one side (x sign <paramref name="side"/>) from the root at |x| = <paramref name="root"/> to
    /// the tip at |x| = <paramref name="tip"/>: the leading edge starts at z = <paramref name="rootLead"/> and
    /// sweeps back by <paramref name="tan"/> per metre, the chord tapers from root to tip.
    /// </summary>
    private static Mesh SweptPlate(float side, float root, float tip, float rootLead, float rootChord, float tipChord, float tan, float thickness)
    {
        float tipLead = rootLead - (tip - root) * tan;
        Vector2[] outline =
        [
            new(side * root, rootLead), new(side * tip, tipLead), new(side * tip, tipLead - tipChord), new(side * root, rootLead - rootChord),
        ];
        return Plate(outline, thickness);
    }

    /// <summary>A prism of a convex outline in the XZ plane, <paramref name="thickness"/> high, drawn from both sides.</summary>
    private static Mesh Plate(Vector2[] outline, float thickness)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        void Face(Vector3[] corners, Vector3 normal)
        {
            int start = vertices.Count;
            foreach (var c in corners)
            {
                vertices.Add(c);
                normals.Add(normal);
                uv.Add(new Vector2(c.X * 0.08f + 0.5f, c.Z * 0.08f + 0.5f));
            }
            for (int i = 1; i + 1 < corners.Length; i++)
            {
                triangles.AddRange([start, start + i, start + i + 1]);
                triangles.AddRange([start, start + i + 1, start + i]);
            }
        }
        float h = thickness / 2f;
        Face(outline.Select(p => new Vector3(p.X, h, p.Y)).ToArray(), Vector3.UnitY);
        Face(outline.Select(p => new Vector3(p.X, -h, p.Y)).ToArray(), -Vector3.UnitY);
        for (int i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var c = outline[(i + 1) % outline.Length];
            var edge = Vector2.Normalize(c - a);
            var outward = new Vector3(edge.Y, 0, -edge.X);
            Face([new(a.X, -h, a.Y), new(c.X, -h, c.Y), new(c.X, h, c.Y), new(a.X, h, a.Y)], outward);
        }
        var mesh = new Mesh("Plate") { Vertices = vertices.ToArray(), Normals = normals.ToArray(), Uv = uv.ToArray(), Triangles = triangles.ToArray() };
        mesh.RecalculateBounds();
        return mesh;
    }

    private static GameObject Child(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }
}
