/*
 * Drives the Facebook buttons and widgets against the local SDK and reads the shared-logic money
 * to see whether a sign-in paid. Components need frames to start, so tests build them, run
 * Host.Frames and only then press or read. The share tests replace AndroidShare.Sheet with one
 * that writes to a temporary folder, then hand over a picture through ScreenGrab.Deliver. The
 * social state is static, so the constructor clears it before starting the engine.
 */
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.UI;
using Velkars.Services.Social;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Tests.Sync;

namespace Velkars.Tests.Services.Social;

/// <summary>Signing in through the local stand-in, the one-time reward, the widgets' texts, and sharing a JPEG.</summary>
public class SocialLoginTests : CommandWorld
{
    private readonly SharedLogicCore _engine;

    public SocialLoginTests()
    {
        SocialNetworkTemplate.ForgetRun();
        _engine = StartEngine();
    }

    private MoneyModule Money => _engine.GetModule<MoneyModule>()!;
    private RewardModule Rewards => _engine.GetModule<RewardModule>()!;
    /// <summary>
    /// The cast holds only while the local SDK is installed; with another one it throws.
    /// </summary>
    private static LocalFacebookSdk Sdk => (LocalFacebookSdk)FacebookSocial.Sdk;

    /// <summary>
    /// Builds a button with a text in a child object, where GetComponentInChildren can find it. The
    /// setUp action runs after the component is added but before the next frame, so fields it sets
    /// are there when frames run.
    /// </summary>
    private static T Widget<T>(Action<T>? setUp = null) where T : Behaviour
    {
        var go = new GameObject(typeof(T).Name, typeof(Button));
        var status = new GameObject("Status", typeof(Text));
        status.Transform.SetParent(go.Transform, false);
        T widget = go.AddComponent<T>();
        setUp?.Invoke(widget);
        return widget;
    }

    [Fact]
    public void The_first_sign_in_pays_once_and_the_status_follows()
    {
        var text = new GameObject("t").AddComponent<Text>();
        var reward = new GameObject("r").AddComponent<Text>();
        var go = new GameObject("login", typeof(Button));
        // Kept inactive while the texts are assigned, so the component wakes with both of them
        // set.
        go.SetActive(false);
        var button = go.AddComponent<FaceBookLoginButton>();
        button._status = text;
        button._rewardCountText = reward;
        go.SetActive(true);
        Host.Frames(2);
        Assert.True(FacebookSocial.instance!.isInitialized);
        Assert.Equal(("Sign in", "+10"), (text.Value, reward.Value));
        // The starting balance is not fixed by this test, so payments are checked as differences
        // from it.
        int hard = Money.Hard;

        button.SwitchLogin();
        // The amount paid must equal the "+10" that was on offer above.
        Assert.Equal(hard + 10, Money.Hard);
        Assert.True(Rewards.FacebookHasLogin);
        Assert.Equal("Sign out", text.Value);
        Assert.False(reward.GameObject.ActiveSelf);
        Assert.Contains(Logged.Infos, l => l.Contains("Player getting gold for login!"));

        button.SwitchLogin();   // sign out
        Assert.Equal("Sign in", text.Value);
        button.SwitchLogin();   // and in again: nothing more is paid
        // Still one payment, not hard + 20: the recorded first login outlasts the sign-out, and
        // the button now offers 0.
        Assert.Equal(hard + 10, Money.Hard);
        Assert.Equal(0, button.RewardForFB);
    }

    /// <summary>
    /// The two ways to fail are a cancel without an error and an error without a cancel; each has
    /// its own log line.
    /// </summary>
    [Theory]
    [InlineData(true, null, "Player canceled login to facebook")]
    [InlineData(false, "no network", "Facebook login failed, error: no network")]
    public void A_sign_in_that_does_not_finish_pays_nothing(bool cancelled, string? error, string logged)
    {
        var button = Widget<FaceBookLoginButton>();
        Host.Frames(2);
        int failures = 0;
        FacebookSocial.instance!.onLoginFailed += () => failures++;
        // Must be set before SwitchLogin, which is when the SDK is asked for a result.
        Sdk.NextResult = new FacebookLoginResult { Cancelled = cancelled, Error = error };
        int hard = Money.Hard;
        button.SwitchLogin();
        // One comparison covers both rules: the balance is unchanged and the failure event fired
        // exactly once.
        Assert.Equal((hard, 1), (Money.Hard, failures));
        Assert.False(FacebookSocial.IsLoggedIn);
        Assert.Contains(Logged.Infos, l => l == logged);
    }

    [Fact]
    public void Status_buttons_and_widgets_never_pay()
    {
        var status = Widget<FacebookLoginStatusButton>();
        Host.Frames(2);
        Assert.Equal("SIGN IN", status._rewardCountText!.Value);
        // The widget gets its button and text by hand from the object that Widget built.
        var widget = Widget<FacebookWidget>(w => { w._button = w.GetComponent<Button>(); w._statusText = w.GetComponentInChildren<Text>(); });
        Host.Frames(2);
        Assert.Equal("reward\n10", widget._statusText!.Value);
        Assert.True(widget._button!.Interactable);
        int hard = Money.Hard;
        status.SwitchLogin();
        // This is a first sign-in, yet the status button pays nothing. The widget's text changes
        // as well without being touched, so both follow the same login state.
        Assert.Equal(hard, Money.Hard);
        Assert.Equal("SIGN OUT", status._rewardCountText.Value);
        Assert.Equal("Logout", widget._statusText.Value);
    }

    [Fact]
    public void Without_the_service_the_widget_stays_off_and_logs()
    {
        // No login button is built here, and the logged texts confirm that both calls ran while
        // FacebookSocial was null.
        FacebookWidget widget = Widget<FacebookWidget>(w => { w._button = w.GetComponent<Button>(); w._statusText = w.GetComponentInChildren<Text>(); });
        Host.Frames(1);
        Assert.False(widget._button!.Interactable);
        widget.Login();
        widget.Logout();
        Assert.Contains(Logged.Errors, e => e.Contains("cant login in fb because FacebookSocial == null"));
        Assert.Contains(Logged.Errors, e => e.Contains("cant logout in fb because FacebookSocial == null"));
    }

    /// <summary>
    /// The limit lies between two and three sessions: up to 2 the first item is shown, from 3 the
    /// second.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    public void The_sign_in_is_offered_in_the_first_sessions(int sessions, int shown)
    {
        // Stored before the switcher is activated, since the choice is made from this count.
        Velkars.Sync.Commands.SharedLogicCommand.PlayerPrefsModule.SetInt("fb_sessions_count", sessions);
        var a = new GameObject("a").AddComponent<UIItemElement>();
        var b = new GameObject("b").AddComponent<UIItemElement>();
        b._id = 1;
        var go = new GameObject("switcher");
        go.SetActive(false);
        var switcher = go.AddComponent<FacebookWidgetItemSwitcher>();
        switcher._uiItemElements.AddRange(new[] { a, b });
        go.SetActive(true);
        // Both items are compared so that exactly one is visible.
        Assert.Equal((shown == 0, shown == 1), (a.GameObject.ActiveSelf, b.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_share_that_cannot_write_its_picture_is_told_with_the_reason()
    {
        using var data = new TempFolder();
        // A plain file with the folder's name makes it impossible to create the folder, so writing
        // the picture fails on any system.
        File.WriteAllText(data.File(DataFolderShareSheet.FolderName), "a file where the folder should be");
        AndroidShare.Sheet = new DataFolderShareSheet(data.Path);
        string? failure = null, where = null;
        // Named local functions give the finally block the same handlers to remove that were
        // added.
        void Failed(string why) => failure = why;
        void Got(string path) => where = path;
        AndroidShare.ShareFailed += Failed;
        AndroidShare.Shared += Got;
        try
        {
            SocialNetworkShare.GrabScreenshotAndShare("Title");
            // Sharing waits for a picture, and this call supplies one, so the outcome is known
            // before the assertions.
            ScreenGrab.Deliver(new Texture2D(8, 8, new Color32(1, 2, 3, 255)));
        }
        finally
        {
            // Events and sheet are static and would outlive the test, even a failed one.
            AndroidShare.ShareFailed -= Failed;
            AndroidShare.Shared -= Got;
            AndroidShare.Sheet = new DataFolderShareSheet();
        }
        Assert.Null(where);
        Assert.False(string.IsNullOrEmpty(failure));
    }

    [Fact]
    public void Sharing_writes_a_jpeg_of_the_picture_under_the_data_folder()
    {
        using var data = new TempFolder();
        AndroidShare.Sheet = new DataFolderShareSheet(data.Path);
        // Unequal sides reveal a swap of width and height, and unequal colour channels reveal a
        // swap of red and blue.
        var picture = new Texture2D(64, 48, new Color32(200, 40, 20, 255));
        string? where = null;
        AndroidShare.Shared += Got;
        try
        {
            SocialNetworkShare.GrabScreenshotAndShare("Title");
            ScreenGrab.Deliver(picture);
        }
        finally
        {
            AndroidShare.Shared -= Got;
        }
        Assert.NotNull(where);
        Assert.StartsWith(Path.Combine(data.Path, DataFolderShareSheet.FolderName), where);
        // Three components are requested, so the data holds red, green and blue for each pixel:
        // index 0 is the first pixel's red and index 2 its blue.
        var decoded = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(where!), StbImageSharp.ColorComponents.RedGreenBlue);
        Assert.Equal((64, 48), (decoded.Width, decoded.Height));
        Assert.InRange(decoded.Data[0], 190, 210);   // quality 100 keeps the colour
        // JPEG loses a little even at full quality, so the blue of 20 may be off by 10 either way.
        Assert.InRange(decoded.Data[2], 10, 30);

        void Got(string path) => where = path;
    }
}
