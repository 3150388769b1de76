using System.Collections;
using System.Xml;
using System.Xml.Linq;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Platform;
using Velkars.Engine.Rendering;

namespace Velkars.Common.Bundles;

/// <summary>One row of the bundle catalogue: an asset and the bundle (with its version) that holds it.</summary>
public sealed class BundleElement(string name, string bundle, int version)
{
    private readonly string name = name;
    private readonly string bundle = bundle;
    private readonly int version = version;

    public string GetName() => name;
    public string GetBundle() => bundle;
    public int GetVersion() => version;
}

/// <summary>A request for an element bundle by name.</summary>
public sealed class AssetBundleElementToLoad(string name, Action<object?>? handler)
{
    public Action<object?>? handler = handler;
    public string name = name;
}

/// <summary>A request for a texture bundle by name.</summary>
public sealed class TextureToLoad(string name, Action<object?>? textureHandler)
{
    public Action<object?>? textureHandler = textureHandler;
    public string name = name;
}

public delegate void IconHandler(IconToLoad icon);

/// <summary>A request for a web icon; <see cref="loadedTexture"/> holds the picture once loaded.</summary>
public sealed class IconToLoad
{
    public IconHandler? iconHandler;
    public string name;
    public GameObject? parent;
    public Color color = Color.White;
    public Texture2D? loadedTexture;

    public IconToLoad(string name, GameObject? parent, IconHandler? handler)
    {
        this.name = name;
        this.parent = parent;
        iconHandler = handler;
    }

    public IconToLoad(string name, IconHandler? handler) : this(name, null, handler)
    {
    }

    /// <summary>With the colour's red, green and blue at full opacity.</summary>
    public IconToLoad(string name, GameObject? parent, IconHandler? handler, Color color) : this(name, parent, handler) =>
        this.color = new Color(color.R, color.G, color.B, 1f);

    /// <summary>A request without handler that already holds its texture.</summary>
    public IconToLoad(string name, GameObject? parent, Color color, Texture2D? texture) : this(name, parent, null)
    {
        this.color = color;
        loadedTexture = texture;
    }

    public void OnTextureLoaded(object? obj)
    {
        loadedTexture = obj as Texture2D;
        iconHandler?.Invoke(this);
    }
}

/// <summary>
/// The catalogue of bundle contents and the per-name loaders that fetch icons, texture bundles and element bundles
/// from the bundle server. The catalogue is an XML document: one element per bundle (named like it, attribute
/// "version"), holding one empty element per asset. State is process-wide.
/// </summary>
public class AssetBundleManager : Behaviour
{
    public const string SecureProtocol = "https://";
    public const string Protocol = "http://";

    private static readonly WorldLocal<AssetBundleManager?> InstanceSlot = new(static () => default!, heldByHost: true);
    public static AssetBundleManager? instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    public static readonly List<BundleElement> bundleElements = new();
    public static readonly Dictionary<string, object> loadedObjects = new();
    public static readonly Dictionary<string, AssetLoader> loaders = new();

    /// <summary>Host and path of the bundle server, ending with "/".</summary>
    private static readonly WorldLocal<string> BaseUrlSlot = new(static () => "", heldByHost: true);
    public static string baseUrl { get => BaseUrlSlot.Value; set => BaseUrlSlot.Value = value; }

    /// <summary>Whether the secure protocol is used; the social-network layer decides, secure until it does.</summary>
    private static readonly WorldLocal<Func<bool>> IsHttpsSlot = new(static () => () => true, heldByHost: true);
    public static Func<bool> IsHttps { get => IsHttpsSlot.Value; set => IsHttpsSlot.Value = value; }

    /// <summary>The catalogue text.</summary>
    public string xmlSource = "";

    public static string url => (IsHttps() ? SecureProtocol : Protocol) + baseUrl;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    protected override void Start()
    {
        bundleElements.Clear();
        string text = GetXmlSource();
        if (text.Length == 0)
            return;
        XDocument? document = ParseCatalogue(text);
        if (document?.Root == null)
            return;
        foreach (XElement bundle in document.Root.Elements())
        {
            int version = 0;
            if (bundle.Attribute("version") is not { } attribute || !int.TryParse(attribute.Value, out version))
                Log.Info("Can't find version");
            foreach (XElement asset in bundle.Elements())
                bundleElements.Add(new BundleElement(asset.Name.LocalName, bundle.Name.LocalName, version));
        }
    }

    public string GetXmlSource() => xmlSource;

    public AssetLoader LoadAssetElement(AssetBundleElementToLoad element)
    {
        if (loaders.TryGetValue(element.name, out AssetLoader? existing) && EngineObject.IsValid(existing))
            return existing;
        AssetLoader loader = NewLoader(element.name);
        loader.StartRoutine(loader.LoadElementFromBundle(element));
        return loader;
    }

    public AssetLoader LoadTexture(TextureToLoad texture)
    {
        AssetLoader loader = LoaderFor(texture.name);
        loader.StartRoutine(loader.LoadTextureFromWWW(texture));
        return loader;
    }

    public AssetLoader LoadIcon(IconToLoad icon)
    {
        AssetLoader loader = LoaderFor(icon.name);
        loader.StartRoutine(loader.LoadIconFromWWW(icon));
        return loader;
    }

    public static void AssetDebugLog(string msg)
    {
    }

    private AssetLoader LoaderFor(string name) =>
        loaders.TryGetValue(name, out AssetLoader? existing) && EngineObject.IsValid(existing) ? existing : NewLoader(name);

    private AssetLoader NewLoader(string name)
    {
        AssetLoader loader = GameObject.AddComponent<AssetLoader>();
        loader.resourceName = name;
        loaders[name] = loader;
        return loader;
    }

    private static XDocument? ParseCatalogue(string text)
    {
        try
        {
            // No document type definitions: a catalogue is plain elements and attributes.
            using var reader = XmlReader.Create(new StringReader(text),
                new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
            return XDocument.Load(reader);
        }
        catch (XmlException e)
        {
            Log.Warning("The bundle catalogue can't be read: " + e.Message);
            return null;
        }
    }

    // ---- catalogue tools (they write the project's catalogue file) ----

    public static string CatalogueFilePath => Path.Combine(Application.DataPath, "Resources", "BundleData.xml");

    /// <summary>Puts the named objects into one bundle of the catalogue.</summary>
    public void onCreateNewBundle(IReadOnlyList<EngineObject> objects, string bundleName)
    {
        if (objects.Count == 0)
        {
            Log.Error("0 objects selected");
            return;
        }
        XDocument document = CurrentCatalogue();
        var names = new List<string>();
        foreach (EngineObject obj in objects)
        {
            if (names.Contains(obj.Name))
            {
                Log.Info("Failed to add " + obj.Name + " in " + bundleName);
                continue;
            }
            Log.Info("Adding " + obj.Name + " in " + bundleName);
            names.Add(obj.Name);
        }
        SaveBundleInfo(document, names, bundleName);
    }

    /// <summary>Makes one bundle per object, named after it with the bundle extension.</summary>
    public void onCreateBundlePerObject(IReadOnlyList<EngineObject> objects)
    {
        if (objects.Count == 0)
        {
            Log.Error("0 objects selected");
            return;
        }
        XDocument document = CurrentCatalogue();
        var done = new HashSet<string>();
        foreach (EngineObject obj in objects)
        {
            if (!done.Add(obj.Name))
            {
                Log.Info("Failed to add " + obj.Name);
                continue;
            }
            Log.Info("Adding " + obj.Name);
            SaveBundleInfo(document, [obj.Name], obj.Name + BundleManager.FILE_EXTENSION);
        }
    }

    public void SaveBundleInfo(XDocument document, IReadOnlyList<string> names, string bundleName)
    {
        if (document.Root == null)
            document.Add(new XElement("bundles"));
        XElement root = document.Root!;
        XName key = XmlConvert.EncodeLocalName(bundleName);
        int version = 0;
        if (root.Element(key) is { } old)
        {
            Log.Info("Deleting node");
            if (old.Attribute("version") is { } attribute && int.TryParse(attribute.Value, out int v))
                version = v + 1;
            else
                Log.Info("Can't find version in " + bundleName);
            old.Remove();
        }
        else
        {
            Log.Info("There is no node " + bundleName);
        }
        var element = new XElement(key, new XAttribute("version", version));
        foreach (string name in names)
            element.Add(new XElement(XmlConvert.EncodeLocalName(name)));
        root.Add(element);
        Directory.CreateDirectory(Path.GetDirectoryName(CatalogueFilePath)!);
        document.Save(CatalogueFilePath);
        xmlSource = document.ToString();
    }

    private XDocument CurrentCatalogue() =>
        (GetXmlSource().Length > 0 ? ParseCatalogue(GetXmlSource()) : null) ?? new XDocument(new XElement("bundles"));
}

/// <summary>
/// Loads one named resource for the catalogue manager and hands it to every callback waiting for that name; it
/// removes itself once it has answered. A failed download answers with none.
/// </summary>
public class AssetLoader : Behaviour
{
    private static readonly WorldLocal<bool> IsEnableAssetCachingSlot = new(static () => true, heldByHost: true);
    public static bool isEnableAssetCaching { get => IsEnableAssetCachingSlot.Value; set => IsEnableAssetCachingSlot.Value = value; }
    private static readonly WorldLocal<bool> IsAssetLoaderDebugSlot = new(static () => default!, heldByHost: true);
    public static bool isAssetLoaderDebug { get => IsAssetLoaderDebugSlot.Value; set => IsAssetLoaderDebugSlot.Value = value; }

    public string resourceName = "";
    [NonSerialized] public Action<object?>? onLoadComplete;
    [NonSerialized] public WebRequest? www;
    [NonSerialized] public BundleDownload? bundleRequest;

    public IEnumerator LoadIconFromWWW(IconToLoad icon)
    {
        resourceName = icon.name;
        onLoadComplete += icon.OnTextureLoaded;
        if (!AssetBundleManager.loadedObjects.ContainsKey(icon.name))
        {
            string address = AssetBundleManager.url + "icons/" + icon.name + ".png";
            www ??= WebRequest.Get(address).Send();
            WebRequest request = www;
            while (!request.IsDone)
                yield return null;
            if (WWWMultiRequester.ErrorOf(request) is { } failure)
                Velkars.Engine.Core.Log.Warning("Can't load icon " + address + ": " + failure);
            else if (PngReader.Read(request.Bytes, out string? error) is { } picture)
                AssetBundleManager.loadedObjects[icon.name] = picture;
            else
                Velkars.Engine.Core.Log.Warning("Can't load icon " + address + ": " + error);
        }
        Answer(AssetBundleManager.loadedObjects.GetValueOrDefault(icon.name) as Texture2D);
    }

    public IEnumerator LoadTextureFromWWW(TextureToLoad texture)
    {
        resourceName = texture.name;
        onLoadComplete += texture.textureHandler;
        if (!AssetBundleManager.loadedObjects.ContainsKey(texture.name))
        {
            string address = AssetBundleManager.url + "textures/" + texture.name + BundleManager.FILE_EXTENSION;
            yield return LoadBundle(address, 1, texture.name);
        }
        object? asset = null;
        if (AssetBundleManager.loadedObjects.GetValueOrDefault(texture.name) is AssetBundle bundle)
            asset = bundle.LoadAsset(texture.name);
        if (onLoadComplete != null && IsBound(texture.textureHandler))
            Answer(asset);
        else
            Kill();
    }

    public IEnumerator LoadElementFromBundle(AssetBundleElementToLoad element)
    {
        resourceName = element.name;
        onLoadComplete += element.handler;
        if (!AssetBundleManager.loadedObjects.ContainsKey(element.name))
        {
            int version = GetBundleElementByName(element.name)?.GetVersion() ?? 0;
            yield return LoadBundle(AssetBundleManager.url + element.name, version, element.name);
        }
        object? asset = null;
        if (AssetBundleManager.loadedObjects.GetValueOrDefault(element.name) is AssetBundle bundle)
            asset = bundle.LoadAsset(Path.GetFileNameWithoutExtension(element.name));
        Answer(asset);
    }

    public static BundleElement? GetBundleElementByName(string name) =>
        AssetBundleManager.bundleElements.FirstOrDefault(e => e.GetName() == name);

    public void CancelLoad(Action<object?>? callback)
    {
        onLoadComplete -= callback;
        if (onLoadComplete == null && (www != null || bundleRequest != null))
            Kill();
    }

    public void Kill()
    {
        www?.Dispose();
        www = null;
        bundleRequest = null;
        if (AssetBundleManager.loaders.TryGetValue(resourceName, out AssetLoader? mine) && mine == this)
            AssetBundleManager.loaders.Remove(resourceName);
        Destroy(this);
    }

    public bool IsLoadingNow() => (www != null && !www.IsDone) || (bundleRequest != null && !bundleRequest.IsDone);

    public static void Log(string msg)
    {
        if (isAssetLoaderDebug)
            Velkars.Engine.Core.Log.Info(msg);
    }

    private IEnumerator LoadBundle(string address, int version, string name)
    {
        bundleRequest ??= isEnableAssetCaching ? BundleCache.LoadFromCacheOrDownload(address, version) : BundleCache.Load(address);
        BundleDownload request = bundleRequest;
        yield return request;
        if (request.assetBundle is { } bundle)
            AssetBundleManager.loadedObjects[name] = bundle;
        else
            Velkars.Engine.Core.Log.Warning("Can't load bundle " + address + ": " + request.Error);
    }

    private void Answer(object? asset)
    {
        Action<object?>? callbacks = onLoadComplete;
        onLoadComplete = null;
        try
        {
            callbacks?.Invoke(asset);
        }
        catch (Exception e)
        {
            Velkars.Engine.Core.Log.Exception(e);
        }
        Kill();
    }

    private static bool IsBound(Delegate? handler) =>
        handler != null && (handler.Target is not EngineObject target || EngineObject.IsValid(target));
}
