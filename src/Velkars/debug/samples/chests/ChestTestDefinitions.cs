using System.Globalization;
using Newtonsoft.Json;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Shared.Records.States;
using Velkars.Shared.SharedLogic.Design;

namespace Velkars.Debug.Samples.Chests;

/// <summary>
/// The chests package's design rows as a resource asset ("ChestTestDefinitions", stored in the samples' data
/// folder): lists only, no lookups. <see cref="Instance"/> loads it on demand and looks it up again while it is missing.
/// </summary>
public class ChestTestDefinitions : DataAsset
{
    public const string ResourceName = "ChestTestDefinitions";
    public const string FileName = ResourceName + ".json";

    public List<ChestsRewardDef> RewardDefs = new();
    public List<ChestsRewardPoolDef> RewardPoolDefs = new();
    public List<ChestsRewardPoolListDef> RewardPoolListDefs = new();
    public List<ChestDef> Chests = new();

    private static readonly WorldLocal<ChestTestDefinitions?> InstanceSlot = new(static () => default!, heldByHost: true);
    private static ChestTestDefinitions? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    /// <summary>The asset; null while the resource is missing (asked for again on the next read).</summary>
    public static ChestTestDefinitions? Instance
    {
        get
        {
            if (!IsValid(_instance))
                _instance = DataAssets.Load<ChestTestDefinitions>(ResourceName);
            return _instance;
        }
    }

    /// <summary>Forgets the cached asset (tests).</summary>
    public static void ResetInstance() => _instance = null;

    /// <summary>Registers the resource, read from its stored data file when first loaded.</summary>
    public static void RegisterAsset() => DataAssets.Register(ResourceName, Read);

    private static ChestTestDefinitions Read()
    {
        string path = Path.Combine(SampleData.Folder(), FileName);
        var asset = Create<ChestTestDefinitions>();
        asset.Name = ResourceName;
        JsonConvert.PopulateObject(File.ReadAllText(path), asset,
            new JsonSerializerSettings { Culture = CultureInfo.InvariantCulture, ObjectCreationHandling = ObjectCreationHandling.Replace });
        return asset;
    }
}
