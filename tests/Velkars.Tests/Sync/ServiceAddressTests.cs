/*
 * Checks the rules for which service addresses and signing keys the client accepts; a null refusal
 * means allowed, and otherwise the text gives the reason. The key tests write real configuration
 * files into a content folder and a data folder, then load them through ConfigLoader with a
 * replaced environment lookup. Further tests cover which remote settings may be merged, how
 * internet access is judged with and without a checker, and that a refused backend gets no call
 * and is logged once.
 */
using Velkars.Shared.App.Config;
using Velkars.Sync.Configuration;

namespace Velkars.Tests.Sync;

public class ServiceAddressRulesTests
{
    /// <summary>
    /// An empty address is allowed, and plain http passes for loopback in its numeric, named and
    /// IPv6 forms. A host name that merely begins with the loopback digits is still another host,
    /// so a prefix comparison would be wrong.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("http://127.0.0.1:5180", true)]
    [InlineData("http://127.8.9.1/log/", true)]
    [InlineData("http://localhost:5180", true)]
    [InlineData("http://[::1]:5180", true)]
    [InlineData("https://api.example.com", true)]
    [InlineData("http://api.example.com", false)]
    [InlineData("http://10.0.0.5:5180", false)]
    [InlineData("http://127.0.0.1.example.com", false)]
    [InlineData("ftp://api.example.com", false)]
    [InlineData("not an address", false)]
    public void Another_host_is_reached_over_https_only(string address, bool allowed)
    {
        string? refusal = ServiceAddresses.AddressRefusal("LogServer", address);
        Assert.Equal(allowed, refusal == null);
        if (refusal != null)
            Assert.StartsWith("LogServer " + address + " is refused: ", refusal);
    }

    /// <summary>
    /// The tests put this value in the content folder. The rule looks at the value and not just at
    /// where it came from: repeating it in the data folder or the environment is still refused.
    /// </summary>
    private const string ShippedKey = "76656c6b6172732d6465762d6b657921";
    private const string OwnKey = "00112233445566778899aabbccddeeff";

    /// <summary>
    /// The last row shows that the two rules are independent, as a key of one's own does not make
    /// plain http to another host acceptable.
    /// </summary>
    [Theory]
    // url, data folder key, environment key, allowed
    [InlineData("http://127.0.0.1:5180", null, null, true)]
    [InlineData("https://api.example.com", null, null, false)]
    [InlineData("https://api.example.com", OwnKey, null, true)]
    [InlineData("https://api.example.com", null, OwnKey, true)]
    [InlineData("https://api.example.com", ShippedKey, null, false)]
    [InlineData("https://api.example.com", null, ShippedKey, false)]
    [InlineData("http://api.example.com", OwnKey, null, false)]
    public void Only_a_key_of_ones_own_signs_calls_to_a_backend_on_another_host(string url, string? dataKey, string? envKey, bool allowed)
    {
        using var content = new TempFolder();
        using var data = new TempFolder();
        File.WriteAllText(content.File(ConfigLoader.ConfigFileName), "{\"AuthKey\":\"" + ShippedKey + "\",\"DynamicURL\":\"" + url + "\"}");
        // This file holds only the key, so the address must still come from the content folder:
        // the two files are merged and not chosen between.
        if (dataKey != null)
            File.WriteAllText(data.File(ConfigLoader.ConfigFileName), "{\"AuthKey\":\"" + dataKey + "\"}");
        // The lookup answers for one variable name and returns null for the others, so the
        // machine's real environment cannot affect the outcome.
        var config = new ConfigLoader(content.Path, data.Path) { Environment = n => n == ConfigLoader.AuthKeyVariable ? envKey : null }
            .Load<VelkarsConfig>();

        string? refusal = ServiceAddresses.BackendRefusal(config);
        Assert.Equal(allowed, refusal == null);
        // The refusal may end up in a log, so neither key may appear in it.
        Assert.DoesNotContain(ShippedKey, refusal ?? "");
        Assert.DoesNotContain(OwnKey, refusal ?? "");
        // A clone has to keep the record of where the key came from.
        Assert.Equal(config.AuthKeySource, config.Clone().AuthKeySource);
    }

    private const string ShippedGamesKey = "shipped-games-service-key";

    /// <summary>
    /// The third row differs from the second only in device-only play, which lifts the refusal even
    /// though the games key is the one from the content folder.
    /// </summary>
    [Theory]
    // backend url, device-only play, data folder games key, environment games key, allowed
    [InlineData("http://127.0.0.1:5180", false, null, null, true)]
    [InlineData("https://api.example.com", false, null, null, false)]
    [InlineData("https://api.example.com", true, null, null, true)]
    [InlineData("https://api.example.com", false, "an-operators-own-key", null, true)]
    [InlineData("https://api.example.com", false, null, "an-operators-own-key", true)]
    [InlineData("https://api.example.com", false, ShippedGamesKey, null, false)]
    [InlineData("https://api.example.com", false, null, ShippedGamesKey, false)]
    public void The_shipped_games_service_key_signs_tokens_only_for_a_loopback_backend(string url, bool deviceOnly, string? dataKey, string? envKey, bool allowed)
    {
        using var content = new TempFolder();
        using var data = new TempFolder();
        // The flag is spelled out by hand because a C# bool formats as "True", which is not valid
        // JSON.
        File.WriteAllText(content.File(ConfigLoader.ConfigFileName),
            "{\"GamesServiceKey\":\"" + ShippedGamesKey + "\",\"DynamicURL\":\"" + url + "\",\"UseLocalState\":" + (deviceOnly ? "true" : "false") + "}");
        if (dataKey != null)
            File.WriteAllText(data.File(ConfigLoader.ConfigFileName), "{\"GamesServiceKey\":\"" + dataKey + "\"}");
        var config = new ConfigLoader(content.Path, data.Path) { Environment = n => n == ConfigLoader.GamesServiceKeyVariable ? envKey : null }
            .Load<VelkarsConfig>();

        string? refusal = ServiceAddresses.GamesServiceKeyRefusal(config);
        Assert.Equal(allowed, refusal == null);
        Assert.DoesNotContain(ShippedGamesKey, refusal ?? "");
    }

    [Fact]
    public void The_remote_configuration_cannot_switch_the_request_dump_on_but_can_switch_it_off()
    {
        var config = new VelkarsConfig();
        // The return value names the settings that were refused. The others in the same text still
        // apply, so the batch size becomes 4.
        Assert.Equal(["DebugWriteRequestsOnDisk"], config.MergeRemote("{\"DebugWriteRequestsOnDisk\":true,\"CommandsBatchSize\":4}"));
        Assert.False(config.DebugWriteRequestsOnDisk);
        Assert.Equal(4, config.CommandsBatchSize);

        config.DebugWriteRequestsOnDisk = true;
        // Switching off is accepted even when the flag was set locally, so nothing is listed as
        // refused.
        Assert.Empty(config.MergeRemote("{\"DebugWriteRequestsOnDisk\":false}"));
        Assert.False(config.DebugWriteRequestsOnDisk);
    }
}

public class InternetQuestionTests : Velkars.Tests.App.ClientWorld
{
    [Fact]
    public void The_internet_counts_as_enabled_without_a_checker_and_otherwise_only_once_verified()
    {
        Assert.True(Velkars.Common.Utilities.IsinternetEnabled());
        // Spawning the checker changes the answer of the static question, so the case without a
        // checker has to be asserted first.
        var checker = Spawn<Velkars.Sync.Network.InternetReachabilityDI>();
        Assert.Equal(Velkars.Engine.Platform.InternetStatus.PendingVerification, checker.Status);
        // A status still pending counts as no internet; only the absence of a checker is read
        // optimistically.
        Assert.False(Velkars.Common.Utilities.IsinternetEnabled());
    }
}

public class RefusedBackendTests : BackendWorld
{
    /// <summary>
    /// The guard remembers which refusals it has logged across tests, so without this reset an
    /// earlier test could have used up the single line expected here.
    /// </summary>
    public RefusedBackendTests() => ServiceGuard.ResetLogged();

    [Fact]
    public void A_game_pointed_at_plain_http_on_another_host_makes_no_call_and_says_so_once()
    {
        Config.DynamicURL = "http://backend.example.com:5180";
        // Three calls share one refused address, which gives a repeated log line three chances to
        // appear.
        var items = Enumerable.Range(0, 3).Select(_ => SendInit()).ToList();
        Assert.True(Until(() => Errors.Any(), dt: 1f));
        // Further frames run after the first error so that late repeats would be counted before
        // the single-line check.
        Host.Frames(40, 1f);

        string line = Assert.Single(Errors);
        Assert.StartsWith("DynamicURL http://backend.example.com:5180 is refused: a service on another host is reached over https only", line);
        // No loader means that no request was ever started for the item, not that one was started
        // and failed.
        Assert.All(items, item => Assert.Null(item!.Loader));
    }
}
