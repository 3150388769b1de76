using Velkars.Engine.Core;

namespace Velkars.Common;

/// <summary>Layer tests and recursive layer changes.</summary>
public static class LayerUtils
{
    /// <summary>Whether bit (layer modulo 32) of the mask is set.</summary>
    public static bool IsIntersect(int mask, int layer) => (mask & (1 << (layer & 31))) != 0;

    /// <summary>Sets the layer of the object and then, depth first, of everything below it.</summary>
    public static void ChangeLayersRecursively(GameObject gameObject, int layer) =>
        ChangeLayersRecursively(gameObject.Transform, layer);

    /// <summary>As the numeric form, with the layer named in the engine's layer table.</summary>
    public static void ChangeLayersRecursively(GameObject gameObject, string layerName) =>
        ChangeLayersRecursively(gameObject.Transform, LayerMask.NameToLayer(layerName));

    public static void ChangeLayersRecursively(Transform transform, string layerName) =>
        ChangeLayersRecursively(transform, LayerMask.NameToLayer(layerName));

    public static void ChangeLayersRecursively(Transform transform, int layer)
    {
        transform.GameObject.Layer = layer;
        for (int i = 0; i < transform.ChildCount; i++)
            ChangeLayersRecursively(transform.GetChild(i), layer);
    }
}

/// <summary>The water layer masks used by line tests, computed on first read and kept for the run.</summary>
public static class LayerMaskUtils
{
    private static readonly WorldLocal<LayerMask?> WaterMaskSlot = new(static () => default!, heldByHost: true);
    private static LayerMask? _waterMask { get => WaterMaskSlot.Value; set => WaterMaskSlot.Value = value; }
    private static readonly WorldLocal<LayerMask?> AllButWaterLayerMaskSlot = new(static () => default!, heldByHost: true);
    private static LayerMask? _allButWaterLayerMask { get => AllButWaterLayerMaskSlot.Value; set => AllButWaterLayerMaskSlot.Value = value; }

    /// <summary>The layers "Water" and "WaterNoReflection".</summary>
    public static LayerMask WaterMask => _waterMask ??= LayerMask.GetMask("Water", "WaterNoReflection");

    /// <summary>Every layer but those of <see cref="WaterMask"/>.</summary>
    public static LayerMask AllButWaterMask => _allButWaterLayerMask ??= ~WaterMask.Value;
}
