using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;

namespace Velkars.Graphics;

/// <summary>
/// Dresses a level's sea and camera: the surface "TesselatedWater" with its <see cref="WaterController"/> and the
/// wave and white-cap patterns it tiles over itself, and the reflection camera under the main camera.
/// </summary>
public static class SeaBuffers
{
    public const string WaterLayer = "Water";

    /// <summary>World units of one repetition of the wave and white-cap patterns (before the level's scale).</summary>
    public const float WaveLength = 70f, FoamLength = 190f;

    /// <summary>Names the sea copy's layer once per run (the preferred slot when it is free).</summary>
    public static void EnsureLayers() => Name(12, WaterController.NoReflectionLayer);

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

    /// <summary>
    /// Makes <paramref name="sea"/> the level's sea surface, with the wave and white-cap patterns tiled over its
    /// square of <paramref name="size"/> (one repetition every <see cref="WaveLength"/> and <see cref="FoamLength"/>).
    /// </summary>
    public static void DressSea(GameObject sea, Mesh plainMesh, float size)
    {
        EnsureLayers();
        WaterShaders.Register();
        sea.Name = BufferGenerator<ReflectionBufferGenerator>.TargetName;
        var controller = sea.AddComponent<WaterController>();
        controller.PlainMesh = plainMesh;
        controller.WavePattern = WaterShaders.MakePattern(64, false, 3);
        controller.FoamPattern = WaterShaders.MakePattern(128, true, 5);
        controller.WaveTiles = size / WaveLength;
        controller.FoamTiles = size / FoamLength;
    }

    /// <summary>
    /// Puts the reflection camera under <paramref name="main"/> and keeps the copy without buffers out of the main
    /// camera's view.
    /// </summary>
    public static void Attach(Camera main)
    {
        EnsureLayers();
        var root = main.GameObject;
        if (root.GetComponent<BufferComposer>() == null)
            root.AddComponent<BufferComposer>();
        main.CullingMask &= ~Bit(WaterController.NoReflectionLayer);

        int reflected = ~(Bit(WaterLayer) | Bit(WaterController.NoReflectionLayer) | Bit("UI"));
        var reflection = Buffer<ReflectionBufferGenerator>(main, "ReflectionBufferCamera", reflected, CameraClearFlags.Skybox, main.BackgroundColor);
        // The mirror image is soft and small: the sky, ground, buildings and vehicles, without particles and billboards.
        reflection.DrawsEffects = false;
    }

    /// <summary>A view of its own that shows the sea without buffers (spectator cameras).</summary>
    public static void SeeSeaWithoutBuffers(Camera camera)
    {
        EnsureLayers();
        camera.CullingMask &= ~Bit(WaterLayer);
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
