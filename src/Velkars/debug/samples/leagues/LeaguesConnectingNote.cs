using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Shared.App;
using Velkars.Shared.Records.Backend;
using Velkars.Sync.Network;

namespace Velkars.Debug.Samples.Leagues;

/// <summary>
/// Holds the league screen back until the sample's start-up has completed (the backend answered with the player's
/// profile), showing the connecting note meanwhile, then shows the screen once. A backend that refuses the sample's
/// calls is named in the note instead, so that the sample does not seem to wait for ever.
/// </summary>
public class LeaguesConnectingNote : Behaviour
{
    public const string ReadyLine = "LeaguesExample: connected, the league screen is shown";
    public const string RefusedNote = "The backend refused the sample's call";

    [Dependency] private RequestQueue? _requestQueue = null;

    public GameObject? _note;
    public GameObject? _screen;

    private RequestQueue? _subscribed;
    private bool _shown;

    protected override void Start()
    {
        ContainerHolder.Container.BuildUp(this);
        if (_requestQueue == null)
            return;
        _subscribed = _requestQueue;
        _requestQueue.OnFailed += OnRefused;
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null)
            _subscribed.OnFailed -= OnRefused;
        _subscribed = null;
    }

    private void OnRefused(Response? response, Exception error)
    {
        if (_shown || _note?.GetComponent<Text>() is not { } text)
            return;
        text.Value = RefusedNote + (response == null ? "" : " (" + response.ResponseCode + ")");
    }

    protected override void Update()
    {
        if (_shown)
            return;
        bool ready = Initializer.InitCompleted;
        _note?.SetActive(!ready);
        if (!ready)
            return;
        _shown = true;
        _screen?.SetActive(true);
        Log.Info(ReadyLine);
    }
}
