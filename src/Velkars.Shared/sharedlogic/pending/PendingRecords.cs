// TEMPORARY: stand-ins for the module records until they land on main; deleted at that merge. Never landed.
using MessagePack;

namespace Velkars.Shared.Records.States
{
    [MessagePackObject] public class RandomModuleState { [Key(0)] public int RandomSeed; }
    /// <summary>
    /// The dictionary starts empty on a new object, yet its type allows null, and a nil in the data
    /// read leaves it null, so readers must check.
    /// </summary>
    [MessagePackObject] public class CompositeModuleState { [Key(0)] public Dictionary<string, byte[]>? ModulesDict = new(); }
    [MessagePackObject] public class EmptyState { }

    [MessagePackObject] public class ChestsRewardDef
    {
        /// <summary>
        /// Integer keys are positions in the serialized array, so renaming a field is harmless but
        /// renumbering one misreads stored data.
        /// </summary>
        [Key(0)] public string? Id; [Key(1)] public string? Description; [Key(2)] public string? ItemType; [Key(3)] public int Amount; [Key(4)] public string? ItemId;
        [Key(5)] public bool UseRarityAndTier; [Key(6)] public int Rarity; [Key(7)] public int Tier; [Key(8)] public bool UseMaxPlayerTier; [Key(9)] public string? Tag; [Key(10)] public string? RewardSource;
    }
}

namespace Velkars.Shared.Records.Commands
{
    [MessagePackObject] public class RandomModule_Random { }
    /// <summary>
    /// Keys start at 1, so slot 0 is written as nil: key "a" with 5 becomes [nil, "a", 5].
    /// </summary>
    [MessagePackObject] public class PlayerPrefsModule_SetInt { [Key(1)] public string? key { get; set; } [Key(2)] public int intValue { get; set; } }
}

namespace Velkars.Shared.Records
{
    /// <summary>
    /// Values follow declaration order, SOFT = 0 to ACE_TOKEN = 6; inserting a name earlier shifts
    /// those after it.
    /// </summary>
    public enum CurrencyType { SOFT, HARD, EXPIRIENCE, LEVEL, REAL, EVENT_01, ACE_TOKEN }
    public enum EquipTypes { Plane = 0, Cannon = 1, Missle = 2, Camo = 3, Flare = 4, Laser = 5 }
}
