using Velkars.Engine.Core;
using Velkars.Engine.Rendering;

namespace Velkars.Vehicles;

/// <summary>
/// The camouflage slots of an airframe: every material slot whose shader is a camouflage shader, keyed by the
/// renderer object's name and slot index. Setting a camouflage sets "_CamoTex" on all of them.
/// </summary>
public class ShipCamo : Behaviour
{
    public const string CamoTextureProperty = "_CamoTex";

    public string[] ShaderNames = ["Ship/Body", "Ship/Body_new", "Helicopter/Helicopter", "Helicopter/Helicopter(Specular setup)"];
    public Dictionary<string, (int Slot, MeshRenderer Renderer)> Materials = new();
    public Camouflage? _camouflage;

    protected override void Awake()
    {
        if (Materials.Count == 0)
            GenerateMaterialList();
    }

    public void GenerateMaterialList()
    {
        // Inactive renderers count too: a vehicle keeps its body switched off until its first respawn.
        foreach (var renderer in GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var shared = renderer.SharedMaterials;
            for (int k = 0; k < shared.Length; k++)
            {
                var m = shared[k];
                if (m == null || !ShaderNames.Contains(m.Shader.Name)) continue;
                Materials.TryAdd(renderer.Name + "_" + k, (k, renderer));
            }
        }
    }

    public Camouflage? Camouflage
    {
        get => _camouflage;
        set
        {
            _camouflage = value;
            if (value != null) SetCamouflage(value);
        }
    }

    public void SetCamouflage(Camouflage camo)
    {
        if (Materials.Count == 0)
            GenerateMaterialList();
        foreach (var (slot, renderer) in Materials.Values)
        {
            if (renderer == null) continue;
            var materials = renderer.Materials;
            materials[slot]?.SetTexture(CamoTextureProperty, camo.Texture);
        }
    }

    public void OnCamoInstalled(Camouflage camo) => SetCamouflage(camo);
}
