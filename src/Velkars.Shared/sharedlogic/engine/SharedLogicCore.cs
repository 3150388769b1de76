using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Migration;

namespace Velkars.Shared.SharedLogic.Engine;

/// <summary>
/// The game's engine: the command engine over the game's <see cref="Definitions"/>. Commands reach the
/// module method named by their record type (<c>Module_Method</c>, see <see cref="SharedLogicCommands"/>).
/// Once every module has its state, a profile of an older version is migrated to the current one
/// (<see cref="LegacyProfileMigration"/>).
/// </summary>
public class SharedLogicCore : SharedLogicDefault<Definitions>
{
    /// <summary>Prefix of the legacy keys of owned items.</summary>
    public const string INVENTORY_ITEM = LegacyProfileMigration.InventoryItemKey;

    /// <summary>Prefix of the legacy keys of owned items' levels.</summary>
    public const string INVENTORY_ITEM_LEVEL = LegacyProfileMigration.InventoryItemLevelKey;

    /// <summary>The item ids that old saves could hold.</summary>
    public static IReadOnlyList<string> ItemsInLegacyVersion => LegacyProfileMigration.ItemsInLegacyVersion;

    public SharedLogicCore(UserProfile state, Definitions defs) : base(state, defs) { }

    public SharedLogicCore(UserProfile state, Definitions defs, ISerializer serializer) : base(state, defs, serializer) { }

    protected override void OnSharedLogicInitialized() => LegacyProfileMigration.Migrate(this, Profile);
}
