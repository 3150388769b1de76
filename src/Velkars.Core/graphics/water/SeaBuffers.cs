using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;

namespace Velkars.Graphics;

/// <summary>
/// Dresses a level's sea and camera: the surface "TesselatedWater" with its <see cref="WaterController"/>, the wave
/// and white-cap patterns the buffer cameras draw (on layers of their own, which the main camera does not draw),
/// and the three buffer cameras under the main camera.
/// </summary>
public static class SeaBuffers
{
    public const string WaveLayer = "WaterWaves";
    public const string FoamLayer = "WaterFoam";
    public const string WaterLayer = "Water";

    /// <summary>World units of one repetition of the wave and white-cap patterns (before the level's scale).</summary>
    public const float WaveLength = 70f, FoamLength = 190f;

    /// <summary>Names the sea's layers once per run (the preferred slot when it is free).</summary>
    public static void EnsureLayers()
    {
        Name(13, WaveLayer);
        Name(14, FoamLayer);
        Name(12, WaterController.NoReflectionLayer);
    }

    private static void Name(int preferred, string name)
    {
        if (LayerMask.NameToLayer(name) >= 0)
            return;
        int layer = preferred;
        for (int i = 8; LayerMask.LayerToName(layer).Length > 0 && i < 32; i++)
            layer = i;
        if (LayerMask.LayerToName(layer).Length == 0)
            LayerMask.SetLayerName(layer, name);
    }

    private static int Bit(string layer) => LayerMask.NameToLayer(layer) is var l and >= 0 ? 1 << l : 0;

    /// <summary>The wave pattern's layer: what the water buffer camera draws.</summary>
    public static int WaveMask => Bit(WaveLayer);

    /// <summary>The sea's own layers, which only the buffer cameras draw.</summary>
    public static int BufferLayers => Bit(WaveLayer) | Bit(FoamLayer);

    /// <summary>Makes <paramref name="sea"/> the level's sea surface and lays the wave and white-cap patterns over the same square.</summary>
    public static void DressSea(GameObject sea, Mesh plainMesh, float size)
    {
        EnsureLayers();
        WaterShaders.Register();
        sea.Name = BufferGenerator<WaterBufferGenerator>.TargetName;
        sea.AddComponent<WaterController>().PlainMesh = plainMesh;
        var parent = sea.Transform.Parent;

        var waves = Pattern("WaveBuffer", WaveLayer, WaterShaders.MakePattern(64, false, 3), size / WaveLength, 0.04f, sea, parent);
        waves.AddComponent<WaveBufferController>();
        Pattern("FoamField", FoamLayer, WaterShaders.MakePattern(128, true, 5), size / FoamLength, 0.025f, sea, parent);
    }

    private static GameObject Pattern(string name, string layer, Texture2D texture, float tiles, float speed, GameObject sea, Transform? parent)
    {
        var go = new GameObject(name) { Layer = Math.Max(0, LayerMask.NameToLayer(layer)) };
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = sea.Transform.LocalPosition;
        go.Transform.LocalRotation = sea.Transform.LocalRotation;
        go.AddComponent<MeshFilter>().SharedMesh = sea.GetComponent<MeshFilter>()!.SharedMesh;
        var material = new Material(WaterShaders.WavePattern, Color.White) { Name = name, MainTexture = texture };
        material.SetTextureScale(Material.MainTextureProperty, new Vector2(tiles, tiles));
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        go.AddComponent<UVWaterScroller>().scrollSpeed = speed;
        return go;
    }

    /// <summary>
    /// Puts the water, white-cap and reflection buffer cameras under <paramref name="main"/> and keeps the sea's own
    /// layers and the copy without buffers out of the main camera's view.
    /// </summary>
    public static void Attach(Camera main)
    {
        EnsureLayers();
        var root = main.GameObject;
        if (root.GetComponent<BufferComposer>() == null)
            root.AddComponent<BufferComposer>();
        main.CullingMask &= ~(BufferLayers | Bit(WaterController.NoReflectionLayer));

        Buffer<WaterBufferGenerator>(main, "WaterBufferCamera", WaveMask, CameraClearFlags.SolidColor, new Color(0.5f, 0.5f, 1f, 1f));
        Buffer<FoamBufferGenerator>(main, "FoamBufferCamera", Bit(FoamLayer), CameraClearFlags.SolidColor, Color.Black);
        int reflected = ~(Bit(WaterLayer) | Bit(WaterController.NoReflectionLayer) | BufferLayers | Bit("UI"));
        var reflection = Buffer<ReflectionBufferGenerator>(main, "ReflectionBufferCamera", reflected, CameraClearFlags.Skybox, main.BackgroundColor);
        // The mirror image is soft and small: the sky, ground, buildings and vehicles, without particles and billboards.
        reflection.DrawsEffects = false;
    }

    /// <summary>A view of its own that shows the sea without buffers (spectator cameras).</summary>
    public static void SeeSeaWithoutBuffers(Camera camera)
    {
        EnsureLayers();
        camera.CullingMask &= ~(BufferLayers | Bit(WaterLayer));
        camera.CullingMask |= Bit(WaterController.NoReflectionLayer);
    }

    private static Camera Buffer<T>(Camera main, string name, int mask, CameraClearFlags clear, Color background) where T : BufferGenerator<T>
    {
        var go = new GameObject(name);
        go.Transform.SetParent(main.Transform, false);
        var camera = go.AddComponent<Camera>();
        camera.CullingMask = mask;
        camera.ClearFlags = clear;
        camera.BackgroundColor = background;
        camera.FieldOfView = main.FieldOfView;
        camera.NearClipPlane = main.NearClipPlane;
        camera.FarClipPlane = main.FarClipPlane;
        camera.Depth = main.Depth - 1;
        go.AddComponent<T>();
        return camera;
    }
}
