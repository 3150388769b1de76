using System.Numerics;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Engine.Scenes;
using Velkars.Graphics;
using Velkars.Shared.Records;
using Velkars.Vehicles;

namespace Velkars.Menu;

/// <summary>
/// The scene "Hangar": a lit hall with the turntable in its middle, the preview aircraft dressed by the customiser
/// standing on it, and the hangar camera with the points of its five views. The menu loads it beside itself
/// (<see cref="HangarLoader"/>); it also opens on its own (<c>--scene Hangar</c>). Positions are public so window
/// tests can find the aircraft on a screenshot.
/// </summary>
public static class HangarScene
{
    public const string CameraName = "HangarCamera";
    public const string VehicleName = "HangarVehicle";
    /// <summary>The layer of the hall and the stand: the aircraft and the lamps are mirrored in the floor, these are not.</summary>
    public const string FloorLayer = "HangarHall";
    /// <summary>How much of the mirrored hall the floor gives back.</summary>
    public const float FloorGloss = 0.32f;

    /// <summary>The turntable's centre: the middle of the aircraft on its stand, the look-at and orbit centre.</summary>
    public static readonly Vector3 Centre = new(0, 0.75f, 0);
    /// <summary>The top of the stand the aircraft's gear stands on.</summary>
    public const float StandTop = 0.3f;
    public const float StandRadius = 2.7f;
    /// <summary>The aircraft's heading on the stand before it turns: three quarters to the front.</summary>
    public const float AircraftYaw = 215f;
    /// <summary>Where the pilot stands on the stand, in front of the aircraft's right wing, half turned to the camera.</summary>
    public static readonly Vector3 PilotSpot = new(0.95f, StandTop, -2.0f);
    public const float PilotYaw = 200f;
    public static readonly Vector3 StandardPoint = new(0, 2.1f, -7.4f);
    /// <summary>The orbit's starting radius.</summary>
    public const float OrbitDistance = 7.5f;
    public const float FieldOfView = 44f;
    /// <summary>The turntable's step in the standard view, degrees per frame.</summary>
    public const float TurnPerFrame = 0.12f;

    public static readonly Color WallColor = new(0.2f, 0.23f, 0.28f);
    public static readonly Color FloorColor = new(0.16f, 0.18f, 0.21f);
    public static readonly Color StandColor = new(0.3f, 0.33f, 0.38f);
    public static readonly Color LampColor = new(0.95f, 0.97f, 1f);
    public static readonly Color RimColor = new(0.98f, 0.62f, 0.18f);
    public static readonly Color Background = new(0.04f, 0.05f, 0.08f);

    // The close-up views in the aircraft's own frame (x right wing, y up, z nose): camera point and look-at point.
    public static readonly (Vector3 Camera, Vector3 Look) MissilesView = (new Vector3(5.4f, -0.25f, 3.4f), new Vector3(0.55f, -0.1f, -0.1f));
    public static readonly (Vector3 Camera, Vector3 Look) GunsView = (new Vector3(-2.4f, 0.8f, 3.6f), new Vector3(-0.15f, 0.05f, 1.1f));
    public static readonly (Vector3 Camera, Vector3 Look) DecalsView = (new Vector3(-6.4f, 1.9f, -4.6f), new Vector3(0, 0.4f, -1.3f));

    public static void Register() => SceneManager.Register(Utilities.HangarLevelName, _ => Build());

    /// <summary>A point of the aircraft's own frame on the stand, before the turntable turns.</summary>
    public static Vector3 OnStand(Vector3 local) => Centre + Quat.Euler(0, AircraftYaw, 0).Rotate(local);

    public static void Build()
    {
        // Opened on its own, the scene has no design data from the start-up: the built-in data stands in.
        Velkars.Shared.SharedLogic.Design.DefinitionsContainer.instance ??= Velkars.Shared.SharedLogic.Design.DefinitionsContainer.CreateStandIn();
        if (!Engine.Content.Templates.Paths(KR_LodoutData.ItemsPrefix).Any())
            Content.VehicleContent.Register();
        KR_LodoutData lodout = KR_LodoutData.instance;
        lodout.EnsureInventory();
        if (lodout.PeekSlot(ItemClass.COLOR) == null)
            new KR_Customizer().LoadLastEquip();   // the slots the parts read their levels with, before they are built

        RenderSettings.AmbientLight = new Color(0.34f, 0.36f, 0.42f);
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Exponential;
        RenderSettings.FogColor = Background;
        RenderSettings.FogDensity = 0.018f;
        var sun = new GameObject("HangarLight");
        sun.Transform.Rotation = Quat.Euler(48, 28, 0);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.97f, 0.92f);
        light.Intensity = 1.05f;
        RenderSettings.Sun = light;

        BuildHall();

        var turntable = new GameObject("Turntable");
        turntable.Transform.Position = Centre;
        var disc = Part(turntable.Transform, "Stand", MeshBuilder.Cylinder(StandRadius, StandTop, 48), StandColor);
        disc.Transform.LocalPosition = new Vector3(0, StandTop / 2 - Centre.Y, 0);
        var rim = Part(turntable.Transform, "StandRim", MeshBuilder.Cylinder(StandRadius + 0.12f, StandTop * 0.5f, 48), RimColor, lit: false);
        rim.Transform.LocalPosition = new Vector3(0, StandTop * 0.25f - Centre.Y, 0);
        var plinth = Part(null, "Plinth", MeshBuilder.Cylinder(StandRadius + 0.6f, 0.08f, 48), new Color(0.1f, 0.11f, 0.13f));
        plinth.Transform.Position = new Vector3(0, 0.04f, 0);
        disc.Layer = rim.Layer = plinth.Layer = Math.Max(0, LayerMask.NameToLayer(FloorLayer));

        VehShip? vehicle = SpawnPreview(turntable.Transform);

        var cameraObject = new GameObject(CameraName);
        cameraObject.Transform.Position = StandardPoint;
        cameraObject.Transform.Rotation = Quat.LookRotation(Centre - StandardPoint);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Depth = 1;
        camera.FieldOfView = FieldOfView;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Background;
        camera.NearClipPlane = 0.1f;
        camera.FarClipPlane = 200f;
        var look = cameraObject.AddComponent<KR_LodoutCamera>();
        look.LDCenterTf = turntable.Transform;
        look.LDCameraStdTf = Point("CameraStd", StandardPoint);
        look.LDCameraMssTf = Point("CameraMissiles", OnStand(MissilesView.Camera));
        look.LDCameraMssLook = Point("LookMissiles", OnStand(MissilesView.Look));
        look.LDCameraGunsTf = Point("CameraGuns", OnStand(GunsView.Camera));
        look.LDCameraGunsLook = Point("LookGuns", OnStand(GunsView.Look));
        look.LDCameraDecalsTf = Point("CameraDecals", OnStand(DecalsView.Camera));
        look.LDCameraDecalsLook = Point("LookDecals", OnStand(DecalsView.Look));
        look.Translate = StandardPoint;
        look.StdRotateY = TurnPerFrame;
        look.distance = OrbitDistance;
        look.OrbitRoom = OrbitRoom;
        look.SwitchSound = MenuSounds.Click;
        // The polished stand and floor mirror the aircraft and the hall's lamps, in the plane the gear stands on (the
        // floor, the stand and the markings are left out, as the mirror camera stands under them; so are the walls,
        // whose mirror image would cost a second picture of the whole hall each frame).
        int floorLayer = LayerMask.NameToLayer(FloorLayer);
        var mirror = cameraObject.AddComponent<PlanarReflections>();
        mirror.m_MainCamera = camera;
        mirror.m_ReflectionPlane = Point("MirrorPlane", new Vector3(0, StandTop, 0)).GameObject;
        mirror.m_FloorMaterial = new Material(Graphics.PostProcessing.PostProcessShaders.MirrorFloor) { Name = "HangarFloorMirror" };
        mirror.m_ReflectionFactor = FloorGloss;
        mirror.m_ReflectLayers = floorLayer >= 0 ? ~(1 << floorLayer) : -1;
        mirror.DivideTextureQuality = 3;
        // Drawn at a third of the screen's size, whose smoothing up to the screen softens it: no blur pass on top.
        mirror.blur_reflection = false;
        // The hangar's colour grade on that camera, on above the lowest graphics level like the battle's.
        var grade = new GameObject(nameof(MainMenuCameraEditor));
        grade.SetActive(false);
        grade.AddComponent<MainMenuCameraEditor>()._lutTexture2D = Graphics.PostProcessing.PostProcessShaders.MakeHangarLut();
        grade.SetActive(true);

        // The pilot by the stand looks at the mouse pointer; so does a helicopter's chin gun.
        var pointer = new GameObject(nameof(CursorHit));
        var hit = pointer.AddComponent<CursorHit>();
        hit.headLookVehicle = HangarPilot.Build(PilotSpot, PilotYaw);
        var target = pointer.AddComponent<HangarPointerTarget>();
        target.Camera = camera;
        target.Centre = turntable.Transform;
        target.Preview = vehicle;

        var customizer = new GameObject(nameof(KR_Customizer)).AddComponent<KR_Customizer>();
        customizer.Vehicle = vehicle;
        customizer._ChangePrimarySound = MenuSounds.Accept;
        customizer._ChangeSecondarySound = MenuSounds.Accept;
        customizer._ColorPrimarySound = MenuSounds.Accept;
    }

    /// <summary>The preview vehicle built from the equipped set, standing on the turntable with its gear down.</summary>
    private static VehShip? SpawnPreview(Transform turntable)
    {
        KavrinPlayerInventory? inventory = KR_LodoutData.instance.inventory;
        VehShipInstantiationData record = VehicleFactory.FromEquipment(KR_Customizer.EquippedId,
            id => Math.Max(1, inventory?.GetPlayerItem(id)?.level ?? 1));
        Vector3 at = new(Centre.X, StandTop, Centre.Z);
        VehShip? vehicle = VehicleFactory.Spawn(VehicleFactory.PlayerTemplate, record, at, Quat.Euler(0, AircraftYaw, 0));
        if (vehicle == null)
            return null;
        vehicle.Name = VehicleName;
        vehicle.isHangar = true;
        // Nobody flies the preview: without a pilot it is not the local player's vehicle (no battle start, camera or HUD).
        if (vehicle.GetComponent<Player>() is { } pilot)
            EngineObject.DestroyImmediate(pilot);
        // A parked aircraft: no engine hum or radio chatter over the menu's music.
        vehicle._AudioSoundEnable = false;
        foreach (var source in new[] { vehicle._engineSound, vehicle._forsageSound })
            if (source != null)
                source.Volume = 0f;
        vehicle.Transform.SetParent(turntable, true);
        vehicle.GameObject.AddComponent<HangarStand>();
        return vehicle;
    }

    /// <summary>
    /// Lifts a machine whose body hangs below its origin (a helicopter's skids and chin gun) so that its lowest
    /// visible part rests on the stand's top: nothing of it is sunk into the stand.
    /// </summary>
    public static void StandOnTop(VehShip vehicle)
    {
        float lowest = float.MaxValue;
        foreach (var renderer in vehicle.GetComponentsInChildren<MeshRenderer>())
            if (renderer.Enabled && renderer.GameObject.ActiveInHierarchy)
                lowest = MathF.Min(lowest, renderer.Bounds.Min.Y);
        if (lowest < StandTop)
            vehicle.Transform.Position += new Vector3(0, StandTop - lowest, 0);
    }

    private const float HallHalf = 22f, HallHeight = 12f;

    /// <summary>Where the orbiting camera may go: the hall less a margin, under the ceiling's lamps and above the floor.</summary>
    public static readonly Bounds OrbitRoom = Bounds.FromMinMax(new Vector3(-HallHalf + 1.5f, 0.5f, -HallHalf + 1.5f),
        new Vector3(HallHalf - 1.5f, HallHeight - 1.5f, HallHalf - 1.5f));

    private static void BuildHall()
    {
        const float half = HallHalf, height = HallHeight;
        VehicleLayers.Name(13, FloorLayer);
        int floorLayer = Math.Max(0, LayerMask.NameToLayer(FloorLayer));
        var floor = Part(null, "Floor", MeshBuilder.Box(new Vector3(half * 2, 0.2f, half * 2)), FloorColor);
        floor.Transform.Position = new Vector3(0, -0.1f, 0);
        floor.Layer = floorLayer;
        var ceiling = Part(null, "Ceiling", MeshBuilder.Box(new Vector3(half * 2, 0.2f, half * 2)), WallColor * 0.6f);
        ceiling.Transform.Position = new Vector3(0, height, 0);
        ceiling.Layer = floorLayer;
        foreach (var (name, position, size) in new[]
                 {
                     ("WallBack", new Vector3(0, height / 2, half), new Vector3(half * 2, height, 0.4f)),
                     ("WallFront", new Vector3(0, height / 2, -half), new Vector3(half * 2, height, 0.4f)),
                     ("WallLeft", new Vector3(-half, height / 2, 0), new Vector3(0.4f, height, half * 2)),
                     ("WallRight", new Vector3(half, height / 2, 0), new Vector3(0.4f, height, half * 2)),
                 })
        {
            var wall = Part(null, name, MeshBuilder.Box(size), WallColor);
            wall.Transform.Position = position;
            wall.Layer = floorLayer;
        }

        // Ribs along the walls, a lighter hangar door on the back wall and lamp strips under the ceiling.
        var ribs = new MeshBuilder();
        for (int i = -3; i <= 3; i++)
        {
            float o = i * 6.2f;
            ribs.At(new Vector3(o, height / 2, half - 0.4f)).AddBox(new Vector3(0.5f, height, 0.5f));
            ribs.At(new Vector3(o, height / 2, -half + 0.4f)).AddBox(new Vector3(0.5f, height, 0.5f));
            ribs.At(new Vector3(-half + 0.4f, height / 2, o)).AddBox(new Vector3(0.5f, height, 0.5f));
            ribs.At(new Vector3(half - 0.4f, height / 2, o)).AddBox(new Vector3(0.5f, height, 0.5f));
            ribs.At(new Vector3(o, height - 0.4f, 0)).AddBox(new Vector3(0.35f, 0.5f, half * 2));
        }
        Part(null, "Ribs", ribs.ToMesh("Ribs"), new Color(0.13f, 0.15f, 0.19f)).Layer = floorLayer;
        var door = new MeshBuilder();
        for (int i = 0; i < 6; i++)
            door.At(new Vector3(-8.75f + i * 3.5f, 3.6f, half - 0.3f)).AddBox(new Vector3(3.3f, 7.2f, 0.1f));
        Part(null, "Door", door.ToMesh("Door"), new Color(0.27f, 0.31f, 0.37f)).Layer = floorLayer;
        var lamps = new MeshBuilder();
        for (int i = -2; i <= 2; i++)
            lamps.At(new Vector3(i * 5.5f, height - 0.75f, 0)).AddBox(new Vector3(0.5f, 0.1f, 26f));
        for (int i = -2; i <= 2; i++)
            lamps.At(new Vector3(i * 6.2f + 3.1f, 7.6f, half - 0.45f)).AddBox(new Vector3(1.6f, 0.18f, 0.1f));
        Part(null, "Lamps", lamps.ToMesh("Lamps"), LampColor, lit: false);

        // Floor markings: a taxi line to the door and a box around the stand.
        var marks = new MeshBuilder();
        marks.At(new Vector3(0, 0.005f, (StandRadius + half) / 2 + 0.6f)).AddBox(new Vector3(0.25f, 0.01f, half - StandRadius - 1.2f));
        foreach (float s in new[] { -1f, 1f })
        {
            marks.At(new Vector3(s * (StandRadius + 1.4f), 0.005f, 0)).AddBox(new Vector3(0.18f, 0.01f, (StandRadius + 1.4f) * 2));
            marks.At(new Vector3(0, 0.005f, s * (StandRadius + 1.4f))).AddBox(new Vector3((StandRadius + 1.4f) * 2, 0.01f, 0.18f));
        }
        Part(null, "Markings", marks.ToMesh("Markings"), new Color(0.85f, 0.68f, 0.2f)).Layer = floorLayer;
    }

    private static GameObject Part(Transform? parent, string name, Mesh mesh, Color color, bool lit = true)
    {
        var go = new GameObject(name);
        if (parent != null)
            go.Transform.SetParent(parent, false);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        Shader shader = lit ? Shader.Default : Shader.Find(Shader.UnlitName) ?? Shader.Default;
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(shader, color) { Name = name };
        return go;
    }

    private static Transform Point(string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        return go.Transform;
    }

    /// <summary>Shows the preview once it exists: respawned where it stands, then put on its gear at the hangar pose.</summary>
    public sealed class HangarStand : Behaviour
    {
        protected override void Start()
        {
            var vehicle = GetComponent<VehShip>();
            if (vehicle == null) return;
            vehicle.Respawn(false);
            if (vehicle._ship != null && vehicle._ship.Chassing != null)
                vehicle.UpdateChassingStateFast(true, Vector3.Zero, true);
            else if (KR_Customizer.Current is { } customizer)   // a helicopter stands on its skids, on the stand's top
            {
                Transform.SetPositionAndRotation(customizer.GetDefaultAircraftPosition(), Quat.Euler(customizer.GetDefaultAircraftRotation()));
                StandOnTop(vehicle);
            }
        }
    }
}
