using System.Numerics;
using Velkars.Common.Bundles;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Platform;
using Velkars.Engine.Rendering;
using Velkars.Engine.Scenes;
using Velkars.Shared.App;
using Velkars.Shared.App.Config;

namespace Velkars.Debug.Scenes;

/// <summary>
/// "BundleTest": two panels show the same coarse 4 × 4 checker texture "crate"; the right one carries a
/// <see cref="TextureBundleLoader"/> that swaps in "crate_hd" (a fine orange pattern) from the local pack
/// "crates.vkb", written into the data folder's "bundles/demo" when the scene is built. The left panel shares the
/// material and keeps the coarse texture.
/// </summary>
public static class BundleTestScene
{
    public const string Name = "BundleTest";
    public const string BundleName = "crates";
    public static readonly Color Background = new(0.1f, 0.12f, 0.16f);
    public static readonly Vector3 LeftPanel = new(-1.6f, 0, 0);
    public static readonly Vector3 RightPanel = new(1.6f, 0, 0);

    public static void Register() => SceneManager.Register(Name, Build);

    /// <summary>The folder the demo pack is written to.</summary>
    public static string PackFolder => Path.Combine(Application.PersistentDataPath, "bundles", "demo");

    private static void Build(Scene scene)
    {
        WriteDemoPack();

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0, 0, -6);
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Background;

        // The scene's own configuration: bundles come from the demo folder.
        var config = new VelkarsConfig { AssetBundleUrl = new Uri(PackFolder + Path.DirectorySeparatorChar).AbsoluteUri };
        ContainerHolder.Container.RegisterInstance<Config>(config);
        var manager = new GameObject(BundleManager.TemplateName).AddComponent<BundleManager>();
        ContainerHolder.Container.RegisterInstance(manager);

        var coarse = new Texture2D(4, 4) { Name = "crate", FilterMode = FilterMode.Point };
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
                coarse.SetPixel(x, y, (x + y) % 2 == 0 ? new Color32(90, 90, 90, 255) : new Color32(40, 40, 40, 255));
        coarse.Apply();
        var shared = new Material(Shader.Find(Shader.UnlitName)) { MainTexture = coarse };

        Panel("Shared Panel", LeftPanel, shared);
        GameObject right = Panel("Bundle Panel", RightPanel, shared);
        right.AddComponent<TextureBundleLoader>().bundleName = BundleName;
    }

    private static GameObject Panel(string name, Vector3 position, Material material)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Quad(2.6f, 2.6f);
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }

    /// <summary>The pack holding "crate_hd": orange with a white grid every 8 of its 64 texels.</summary>
    public static byte[] DemoPack()
    {
        var fine = new Texture2D(64, 64);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                fine.SetPixel(x, y, x % 8 == 0 || y % 8 == 0 ? new Color32(250, 250, 240, 255) : new Color32(230, 120, 30, 255));
        return BundlePack.Write([new BundleEntry("crate_hd", BundleAssetKind.Texture, PngWriter.Encode(fine))]);
    }

    private static void WriteDemoPack()
    {
        try
        {
            Directory.CreateDirectory(PackFolder);
            File.WriteAllBytes(Path.Combine(PackFolder, BundleName + BundleManager.FILE_EXTENSION), DemoPack());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Can't write the demo pack: " + e.Message);
        }
    }
}
