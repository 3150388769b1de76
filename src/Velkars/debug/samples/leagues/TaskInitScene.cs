/*
 * Turns the backend's answer into the sample's player state through callbacks. Run fills the
 * dependencies and sends the request; OnRemoteStateLoaded decodes the answer, has MakeSharedLogic
 * register the engine, then starts the SendOnComplete routine, the one place that completes the
 * task. The root container from TaskInitDependencyInjection must be installed first, since the
 * request queue, update provider and league rows are resolved from it.
 */
using System.Collections;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.Records.Backend;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Sync.Network;

namespace Velkars.Debug.Samples.Leagues;

/// <summary>
/// Fetches the player's profile from the backend ("InitRequest"), builds the sample's player state over it and
/// the sample's league rows, and completes a tenth of a second later. While no backend answers, the request queue
/// keeps retrying and the task stays pending.
/// </summary>
public class TaskInitScene : Velkars.Common.Task
{
    public const float CompleteDelay = 0.1f;
    public const string UnreadableProfile = "LeaguesExample: the backend's profile cannot be read: ";

    private static readonly BinaryMessagePackSerializer Pack = new();

    [Dependency] private RequestQueue? _requestQueue = null;
    [Dependency] private UpdateProvider? _updateProvider = null;
    [Dependency] private LeaguesModuleDefinitionsContainer? _leaguesModuleDefinitionsContainer = null;

    /// <summary>The "InitRequest" sent, or none (refused, or not sent yet).</summary>
    public RequestQueueItem? InitRequest { get; private set; }

    public override void Run()
    {
        ContainerHolder.Container.BuildUp(this);
        SendInitRequest();
    }

    public void SendInitRequest()
    {
        if (Application.IsEditor)
            Log.Info("Send init request");
        // Without a request queue nothing is sent and InitRequest stays null, so the callback does
        // not run.
        InitRequest = _requestQueue?.SendRequest(RequestQueue.InitMethod, new Request { InitRequest = new Velkars.Shared.Records.Backend.InitRequest() },
            OnRemoteStateLoaded);
    }

    public void OnRemoteStateLoaded(Response response, DataCollection data)
    {
        if (Application.IsEditor)
            Log.Info("OnRemoteStateLoaded");
        UserProfile? state;
        try
        {
            // An answer without data throws inside the try, so it is logged and dropped by the
            // same catch as bytes that do not decode.
            state = Pack.Deserialize<UserProfile>(data.Data ?? throw new FormatException("the answer holds no profile"));
        }
        catch (Exception e) when (e is FormatException or RecordSerializationException)
        {
            Log.Error(UnreadableProfile + e.Message);
            // Returning here skips SendOnComplete, so the task stays pending and
            // Initializer.InitCompleted stays false.
            return;
        }
        if (state == null)
        {
            Log.Error(UnreadableProfile + "the profile is empty");
            return;
        }
        MakeSharedLogic(state);
        _updateProvider!.StartRoutine(SendOnComplete());
    }

    public void MakeSharedLogic(UserProfile state)
    {
        var engine = new SharedLogicDefault<LeaguesModuleTestDefinitions>(state, _leaguesModuleDefinitionsContainer!.SharedLogicDefs);
        engine.OnLogMessage += message => Log.Info("SL: " + message);
        ContainerHolder.Container.RegisterInstance(engine);
        // The module factories resolve ISharedLogic, so the engine is registered under the
        // interface as well as its own type.
        ContainerHolder.Container.RegisterInstance<ISharedLogic>(engine);
    }

    private IEnumerator SendOnComplete()
    {
        yield return new WaitForSeconds(CompleteDelay);
        Complete();
    }
}
