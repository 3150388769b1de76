using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Velkars.Common;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Shared.SharedLogic.Design;

namespace Velkars.Debug.Samples;

/// <summary>
/// The stored data of the sample scenes: one JSON file per definitions container in the content folder's "samples"
/// folder, holding the container's stored field ({"SharedLogicDefs": {list field: rows, …}}). Each container's
/// "Singleton/" template is made from its file, so that the samples' scene singletons come with their rows.
/// </summary>
public static class SampleData
{
    public const string FolderName = "samples";

    /// <summary>The stored data file of each definitions container type.</summary>
    public static readonly IReadOnlyDictionary<Type, string> Files = new Dictionary<Type, string>
    {
        [typeof(ChestDefinitionsContainer)] = "ChestDefinitions.json",
        [typeof(DailyRewardsDefinitionsContainer)] = "DailyRewardsDefinitions.json",
        [typeof(LeaguesModuleDefinitionsContainer)] = "LeaguesModuleDefinitions.json",
        [typeof(PremiumShopDefinitionsContainer)] = "PremiumShopDefinitions.json",
        [typeof(RouletteDefinitionsContainer)] = "RouletteDefinitions.json",
    };

    /// <summary>Where the stored data is read from; the content folder's "samples" by default (tests point it elsewhere).</summary>
    private static readonly WorldLocal<Func<string>> FolderSlot = new(static () => DefaultFolder, heldByHost: true);
    public static Func<string> Folder { get => FolderSlot.Value; set => FolderSlot.Value = value; }

    public static string DefaultFolder() => Path.Combine(Application.ContentPath, FolderName);

    private static readonly JsonSerializerSettings Settings = new() { Culture = CultureInfo.InvariantCulture };

    /// <summary>Registers the "Singleton/" template of every definitions container (again replaces the templates).</summary>
    public static void RegisterTemplates()
    {
        Template<ChestDefinitionsContainer, ChestsTestDefinitions>();
        Template<DailyRewardsDefinitionsContainer, DailyRewardsTestDefinitions>();
        Template<LeaguesModuleDefinitionsContainer, LeaguesModuleTestDefinitions>();
        Template<PremiumShopDefinitionsContainer, PremiumShopTestDefinitions>();
        Template<RouletteDefinitionsContainer, RouletteTestDefinitions>();
        Chests.ChestTestDefinitions.RegisterAsset();
    }

    private static void Template<TContainer, TSet>() where TContainer : SampleDefinitionsContainer<TSet> where TSet : class, new() =>
        Templates.Register(SceneSingletonProvider<Component>.TemplatePrefix + typeof(TContainer).Name, () =>
        {
            var go = new GameObject(typeof(TContainer).Name);
            Load<TContainer, TSet>(go.AddComponent<TContainer>());
            return go;
        });

    /// <summary>
    /// Fills the container from its stored data file, then calls its <c>OnAfterDeserialize</c>. Every failure (a
    /// missing or broken file, a duplicate or missing row id) is logged with the file's name; the container keeps
    /// what it had at that point. True when the data was loaded and rebuilt without an error.
    /// </summary>
    public static bool Load<TContainer, TSet>(TContainer container) where TContainer : SampleDefinitionsContainer<TSet> where TSet : class, new()
    {
        string file = Files[typeof(TContainer)];
        string path = Path.Combine(Folder(), file);
        if (!File.Exists(path))
        {
            Log.Error("Sample data " + file + " is missing: " + typeof(TContainer).Name + " keeps an empty set");
            return false;
        }
        try
        {
            JToken stored = JObject.Parse(File.ReadAllText(path))[nameof(container.SharedLogicDefs)] ??
                            throw new JsonSerializationException("no " + nameof(container.SharedLogicDefs));
            container.SharedLogicDefs = stored.ToObject<TSet>(JsonSerializer.Create(Settings)) ?? new TSet();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error("Sample data " + file + " cannot be read: " + e.Message);
            return false;
        }
        return AfterLoad(container, file);
    }

    /// <summary>The container's after-load step; an error in it is logged under the file's name.</summary>
    public static bool AfterLoad<TSet>(SampleDefinitionsContainer<TSet> container, string source) where TSet : class, new()
    {
        try
        {
            container.OnAfterDeserialize();
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NullReferenceException)
        {
            Log.Error("Loading " + source + " into " + container.GetType().Name + " failed: " + e.GetType().Name + ": " + e.Message);
            return false;
        }
    }
}
