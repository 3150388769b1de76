using Velkars.Engine.Core;
using Velkars.Shared.App;
using Velkars.Shared.App.Config;
using Velkars.Shared.Records;
using Velkars.Shared.Records.Backend;
using Velkars.Sync.Network;

namespace Velkars.Services.Ads;

/// <summary>
/// One advert view as the backend records it: "AdvertStart" when the advert is shown (async lane; the answer's data
/// holds a one-use token), "AdvertFinish" with that token once it played to its end (sync lane, so it reaches the
/// backend before the batch with the reward's command). The backend pays one advert reward for each finished view.
/// </summary>
public sealed class AdvertView
{
    private static readonly BinaryMessagePackSerializer Envelope = new();
    private readonly RequestQueue _queue;
    private RequestQueueItem? _start;

    private AdvertView(RequestQueue queue) => _queue = queue;

    /// <summary>The token the backend gave, once its answer came.</summary>
    public string? Token { get; private set; }

    /// <summary>The backend refused to serve the view.</summary>
    public bool Refused { get; private set; }

    /// <summary>Neither a token nor a refusal has come yet.</summary>
    public bool Pending => Token == null && !Refused;

    /// <summary>A view for the backend this run plays against; null in device-only play or without a request queue.</summary>
    public static AdvertView? ForBackend()
    {
        Container root = ContainerHolder.Container;
        if (!root.IsRegistred<VelkarsConfig>() || root.Resolve<VelkarsConfig>() is not { UseLocalState: false } || !root.IsRegistred<RequestQueue>())
            return null;
        return root.Resolve<RequestQueue>() is { IsFrozen: false } queue ? new AdvertView(queue) : null;
    }

    private static Request Header(AdvertViewRequest view) => new() { GameSpecificRequest = Envelope.Serialize(view) };

    public void Start(string placement)
    {
        _start = _queue.SendRequest(AdvertMethods.Start, Header(new AdvertViewRequest { Placement = placement }),
            (_, data) =>
            {
                try
                {
                    Token = data.Data == null ? null : Envelope.Deserialize<AdvertViewResponse>(data.Data)?.Token;
                }
                catch (RecordSerializationException e)
                {
                    Log.Warning("Adverts: the backend's view answer cannot be read: " + e.Message);
                }
                Refused |= Token == null;
            },
            async: true, onRefused: _ => Refused = true);
        if (_start == null)
            Refused = true;
    }

    /// <summary>Reports the view played to its end; false (nothing sent) when the backend gave no token.</summary>
    public bool Finish()
    {
        if (Token == null)
        {
            Cancel();
            return false;
        }
        _queue.SendRequest(AdvertMethods.Finish, Header(new AdvertViewRequest { Token = Token }),
            onRefused: r => Log.Warning("Adverts: the backend did not take the advert's end: " + r.ResponseCode));
        return true;
    }

    /// <summary>Drops the start call if it is still under way.</summary>
    public void Cancel()
    {
        if (_start is { Finished: false })
            _queue.CancelRequest(_start);
    }
}
