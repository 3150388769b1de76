using System.Collections;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;

namespace Velkars.Common;

/// <summary>
/// Reads a fixed list of packaged pictures when it starts and keeps them by file name for the whole run. The
/// first preloader that wakes is <see cref="Instance"/>; its object survives scene loads.
/// </summary>
public class TexturePreloader : Behaviour
{
    public string[] _assetNames = Array.Empty<string>();

    [NonSerialized] public Dictionary<string, Texture2D> TexturesCache = new();

    private static readonly WorldLocal<TexturePreloader?> InstanceSlot = new(static () => default!, heldByHost: true);
    private static TexturePreloader? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    public static TexturePreloader? Instance
    {
        get => EngineObject.IsValid(_instance) ? _instance : null;
        set => _instance = value;
    }

    /// <summary>The cached picture of that file name, or null.</summary>
    public Texture2D? GetTexture(string assetName) =>
        assetName != null && TexturesCache.TryGetValue(assetName, out Texture2D? texture) ? texture : null;

    /// <summary>Reads the listed pictures once more (a name already cached is read again and replaced).</summary>
    public void Preload() => StartRoutine(PreloadAll());

    protected override void Awake()
    {
        Instance ??= this;
        TexturesCache = new Dictionary<string, Texture2D>();
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
            _instance = null;
    }

    protected override void Start() => Preload();

    private IEnumerator PreloadAll()
    {
        foreach (string name in _assetNames)
            yield return StartRoutine(PackagedPictures.Load(name, texture => TexturesCache[name] = texture));
    }
}

/// <summary>An icon name and the sprite that replaces it on the reward screens for premium players.</summary>
[Serializable]
public class IconToReplaceContainer
{
    public string BaseName = "";
    public Sprite? SpriteToReplace;

    /// <summary>The replacement of the first container (in list order) named like the sprite, or null.</summary>
    public static Sprite? FindReplacement(IEnumerable<IconToReplaceContainer> containers, Sprite? shown)
    {
        if (shown == null)
            return null;
        foreach (IconToReplaceContainer container in containers)
        {
            if (container.BaseName == shown.Name)
                return container.SpriteToReplace;
        }
        return null;
    }
}
