using System.Collections;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Platform;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;

namespace Velkars.Common;

/// <summary>
/// The pictures shipped in the application's assets folder (<see cref="AssetsFolder"/>, by default "assets"
/// under the content folder), read in the background and polled once per frame.
/// </summary>
public static class PackagedPictures
{
    private static readonly WorldLocal<string?> AssetsFolderSlot = new(static () => default!, heldByHost: true);
    private static string? _assetsFolder { get => AssetsFolderSlot.Value; set => AssetsFolderSlot.Value = value; }

    /// <summary>The folder of the packaged pictures.</summary>
    public static string AssetsFolder
    {
        get => _assetsFolder ?? Path.Combine(Application.ContentPath, "assets");
        set => _assetsFolder = value;
    }

    /// <summary>Reads a picture file's bytes in the background (tests hold it back to order a read against frames).</summary>
    private static readonly WorldLocal<Func<string, byte[]>> ReadFileSlot = new(static () => File.ReadAllBytes, heldByHost: true);
    internal static Func<string, byte[]> ReadFile { get => ReadFileSlot.Value; set => ReadFileSlot.Value = value; }

    /// <summary>The address of a packaged picture.</summary>
    public static string Address(string fileName) => Path.Combine(AssetsFolder, fileName);

    /// <summary>Starts reading a packaged picture.</summary>
    public static PictureRequest Read(string fileName) => new(Address(fileName));

    /// <summary>
    /// A routine that reads a packaged picture, checking once per frame: a failure is logged and ends it;
    /// otherwise <paramref name="loaded"/> gets the picture and the routine ends one frame later.
    /// </summary>
    public static IEnumerator Load(string fileName, Action<Texture2D> loaded)
    {
        PictureRequest request = Read(fileName);
        while (!request.IsDone)
            yield return null;
        if (!string.IsNullOrEmpty(request.Error))
        {
            Log.Error(request.Error);
            yield break;
        }
        loaded(request.Texture!);
        yield return null;
    }
}

/// <summary>One background read of a picture file; <see cref="IsDone"/> is polled, then <see cref="Error"/> or <see cref="Texture"/> read.</summary>
public sealed class PictureRequest
{
    private readonly System.Threading.Tasks.Task<(Texture2D? Texture, string? Error)> _work;

    public PictureRequest(string path)
    {
        Address = path;
        _work = System.Threading.Tasks.Task.Run(() => Load(path));
    }

    public string Address { get; }

    public bool IsDone => _work.IsCompleted;

    /// <summary>Why the read failed; null while running and after a success.</summary>
    public string? Error => IsDone ? _work.Result.Error : null;

    /// <summary>The picture, once read.</summary>
    public Texture2D? Texture => IsDone ? _work.Result.Texture : null;

    private static (Texture2D?, string?) Load(string path)
    {
        byte[] data;
        try
        {
            data = PackagedPictures.ReadFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException
                                      or NotSupportedException)
        {
            return (null, "Can't read picture " + path + ": " + e.Message);
        }
        Texture2D? texture = PngReader.Read(data, out string? error);
        if (texture == null)
            return (null, error + " (" + path + ")");
        texture.Name = Path.GetFileNameWithoutExtension(path);
        return (texture, null);
    }
}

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

/// <summary>
/// Shows one packaged picture in the raw-image widget of its object: from the preloader when it holds it,
/// otherwise read from the file. The widget is tinted while it waits and once the picture is shown.
/// </summary>
public class RawImageLoader : Behaviour
{
    public string _assetName = "";
    public bool _isUseDefaultColor = true;
    public Color _defaultColor = Color.White;
    public Color _colorBeforeLoad = Color.Black;

    [NonSerialized] public RawImage? rawImage;

    /// <summary>Raised when the picture has been set.</summary>
    public event Action OnImageLoaded = () => { };

    protected override void Awake()
    {
        rawImage = GetComponent<RawImage>();
        LoadTexture();
    }

    protected override void OnEnable() => LoadTexture();

    /// <summary>Shows the picture unless the widget already shows one.</summary>
    public void LoadTexture()
    {
        if (rawImage == null || rawImage.Texture != null)
            return;
        if (_isUseDefaultColor)
            rawImage.Color = _colorBeforeLoad;
        Texture2D? cached = TexturePreloader.Instance?.GetTexture(_assetName);
        if (cached != null)
        {
            rawImage.Texture = cached;
            OnImageLoaded();
            if (_isUseDefaultColor)
                rawImage.Color = _defaultColor;
            return;
        }
        if (GameObject.ActiveInHierarchy)
            StartRoutine(PackagedPictures.Load(_assetName, Show));
    }

    private void Show(Texture2D texture)
    {
        if (rawImage != null)
        {
            rawImage.Texture = texture;
            if (_isUseDefaultColor)
                rawImage.Color = _defaultColor;
        }
        OnImageLoaded();
    }
}

/// <summary>Switches a list of objects on (or off, when inversed) when a raw-image loader has shown its picture.</summary>
public class SceneObjectActivatorByImageLoader : Behaviour
{
    public List<GameObject> objectsToActivate = new();
    public bool isInversed;
    public RawImageLoader? rawImageLoader;

    protected override void Awake()
    {
        if (rawImageLoader != null)
            rawImageLoader.OnImageLoaded += SetActiveAllObjects;
    }

    protected override void OnDestroy()
    {
        if (rawImageLoader != null)
            rawImageLoader.OnImageLoaded -= SetActiveAllObjects;
    }

    public void SetActiveAllObjects()
    {
        foreach (GameObject target in objectsToActivate)
        {
            if (target != null)
                target.SetActive(!isInversed);
        }
    }
}

/// <summary>
/// Replaces the sprite of its image by the one of the same name in the resource folder
/// <see cref="ReplacePathPrefix"/>, when an edition sets one.
/// </summary>
public class IconReplacer : Behaviour
{
    private static readonly WorldLocal<string> ReplacePathPrefixSlot = new(static () => "", heldByHost: true);
    public static string ReplacePathPrefix { get => ReplacePathPrefixSlot.Value; set => ReplacePathPrefixSlot.Value = value; }

    /// <summary>Finds a sprite resource by path; the sprite registry of the interface sets it.</summary>
    private static readonly WorldLocal<Func<string, Sprite?>> SpriteResourcesSlot = new(static () => _ => null, heldByHost: true);
    public static Func<string, Sprite?> SpriteResources { get => SpriteResourcesSlot.Value; set => SpriteResourcesSlot.Value = value; }

    protected override void Start()
    {
        if (!string.IsNullOrEmpty(ReplacePathPrefix))
            ReplaceIcon();
    }

    public void ReplaceIcon()
    {
        Image? image = GetComponent<Image>();
        if (image?.Sprite == null)
            return;
        Sprite? replacement = LoadSprite(ReplacePathPrefix + "/" + image.Sprite.Name);
        if (replacement != null)
            image.Sprite = replacement;
    }

    /// <summary>The sprite stored under the path, or null.</summary>
    public Sprite? LoadSprite(string path) => SpriteResources(path);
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
