using Velkars.Engine.Core;
using Velkars.Shared.Chat;

namespace Velkars.Chat;

/// <summary>
/// One piece of network work of the chat peer: runs on a thread-pool worker, reports through the volatile
/// <see cref="jobDone"/> flag, and has its completion called on the main thread by the peer's frame step.
/// </summary>
public class ChatJob
{
    public volatile bool jobDone;
    private readonly Func<ChatJob, bool> _job;
    private readonly Action<bool>? _onComplete;
    private readonly ChatProtocol? _chatProtocol;
    private bool _success;

    public ChatJob(Func<ChatJob, bool> job, Action<bool>? onComplete, ChatProtocol? chatProtocol)
    {
        _job = job;
        _onComplete = onComplete;
        _chatProtocol = chatProtocol;
    }

    public ChatJob(Func<ChatJob, bool> job, ChatProtocol? chatProtocol) : this(job, null, chatProtocol) { }

    public ChatProtocol? ChatProtocol => _chatProtocol;

    /// <summary>The work's result (read after <see cref="jobDone"/>).</summary>
    public bool Success => _success;

    /// <summary>Runs the work; a failure is logged and counts as an unsuccessful job.</summary>
    public void DoJob()
    {
        try
        {
            _success = _job(this);
        }
        catch (Exception e)
        {
            _success = false;
            Log.Error("ChatJob: " + e);
        }
        jobDone = true;
    }

    public void NotifyComplete() => _onComplete?.Invoke(_success);
}
