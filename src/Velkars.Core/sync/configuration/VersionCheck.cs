using System.Collections;
using System.Globalization;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;

namespace Velkars.Sync.Configuration;

/// <summary>
/// Asks the version page whether this build is still current: host + "/orvane/" + version + ".html" answers 1
/// for a current build. On 1 the inspector removes itself; on any other answer it shows the update dialog once.
/// When the page cannot be fetched (no answer, or a status other than 2xx) it asks again every 10 s of game time.
/// </summary>
public class VersionInspector : Behaviour
{
    public const float RetrySeconds = 10f;

    /// <summary>The version page's host, a value of the build (not part of the configuration).</summary>
    private static readonly WorldLocal<string> VersionCheckHostSlot = new(static () => "http://127.0.0.1:5180", heldByHost: true);
    public static string VersionCheckHost { get => VersionCheckHostSlot.Value; set => VersionCheckHostSlot.Value = value; }

    /// <summary>The update dialog's template.</summary>
    public GameObject? _dialog;

    /// <summary>The dialog made from <see cref="_dialog"/>, once shown.</summary>
    public GameObject? Dialog { get; private set; }

    public static string PageUrl(string host, string version) => host + "/orvane/" + version + ".html";

    /// <summary>The page's answer as a number: the trimmed body as a decimal integer, 0 when it is not one.</summary>
    public static int ParseAnswer(string? body) =>
        int.TryParse(body?.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : 0;

    protected override void Start()
    {
        DontDestroyOnLoad(GameObject);
        StartRoutine(Check(PageUrl(VersionCheckHost, Application.Version)));
    }

    private IEnumerator Check(string url)
    {
        while (true)
        {
            using var request = WebRequest.Get(url).Send();
            while (!request.IsDone)
                yield return null;
            if (request.Error == null && request.ResponseCode is >= 200 and < 300)
            {
                int value = ParseAnswer(request.Text);
                DevLog.Log("is correct version: " + value);
                if (value == 1)
                {
                    Destroy(GameObject);
                }
                else if (_dialog != null)
                {
                    Dialog = Instantiate(_dialog);
                    DontDestroyOnLoad(Dialog);
                }
                yield break;
            }
            DevLog.LogError("Version inspecting error: " + (request.Error ?? "HTTP " + request.ResponseCode));
            yield return new WaitForSeconds(RetrySeconds);
        }
    }
}

/// <summary>The update dialog: its button opens the application's store page.</summary>
public class UncorrectVersionDialog : Behaviour
{
    public const string StorePageAddress = "https://play.google.com/store/apps/details?id=";

    public void OnUpgradePressed() => Application.OpenURL(StorePageAddress + Application.Identifier);
}

/// <summary>Shows the application version in the text widget of its own object.</summary>
public class VersionWriter : Behaviour
{
    public const string VERSION_TEMPLATE_STRING = "v <color=white>{0}</color>";

    protected override void Start()
    {
        if (GameObject.GetComponent<Velkars.Engine.UI.Text>() is { } text)
            text.Value = string.Format(CultureInfo.InvariantCulture, VERSION_TEMPLATE_STRING, Application.Version);
    }
}
