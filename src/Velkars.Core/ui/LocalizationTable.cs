/*
 * Turns the per-locale JSON maps into one LocalizationDef row per key, each locale's text going
 * into the row's field named after that locale. Shipped loads the default folder on first use and
 * keeps the list in ShippedSlot, while Load reads the folder it is given and caches nothing.
 */
using System.Reflection;
using Newtonsoft.Json;
using Velkars.Engine.Core;
using Velkars.Shared.SharedLogic.Design;

namespace Velkars.UI;

/// <summary>
/// The shipped texts: one file per language, content/localization/&lt;locale&gt;.json, each a map of key to text.
/// A file that cannot be read is logged and skipped; the other languages still load.
/// </summary>
public static class LocalizationTable
{
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content", "localization");

    private static readonly WorldLocal<List<LocalizationDef>?> ShippedSlot = new(static () => default!, heldByHost: true);
    private static List<LocalizationDef>? _shipped { get => ShippedSlot.Value; set => ShippedSlot.Value = value; }

    /// <summary>The shipped rows, read once.</summary>
    public static List<LocalizationDef> Shipped => _shipped ??= Load(DefaultFolder);

    public static List<LocalizationDef> Load(string folder)
    {
        // Ordinal lookup keeps keys that differ only in case as separate rows; order holds the
        // rows as first met.
        var rows = new Dictionary<string, LocalizationDef>(StringComparer.Ordinal);
        var order = new List<LocalizationDef>();
        foreach (string locale in LocalizationColumns.All)
        {
            string file = Path.Combine(folder, locale + ".json");
            if (!File.Exists(file))
                continue;
            Dictionary<string, string>? texts;
            try
            {
                texts = JsonConvert.DeserializeObject<Dictionary<string, string>>(File.ReadAllText(file));
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                Log.Error("Cannot read the texts of " + locale + " from " + file + ": " + e.Message);
                continue;
            }
            // Each name in LocalizationColumns.All must match a public field of LocalizationDef
            // exactly, or the lookup gives null and SetValue below throws outside the try.
            FieldInfo column = typeof(LocalizationDef).GetField(locale)!;
            foreach (var (key, text) in texts ?? new())
            {
                if (!rows.TryGetValue(key, out LocalizationDef? row))
                {
                    rows[key] = row = new LocalizationDef { Id = key };
                    order.Add(row);
                }
                // A key found in two files gets its row from the first, and the second fills
                // another field of that row.
                column.SetValue(row, text ?? "");
            }
        }
        return order;
    }
}
