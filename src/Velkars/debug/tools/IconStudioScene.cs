using System.Numerics;
using Velkars.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Platform;
using Velkars.Engine.Rendering;
using Velkars.Engine.Scenes;
using Velkars.Menu;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Vehicles;
using Velkars.Weapons;

namespace Velkars.Debug.Tools;

/// <summary>
/// "IconStudio": photographs the hangar's items that have models (every aircraft, the guns, the missiles by their
/// missile and the laser by its pod) into PNG files through <see cref="SaveItemIconToPNG"/>: each item as a still
/// copy of its model (aircraft in the default camouflage), lit by a sun from the upper left, seen as the drawn icons see it
/// (from above, nose to the upper right), centred and filling the picture, on a plain backdrop. The pictures go to
/// <see cref="OutputFolder"/> (the data folder when unset) as "item id.png"; when the last is written the scene logs
/// "Rendered N hangar icons into FOLDER" and, when <see cref="QuitWhenDone"/> is set, ends the run.
/// </summary>
public static class IconStudioScene
{
    public const string Name = "IconStudio";
    public const string DoneLinePrefix = "Rendered ";

    /// <summary>The backdrop of every picture.</summary>
    public static readonly Color Backdrop = new(0.72f, 0.75f, 0.8f);
    public const float FieldOfView = 24f;
    /// <summary>The share of the picture's width or height the model spans along its longer side.</summary>
    public const float Fill = 0.88f;
    /// <summary>The camera's turn: the drawn icons' view (the model's top towards the viewer, tilted back, nose to the upper right).</summary>
    public static Quaternion ViewRotation => Quaternion.Inverse(Content.Models.ItemIcons.View);
    public const int Width = 512, Height = 400;

    /// <summary>Set by the command line before the scene loads.</summary>
    private static readonly WorldLocal<string?> OutputFolderSlot = new(static () => default!, heldByHost: true);
    public static string? OutputFolder { get => OutputFolderSlot.Value; set => OutputFolderSlot.Value = value; }
    private static readonly WorldLocal<bool> QuitWhenDoneSlot = new(static () => default, heldByHost: true);
    public static bool QuitWhenDone { get => QuitWhenDoneSlot.Value; set => QuitWhenDoneSlot.Value = value; }

    /// <summary>What the last run wrote, and whether every item was written (for the program's exit code).</summary>
    private static readonly WorldLocal<int> LastWrittenSlot = new(static () => default, heldByHost: true);
    public static int LastWritten { get => LastWrittenSlot.Value; private set => LastWrittenSlot.Value = value; }
    private static readonly WorldLocal<bool> LastRunFailedSlot = new(static () => default, heldByHost: true);
    public static bool LastRunFailed { get => LastRunFailedSlot.Value; private set => LastRunFailedSlot.Value = value; }

    public static void Register() => SceneManager.Register(Name, _ => Build());

    /// <summary>Forgets the command line's folder and the last run (a new run or a test).</summary>
    public static void Forget()
    {
        OutputFolder = null;
        QuitWhenDone = false;
        LastWritten = 0;
        LastRunFailed = false;
    }

    /// <summary>Builds the studio and returns its exporter (started on the next frame).</summary>
    public static SaveItemIconToPNG Build()
    {
        DefinitionsContainer.instance ??= DefinitionsContainer.CreateStandIn();
        if (!Engine.Content.Templates.Paths(KR_LodoutData.ItemsPrefix).Any())
            VehicleContent.Register();
        LastWritten = 0;
        LastRunFailed = false;

        RenderSettings.Reset();
        RenderSettings.AmbientLight = new Color(0.52f, 0.53f, 0.58f);
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Quat.Euler(48f, 105f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.97f, 0.92f);
        light.Intensity = 0.95f;

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Rotation = ViewRotation;
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Backdrop.WithAlpha(1f);
        camera.FieldOfView = FieldOfView;
        camera.NearClipPlane = 0.05f;
        camera.FarClipPlane = 2000f;
        camera.DrawsEffects = false;

        var models = new List<GameObject?>();
        var ids = new HashSet<string>();
        foreach (GameObject template in KR_LodoutData.instance.Items)
        {
            // One picture per item id: a second item of the same id would overwrite the first one's file.
            if (template.GetComponent<KR_Item>() is not { } item || Subject(template) is not { } subject || !ids.Add(item.itemId))
                continue;
            var still = StillCopy(subject, item.itemId, item.itemClass == ItemClass.SHIP ? HangarCamouflage() : null);
            if (still == null)
                continue;
            Frame(camera, still, (float)Width / Height);
            still.SetActive(false);
            models.Add(still);
        }

        var exporter = new GameObject("IconExporter").AddComponent<SaveItemIconToPNG>();
        exporter._models = models.ToArray();
        exporter._width = Width;
        exporter._height = Height;
        exporter.OutputFolder = OutputFolder;
        exporter.Finished += written =>
        {
            LastWritten = written;
            LastRunFailed = written < models.Count;
            string folder = Path.GetFullPath(OutputFolder ?? Application.PersistentDataPath);
            if (LastRunFailed)
                Log.Error(FormattableString.Invariant($"Only {written} of {models.Count} hangar icons could be rendered into {folder}"));
            Log.Info(FormattableString.Invariant($"{DoneLinePrefix}{written} hangar icons into {folder}"));
            if (QuitWhenDone)
                Application.Quit(LastRunFailed ? 1 : 0);
        };
        return exporter;
    }

    /// <summary>What an item's picture shows: an aircraft or gun itself, a launcher its missile, the laser its pod; none for the rest.</summary>
    public static GameObject? Subject(GameObject template)
    {
        var item = template.GetComponent<KR_Item>();
        if (item == null)
            return null;
        if (item.itemClass == ItemClass.SHIP)
            return template;
        if (template.GetComponent<LaserWeapon>() is { } laser)
            return laser.Pilon;
        if (template.GetComponent<VehWeapon>() is { } weapon)
            return weapon.Classification == WeaponClassification.PRIMARY ? template : weapon.WeaponBullet;
        return null;
    }

    /// <summary>The camouflage the aircraft are shown in: the catalogue's default, else the starting camouflage, else any.</summary>
    private static Camouflage? HangarCamouflage()
    {
        if (KR_LodoutData.instance.DefaultCamouflage is { Texture: not null } fallback)
            return fallback;
        var camouflages = KR_LodoutData.instance.Items
            .Select(t => (Id: t.GetComponent<KR_Item>()?.itemId, Camo: t.GetComponent<ItemShipCamouflage>()?._camouflage))
            .Where(c => c.Camo?.Texture != null).ToList();
        return camouflages.FirstOrDefault(c => c.Id == VehicleContent.Camouflages[0]).Camo ?? camouflages.FirstOrDefault().Camo;
    }

    /// <summary>
    /// A copy of the meshes under <paramref name="source"/> (its shown parts only) on a new object named
    /// <paramref name="name"/>, without any behaviour, so nothing moves it; body paint gets <paramref name="camo"/>.
    /// None when there is no mesh.
    /// </summary>
    public static GameObject? StillCopy(GameObject source, string name, Camouflage? camo)
    {
        var root = new GameObject(name);
        Matrix4x4 toRoot = source.Transform.WorldToLocalMatrix;
        var body = source.GetComponent<ShipCamo>()?.ShaderNames ?? [];
        int parts = 0;
        foreach (var filter in ShownMeshes(source.Transform))
        {
            if (filter.SharedMesh is not { } mesh || filter.GetComponent<MeshRenderer>() is not { Enabled: true } renderer)
                continue;
            if (!Matrix4x4.Decompose(filter.Transform.LocalToWorldMatrix * toRoot, out var scale, out var rotation, out var position))
                continue;
            var part = new GameObject(filter.Name);
            part.Transform.SetParent(root.Transform, false);
            part.Transform.LocalPosition = position;
            part.Transform.LocalRotation = rotation;
            part.Transform.LocalScale = scale;
            part.AddComponent<MeshFilter>().SharedMesh = mesh;
            var materials = renderer.SharedMaterials.Select(m =>
            {
                if (m == null || camo?.Texture == null || !body.Contains(m.Shader.Name))
                    return m;
                var painted = new Material(m);
                painted.SetTexture(ShipCamo.CamoTextureProperty, camo.Texture);
                return painted;
            }).ToArray();
            part.AddComponent<MeshRenderer>().SharedMaterials = materials;
            parts++;
        }
        if (parts == 0)
        {
            EngineObject.DestroyImmediate(root);
            return null;
        }
        return root;
    }

    private static IEnumerable<MeshFilter> ShownMeshes(Transform t)
    {
        if (t.GameObject.GetComponent<MeshFilter>() is { } own)
            yield return own;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.GameObject.ActiveSelf)
                continue;
            foreach (var f in ShownMeshes(child))
                yield return f;
        }
    }

    /// <summary>
    /// Moves <paramref name="model"/> in front of the camera so that, seen through it, the model is centred and its
    /// longer side spans <see cref="Fill"/> of the picture (<paramref name="aspect"/> = width / height).
    /// </summary>
    public static void Frame(Camera camera, GameObject model, float aspect)
    {
        model.Transform.Position = Vector3.Zero;
        var points = Points(model);
        if (points.Count == 0)
            return;
        Quaternion toView = Quaternion.Inverse(camera.Transform.Rotation);
        float tanY = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f) * Fill;
        float tanX = tanY * aspect;
        var view = points.Select(p => Vector3.Transform(p, toView)).ToArray();
        // Start from the middle of the model's box in view space, then pull the view straight for the perspective.
        var min = view.Aggregate(Vector3.Min);
        var max = view.Aggregate(Vector3.Max);
        var centre = (min + max) / 2;
        float distance = 0;
        for (int pass = 0; pass < 4; pass++)
        {
            distance = 0;
            foreach (var v in view)
            {
                var d = v - centre;
                distance = MathF.Max(distance, MathF.Abs(d.X) / tanX - d.Z);
                distance = MathF.Max(distance, MathF.Abs(d.Y) / tanY - d.Z);
            }
            // Centre what the camera sees: the middle of the projected extents.
            float lo = float.MaxValue, hi = float.MinValue, bottom = float.MaxValue, top = float.MinValue;
            foreach (var v in view)
            {
                var d = v - centre;
                float depth = distance + d.Z;
                lo = MathF.Min(lo, d.X / depth);
                hi = MathF.Max(hi, d.X / depth);
                bottom = MathF.Min(bottom, d.Y / depth);
                top = MathF.Max(top, d.Y / depth);
            }
            centre += new Vector3((lo + hi) / 2 * distance, (bottom + top) / 2 * distance, 0);
        }
        // The model's view-space middle at the chosen distance straight ahead of the camera.
        var eye = camera.Transform.Position;
        model.Transform.Position = eye + Vector3.Transform(new Vector3(0, 0, distance) - centre, camera.Transform.Rotation);
    }

    private static List<Vector3> Points(GameObject model)
    {
        var points = new List<Vector3>();
        foreach (var filter in model.GetComponentsInChildren<MeshFilter>(includeInactive: true))
        {
            if (filter.SharedMesh is not { } mesh)
                continue;
            Matrix4x4 m = filter.Transform.LocalToWorldMatrix;
            foreach (var v in mesh.Vertices)
                points.Add(Vector3.Transform(v, m));
        }
        return points;
    }
}
