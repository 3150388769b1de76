/*
 * Swaps a texture for its high-resolution version once the bundle holding it is available. The
 * inherited Start calls GetReferences, which derives the asset name, and then registers with the
 * manager, which calls LoadResource. That takes the texture from the shared AssetsCache or starts
 * a routine that waits for the bundle; both ways end in ApplyTexture.
 */
using System.Collections;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;

namespace Velkars.Common.Bundles;

/// <summary>
/// Replaces one texture slot of one material of its renderer by the high-resolution texture named like the current
/// texture followed by <see cref="loadedTexturePostfix"/>. The renderer gets its own copy of the material, so other
/// objects that share it keep their texture.
/// </summary>
public class TextureBundleLoader : BundleLoaderBase
{
    public string loadedTexturePostfix = "_hd";
    public string textureName = Material.MainTextureProperty;
    public int materialIndex;

    [NonSerialized] public MeshRenderer? meshRenderer;
    [NonSerialized] public Texture? texture;
    /// <summary>
    /// True when there is nothing to replace: the name already contains the postfix, or no named
    /// texture was found.
    /// </summary>
    [NonSerialized] private bool _alreadyModifiedMaterial;
    [NonSerialized] private object? _resource;

    public override object? Resource
    {
        get => _resource;
        set => _resource = value;
    }

    public override void GetReferences()
    {
        meshRenderer = GetComponent<MeshRenderer>();
        // The shared materials are enough for reading the name; the renderer's own copies are
        // requested only in ApplyTexture.
        Material?[] materials = meshRenderer?.SharedMaterials ?? [];
        string current = materialIndex >= 0 && materialIndex < materials.Length
            ? materials[materialIndex]?.GetTexture(textureName)?.Name ?? ""
            : "";
        if (current.Length == 0)
            Log.Warning(GameObject.Name + " has no texture in " + textureName + " of material " + materialIndex);
        // With the default postfix, "wall" asks for "wall_hd", while "wall_hd" sets the flag and
        // is left alone.
        _alreadyModifiedMaterial = current.Length == 0 || current.Contains(loadedTexturePostfix, StringComparison.Ordinal);
        assetName = current + loadedTexturePostfix;
    }

    public override void LoadResource()
    {
        if (_alreadyModifiedMaterial)
            return;
        // A cached null also counts as found, so an asset the bundle lacked is not requested
        // again.
        if (AssetsCache.TryGetValue(assetName, out object? cached))
        {
            Resource = cached;
            ApplyTexture();
            return;
        }
        StartRoutine(LoadingProcessRoutine());
    }

    public override IEnumerator LoadingProcessRoutine()
    {
        // When this returns, the base routine has filled both Resource and AssetsCache.
        yield return LoadResourceRoutine<Texture2D>();
        if (Resource == null)
            Log.Error(string.Format("{0} can't load {1} ! is NULL!", GameObject.Name, assetName));
        ApplyTexture();
    }

    public void ApplyTexture()
    {
        if (_alreadyModifiedMaterial || meshRenderer == null)
            return;
        texture = Resource as Texture;
        Material?[] own = meshRenderer.Materials;
        // Only the upper bound is tested, since GetReferences finds no name for a negative index
        // and sets the flag checked above.
        if (materialIndex < own.Length)
            own[materialIndex]?.SetTexture(textureName, texture);
    }
}
