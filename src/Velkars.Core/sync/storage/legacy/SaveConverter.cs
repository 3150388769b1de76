using Velkars.Engine.Core;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Sync.Commands;
using Velkars.Sync.Prefs;

namespace Velkars.Sync.Storage.Legacy;

/// <summary>The player's experience as the wallet shows it, and a grant that really changes the balance.</summary>
public interface IExperienceWallet
{
    int Experience { get; }

    /// <summary>Adds experience through a shared-logic command; false when nothing was granted.</summary>
    bool GrantExperience(int amount);
}

/// <summary>The current rank table.</summary>
public interface IRankTable
{
    /// <summary>The rank reached with this much experience.</summary>
    int RecalculateLevel(int experience);

    /// <summary>The experience a rank starts at.</summary>
    int GetRankExpiriences(int level);
}

/// <summary>
/// Brings progress kept by older versions in device preferences up to date, once: "SAVE_VERSION" 0 → 1 carries the
/// experience from the old 25-level table to the current ranks, 1 → 2 turns a premium pack's purchase time into its
/// end time. A step that fails keeps the version, so the next start tries again. The version is kept in the
/// profile's synced preferences as well as on the device, so each profile is converted once.
/// </summary>
public static class SaveConverter
{
    public static readonly int[] OldLevelThresholds =
    [
        0, 5, 10, 30, 50, 100, 200, 400, 800, 1500, 3000, 6000, 12000, 20000, 30000, 45000, 80000, 110000,
        250000, 500000, 750000, 1000000, 1500000, 2000000, 3000000,
    ];

    /// <summary>The wallet; by default the running money module, null before the player state exists.</summary>
    private static readonly WorldLocal<Func<IExperienceWallet?>> WalletSlot = new(static () => MoneyModuleWallet.FromRoot, heldByHost: true);
    public static Func<IExperienceWallet?> Wallet { get => WalletSlot.Value; set => WalletSlot.Value = value; }

    /// <summary>The player-info rank table; null while the player-info service is missing (its owner sets this).</summary>
    private static readonly WorldLocal<Func<IRankTable?>> PlayerInfoSlot = new(static () => () => null, heldByHost: true);
    public static Func<IRankTable?> PlayerInfo { get => PlayerInfoSlot.Value; set => PlayerInfoSlot.Value = value; }

    /// <summary>The duration in minutes of the premium pack with this product id; null when the catalogue has none.</summary>
    private static readonly WorldLocal<Func<string, int?>> PremiumDurationMinutesSlot = new(static () => _ => null, heldByHost: true);
    public static Func<string, int?> PremiumDurationMinutes { get => PremiumDurationMinutesSlot.Value; set => PremiumDurationMinutesSlot.Value = value; }

    public static void TryConvertSaveData()
    {
        try
        {
            // The marker lives in the profile it converted (synced preferences), so losing the device preferences
            // never runs a step again; the device copy older versions wrote still counts.
            int version = Math.Max(PlayerPrefsExtended.GetInt(PlayerPrefsExtended.SAVE_DATA_VERSION_KEY),
                PlayerPrefsProxy.GetInt(PlayerPrefsExtended.SAVE_DATA_VERSION_KEY));
            if (version < 1)
            {
                if (!ConvertToV1())
                {
                    Log.Error("Failed to convert to V1");
                    return;
                }
                version = 1;
                MarkVersion(1);
            }
            if (version == 1)
            {
                ConvertToV2();
                MarkVersion(2);
            }
            else if (PlayerPrefsProxy.GetInt(PlayerPrefsExtended.SAVE_DATA_VERSION_KEY) < version ||
                     PlayerPrefsExtended.GetInt(PlayerPrefsExtended.SAVE_DATA_VERSION_KEY) < version)
            {
                MarkVersion(version);
            }
        }
        catch (Exception e)
        {
            Log.Error("Failed to convert state");
            Log.Exception(e);
        }
    }

    private static void MarkVersion(int version)
    {
        PlayerPrefsExtended.SetInt(PlayerPrefsExtended.SAVE_DATA_VERSION_KEY, version);
        PlayerPrefsProxy.SetInt(PlayerPrefsExtended.SAVE_DATA_VERSION_KEY, version);
        PlayerPrefsProxy.Save();
    }

    public static bool ConvertToV1()
    {
        IExperienceWallet? wallet = Wallet();
        if (wallet == null)
        {
            Log.Error("Failed to find currency behaviour");
            return false;
        }
        int exp = wallet.Experience;
        int level = -1;
        for (int i = OldLevelThresholds.Length - 1; i >= 0; i--)
        {
            if (OldLevelThresholds[i] <= exp)
            {
                level = i;
                break;
            }
        }
        float f;
        if (level < 0)
        {
            level = 0;
            f = 0.5f;
        }
        else
        {
            int next = Math.Min(level + 1, OldLevelThresholds.Length - 1);
            f = next == level ? 1f
                : (exp - OldLevelThresholds[level]) / (float)(OldLevelThresholds[next] - OldLevelThresholds[level]);
        }
        IRankTable? ranks = PlayerInfo();
        if (ranks == null)
        {
            Log.Error("PlayerInfo instance is null");
            return false;
        }
        if (ranks.RecalculateLevel(exp) >= level)
            return true;
        int c = ranks.GetRankExpiriences(level);
        int target = (int)(c + f * (ranks.GetRankExpiriences(level + 1) - c));
        if (exp >= target)
            return true;
        // Success only when the balance really changed, so a refused grant is tried again on the next start.
        return wallet.GrantExperience(target - c);
    }

    public static bool ConvertToV2()
    {
        string premiumId = PlayerPrefsExtended.GetString("PremiumId");
        int? minutes = PremiumDurationMinutes(premiumId);
        if (minutes == null)
        {
            Log.Info("[Convert to V2] Havent active premium packs");
            return true;
        }
        var purchased = new DateTime(Math.Clamp(PlayerPrefsExtended.GetLong("PremiumTimestamp"), 0, DateTime.MaxValue.Ticks));
        TimeSpan duration = TimeSpan.FromMinutes(minutes.Value);
        Log.Info("[Convert to V2] cache item duration: " + duration + " purchased time: " + purchased);
        DateTime finish = purchased + duration;
        Log.Info("[Convert to V2] premium finish time: " + finish);
        PlayerPrefsExtended.SetLong("PremiumFinishTime", finish.Ticks);
        return true;
    }
}

/// <summary>The experience balance of the running money module; grants go through the shared-logic command.</summary>
public sealed class MoneyModuleWallet(MoneyModule money) : IExperienceWallet
{
    /// <summary>The wallet over the money module of the root container, or null when there is none yet.</summary>
    public static IExperienceWallet? FromRoot() =>
        ContainerHolder.Container.Resolve<MoneyModule>() is { } money ? new MoneyModuleWallet(money) : null;

    public int Experience => money.GetAmount(CurrencyType.EXPIRIENCE);

    /// <summary>True only when the balance grew by the amount (the command is refused outside debug logic).</summary>
    public bool GrantExperience(int amount)
    {
        int before = Experience;
        SharedLogicCommand.MoneyModule.GiveMoney(0, 0, amount);
        return Experience == before + amount;
    }
}
