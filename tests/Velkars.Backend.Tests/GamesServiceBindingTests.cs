/*
 * Tests over a BackendCaller that a games-service account is bound by a signed token, and that
 * feedback is stored. The constructor gives the server config the same key that Token signs with,
 * so a token made with the default arguments is accepted and one made with another key or an older
 * time is not. Bind sends the token through the protocol, and the tests then compare the answer
 * with AccountOwner, the server's own record. Init has to run first in each test, since the
 * headers need a player and a session.
 */
using Velkars.Shared.Records;
using Velkars.Shared.Records.Backend;

namespace Velkars.Backend.Tests;

/// <summary>The stand-in binds games-service accounts only by the games service's signed token, and keeps feedback.</summary>
public class GamesServiceBindingTests : IDisposable
{
    private const string Key = "games-key";
    private readonly BackendCaller _a = new();

    public GamesServiceBindingTests() => _a.Config.GamesServiceKey = Key;

    public void Dispose() => _a.Dispose();

    /// <summary>
    /// Signs with the test's key and the current time unless told otherwise; hoursAgo moves the
    /// issue time back, so hoursAgo: 2 gives a correctly signed token that is too old.
    /// </summary>
    private static string Token(string account, string key = Key, int hoursAgo = 0) =>
        GamesServiceToken.Issue(account, key, DateTime.UtcNow.AddHours(-hoursAgo));

    /// <summary>
    /// Answer is null when the server sends no data, as for a refused signature. The request is
    /// written into the header passed in, so a caller wanting a clean header must build a new one.
    /// </summary>
    private async Task<(Response Response, SetFacebookIdResponse? Answer)> Bind(Request header, string id, bool forced = false)
    {
        header.SetFacebookIdRequest = new SetFacebookIdRequest { FacebookId = id, Forced = forced };
        var (response, body) = await _a.Call(BackendService.SetFacebookIdMethod, header);
        return (response, body.Data == null ? null : BackendCaller.Binary.Deserialize<SetFacebookIdResponse>(body.Data));
    }

    /// <summary>
    /// Each row has a label, shown when the assertion fails, and the id to send. The last row
    /// changes the text of a token after it was signed for acc2, so the signature no longer matches
    /// the content.
    /// </summary>
    public static TheoryData<string, string> Forged => new()
    {
        { "a fixed id", "MyDebugId" },
        { "another key", Token("acc1", "other-key") },
        { "expired", Token("acc1", hoursAgo: 2) },
        { "tampered account", Token("acc2").Replace("YWNjMg", "YWNjMQ", StringComparison.Ordinal) },
    };

    [Theory]
    [MemberData(nameof(Forged))]
    public async Task No_account_is_bound_without_a_valid_token(string name, string id)
    {
        await _a.Init();
        var (response, _) = await Bind(_a.Header(), id);
        Assert.True(response.ResponseCode == ResponseCode.BAD_SIGNATURE, name);
        // Both ids the rows could have bound are checked in the server's record, so a refusal that
        // still stored the binding would fail here.
        Assert.Null(_a.Server.Service.AccountOwner("acc1"));
        Assert.Null(_a.Server.Service.AccountOwner("MyDebugId"));
    }

    [Fact]
    public async Task An_account_stays_with_its_player_until_a_forced_bind_and_its_profile_is_given_to_its_prover()
    {
        await _a.Init();
        Assert.True((await Bind(_a.Header(), Token("acc1"))).Answer!.Success);
        Guid first = _a.PlayerId;
        // A second player on the same stand-in.
        var (init, _) = await _a.Call(BackendService.InitMethod,
            new Request { UserId = GuidBytes.ToBytes(Guid.Empty), SharedLogicVersion = _a.LogicVersion, InitRequest = new InitRequest { Credential = new byte[32] } });
        Guid second = GuidBytes.FromBytes(init.PlayerId);
        // A function rather than a variable, because each call fills its own request field and
        // must start from a header without the earlier ones.
        Request Second() => new() { UserId = GuidBytes.ToBytes(second), SessionId = init.SessionId, SharedLogicVersion = _a.LogicVersion };
        Assert.NotEqual(first, second);
        // The token is valid, so this is no signature error: the answer arrives with Success false
        // and names the present owner in NewPlayerId.
        var (_, refused) = await Bind(Second(), Token("acc1"));
        Assert.False(refused!.Success);
        Assert.Equal(first, GuidBytes.FromBytes(refused.NewPlayerId));

        Request header = Second();
        header.GetProfileByFacebookIdRequest = new GetProfileByFacebookIdRequest { FacebookId = Token("acc1") };
        var (_, body) = await _a.Call(BackendService.GetProfileByFacebookIdMethod, header);
        var profile = BackendCaller.Binary.Deserialize<GetProfileByFacebookIdResponse>(body.Data!);
        Assert.Equal(GetProfileByFacebookIdCode.OK, profile.ResultCode);
        Assert.Equal(first, GuidBytes.FromBytes(BackendCaller.Binary.Deserialize<UserProfile>(profile.Profile!).UserId));
        // Having proved the account, the second device may open the bound player (to take its progress).
        var (taken, _) = await _a.Call(BackendService.InitMethod,
            new Request { UserId = GuidBytes.ToBytes(first), SharedLogicVersion = _a.LogicVersion, InitRequest = new InitRequest { Credential = new byte[32] } });
        Assert.Equal(first, GuidBytes.FromBytes(taken.PlayerId));
        header = Second();
        // A well-signed token for an account nobody has bound gives a result code, not a refused
        // call.
        header.GetProfileByFacebookIdRequest = new GetProfileByFacebookIdRequest { FacebookId = Token("nobody") };
        (_, body) = await _a.Call(BackendService.GetProfileByFacebookIdMethod, header);
        Assert.Equal(GetProfileByFacebookIdCode.FACEBOOK_ID_NOT_FOUND, BackendCaller.Binary.Deserialize<GetProfileByFacebookIdResponse>(body.Data!).ResultCode);

        // The same player and account as in the refused bind; Forced alone makes the difference,
        // and ownership moves from first to second.
        Assert.True((await Bind(Second(), Token("acc1"), forced: true)).Answer!.Success);
        Assert.Equal(second, _a.Server.Service.AccountOwner("acc1"));
    }

    [Fact]
    public async Task Feedback_is_kept_for_the_calling_player()
    {
        await _a.Init();
        Request header = _a.Header();
        header.SendFeedback = SendFeedback.Create("a@b.invalid", "More maps", "device-1");
        var (response, _) = await _a.Call(BackendService.FeedbackMethod, header);
        Assert.Equal(ResponseCode.OK, response.ResponseCode);
        // SendFeedback.Create joins the text and the device id into one description. Single also
        // fails if the feedback was stored twice.
        Assert.Equal("More maps \nmy id is: device-1", _a.Server.Service.Feedback.Single().description);
    }
}
