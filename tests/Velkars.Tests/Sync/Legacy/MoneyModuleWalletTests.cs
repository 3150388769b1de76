/*
 * Tests the experience wallet that grants through a command, and the save conversion that uses
 * such a wallet. Both run on a started engine, since the balance and the synced done-marker belong
 * to the profile. The tests replace static settings, hooks and the device preference store, so
 * each Dispose must put them back before other tests run.
 */
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Sync.Storage.Legacy;

namespace Velkars.Tests.Sync.Legacy;

public sealed class MoneyModuleWalletTests : CommandWorld
{
    private readonly bool _debug = SharedLogicSettings.IsDebug;

    public override void Dispose()
    {
        SharedLogicSettings.IsDebug = _debug;
        base.Dispose();
    }

    /// <summary>
    /// The grant succeeds only with debug logic on; otherwise it returns false and the balance
    /// stays put. The gain is measured against the earlier balance, so the starting amount does not
    /// matter.
    /// </summary>
    [Theory]
    [InlineData(true, true, 250)]
    [InlineData(false, false, 0)]
    public void A_grant_is_a_command_and_counts_only_when_the_balance_grew(bool debugLogic, bool granted, int gained)
    {
        SharedLogicSettings.IsDebug = debugLogic;
        StartEngine();
        IExperienceWallet wallet = MoneyModuleWallet.FromRoot()!;
        int before = wallet.Experience;
        Assert.Equal(granted, wallet.GrantExperience(250));
        Assert.Equal(before + gained, wallet.Experience);
    }
}

/// <summary>The conversion over a running profile: its done-marker travels with the profile.</summary>
public sealed class SaveConversionPerProfileTests : CommandWorld
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the store that was in use
    /// before the constructor replaces it.
    /// </summary>
    private readonly Velkars.Engine.Platform.PreferenceStore _previous = Velkars.Engine.Platform.PlayerPrefs.Store;

    public SaveConversionPerProfileTests() => Velkars.Engine.Platform.PlayerPrefs.Store = Velkars.Engine.Platform.PreferenceStore.InMemory();

    public override void Dispose()
    {
        Velkars.Engine.Platform.PlayerPrefs.Store = _previous;
        SaveConverter.Wallet = MoneyModuleWallet.FromRoot;
        SaveConverter.PlayerInfo = () => null;
        base.Dispose();
    }

    /// <summary>
    /// Accepts every grant and keeps it in a list, so the number of entries shows how often a
    /// conversion paid out.
    /// </summary>
    private sealed class CountingWallet : IExperienceWallet
    {
        public readonly List<int> Granted = new();
        public int Experience => 40 + Granted.Sum();
        public bool GrantExperience(int amount)
        {
            Granted.Add(amount);
            return true;
        }
    }

    private sealed class Ranks : IRankTable
    {
        /// <summary>
        /// Integer division drops the remainder: 2500 gives level 2, whose threshold is 2000.
        /// </summary>
        public int RecalculateLevel(int experience) => experience / 1000;
        public int GetRankExpiriences(int level) => level * 1000;
    }

    [Fact]
    public void Lost_device_preferences_do_not_run_the_conversion_of_a_profile_again()
    {
        StartEngine();
        var wallet = new CountingWallet();
        SaveConverter.Wallet = () => wallet;
        SaveConverter.PlayerInfo = () => new Ranks();

        SaveConverter.TryConvertSaveData();
        Assert.Single(wallet.Granted);
        Assert.Equal(2, Velkars.Sync.Prefs.PlayerPrefsProxy.GetInt(Velkars.Sync.Prefs.PlayerPrefsExtended.SAVE_DATA_VERSION_KEY));

        for (int launch = 0; launch < 3; launch++)
        {
            // An empty device store stands for lost preferences, while the engine and its synced
            // marker live on. The marker alone must prevent another grant.
            Velkars.Engine.Platform.PlayerPrefs.Store = Velkars.Engine.Platform.PreferenceStore.InMemory();
            SaveConverter.TryConvertSaveData();
        }
        Assert.Single(wallet.Granted);
    }

    [Fact]
    public void A_profile_converted_by_an_older_version_takes_the_device_marker_and_is_not_converted_again()
    {
        StartEngine();
        var wallet = new CountingWallet();
        SaveConverter.Wallet = () => wallet;
        SaveConverter.PlayerInfo = () => new Ranks();
        // The marker exists only on the device here. The first run copies it to the synced
        // preferences without a grant, so the second run skips the conversion even with an empty
        // device store.
        Velkars.Sync.Prefs.PlayerPrefsExtended.SetInt(Velkars.Sync.Prefs.PlayerPrefsExtended.SAVE_DATA_VERSION_KEY, 2);

        SaveConverter.TryConvertSaveData();
        Assert.Equal(2, Velkars.Sync.Prefs.PlayerPrefsProxy.GetInt(Velkars.Sync.Prefs.PlayerPrefsExtended.SAVE_DATA_VERSION_KEY));
        Velkars.Engine.Platform.PlayerPrefs.Store = Velkars.Engine.Platform.PreferenceStore.InMemory();
        SaveConverter.TryConvertSaveData();
        Assert.Empty(wallet.Granted);
    }
}
