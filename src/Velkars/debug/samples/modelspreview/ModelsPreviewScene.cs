using System.Globalization;
using System.Numerics;
using Velkars.Common;
using Velkars.Debug.Scenes;
using Velkars.Common.Bundles;
using Velkars.Content.Models;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Platform;
using Velkars.Engine.Rendering;
using Velkars.Engine.Scenes;
using Velkars.Engine.UI;
using Velkars.Shared.App;
using Velkars.Shared.App.Config;
using Velkars.Sync.Configuration;
using Velkars.UI;
using Velkars.Vehicles;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Debug.Samples;

/// <summary>
/// The models preview's bootstrap: an application-start entry that acts only when the run starts in
/// "ModelsPreview". It adds to the existing root container (which it does not replace) the configuration, made
/// once from the configuration files, and the bundle manager as a persistent scene singleton.
/// </summary>
public class AssetBundles2TestInitializer : Behaviour
{
    public const string SceneName = "ModelsPreview";

    public static void Init()
    {
        if (ApplicationStart.FirstSceneName != SceneName)
            return;
        Container root = ContainerHolder.Container;
        var config = new Lazy<Config>(ClientConfig.LoadDefault);
        root.RegisterCustom(() => config.Value);
        root.RegisterSceneSingleton<BundleManager>(persistent: true);
    }
}

/// <summary>
/// "ModelsPreview": the aircraft models on turntables, each body's camouflage replaced by its high-resolution skin
/// from the bundle "aircraft_skins" through the bundle manager. The preview writes that bundle into the data folder's
/// "bundles/preview" when it is built; that folder serves the bundles when the configuration names no bundle address.
/// A caption counts the skins loaded.
/// </summary>
public static class ModelsPreviewScene
{
    public const string Name = AssetBundles2TestInitializer.SceneName;
    public const string BundleName = "aircraft_skins";
    public const string TemplatePrefix = "ModelsPreview/";
    public static readonly Color Background = new(0.07f, 0.09f, 0.13f);
    public static readonly Color PanelLine = new(0.95f, 0.95f, 0.9f);

    /// <summary>The aircraft on show, left to right, with their camouflage and where they stand.</summary>
    public static readonly (string Plane, string Camo, Vector3 Position)[] Models =
    [
        ("item_f16", "camo_grey", new Vector3(-5.2f, 0, 0)),
        ("item_mig29", "camo_desert", new Vector3(0, 0, 0)),
        ("item_su27", "camo_tiger", new Vector3(5.2f, 0, 0)),
    ];

    public static readonly Vector3 CameraPosition = new(0, 4.6f, -11f);
    public static readonly Vector3 CameraEuler = new(22, 0, 0);

    public static void Register()
    {
        SceneManager.Register(Name, Build);
        foreach (var (plane, _, _) in Models)
            Templates.Register(TemplatePrefix + plane, () => ModelOnly(AircraftModels.BuildAirframe(AircraftModels.Find(plane)!)));
    }

    /// <summary>The folder the preview's bundle is written to.</summary>
    public static string PackFolder => Path.Combine(Application.PersistentDataPath, "bundles", "preview");

    private static void Build(Scene scene)
    {
        SceneStage.Sun(new Color(0.42f, 0.44f, 0.5f), new Vector3(40, -35, 0), 1.1f, new Color(1f, 0.97f, 0.92f));
        var camera = SceneStage.MainCamera(CameraPosition, CameraEuler);
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Background;
        Canvas canvas = ScreenParts.MakeCanvas("ModelsPreview Canvas", 0);
        var ui = (RectTransform)canvas.Transform;
        MenuLook.Label(ui, "Title", new Vector2(0, 470), new Vector2(1600, 80), "Models preview", 56, MenuLook.Accent, bold: true);

        Container root = ContainerHolder.Container;
        if (!root.IsRegistred<BundleManager>() || root.Resolve<Config>() is not { } config)
        {
            MenuLook.Label(ui, "NotStarted", Vector2.Zero, new Vector2(1600, 90), "Start the program in this preview: --scene " + Name, 40,
                MenuLook.Ink, bold: true);
            return;
        }
        WritePack();
        // Without a configured bundle address the preview's own folder serves the bundles.
        if (string.IsNullOrEmpty(config.AssetBundleUrl))
            config.AssetBundleUrl = new Uri(PackFolder + Path.DirectorySeparatorChar).AbsoluteUri;
        root.Resolve<BundleManager>();

        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.9f, 1.5f);
        floor.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(new Vector3(40, 0.2f, 14));
        floor.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Default, new Color(0.16f, 0.18f, 0.22f)) { Name = "Floor" };

        var loaders = new List<TextureBundleLoader>();
        foreach (var (plane, camo, position) in Models)
        {
            var stand = new GameObject("Stand " + plane);
            stand.Transform.Position = position + new Vector3(0, -0.75f, 0);
            stand.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Cylinder(2.2f, 0.2f, 40);
            stand.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Default, new Color(0.3f, 0.34f, 0.42f)) { Name = "Stand" };

            GameObject model = Templates.Instantiate(TemplatePrefix + plane)!;
            model.Name = plane;
            model.Transform.Position = position;
            model.AddComponent<Turntable>().Phase = position.X * 12f;
            var body = model.GetComponentsInChildren<MeshRenderer>(true).First(r => r.GameObject.Name == Ship.BodyName);
            var material = new Material(body.SharedMaterial!) { Name = plane + " body" };
            material.SetTexture(ShipCamo.CamoTextureProperty, CamouflageTextures.Create(camo));
            body.SharedMaterial = material;
            var loader = body.GameObject.AddComponent<TextureBundleLoader>();
            loader.bundleName = BundleName;
            loader.textureName = ShipCamo.CamoTextureProperty;
            loaders.Add(loader);

            var label = MenuLook.Label(ui, "Name " + plane, new Vector2(position.X * 92f, -300), new Vector2(460, 50),
                AircraftModels.Find(plane)!.DisplayName, 36, MenuLook.Ink, bold: true);
            label.GameObject.Name = "Name " + plane;
        }
        var status = MenuLook.Label(ui, "Status", new Vector2(0, -440), new Vector2(1600, 50), "", 30, MenuLook.InkDim);
        var watch = canvas.GameObject.AddComponent<SkinWatch>();
        watch.Loaders = loaders;
        watch.Status = status;
    }

    /// <summary>A model without behaviour: only its transforms, meshes and renderers are kept.</summary>
    public static GameObject ModelOnly(GameObject airframe)
    {
        foreach (Component c in airframe.GetComponentsInChildren<Component>(true))
            if (c is not (Transform or MeshFilter or Renderer))
                EngineObject.DestroyImmediate(c);
        return airframe;
    }

    /// <summary>The high-resolution skins: each camouflage with the panel lines painted on, named camouflage + "_hd".</summary>
    public static byte[] SkinPack() =>
        BundlePack.Write(Models.Select(m => new BundleEntry(m.Camo + "_hd", BundleAssetKind.Texture, PngWriter.Encode(HdSkin(m.Camo)))));

    public static Texture2D HdSkin(string camo)
    {
        Texture2D plain = CamouflageTextures.Create(camo);
        int size = CamouflageTextures.Size * 2;
        var hd = new Texture2D(size, size) { Name = camo + "_hd" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                hd.SetPixel(x, y, x % 32 == 0 || y % 32 == 0 ? (Color32)PanelLine : plain.GetPixel(x / 2, y / 2));
        hd.Apply();
        return hd;
    }

    private static void WritePack()
    {
        try
        {
            Directory.CreateDirectory(PackFolder);
            File.WriteAllBytes(Path.Combine(PackFolder, BundleName + BundleManager.FILE_EXTENSION), SkinPack());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Models preview: can't write the skins bundle: " + e.Message);
        }
    }

    /// <summary>Turns its model slowly round the vertical axis.</summary>
    public sealed class Turntable : Behaviour
    {
        public float DegreesPerSecond = 18f;
        public float Phase;

        protected override void Update() =>
            Transform.Rotation = Quat.Euler(new Vector3(0, 200f + Phase + Time.Now * DegreesPerSecond, 0)) * Level;

        /// <summary>The turn a vehicle gives its airframe, which the model's own root undoes: the model then lies level.</summary>
        private static readonly Quaternion Level = Quat.Euler(new Vector3(90, 0, 0));
    }

    /// <summary>Tells how many skins arrived; logs once when all did.</summary>
    public sealed class SkinWatch : Behaviour
    {
        public List<TextureBundleLoader> Loaders = new();
        public Text? Status;
        [NonSerialized] private bool _reported;

        public int Loaded => Loaders.Count(l => l != null && l.Resource is Texture);

        protected override void Update()
        {
            int loaded = Loaded;
            if (Status != null)
                Status.Value = "Skins from bundle " + BundleName + ": " + loaded.ToString(CultureInfo.InvariantCulture) + " of " +
                               Loaders.Count.ToString(CultureInfo.InvariantCulture);
            if (loaded == Loaders.Count && !_reported)
            {
                _reported = true;
                Log.Info("ModelsPreview: " + loaded + " skins loaded from " + BundleName);
            }
        }
    }
}
