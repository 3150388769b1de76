using Velkars.Engine.Core;

namespace Velkars.Debug.Samples.Leagues;

/// <summary>
/// Holds the league screen back until the sample's start-up has completed (the backend answered with the player's
/// profile), showing the connecting note meanwhile; then shows the screen once.
/// </summary>
public class LeaguesConnectingNote : Behaviour
{
    public const string ReadyLine = "LeaguesExample: connected, the league screen is shown";

    public GameObject? _note;
    public GameObject? _screen;

    private bool _shown;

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
