/*
 * Listens to the request queue and to the static shared-logic exception event, and answers with
 * message boxes that ShowBox builds. Start injects the services and subscribes; OnDestroy undoes
 * exactly that. The fatal paths pass through EnterCriticalState, whose latch lets one box through
 * for the whole life of the component. OnConnectionRestored stores an announced maintenance time,
 * and Update counts it down frame by frame until it is reached. RequestServerDefs stands apart
 * from this flow: it compares design data and only writes to the log. GenericStatusMessage is the
 * overlay the countdown is written to.
 */
using Newtonsoft.Json;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Shared.App;
using Velkars.Shared.App.Config;
using Velkars.Shared.Records.Backend;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Sync.Clock;
using Velkars.Sync.Network;
using Velkars.UI;

namespace Velkars.Sync;

/// <summary>
/// Turns the request queue's bad news into what the player sees. The first fatal event of the run (a failure
/// answer, a fatal shared-logic error, newer design data during the run, a maintenance reached) freezes the
/// queue and shows one message box chosen by the answer code; later fatal events are only logged. While the
/// connection is down a retry box is shown (once), and an announced maintenance shows a countdown overlay on the
/// connection-status layer. Does nothing in local-state mode. A persistent object made once at start-up.
/// </summary>
public class RequestQueueEventProcessor : Behaviour
{
    public const string IosMarketUrlDefault = "https://apps.apple.com/app/velkars";
    public const string AndroidMarketUrlDefault = "https://play.google.com/store/apps/details?id=com.velkars.game";

    /// <summary>
    /// Object graphs that refer back to themselves are written without the loop; by default the
    /// serializer would throw on them.
    /// </summary>
    private static readonly JsonSerializerSettings LogJson = new() { MaxDepth = 8, ReferenceLoopHandling = ReferenceLoopHandling.Ignore };
    private static readonly WorldLocal<Action<string>> OnSharedLogicExceptionSlot = new(static () => _ => { }, heldByHost: true);
    /// <summary>
    /// The slot starts with an empty handler, so raising the event needs no null check.
    /// </summary>
    private static Action<string> _onSharedLogicException { get => OnSharedLogicExceptionSlot.Value; set => OnSharedLogicExceptionSlot.Value = value; }

    [Dependency] private RequestQueue? _requestQueue = null;
    [Dependency] private ILocalization? _localization = null;
    [Dependency] private Config? _config = null;
    [Dependency] private Gui? _gui = null;
    [Dependency] private SharedTime? _sharedTime = null;
    [Dependency] private IGameDefinitions? _clientDefinitions = null;

    private GenericMessageBoxScreen? _connectionProblemMessageBox;
    private GenericStatusMessage? _statusMessage;
    /// <summary>
    /// One-way latch set by EnterCriticalState; nothing in this class clears it.
    /// </summary>
    private bool _criticalError;
    private DateTime? _maintenanceBeginTimestamp;
    /// <summary>
    /// Set once the announced time has come. From then on Update returns at once, so neither the
    /// countdown nor the maintenance box is started from there again.
    /// </summary>
    private bool _maintenanceReached;
    /// <summary>
    /// The queue the handlers were added to, or null when Start did not subscribe. OnDestroy uses
    /// this one, so it removes the handlers from the same object that received them.
    /// </summary>
    private RequestQueue? _subscribedTo;

    public string IosMarketUrl = IosMarketUrlDefault;
    public string AndroidMarketUrl = AndroidMarketUrlDefault;

    /// <summary>Raised by the command processor with the text of a fatal shared-logic error.</summary>
    public static event Action<string> OnSharedLogicExceptionEvent
    {
        add => _onSharedLogicException += value;
        // Delegate.Remove returns null when no handler is left; the empty handler then takes its
        // place to keep the slot callable.
        remove => _onSharedLogicException = (Action<string>?)Delegate.Remove(_onSharedLogicException, value) ?? (_ => { });
    }

    /// <summary>Raises <see cref="OnSharedLogicExceptionEvent"/> (the command processor's entry).</summary>
    public static void RaiseSharedLogicException(string text) => _onSharedLogicException(text);

    public bool CriticalError => _criticalError;

    /// <summary>The announced start of a maintenance, if any.</summary>
    public DateTime? MaintenanceBegin => _maintenanceBeginTimestamp;

    /// <summary>Time left until the announced maintenance; null while none is announced.</summary>
    public TimeSpan? TimeToMaintenance =>
        _maintenanceBeginTimestamp is { } begin ? begin - (_sharedTime?.Now ?? DateTime.UtcNow) : null;

    public string MarketUri => PlatformMarketUri;

    /// <summary>
    /// Every platform other than the iPhone gets the Android address, the editor included.
    /// OnFailedRequest picks the text of its version box by the same test.
    /// </summary>
    public string PlatformMarketUri => Application.Platform == RuntimePlatform.IPhonePlayer ? IosMarketUrl : AndroidMarketUrl;

    /// <summary>The retry box while it is shown.</summary>
    public GenericMessageBoxScreen? ConnectionProblemBox => _connectionProblemMessageBox;

    /// <summary>The countdown overlay while it is shown.</summary>
    public GenericStatusMessage? StatusMessage => _statusMessage;

    protected override void Start()
    {
        // Fills the [Dependency] fields, so it has to come before the checks below, which read
        // them.
        ContainerHolder.Container.BuildUp(this);
        if (_config == null || _config.UseLocalState || _requestQueue == null)
            return;
        _subscribedTo = _requestQueue;
        _requestQueue.OnFailed += OnFailedRequest;
        _requestQueue.OnConnectionProblem += OnConnectionProblem;
        _requestQueue.OnComplete += OnConnectionRestored;
        _requestQueue.OnDefUpdate += OnDefsUpdated;
        OnSharedLogicExceptionEvent += OnSharedLogicException;
    }

    protected override void OnDestroy()
    {
        if (_subscribedTo == null)
            return;
        _subscribedTo.OnFailed -= OnFailedRequest;
        _subscribedTo.OnConnectionProblem -= OnConnectionProblem;
        _subscribedTo.OnComplete -= OnConnectionRestored;
        _subscribedTo.OnDefUpdate -= OnDefsUpdated;
        OnSharedLogicExceptionEvent -= OnSharedLogicException;
        _subscribedTo = null;
    }

    // ---- fatal events ----

    /// <summary>True (and the queue frozen) for the first fatal event; false for every later one.</summary>
    private bool EnterCriticalState()
    {
        // The latch is set before the queue is frozen, so a fatal event raised from inside Freeze
        // would already be turned away.
        if (_criticalError)
            return false;
        _criticalError = true;
        _requestQueue?.Freeze();
        return true;
    }

    /// <summary>
    /// Handles a failed request. The failure is logged before the latch is tested, so failures
    /// after the first still reach the log. CommandProcessor listens to the same event and blocks
    /// its commands on the hash, lost-commands and wrong-session codes, independently of the box
    /// shown here.
    /// </summary>
    public void OnFailedRequest(Response? response, Exception exception)
    {
        Log.Warning("TaskInitRequestQueue: " + ToJson(response) + " " +
                    ToJson(new { ClassName = exception.GetType().FullName, exception.Message }));
        if (!EnterCriticalState())
            return;
        // No answer arrived at all, so there is no code to choose by, and the exception's own
        // message becomes the text.
        if (response == null)
        {
            ShowNoResponse(exception.Message);
            return;
        }
        switch (response.ResponseCode)
        {
            case ResponseCode.HASH_CHECK_FAILED:
                // The report is the server's free text: an unreadable one is logged, and the box still shows.
                if (HashMismatchInfo.TryParse(response.DebugInfo, out HashMismatchInfo? info))
                {
                    Log.Error("Server state: " + info!.Server);
                    Log.Error("Client state: " + info.Client);
                }
                else
                {
                    Log.Warning("The hash mismatch answer holds no readable report");
                }
                HashCheckMismatch();
                break;
            case ResponseCode.WRONG_CLIENT_VERSION:
                if (Application.Platform == RuntimePlatform.IPhonePlayer)
                    ShowOldVersionIos();
                else
                    ShowOldVersionAndroid();
                break;
            // Both codes share one box; the code's name is added to the text so that a player's
            // report tells them apart, for example " (LOST_COMMANDS)".
            case ResponseCode.LOST_COMMANDS:
            case ResponseCode.WRONG_SESSION:
                ShowWrongSessionMessagebox(response.ResponseCode.ToString());
                break;
            case ResponseCode.SERVER_MAINTENANCE:
                ShowMaintenanceMessagebox();
                break;
            case ResponseCode.IVALID_RECEIPT:
                ShowIvalidReceiptMessagebox(exception.Message);
                break;
            default:
                ShowDefaultCriticalServerError(exception.Message);
                break;
        }
    }

    /// <summary>
    /// An error that comes after another fatal event is dropped here without a log line;
    /// CommandProcessor.OnCriticalError writes its own entry after raising the event.
    /// </summary>
    public void OnSharedLogicException(string text)
    {
        if (EnterCriticalState())
            ShowBox("SystemErrorException", text ?? "", raw: true);
    }

    /// <summary>
    /// Only the arrival of newer definitions matters here; the data passed in is not read.
    /// </summary>
    public void OnDefsUpdated(DefsData defs)
    {
        if (EnterCriticalState())
            ShowDefenitionsUpdatedMessage();
    }

    // ---- connection ----

    public void OnConnectionProblem(Response? response, Exception exception)
    {
        // Repeated failures during one outage keep the box already on screen. Once that box is
        // gone, the next failure opens a new one.
        if (_connectionProblemMessageBox != null && _connectionProblemMessageBox.IsAlive)
            return;
        ShowConnectionProblem();
    }

    /// <summary>
    /// Runs on every completed request, not only after an outage, so both the maintenance check and
    /// the closing of the retry box must be harmless when there is nothing to do.
    /// </summary>
    public void OnConnectionRestored(Response response, DataCollection data)
    {
        // Zero means the answer announces no maintenance; a time stored from an earlier answer
        // then stays in force.
        if (response.MaintenanceTimestamp > 0)
        {
            // The timestamp is in ticks and taken as UTC. With the clock at 12:00, a start of
            // 12:10 leaves ten minutes and Update takes over the countdown; a start of 11:59
            // leaves minus one minute and the maintenance box is shown at once.
            _maintenanceBeginTimestamp = new DateTime(response.MaintenanceTimestamp, DateTimeKind.Utc);
            TimeSpan left = TimeToMaintenance!.Value;
            if (left > TimeSpan.Zero)
            {
                Log.Info("Maintenance begin in " + left);
            }
            else
            {
                // Set even if another fatal event already holds the latch, so that Update does not
                // handle the same maintenance a second time.
                _maintenanceReached = true;
                if (EnterCriticalState())
                    ShowMaintenanceMessagebox();
            }
        }
        CloseConnectionProblemMessage();
    }

    protected override void Update()
    {
        if (_maintenanceBeginTimestamp == null || _maintenanceReached)
            return;
        // Asked every frame, so an overlay that was closed elsewhere, or could not be shown
        // earlier, comes back while the countdown runs.
        TryShowStatusMessage();
        TimeSpan left = TimeToMaintenance!.Value;
        if (left < TimeSpan.Zero)
        {
            _maintenanceReached = true;
            if (EnterCriticalState())
                ShowMaintenanceMessagebox();
            // Closes the overlay whether or not the box was shown, since an earlier fatal event
            // may have kept the box back.
            HideStatusMessage();
            return;
        }
        UpdateStatusMessageText(left);
    }

    // ---- boxes ----

    public virtual void ShowWrongSessionMessagebox() => ShowWrongSessionMessagebox("");

    /// <summary>
    /// Passed as raw because the description is already translated and has the code appended;
    /// looking it up as a key would find nothing.
    /// </summary>
    public virtual void ShowWrongSessionMessagebox(string code) =>
        ShowBox("SystemServerErrorProcessingRequest", Text("SystemServerErrorWrongSession") + string.Format(" ({0})", code), raw: true);

    public virtual void ShowIvalidReceiptMessagebox(string message) => ShowBox("SystemServerErrorProcessingRequest", message, raw: true);

    public virtual void ShowDefaultCriticalServerError(string message) => ShowBox("SystemServerErrorProcessingRequest", message, raw: true);

    public virtual void ShowMaintenanceMessagebox() => ShowBox("SystemServerMaintenanceCaption", "SystemServerMaintenanceDescription");

    public virtual void ShowNoResponse(string message) => ShowBox("SystemErrorNoServerResponse", message, raw: true);

    public virtual void HashCheckMismatch() => ShowBox("SystemErrorHashMismatch", "SystemErrorHashMismatchDescription");

    public virtual void ShowOldVersionAndroid() =>
        ShowBox("SystemErrorWrongVersionCaption", "SystemErrorWrongVersionAndroid", "SystemErrorWrongVersionUpdate",
            () => Application.OpenURL(PlatformMarketUri));

    public virtual void ShowOldVersionIos() =>
        ShowBox("SystemErrorWrongVersionCaption", "SystemErrorWrongVersionIos", "SystemErrorWrongVersionUpdate",
            () => Application.OpenURL(PlatformMarketUri));

    public virtual void ShowConnectionProblem()
    {
        // The box is kept in the field so that OnConnectionProblem can see it is open and a later
        // successful answer can close it.
        _connectionProblemMessageBox = ShowBox("SystemConnectionProblemCaption", "SystemConnectionProblemDescription",
            "SystemConnectionProblemRetry", () =>
            {
                _requestQueue?.TryToConnectImmediately();
                CloseConnectionProblemMessage();
            });
    }

    public virtual void ShowDefenitionsUpdatedMessage() =>
        ShowBox("SystemDefinitionsUpdateCaption", "SystemDefinitionsUpdateDescription", autoHide: true);

    /// <summary>
    /// May be called at any time: without a box it does nothing, and a box that is already gone is
    /// only forgotten, not closed again.
    /// </summary>
    public virtual void CloseConnectionProblemMessage()
    {
        if (_connectionProblemMessageBox == null)
            return;
        if (_connectionProblemMessageBox.IsAlive)
            _gui?.Close(_connectionProblemMessageBox.GameObject);
        _connectionProblemMessageBox = null;
    }

    public virtual void TryShowStatusMessage()
    {
        if (_statusMessage != null && _statusMessage.IsAlive)
            return;
        _statusMessage = _gui?.Show<GenericStatusMessage>(GuiScreenType.ConnectionStatusOverlay);
    }

    public virtual void HideStatusMessage()
    {
        if (_statusMessage != null && _statusMessage.IsAlive)
            _gui?.Close(_statusMessage.GameObject);
        _statusMessage = null;
    }

    public virtual void UpdateStatusMessageText(TimeSpan left)
    {
        if (_statusMessage != null && _statusMessage.IsAlive)
            _statusMessage.Message = Format("SystemMaintenanceBeginsIn", FormatTime.Countdown(left));
    }

    /// <summary>Asks the backend for its design pages and logs every page that differs from the client's.</summary>
    public void RequestServerDefs()
    {
        if (_clientDefinitions == null)
        {
            Log.Error("Please register IGameDefinitions in ContainerHolder.Container. Use something like that: container.RegisterCustom<IGameDefinitions>(() => container.Resolve<DefinitionsContainer>().Defs);");
            return;
        }
        // The answer arrives later, so the callback compares against the instance held at the time
        // of the call.
        IGameDefinitions client = _clientDefinitions;
        _requestQueue?.SendRequest("DefsRequest", new Request { DefsRequest = new DefsRequest() }, (_, data) =>
        {
            try
            {
                var defs = MessagePack.MessagePackSerializer.Deserialize<DefsData>(data.Data ?? [], Velkars.Shared.Records.MessagePackSetup.Options);
                // A blank object of the client's own class, so that both sides have the same
                // fields; the class needs a public parameterless constructor.
                var fresh = (IGameDefinitions)Activator.CreateInstance(client.GetType())!;
                DefinitionsUtils.UpdateDefinitions(defs, fresh);
                foreach (var field in client.GetType().GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
                {
                    if (!field.IsDefined(typeof(GooglePageRefAttribute), true))
                        continue;
                    // Comparing the JSON text compares contents rather than references. Order
                    // counts: a list 1, 2 differs from 2, 1.
                    string mine = JsonConvert.SerializeObject(field.GetValue(client), Formatting.Indented);
                    string theirs = JsonConvert.SerializeObject(field.GetValue(fresh), Formatting.Indented);
                    if (mine != theirs)
                        Log.Error(string.Format("Definitions '{0}' are different on client and server", field.Name));
                }
            }
            catch (Exception e)
            {
                // An empty or unreadable answer ends here. An error on one page also ends the
                // comparison, leaving the remaining pages unchecked.
                Log.Error("Can't compare the server's definitions: " + e.Message);
            }
        });
    }

    /// <summary>
    /// The caption and button label are localization keys; the description is a key too unless raw
    /// is set, which marks text to be shown as it is, such as an exception message.
    /// </summary>
    private GenericMessageBoxScreen? ShowBox(string captionKey, string description, string buttonAKey = "",
        Action? buttonA = null, bool autoHide = false, bool raw = false)
    {
        var def = new GenericMessageBoxDef
        {
            Caption = Text(captionKey),
            Description = raw ? description : Text(description),
            ButtonALabel = buttonAKey.Length == 0 ? "" : Text(buttonAKey),
            ButtonAAction = buttonA ?? (() => { }),
            AutoHide = autoHide,
        };
        return GenericMessageBoxScreen.Show(def);
    }

    private string Text(string key) => _localization?.Get(key) ?? key;

    /// <summary>
    /// Without a localization service the key itself serves as the format. A key without
    /// placeholders, such as "SystemMaintenanceBeginsIn", then appears alone, without its
    /// arguments.
    /// </summary>
    private string Format(string key, params object[] args) =>
        _localization?.Format(key, args) ?? string.Format(key, args);

    /// <summary>
    /// A value that cannot be serialized yields the serializer's message in brackets, so that
    /// building a log line does not stop OnFailedRequest before it shows its box. A null value
    /// gives "null".
    /// </summary>
    private static string ToJson(object? value)
    {
        try { return JsonConvert.SerializeObject(value, LogJson); }
        catch (JsonException e) { return "(" + e.Message + ")"; }
    }
}

/// <summary>The overlay that carries a status line, such as the maintenance countdown.</summary>
public class GenericStatusMessage : Behaviour
{
    private string _message = "";

    /// <summary>The text widget the message is written to, when the overlay has one.</summary>
    public Velkars.Engine.UI.Text? _text;

    public string Message
    {
        // With a widget the text is read back from it, so a change made directly on the widget is
        // seen. Assigning _text does not copy over a message set earlier; the widget gets its text
        // at the next set.
        get => _text != null ? _text.Value : _message;
        set
        {
            _message = value ?? "";
            if (_text != null)
                _text.Value = _message;
        }
    }
}
