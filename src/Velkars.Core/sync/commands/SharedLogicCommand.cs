/*
 * Turns static calls from game code into encoded player-state commands. A call builds its record,
 * Encode makes the bytes, and Run hands them to the command processor and passes its typed result
 * back on the same call. The only state held here is the cached processor reference, which is
 * looked up again when it stops being valid and relies on the registration made by
 * CommandServices.Register. The nested classes hold no state or game rules, so a call's outcome is
 * decided behind ExecuteCommand. A new command needs an id, a record and a result type that agree,
 * since the compiler checks none of these pairings.
 */
using Velkars.Engine.Core;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.Records.Backend;
using Velkars.Shared.Records.Commands;
using Velkars.Shared.Records.States;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Modules;

namespace Velkars.Sync.Commands;

/// <summary>
/// The command facade that screens and game code call: one nested class per module, one static method per
/// command with the module method's parameters and result. Each method packs its arguments into the command's
/// record, wraps it in a <see cref="CommandContainer"/> under the record's id (the constant beside the method),
/// encodes both with the process-wide serializer and runs them through <see cref="CommandProcessor"/>. A refused
/// command (processor blocked, request queue frozen) returns the result's default; an engine failure throws.
/// </summary>
public static class SharedLogicCommand
{
    /// <summary>
    /// The factory yields null, so a fresh slot counts as not valid and the first use of the
    /// CommandProcessor property does the lookup.
    /// </summary>
    private static readonly WorldLocal<CommandProcessor?> ProcessorSlot = new(static () => default!, heldByHost: true);
    /// <summary>
    /// Gives the slot the look of a plain field, so the getter below can test, fill and return it
    /// without touching Value itself.
    /// </summary>
    private static CommandProcessor? _processor { get => ProcessorSlot.Value; set => ProcessorSlot.Value = value; }

    /// <summary>The processor of the root container, re-resolved while the cached one is missing or destroyed.</summary>
    public static CommandProcessor? CommandProcessor
    {
        // The lookup is lazy, so nothing has to initialise this class; the first command, or the
        // first reader of the property, triggers it. The result may be null when the container
        // yields none, and callers must check for that, as Run does.
        get
        {
            // IsValid is used in place of a null test because a reference to a destroyed engine
            // object can still be non-null. A lookup that yields null leaves the slot null, so the
            // next access tries again rather than remembering the failure.
            if (!EngineObject.IsValid(_processor))
                _processor = ContainerHolder.Container.Resolve<CommandProcessor>();
            return _processor;
        }
    }

    /// <summary>The encoded container of a record, as the facade hands it to the processor.</summary>
    public static byte[] Encode<TCmd>(int commandId, TCmd record) where TCmd : class
    {
        // Two layers are needed because the container is one fixed type for every command: the
        // record becomes opaque bytes first, and the id set beside it says which record type those
        // bytes hold. Nothing ties commandId to TCmd, so a wrong pair compiles and encodes without
        // complaint.
        var container = new CommandContainer { CommandId = commandId, CommandData = Serializer.Serialize(record) };
        return Serializer.Serialize(container);
    }

    /// <summary>
    /// T must be the type the command really returns, as it is passed on to the processor
    /// unchecked. Commands without a result use object? and drop the value.
    /// </summary>
    private static T Run<T>(byte[] bytes)
    {
        // The property is read once into a local, so the null test and the call below use the same
        // reference and the lookup runs at most once per command.
        CommandProcessor? processor = CommandProcessor;
        if (processor == null)
        {
            // The command is neither queued nor retried. The caller gets false for bool, 0 for int
            // and null for classes and int?, the same values a refused command gives, so this log
            // entry is what tells the two cases apart.
            Log.Error("SharedLogicCommand: there is no command processor, the command is dropped");
            return default!;
        }
        // There is no catch here, so an exception from the processor reaches the game code that
        // called the facade method.
        return processor.ExecuteCommand<T>(bytes);
    }

    public static class AchievementModule
    {
        /// <summary>
        /// The unchecked cast is required for ids above 0x7FFFFFFF: the literal is a uint, and a
        /// constant conversion that overflows int is otherwise a compile error. The bits are kept
        /// and the sign flips, so 0xF4B476AB becomes -189499733. As a const, the value is copied
        /// into assemblies that use it, so they must be rebuilt if it changes.
        /// </summary>
        public const int RegisterAchievementId = unchecked((int)0xF4B476AB);

        public static void RegisterAchievement(string? achievementId) =>
            Run<object?>(Encode(RegisterAchievementId, new AchievementModule_RegisterAchievement { achievementId = achievementId }));
    }

    public static class ChestModule
    {
        public const int GiveChestByIdId = unchecked((int)0x01237D2A);

        /// <summary>
        /// Callers must handle null as well as an empty list, because null is what comes back when
        /// the command did not run.
        /// </summary>
        public static List<ChestsRewardDef>? GiveChestById(string? chestId) =>
            Run<List<ChestsRewardDef>?>(Encode(GiveChestByIdId, new ChestModule_GiveChestById { chestId = chestId }));

        public const int GiveChestByRarityId = unchecked((int)0x7CFEF189);

        public static List<ChestsRewardDef>? GiveChestByRarity(int chestRarity) =>
            Run<List<ChestsRewardDef>?>(Encode(GiveChestByRarityId, new ChestModule_GiveChestByRarity { chestRarity = chestRarity }));
    }

    public static class CurrentEquipModule
    {
        public const int EquipItemId = unchecked((int)0xC90D9876);

        public static void EquipItem(EquipTypes equipType, string? id) =>
            Run<object?>(Encode(EquipItemId, new CurrentEquipModule_EquipItem { equipType = equipType, id = id }));
    }

    public static class DailyRewardModule
    {
        /// <summary>
        /// Other module classes also declare ClaimRewardsId, with different values. Always qualify
        /// the constant with its class; the wrong module's id would compile but label the record as
        /// another command.
        /// </summary>
        public const int ClaimRewardsId = unchecked((int)0x1FC47E23);

        public static ChestsRewardDef? ClaimRewards(bool withBonus) =>
            Run<ChestsRewardDef?>(Encode(ClaimRewardsId, new DailyRewardModule_ClaimRewards { withBonus = withBonus }));

        public const int RefreshId = unchecked((int)0x8E7D64E2);

        /// <summary>
        /// A command that did not run gives 0, which cannot be told from a real result of 0.
        /// </summary>
        public static int Refresh() =>
            Run<int>(Encode(RefreshId, new DailyRewardModule_Refresh()));

        public const int ResetRewardsId = unchecked((int)0x424CB21A);

        public static void ResetRewards() =>
            Run<object?>(Encode(ResetRewardsId, new DailyRewardModule_ResetRewards()));
    }

    public static class HQRaidModule
    {
        public const int BuyProductId = unchecked((int)0x5C3D16E6);

        public static bool BuyProduct(string? id) =>
            Run<bool>(Encode(BuyProductId, new HQRaidModule_BuyProduct { id = id }));

        public const int CanBuyId = unchecked((int)0x3FB48BC4);

        /// <summary>
        /// Although it reads like a query, this takes the full command path, so it is subject to
        /// the same refusals as a purchase. False therefore means either that the engine said no or
        /// that the command did not run.
        /// </summary>
        public static bool CanBuy(string? id) =>
            Run<bool>(Encode(CanBuyId, new HQRaidModule_CanBuy { id = id }));

        public const int FinishTutorialId = unchecked((int)0x2A1FDCBB);

        public static void FinishTutorial() =>
            Run<object?>(Encode(FinishTutorialId, new HQRaidModule_FinishTutorial()));

        public const int GiveRewardId = unchecked((int)0x2375B1D7);

        public static RaidReward? GiveReward() =>
            Run<RaidReward?>(Encode(GiveRewardId, new HQRaidModule_GiveReward()));

        public const int OnStabDestroyedId = unchecked((int)0x64F25BE2);

        public static void OnStabDestroyed() =>
            Run<object?>(Encode(OnStabDestroyedId, new HQRaidModule_OnStabDestroyed()));

        public const int ResetShortStateId = unchecked((int)0x553470FA);

        public static void ResetShortState() =>
            Run<object?>(Encode(ResetShortStateId, new HQRaidModule_ResetShortState()));

        public const int SaveShortStateId = unchecked((int)0x118BBE10);

        /// <summary>
        /// The value is packed as given, with no clamping or range check on this side.
        /// </summary>
        public static void SaveShortState(float hp) =>
            Run<object?>(Encode(SaveShortStateId, new HQRaidModule_SaveShortState { hp = hp }));

        public const int SaveStabHpId = unchecked((int)0x44BE7C8C);

        public static void SaveStabHp(float hp) =>
            Run<object?>(Encode(SaveStabHpId, new HQRaidModule_SaveStabHp { hp = hp }));
    }

    public static class HQRaidTicketModule
    {
        public const int BuyTicketId = unchecked((int)0x9510FF5B);

        /// <summary>
        /// A command without arguments still sends an empty record, so the container keeps the same
        /// shape and the id alone selects the action.
        /// </summary>
        public static bool BuyTicket() =>
            Run<bool>(Encode(BuyTicketId, new HQRaidTicketModule_BuyTicket()));

        public const int ForceTicketTimeByAdsId = unchecked((int)0xEEA42AE4);

        public static void ForceTicketTimeByAds() =>
            Run<object?>(Encode(ForceTicketTimeByAdsId, new HQRaidTicketModule_ForceTicketTimeByAds()));

        public const int ResetRaidId = unchecked((int)0x3A97EA19);

        public static void ResetRaid() =>
            Run<object?>(Encode(ResetRaidId, new HQRaidTicketModule_ResetRaid()));

        public const int UseTicketId = unchecked((int)0x454B6D82);

        public static bool UseTicket() =>
            Run<bool>(Encode(UseTicketId, new HQRaidTicketModule_UseTicket()));
    }

    public static class LeaguesModule
    {
        public const int ClaimRewardsId = unchecked((int)0xD08EC3DB);

        /// <summary>
        /// The argument object is encoded in full before the processor is called, so changing it
        /// after this method returns does not alter the command.
        /// </summary>
        public static PirateBoxResult? ClaimRewards(SeasonEndInfo? seasonEndInfo) =>
            Run<PirateBoxResult?>(Encode(ClaimRewardsId, new LeaguesModule_ClaimRewards { seasonEndInfo = seasonEndInfo }));

        public const int ScoreSLId = unchecked((int)0xC250A75B);

        public static void ScoreSL(long score) =>
            Run<object?>(Encode(ScoreSLId, new LeaguesModule_ScoreSL { score = score }));
    }

    public static class MoneyModule
    {
        public const int GiveMoneyId = unchecked((int)0xD222C1C3);

        /// <summary>
        /// The three amounts share one type, so swapped arguments compile silently; named arguments
        /// at the call site avoid that.
        /// </summary>
        public static void GiveMoney(int hard, int soft, int exp) =>
            Run<object?>(Encode(GiveMoneyId, new MoneyModule_GiveMoney { hard = hard, soft = soft, exp = exp }));

        public const int GiveMuchMoneyId = unchecked((int)0xD1D94D70);

        public static void GiveMuchMoney() =>
            Run<object?>(Encode(GiveMuchMoneyId, new MoneyModule_GiveMuchMoney()));

        public const int ResetEventCurrencyId = unchecked((int)0x0E0F13B5);

        public static void ResetEventCurrency() =>
            Run<object?>(Encode(ResetEventCurrencyId, new MoneyModule_ResetEventCurrency()));

        public const int TradeCurrencyId = unchecked((int)0x687F8CC1);

        public static bool TradeCurrency(string? id) =>
            Run<bool>(Encode(TradeCurrencyId, new MoneyModule_TradeCurrency { id = id }));
    }

    public static class PlayerIdentityModule
    {
        public const int ChangeNameId = unchecked((int)0xAA688626);

        public static bool ChangeName(string? name) =>
            Run<bool>(Encode(ChangeNameId, new PlayerIdentityModule_ChangeName { name = name }));

        public const int ChangeNameBySocialNetworkId = unchecked((int)0x1360C7EB);

        /// <summary>
        /// Unlike ChangeName, this gives the caller no result, so a refusal goes unseen here.
        /// </summary>
        public static void ChangeNameBySocialNetwork(string? name) =>
            Run<object?>(Encode(ChangeNameBySocialNetworkId, new PlayerIdentityModule_ChangeNameBySocialNetwork { name = name }));
    }

    public static class PlayerPrefsModule
    {
        public const int DeleteKeyId = unchecked((int)0x46CCC4A6);

        public static void DeleteKey(string? key) =>
            Run<object?>(Encode(DeleteKeyId, new PlayerPrefsModule_DeleteKey { key = key }));

        public const int SetFloatId = unchecked((int)0x32BA26B9);

        /// <summary>
        /// An int argument converts implicitly to float and loses precision beyond 2^24: 16777217
        /// is stored as 16777216. Use SetInt for whole numbers.
        /// </summary>
        public static void SetFloat(string? key, float floatValue) =>
            Run<object?>(Encode(SetFloatId, new PlayerPrefsModule_SetFloat { key = key, floatValue = floatValue }));

        public const int SetIntId = unchecked((int)0x0A5A32F0);

        public static void SetInt(string? key, int intValue) =>
            Run<object?>(Encode(SetIntId, new PlayerPrefsModule_SetInt { key = key, intValue = intValue }));

        public const int SetStringId = unchecked((int)0x18E407B5);

        public static void SetString(string? key, string? stringValue) =>
            Run<object?>(Encode(SetStringId, new PlayerPrefsModule_SetString { key = key, stringValue = stringValue }));
    }

    public static class PremiumShopModule
    {
        public const int ClaimItemId = unchecked((int)0x47999C78);

        /// <summary>
        /// A normal return does not prove that the item was granted, since a refused command also
        /// returns normally and there is no result to inspect.
        /// </summary>
        public static void ClaimItem(string? skuId, StorePurchaseReceipt? receipt) =>
            Run<object?>(Encode(ClaimItemId, new PremiumShopModule_ClaimItem { skuId = skuId, receipt = receipt }));

        public const int SetDeveloperPayloadId = unchecked((int)0x719F3FB3);

        public static void SetDeveloperPayload(string? developerPayload) =>
            Run<object?>(Encode(SetDeveloperPayloadId, new PremiumShopModule_SetDeveloperPayload { developerPayload = developerPayload }));
    }

    public static class PropertyModule
    {
        public const int BuyPropertyId = unchecked((int)0xC286C0A3);

        public static void BuyProperty(string? propertyId) =>
            Run<object?>(Encode(BuyPropertyId, new PropertyModule_BuyProperty { propertyId = propertyId }));
    }

    public static class RewardModule
    {
        public const int GiveAdDoubleRewardId = unchecked((int)0x45009AF4);

        public static void GiveAdDoubleReward() =>
            Run<object?>(Encode(GiveAdDoubleRewardId, new RewardModule_GiveAdDoubleReward()));

        public const int GiveDailyRewardId = unchecked((int)0x379A2E48);

        public static void GiveDailyReward(CurrencyCostSharedLogic? reward) =>
            Run<object?>(Encode(GiveDailyRewardId, new RewardModule_GiveDailyReward { reward = reward }));

        public const int GiveFacebookLoginRewardId = unchecked((int)0x756CCB16);

        /// <summary>
        /// The nullable result keeps a command that did not run (null) distinct from a reward of 0,
        /// which the plain int commands cannot do.
        /// </summary>
        public static int? GiveFacebookLoginReward() =>
            Run<int?>(Encode(GiveFacebookLoginRewardId, new RewardModule_GiveFacebookLoginReward()));

        public const int GiveRewardByIDId = unchecked((int)0xED8DF650);

        public static RewardItemInfo? GiveRewardByID(string? rewardID, bool isFinalBlow) =>
            Run<RewardItemInfo?>(Encode(GiveRewardByIDId, new RewardModule_GiveRewardByID { rewardID = rewardID, isFinalBlow = isFinalBlow }));

        public const int ResetAdRewardId = unchecked((int)0x9A67EE30);

        public static void ResetAdReward() =>
            Run<object?>(Encode(ResetAdRewardId, new RewardModule_ResetAdReward()));
    }

    public static class RouletteEventsModule
    {
        public const int SetAdsTimeStampId = unchecked((int)0x3002AE8A);

        public static void SetAdsTimeStamp() =>
            Run<object?>(Encode(SetAdsTimeStampId, new RouletteEventsModule_SetAdsTimeStamp()));

        public const int StartSeasonId = unchecked((int)0x7A9B64E2);

        public static void StartSeason() =>
            Run<object?>(Encode(StartSeasonId, new RouletteEventsModule_StartSeason()));
    }

    public static class RouletteModule
    {
        public const int AddKeysId = unchecked((int)0xF95AAE5E);

        public static int AddKeys(int amount, string? source, string? itemId) =>
            Run<int>(Encode(AddKeysId, new RouletteModule_AddKeys { amount = amount, source = source, itemId = itemId }));

        public const int OpenBoxId = unchecked((int)0xEFA4CE57);

        public static PirateBoxResult? OpenBox(string? boxId, bool free) =>
            Run<PirateBoxResult?>(Encode(OpenBoxId, new RouletteModule_OpenBox { boxId = boxId, free = free }));

        public const int OpenBoxTypedId = unchecked((int)0x16031ACF);

        /// <summary>
        /// A separate command rather than an overload of OpenBox: it has its own id and record, and
        /// takes a type where OpenBox takes the free flag.
        /// </summary>
        public static PirateBoxResult? OpenBoxTyped(string? boxId, string? type) =>
            Run<PirateBoxResult?>(Encode(OpenBoxTypedId, new RouletteModule_OpenBoxTyped { boxId = boxId, type = type }));
    }

    public static class UpgradesModule
    {
        /// <summary>
        /// This command and BuyUpgrade have identical parameters and results, so only the id and
        /// the record type separate them. Change both together when copying one from the other.
        /// </summary>
        public const int BuyAndForceUpgradeId = unchecked((int)0x6FBAFF84);

        public static bool BuyAndForceUpgrade(string? itemId, int level) =>
            Run<bool>(Encode(BuyAndForceUpgradeId, new UpgradesModule_BuyAndForceUpgrade { itemId = itemId, level = level }));

        public const int BuyUpgradeId = unchecked((int)0x6FAD5CD6);

        public static bool BuyUpgrade(string? itemId, int level) =>
            Run<bool>(Encode(BuyUpgradeId, new UpgradesModule_BuyUpgrade { itemId = itemId, level = level }));

        public const int CleanCurrentUpgradeId = unchecked((int)0x5ACCD722);

        public static void CleanCurrentUpgrade() =>
            Run<object?>(Encode(CleanCurrentUpgradeId, new UpgradesModule_CleanCurrentUpgrade()));

        public const int ForceId = unchecked((int)0x7C7FF1FE);

        public static bool Force() =>
            Run<bool>(Encode(ForceId, new UpgradesModule_Force()));

        public const int ForceByAdsId = unchecked((int)0x6F38F468);

        public static void ForceByAds() =>
            Run<object?>(Encode(ForceByAdsId, new UpgradesModule_ForceByAds()));
    }

    public static class VelkarsCompositeDailyRewardsModule
    {
        public const int ClaimRewardsId = unchecked((int)0x2B318698);

        /// <summary>
        /// Mirrors the plain daily reward commands with moduleType added as the first argument. The
        /// string is packed unchecked, null included, and the choice it makes happens behind the
        /// processor.
        /// </summary>
        public static ChestsRewardDef? ClaimRewards(string? moduleType, bool withBonus) =>
            Run<ChestsRewardDef?>(Encode(ClaimRewardsId, new VelkarsCompositeDailyRewardsModule_ClaimRewards { moduleType = moduleType, withBonus = withBonus }));

        public const int RefreshId = unchecked((int)0x9947E037);

        public static int Refresh(string? moduleType) =>
            Run<int>(Encode(RefreshId, new VelkarsCompositeDailyRewardsModule_Refresh { moduleType = moduleType }));

        public const int ResetRewardsId = unchecked((int)0x76B94AA1);

        public static void ResetRewards(string? moduleType) =>
            Run<object?>(Encode(ResetRewardsId, new VelkarsCompositeDailyRewardsModule_ResetRewards { moduleType = moduleType }));
    }

    public static class VelkarsDailyRewardsModule
    {
        public const int ClaimRewardsId = unchecked((int)0x05A34EE0);

        /// <summary>
        /// Same signature as DailyRewardModule.ClaimRewards but a different id and record, so the
        /// class named at the call site decides which command is sent.
        /// </summary>
        public static ChestsRewardDef? ClaimRewards(bool withBonus) =>
            Run<ChestsRewardDef?>(Encode(ClaimRewardsId, new VelkarsDailyRewardsModule_ClaimRewards { withBonus = withBonus }));

        public const int RefreshId = unchecked((int)0x7AE79E87);

        public static int Refresh() =>
            Run<int>(Encode(RefreshId, new VelkarsDailyRewardsModule_Refresh()));

        public const int ResetRewardsId = unchecked((int)0x582B82D9);

        public static void ResetRewards() =>
            Run<object?>(Encode(ResetRewardsId, new VelkarsDailyRewardsModule_ResetRewards()));
    }

    public static class VelkarsLeaguesModule
    {
        public const int ClaimChestId = unchecked((int)0x9B069DE6);

        public static VelkarsLeaguesRewardDef? ClaimChest(SeasonEndInfo? seasonEndInfo) =>
            Run<VelkarsLeaguesRewardDef?>(Encode(ClaimChestId, new VelkarsLeaguesModule_ClaimChest { seasonEndInfo = seasonEndInfo }));
    }

    public static class VelkarsPremiumShop
    {
        public const int GiveRewardForWatchingAdsId = unchecked((int)0x048DB6B2);

        /// <summary>
        /// False covers both a negative answer from the engine and a command that did not run, so
        /// treat only true as a reward given.
        /// </summary>
        public static bool GiveRewardForWatchingAds(string? itemName) =>
            Run<bool>(Encode(GiveRewardForWatchingAdsId, new VelkarsPremiumShop_GiveRewardForWatchingAds { itemName = itemName }));
    }
}
