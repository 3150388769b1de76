using Velkars.Engine.Platform;
using Velkars.Shared.Records.Backend;

namespace Velkars.Sync.Network;

/// <summary>One queued backend call and the state of its current attempt.</summary>
public sealed class RequestQueueItem
{
    /// <summary>The backend method, the last part of the URL.</summary>
    public string? Method;
    /// <summary>The call's header and sub-request; null for a ready signed body.</summary>
    public Request? Header;
    public byte[]? Data;
    public byte[]? State;
    /// <summary>The signed body of the current attempt.</summary>
    public byte[]? PostData;
    /// <summary>True when <see cref="PostData"/> was handed in ready and is posted unchanged on every attempt.</summary>
    public bool Presigned;
    /// <summary>The HTTP request of the current attempt; null between attempts.</summary>
    public WebRequest? Loader;
    /// <summary>Real time since start-up when the current attempt was sent.</summary>
    public float LoadingBeginTimestamp;
    /// <summary>Real time before which the item is not touched.</summary>
    public float NextAttemptTimestamp;
    /// <summary>The caller's callback, for OK answers only.</summary>
    public Action<Response, DataCollection> OnComplete = (_, _) => { };
    /// <summary>
    /// The caller's callback for a refusal it handles itself (any code but OK); when set, the refusal goes to it
    /// instead of <see cref="RequestQueue.OnFailed"/>, so it is not a fatal error of the run.
    /// </summary>
    public Action<Response>? OnRefused;
    public int FailureCount;
    /// <summary>The session id the last attempt was signed with; −1 for a body handed in ready.</summary>
    public long SentSessionId = -1;
    /// <summary>The item rides the async lane.</summary>
    public bool Async;
    /// <summary>Set once an answer that passed the signature check was handled; the lane then drops the item.</summary>
    public bool Finished;
    /// <summary>The answer that finished the item (OK or a refusal), or null while none came.</summary>
    public Response? Answer;
}
