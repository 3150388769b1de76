using System.Globalization;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Modules;

namespace Velkars.Shared.SharedLogic.Migration;

/// <summary>
/// Turns the loose preference values of profiles written by older versions of the game (found in
/// <see cref="PlayerPrefsModule"/>) into module state, one version step at a time up to <see cref="CurrentVersion"/>.
/// It writes module states directly: no commands, no random draws, no events, no serial change. A legacy value
/// that cannot be read is logged and that piece keeps its state; the migration never fails the engine.
/// </summary>
public static class LegacyProfileMigration
{
    public const int CurrentVersion = 5;
    public const string InventoryItemKey = "Inventory.ItemId.";
    public const string InventoryItemLevelKey = "Inventory.Item.Level.";

    /// <summary>The item ids that old saves could hold, in the order they are imported (the colours skip 23).</summary>
    public static readonly IReadOnlyList<string> ItemsInLegacyVersion =
    [
        "ikLights", "item_h_gau16", "item_h_m4", "item_h_gsh30", "m101dbx", "item_f16", "item_su37", "item_raf",
        "item_c_x12", "item_c_x12b", "item_tornado", "item_rafale", "item_fa18new", "item_pak", "item_fa15",
        "item_harrier", "item_f14", "item_h_lau36", "item_h_lau8", "aim9dbx", "c25dbx", "aim54dbx", "c40dbx",
        "item_h_gau32", "item_h_type6", "item_h_vulcan", "item_h_gsh623", "r73dbx", "r27dbx", "aam3dbx", "item_f22",
        "item_j14", "item_h_vulcan_b", "item_default_color", "item_color1", "item_color2", "item_color3",
        "item_color4", "item_color5", "item_color6", "item_color7", "item_color8", "item_color9", "item_color10",
        "item_color11", "item_color12", "item_color13", "item_color14", "item_color15", "item_color16",
        "item_color17", "item_color18", "item_color19", "item_color20", "item_color21", "item_color22",
        "item_h_gauh", "item_h_lau72", "item_f117", "item_f35", "item_h_rain", "c60dbx", "item_c_x1", "item_su47",
        "item_mig29", "item_h_atw", "item_h_atw2", "item_h_gaud", "aim9dbx_hf1", "aim9dbx_m2", "aim9dbx_f1",
        "item_h_lau36_m201", "aam3dbx_r1", "item_jf17thunder", "item_haltejas", "item_mig35", "item_color24",
        "item_color25", "item_color26", "item_x47b", "item_color27", "item_chengduj20", "item_jas39gripen",
    ];

    /// <summary>Walks the profile's migration version up to the current one; a current profile is left as it is.</summary>
    public static void Migrate(SharedLogicCore engine, UserProfile profile)
    {
        var prefs = engine.GetModule<PlayerPrefsModule>();
        if (prefs == null) return;
        if (profile.Version == 0) FromVersion0(engine, prefs, profile);
        if (profile.Version == 1) FromVersion1(engine, prefs, profile);
        if (profile.Version == 2) FromVersion2(engine, prefs, profile);
        if (profile.Version == 3) FromVersion3(engine, profile);
        if (profile.Version == 4) FromVersion4(engine, profile);
    }

    // Currencies, owned items with their level's property, and the running upgrade.
    private static void FromVersion0(SharedLogicCore engine, PlayerPrefsModule prefs, UserProfile profile)
    {
        var money = engine.GetModule<MoneyModule>();
        if (money != null)
            foreach (var currency in Enum.GetValues<CurrencyType>())
                money.SetAmount(currency, prefs.GetLegacyInt("Currency." + currency, 0));

        var property = engine.GetModule<PropertyModule>();
        if (property != null)
        {
            foreach (var id in ItemsInLegacyVersion)
            {
                if (prefs.GetLegacyInt(InventoryItemKey + id, 0) <= 0) continue;
                property.AddPropertyFromLegacySave(id);
                var level = prefs.GetLegacyInt(InventoryItemLevelKey + id, 0);
                var row = engine.Defs.Upgrades.FirstOrDefault(i => i.id == id && i.level == level);
                if (row != null && !string.IsNullOrEmpty(row.propertyId)) property.AddPropertyFromLegacySave(row.propertyId);
            }
        }

        var upgrade = prefs.GetLegacyString("currentUpgrade", "");
        if (!string.IsNullOrEmpty(upgrade))
            Guarded(engine, "the running upgrade", () => engine.GetModule<UpgradesModule>()?.ImportLegacyUpgradeState(upgrade));
        profile.Version = 1;
    }

    // Premium time and the two daily-reward tracks.
    private static void FromVersion1(SharedLogicCore engine, PlayerPrefsModule prefs, UserProfile profile)
    {
        engine.GetModule<SubscribePremiumModule>()?.SetFinishTime(prefs.GetLegacyLong("PremiumFinishTime", 0));
        var tracks = engine.GetModule<VelkarsCompositeDailyRewardsModule>();
        ImportTrack(engine, prefs, tracks?.GetTrack(VelkarsCompositeDailyRewardsModule.Normal), "LastRewardTime", "LastReward");
        ImportTrack(engine, prefs, tracks?.GetTrack(VelkarsCompositeDailyRewardsModule.Premium), "PremiumLastRewardTime", "PremiumLastReward");
        profile.Version = 2;
    }

    private static void ImportTrack(SharedLogicCore engine, PlayerPrefsModule prefs, VelkarsDailyRewardsModule? track, string timeKey, string streakKey)
    {
        var text = prefs.GetLegacyString(timeKey, "0") ?? "0";
        if (track == null || text == "0") return;
        // The old game wrote the time in the device's culture; the invariant culture is tried next.
        if (!DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out var time)
            && !DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out time))
        {
            Report(engine, $"Legacy daily-reward time '{text}' under \"{timeKey}\" is not a date; that track keeps its state");
            return;
        }
        track.SetLastClaimedTime(time.Ticks);
        track.SetLastClaimedDay(prefs.GetLegacyInt(streakKey, 0));
    }

    // The equipped items of the five legacy slots.
    private static void FromVersion2(SharedLogicCore engine, PlayerPrefsModule prefs, UserProfile profile)
    {
        var equip = engine.GetModule<CurrentEquipModule>();
        if (equip != null)
        {
            (string Key, EquipTypes Slot)[] slots =
            [
                ("LASTEQUIP_TYPESHIP", EquipTypes.Plane),
                ("LASTEQUIP_TYPEPRIMARYGUN", EquipTypes.Cannon),
                ("LASTEQUIP_TYPESECONDARYGUN", EquipTypes.Missle),
                ("LASTEQUIP_TYPECOLOR", EquipTypes.Camo),
                ("LASTEQUIP_TYPEABILITY", EquipTypes.Flare),
            ];
            foreach (var (key, slot) in slots)
            {
                var id = prefs.GetLegacyString(key, "") ?? "";
                Guarded(engine, "the " + slot + " slot", () => equip.EquipItem(slot, id));
            }
        }
        profile.Version = 3;
    }

    private static void FromVersion3(SharedLogicCore engine, UserProfile profile)
    {
        engine.GetModule<PlayerIdentityModule>()?.ClampNameLength();
        profile.Version = 4;
    }

    // The next rename is the first one again.
    private static void FromVersion4(SharedLogicCore engine, UserProfile profile)
    {
        engine.GetModule<PlayerIdentityModule>()?.GivePlayerFreeNameChange();
        profile.Version = 5;
    }

    private static void Guarded(SharedLogicCore engine, string what, Action import)
    {
        try
        {
            import();
        }
        catch (Exception e)
        {
            Report(engine, $"Legacy value for {what} cannot be imported ({e.Message}); it keeps its state");
        }
    }

    // A refused legacy value is an error of outside data: it goes to the shared log port once, as an error.
    private static void Report(SharedLogicCore engine, string message) => RecordLog.Error(message);
}
