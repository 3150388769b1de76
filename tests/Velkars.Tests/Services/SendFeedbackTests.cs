/*
 * Checks the support mail link that SendFeedbackUtility builds from the config, the application
 * info, the clock and an optional player id. The constructor fills them with characters that have
 * a meaning in a link, and Parse takes the finished link apart as a mail program would. The test
 * runs with and without a player id provider, since the body changes with it.
 */
using Velkars.Engine.Platform;
using Velkars.Services;
using Velkars.Shared.App.Config;
using Velkars.Sync;
using Velkars.Tests.App;

namespace Velkars.Tests.Services;

public sealed class SendFeedbackTests : ClientWorld
{
    private sealed class Clock : ITimeProvider
    {
        /// <summary>
        /// A fixed time lets the body's time line be compared exactly.
        /// </summary>
        public DateTime Now => new(2020, 1, 2, 3, 4, 5, DateTimeKind.Utc);
    }

    private sealed class Ids : IPlayerIdProvider
    {
        public Guid PlayerId { get; set; } = new("0b4c4d5e-0000-4000-8000-000000000001");
    }

    /// <summary>
    /// Saved before the constructor replaces the static value, so that Dispose can restore it.
    /// </summary>
    private readonly ApplicationInfo _previousApplication = Application.Current;

    public SendFeedbackTests()
    {
        Application.Current = new ApplicationInfo { ProductName = "Air & Sea?x=1#top", Version = "1.2.3" };
        Root.RegisterInstance<Config>(new Config { SupportEmail = "help+desk@example.invalid" });
        Root.RegisterInstance<ITimeProvider>(new Clock());
        // The utility is a shared instance; resetting it makes the next use build one from the
        // values set here.
        SendFeedbackUtility.ResetInstance();
    }

    public override void Dispose()
    {
        SendFeedbackUtility.ResetInstance();
        Application.Current = _previousApplication;
        base.Dispose();
    }

    /// <summary>
    /// The link is split first and decoded afterwards. A bare "&amp;" from the product name would
    /// give three parts instead of two, and a bare "#" would be found by the character check.
    /// </summary>
    private static (string To, string Subject, string Body) Parse(string url)
    {
        Assert.StartsWith("mailto:", url, StringComparison.Ordinal);
        string rest = url["mailto:".Length..];
        int q = rest.IndexOf('?', StringComparison.Ordinal);
        string[] parts = rest[(q + 1)..].Split('&');
        Assert.Equal(2, parts.Length); // no value adds a parameter
        Assert.DoesNotContain(url, c => c is ' ' or '\r' or '\n' or '#');
        return (Uri.UnescapeDataString(rest[..q]),
            Uri.UnescapeDataString(parts[0]["subject=".Length..]), Uri.UnescapeDataString(parts[1]["body=".Length..]));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_value_of_the_mail_is_percent_encoded(bool withPlayer)
    {
        // The provider is registered before the utility is first used, so the new instance can
        // find it.
        if (withPlayer)
            Root.RegisterInstance<IPlayerIdProvider>(new Ids());
        var (to, subject, body) = Parse(SendFeedbackUtility.Instance.BuildMailUrl());

        Assert.Equal("help+desk@example.invalid", to);
        Assert.Equal("support request for Air & Sea?x=1#top", subject);
        Assert.StartsWith("\r\n\r\n\r\n\r\n\r\n------DO NOT DELETE------\r\nUTC Time: " + new Clock().Now + "\r\n" +
                          "Product: Air & Sea?x=1#top\r\nVersion: 1.2.3\r\n", body, StringComparison.Ordinal);
        // The player line ends with an additional line feed before the device line; without a
        // provider the device line follows the version directly.
        Assert.Equal(withPlayer, body.Contains("Player id: 0b4c4d5e-0000-4000-8000-000000000001\r\n\nDevice: ", StringComparison.Ordinal));
        Assert.Equal(!withPlayer, body.Contains("Version: 1.2.3\r\nDevice: ", StringComparison.Ordinal));
        Assert.EndsWith("Signed in: False\r\n", body, StringComparison.Ordinal);
    }
}
