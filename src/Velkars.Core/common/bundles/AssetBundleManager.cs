/*
 * Keeps the table of which bundle holds each asset, and starts the loaders that fetch icons,
 * texture bundles and element bundles by name. Start fills bundleElements from xmlSource, and the
 * element loaders look up bundle versions there. Each load method finds or adds an AssetLoader on
 * this component's game object and starts a routine on it; the loader puts what it fetched in
 * loadedObjects and takes itself out of loaders when it ends. The catalogue tools at the end edit
 * the XML form instead: they save the file and refresh xmlSource, while the rows in bundleElements
 * stay as Start left them.
 */
using System.Xml;
using System.Xml.Linq;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;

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
    /// <summary>
    /// May be null: the resource is then loaded and kept, and no callback is run for this request.
    /// </summary>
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
    private static readonly WorldLocal<List<BundleElement>> BundleElementsSlot = new(static () => new List<BundleElement>(), heldByHost: true);
    public static List<BundleElement> bundleElements => BundleElementsSlot.Value;
    private static readonly WorldLocal<Dictionary<string, object>> LoadedObjectsSlot = new(static () => new Dictionary<string, object>(), heldByHost: true);
    /// <summary>
    /// Holds a picture for an icon and a whole AssetBundle for a texture or element, all under the
    /// bare resource name. A name must therefore stand for one kind of resource: readers cast the
    /// value, and another kind comes out as null.
    /// </summary>
    public static Dictionary<string, object> loadedObjects => LoadedObjectsSlot.Value;
    private static readonly WorldLocal<Dictionary<string, AssetLoader>> LoadersSlot = new(static () => new Dictionary<string, AssetLoader>(), heldByHost: true);
    /// <summary>
    /// Keyed by resource name across icons, textures and elements. An entry can outlive its
    /// component if that is destroyed without Kill, so lookups also test EngineObject.IsValid.
    /// </summary>
    public static Dictionary<string, AssetLoader> loaders => LoadersSlot.Value;

    /// <summary>Host and path of the bundle server, ending with "/".</summary>
    private static readonly WorldLocal<string> BaseUrlSlot = new(static () => "", heldByHost: true);
    public static string baseUrl { get => BaseUrlSlot.Value; set => BaseUrlSlot.Value = value; }

    /// <summary>Whether the secure protocol is used; the social-network layer decides, secure until it does.</summary>
    private static readonly WorldLocal<Func<bool>> IsHttpsSlot = new(static () => () => true, heldByHost: true);
    public static Func<bool> IsHttps { get => IsHttpsSlot.Value; set => IsHttpsSlot.Value = value; }

    /// <summary>The catalogue text.</summary>
    public string xmlSource = "";

    /// <summary>
    /// Built anew at each read, so a change of IsHttps or baseUrl applies from the next address on;
    /// downloads already started keep theirs.
    /// </summary>
    public static string url => (IsHttps() ? SecureProtocol : Protocol) + baseUrl;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // A newer manager may have taken the slot in its Awake; the test keeps this one from
        // clearing it.
        if (instance == this)
            instance = null;
    }

    /// <summary>
    /// Reads xmlSource once, so the text has to be set before this runs.
    /// </summary>
    protected override void Start()
    {
        // The list is static and outlives the component. Without the clear, a second manager would
        // add its rows after the old ones, and lookups by name would still find the old versions
        // first.
        bundleElements.Clear();
        string text = GetXmlSource();
        if (text.Length == 0)
            return;
        XDocument? document = ParseCatalogue(text);
        // Text that can't be parsed leaves the table empty, and element loads then use version 0.
        if (document?.Root == null)
            return;
        foreach (XElement bundle in document.Root.Elements())
        {
            int version = 0;
            // A missing or non-integer version is logged and counts as 0; the bundle's assets are
            // still listed.
            if (bundle.Attribute("version") is not { } attribute || !int.TryParse(attribute.Value, out version))
                Log.Info("Can't find version");
            // One row per asset: a bundle ui with version 3 holding a and b gives (a, ui, 3) and
            // (b, ui, 3). A bundle without children gives no row.
            foreach (XElement asset in bundle.Elements())
                bundleElements.Add(new BundleElement(asset.Name.LocalName, bundle.Name.LocalName, version));
        }
    }

    public string GetXmlSource() => xmlSource;

    public AssetLoader LoadAssetElement(AssetBundleElementToLoad element)
    {
        if (loaders.TryGetValue(element.name, out AssetLoader? existing) && EngineObject.IsValid(existing))
            return existing;
        // Reached when the name has no loader or a destroyed one; the new loader replaces that
        // entry.
        AssetLoader loader = NewLoader(element.name);
        loader.StartRoutine(loader.LoadElementFromBundle(element));
        return loader;
    }

    /// <summary>
    /// A live loader of the same name is reused: the new routine adds its handler to that loader
    /// and waits on the download already running there.
    /// </summary>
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

    /// <summary>
    /// Gives the live loader of the name, or a new one when the entry is missing or its component
    /// was destroyed.
    /// </summary>
    private AssetLoader LoaderFor(string name) =>
        loaders.TryGetValue(name, out AssetLoader? existing) && EngineObject.IsValid(existing) ? existing : NewLoader(name);

    private AssetLoader NewLoader(string name)
    {
        AssetLoader loader = GameObject.AddComponent<AssetLoader>();
        // Kill finds the loaders entry through resourceName, so it must equal the key used on the
        // next line.
        loader.resourceName = name;
        loaders[name] = loader;
        return loader;
    }

    /// <summary>
    /// Gives null for malformed XML, after a warning; callers treat that as having no catalogue.
    /// </summary>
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
            // Objects may share a name, but a bundle lists each name once; repeats are logged and
            // skipped.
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
        // One document serves the whole loop, so each save also contains the bundles added before
        // it.
        XDocument document = CurrentCatalogue();
        var done = new HashSet<string>();
        foreach (EngineObject obj in objects)
        {
            // Add returns false for a name already handled. Saving it again would replace the node
            // just written and raise its version a second time.
            if (!done.Add(obj.Name))
            {
                Log.Info("Failed to add " + obj.Name);
                continue;
            }
            Log.Info("Adding " + obj.Name);
            SaveBundleInfo(document, [obj.Name], obj.Name + BundleManager.FILE_EXTENSION);
        }
    }

    /// <summary>
    /// Replaces the bundle's whole node instead of merging: assets absent from the given names are
    /// no longer listed in it. The document is changed in place, then written to disk.
    /// </summary>
    public void SaveBundleInfo(XDocument document, IReadOnlyList<string> names, string bundleName)
    {
        if (document.Root == null)
            document.Add(new XElement("bundles"));
        XElement root = document.Root!;
        // An XML element name can't hold every character a bundle name can, and XName throws on a
        // bad one. Encoding turns "my pack" into "my_x0020_pack"; the search and the new node use
        // the same key.
        XName key = XmlConvert.EncodeLocalName(bundleName);
        int version = 0;
        if (root.Element(key) is { } old)
        {
            Log.Info("Deleting node");
            // Version 3 becomes 4, while a new bundle or one with an unreadable version gets 0.
            // The disk cache names its files by address and version, so a raised version stops the
            // old cached copy from being picked.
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
        // Set after the save, so a failed write leaves the old text in place. The next tool call
        // builds on this text.
        xmlSource = document.ToString();
    }

    /// <summary>
    /// Starts from xmlSource, not from the file on disk; empty or unreadable text gives a new
    /// document with an empty "bundles" root.
    /// </summary>
    private XDocument CurrentCatalogue() =>
        (GetXmlSource().Length > 0 ? ParseCatalogue(GetXmlSource()) : null) ?? new XDocument(new XElement("bundles"));
}
