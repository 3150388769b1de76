using System.Collections;
using System.Globalization;
using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Velkars.Shared.SharedLogic.Design;

/// <summary>
/// The design data built into Velkars.Shared (the embedded resource "velkars.definitions.json"), so the
/// client and the backend stand-in replay commands with exactly the same rows. The file is one JSON object:
/// "Version" (the built-in definitions version) and "Pages", design page name → array of rows whose
/// property names are the row types' field names. Numbers are read with the invariant culture.
/// </summary>
public static class BuiltInDefinitions
{
    public const string ResourceName = "velkars.definitions.json";
    /// <summary>
    /// The helicopter edition's changes to the built-in pages: "Replace" (page name → rows that take the page's
    /// place) and "Append" (page name → rows added after the page's own).
    /// </summary>
    public const string CopterResourceName = "velkars.definitions.copter.json";

    private static readonly JsonSerializerSettings Settings = new()
    {
        // A page may hold columns of a derived row type that its base-row list does not have.
        Culture = CultureInfo.InvariantCulture,
    };

    /// <summary>The version written in the built-in file.</summary>
    public static int Version => (int)ReadDocument()["Version"]!;

    /// <summary>A fresh <see cref="Definitions"/> filled from the built-in pages, lookups rebuilt.</summary>
    public static Definitions Load()
    {
        var defs = new Definitions();
        ApplyPages(defs, ReadPages());
        return defs;
    }

    /// <summary>The helicopter edition's definitions: the built-in pages with the edition's pages applied.</summary>
    public static Definitions LoadCopter()
    {
        var defs = new Definitions();
        ApplyPages(defs, ReadCopterPages());
        return defs;
    }

    /// <summary>The design data of one edition: the helicopter edition's (<see cref="LoadCopter"/>) or the jets'.</summary>
    public static Definitions Load(bool copterEdition) => copterEdition ? LoadCopter() : Load();

    /// <summary>The pages of one edition, as <see cref="ReadPages()"/> and <see cref="ReadCopterPages"/>.</summary>
    public static IReadOnlyDictionary<string, string> ReadPages(bool copterEdition) => copterEdition ? ReadCopterPages() : ReadPages();

    /// <summary>The built-in pages with the helicopter edition's replaced and appended rows.</summary>
    public static IReadOnlyDictionary<string, string> ReadCopterPages()
    {
        var pages = (JObject)ReadDocument()["Pages"]!.DeepClone();
        var changes = ReadDocument(CopterResourceName);
        if (changes["Replace"] is JObject replace)
            foreach (var page in replace.Properties())
                pages[page.Name] = page.Value.DeepClone();
        if (changes["Append"] is JObject append)
            foreach (var page in append.Properties())
            {
                var rows = pages[page.Name] as JArray ?? new JArray();
                foreach (var row in (JArray)page.Value)
                    rows.Add(row.DeepClone());
                pages[page.Name] = rows;
            }
        return ToTexts(pages);
    }

    /// <summary>The built-in pages as page name → JSON text of the page's row array, in file order.</summary>
    public static IReadOnlyDictionary<string, string> ReadPages() => ToTexts((JObject)ReadDocument()["Pages"]!);

    private static IReadOnlyDictionary<string, string> ToTexts(JObject pages)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var page in pages.Properties()) result[page.Name] = page.Value.ToString(Formatting.None);
        return result;
    }

    /// <summary>
    /// Replaces every list field whose page is present with a new list read from that page (dictionary
    /// fields are never read from pages), then rebuilds the lookups.
    /// </summary>
    public static void ApplyPages(Definitions defs, IReadOnlyDictionary<string, string> pages)
    {
        var serializer = JsonSerializer.Create(Settings);
        foreach (var field in typeof(Definitions).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var page = field.GetCustomAttribute<GooglePageRefAttribute>();
            if (page == null || typeof(IDictionary).IsAssignableFrom(field.FieldType)) continue;
            if (!pages.TryGetValue(page.PageName, out var json)) continue;
            using var reader = new JsonTextReader(new StringReader(json)) { Culture = CultureInfo.InvariantCulture };
            field.SetValue(defs, serializer.Deserialize(reader, field.FieldType));
        }
        defs.OnAfterDeserialize();
    }

    /// <summary>How many times this process has parsed a built-in definitions file (the soak benchmark reports it per battle).</summary>
    public static int DocumentsRead => _documentsRead;
    private static int _documentsRead;

    private static JObject ReadDocument(string resource = ResourceName)
    {
        Interlocked.Increment(ref _documentsRead);
        using var stream = typeof(BuiltInDefinitions).Assembly.GetManifestResourceStream(resource)
                           ?? throw new InvalidOperationException("The built-in definitions resource is missing");
        using var reader = new JsonTextReader(new StreamReader(stream)) { Culture = CultureInfo.InvariantCulture };
        return JObject.Load(reader);
    }
}
