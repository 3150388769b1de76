/*
 * Checks the legacy save conversion: when the stored version moves, how much experience is granted
 * and how a premium purchase time becomes an end time. The converter reaches its wallet, rank
 * table and premium durations through static delegates, so a test plugs in small fakes, runs the
 * conversion and reads back the preferences and the recorded grants. The constructor swaps in an
 * in-memory store and a new container, and Dispose puts the previous ones back and resets the
 * delegates. That order matters because this state is static and would otherwise leak into other
 * tests.
 */
using Velkars.Engine.Platform;
using Velkars.Sync.Prefs;
using Velkars.Sync.Storage.Legacy;

namespace Velkars.Tests.Sync.Legacy;

public sealed class SaveConverterTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so these two hold what was installed
    /// before the test replaced it.
    /// </summary>
    private readonly PreferenceStore _previous = PlayerPrefs.Store;
    private readonly Velkars.Shared.App.Container _previousRoot = Velkars.Shared.App.ContainerHolder.Container;

    public SaveConverterTests()
    {
        // No running profile: the conversion sees the device preferences only.
        Velkars.Shared.App.ContainerHolder.Container = new Velkars.Shared.App.Container();
        PlayerPrefs.Store = PreferenceStore.InMemory();
        SaveConverter.Wallet = () => null;
    }

    public void Dispose()
    {
        PlayerPrefs.Store = _previous;
        Velkars.Shared.App.ContainerHolder.Container = _previousRoot;
        SaveConverter.Wallet = MoneyModuleWallet.FromRoot;
        SaveConverter.PlayerInfo = () => null;
        SaveConverter.PremiumDurationMinutes = _ => null;
    }

    /// <summary>
    /// Experience stays at the given number even after a grant, and a refused grant leaves no
    /// entry, so Granted holds just what the converter was allowed to add.
    /// </summary>
    private sealed class Wallet(int exp, bool grants) : IExperienceWallet
    {
        public readonly List<int> Granted = new();
        public int Experience => exp;
        public bool GrantExperience(int amount)
        {
            if (grants) Granted.Add(amount);
            return grants;
        }
    }

    // Ranks every 1000 experience: rank n starts at n * 1000.
    private sealed class Ranks : IRankTable
    {
        /// <summary>
        /// Integer division rounds down: 999 is rank 0, 1000 and 1999 are both rank 1.
        /// </summary>
        public int RecalculateLevel(int experience) => experience / 1000;
        public int GetRankExpiriences(int level) => level * 1000;
    }

    /// <summary>
    /// The in-memory store starts without this key, and the tests rely on that reading as 0.
    /// </summary>
    private static int Version => PlayerPrefsExtended.GetInt(PlayerPrefsExtended.SAVE_DATA_VERSION_KEY);

    [Fact]
    public void Without_a_wallet_the_version_stays_and_the_next_start_tries_again()
    {
        // The constructor's wallet delegate returns null, so this call must give up without
        // raising the version. The second call below plays the part of the next start.
        SaveConverter.TryConvertSaveData();
        Assert.Equal(0, Version);
        var wallet = new Wallet(10, grants: true);
        SaveConverter.Wallet = () => wallet;
        SaveConverter.PlayerInfo = () => new Ranks();
        SaveConverter.TryConvertSaveData();
        Assert.Equal(2, Version);
    }

    [Theory]
    // exp 40: old level 3 (30..50, f = 0.5); rank by the new table 0 < 3: target 3500, grant 3500 - 3000.
    [InlineData(40, true, new[] { 500 }, 2)]
    [InlineData(40, false, new int[0], 0)]
    // exp 1000: old level 8 (800..1500, f = 2/7), new rank 1: target 8285, grant 285.
    [InlineData(1000, true, new[] { 285 }, 2)]
    // The new table already gives at least the old level: nothing to grant.
    [InlineData(0, true, new int[0], 2)]
    public void Experience_is_granted_through_the_wallet_and_a_refused_grant_keeps_the_version(int exp, bool grants, int[] granted, int version)
    {
        var wallet = new Wallet(exp, grants);
        SaveConverter.Wallet = () => wallet;
        SaveConverter.PlayerInfo = () => new Ranks();
        SaveConverter.TryConvertSaveData();
        Assert.Equal(granted, wallet.Granted);
        Assert.Equal(version, Version);
    }

    [Fact]
    public void Version_two_does_nothing_and_v2_turns_the_purchase_time_into_an_end_time()
    {
        PlayerPrefsExtended.SetInt(PlayerPrefsExtended.SAVE_DATA_VERSION_KEY, 2);
        var wallet = new Wallet(40, grants: true);
        SaveConverter.Wallet = () => wallet;
        SaveConverter.PlayerInfo = () => new Ranks();
        SaveConverter.TryConvertSaveData();
        Assert.Empty(wallet.Granted);

        var purchased = new DateTime(2020, 1, 2, 3, 4, 5);
        PlayerPrefsExtended.SetString("PremiumId", "premium_week");
        PlayerPrefsExtended.SetLong("PremiumTimestamp", purchased.Ticks);
        SaveConverter.PremiumDurationMinutes = id => id == "premium_week" ? 7 * 24 * 60 : null;
        // Called directly because the stored version is already 2, which makes TryConvertSaveData
        // leave without doing anything.
        Assert.True(SaveConverter.ConvertToV2());
        Assert.Equal(purchased.AddDays(7).Ticks, PlayerPrefsExtended.GetLong("PremiumFinishTime"));

        // The end time of the first conversion has to go, or HasKey below would find it. The
        // unknown id has no duration, so the conversion still reports success but writes no end
        // time.
        PlayerPrefsExtended.DeleteKey("PremiumFinishTime");
        PlayerPrefsExtended.SetString("PremiumId", "unknown");
        Assert.True(SaveConverter.ConvertToV2());
        Assert.False(PlayerPrefsExtended.HasKey("PremiumFinishTime"));
    }
}
