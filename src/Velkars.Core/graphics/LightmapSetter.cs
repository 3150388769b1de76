using Velkars.Engine.Core;
using Velkars.Engine.Rendering;

namespace Velkars.Graphics;

/// <summary>Gives its renderer a lightmap of its own at run time: a new entry at the end of the scene's list.</summary>
public class LightmapSetter : Behaviour
{
    public Texture2D? lightmap;

    protected override void Awake() => Setup();

    public void Setup()
    {
        var entry = new LightmapData { LightmapColor = lightmap, LightmapDir = lightmap };
        LightmapData[] list = LightmapSettings.Lightmaps;
        Array.Resize(ref list, list.Length + 1);
        list[^1] = entry;
        LightmapSettings.Lightmaps = list;
        Renderer? renderer = GetComponent<Renderer>();
        if (renderer == null)
            return;
        renderer.LightmapIndex = list.Length - 1;
        renderer.LightmapScaleOffset = new System.Numerics.Vector4(1, 1, 0, 0);
    }
}
