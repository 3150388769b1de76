using System.Globalization;
using Velkars.Engine.Core;
using System.Numerics;
using Velkars.Engine.UI;
using Velkars.Shared.App;
using Velkars.Sync.Network;
using Velkars.UI;

namespace Velkars.Menu;

/// <summary>
/// A label showing the player's backend id and the device id (and the platform user's id when signed in), each under
/// its name. The player id is read from the save once and again only when the queue says it changed; the label is
/// written anew only when an id or the language changed.
/// </summary>
public class PlayeIdIndicator : Behaviour
{
    [Dependency] private RequestQueue? _requestQueue = null;
    private Text? _textField;
    private bool _started;
    private bool _playerIdRead;
    private string _playerId = Guid.Empty.ToString();
    private (string PlayerId, string? User, string Language)? _shownFor;

    protected override void Update()
    {
        if (!_started)
        {
            _started = true;
            ContainerHolder.Container.BuildUp(typeof(PlayeIdIndicator), this);
            _textField = GetComponent<Text>();
            if (_requestQueue != null)
                _requestQueue.PlayerIdChanged += ForgetPlayerId;
            Log.Info("PlayerId: " + PlayerId + " device: " + RequestQueue.DeviceId);
        }
        if (_textField == null)
            return;
        var now = (PlayerId: PlayerId, User: SignedInUserId(), Language: LocalizationManager.CurrentLanguage);
        if (_shownFor == now)
            return;
        _shownFor = now;
        string shown = Line("settings_player_id", now.PlayerId)
            + (now.User == null ? "" : "\n" + Line("settings_service_id", now.User))
            + "\n" + Line("settings_device_id", RequestQueue.DeviceId);
        if (_textField.Value != shown)
            _textField.Value = shown;
    }

    protected override void OnDestroy()
    {
        if (_requestQueue != null)
            _requestQueue.PlayerIdChanged -= ForgetPlayerId;
    }

    private void ForgetPlayerId() => _playerIdRead = false;

    /// <summary>One id under its name ("Player id: ..."), in the current language.</summary>
    private static string Line(string term, string id) => string.Format(CultureInfo.InvariantCulture, MenuTexts.Get(term), id);

    /// <summary>The player id as last read from the queue (read again after it said the id changed).</summary>
    private string PlayerId
    {
        get
        {
            if (!_playerIdRead)
            {
                _playerIdRead = true;
                _playerId = (_requestQueue?.PlayerId ?? Guid.Empty).ToString();
            }
            return _playerId;
        }
    }

    /// <summary>The games-service user's id while the player is signed in, else none.</summary>
    private static string? SignedInUserId() =>
        Services.Games.GooglePlayLogin.Instance is { Service.IsAuthenticated: true } login ? login.Service.UserId : null;

    /// <summary>A small label with the ids, for the player to quote to support.</summary>
    public static PlayeIdIndicator Build(Transform parent, Vector2 position, Vector2 size)
    {
        var label = MenuLook.Label(parent, nameof(PlayeIdIndicator), position, size, "", 22, MenuLook.InkDim, TextAnchor.MiddleLeft);
        label.RaycastTarget = false;
        return label.GameObject.AddComponent<PlayeIdIndicator>();
    }
}
