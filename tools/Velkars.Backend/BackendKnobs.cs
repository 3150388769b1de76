using Velkars.Shared.Records.Backend;

namespace Velkars.Backend;

/// <summary>What the stand-in does to one HTTP call instead of answering it normally.</summary>
public enum TransportFault
{
    /// <summary>Reads the call and never answers; the connection stays open until the caller gives up.</summary>
    Stall,
    /// <summary>Reads the call and closes the connection without an answer.</summary>
    Drop,
    /// <summary>Answers with HTTP status 500.</summary>
    HttpError,
    /// <summary>Answers 200 with a body that is not a MessagePack envelope.</summary>
    Garbage,
}

/// <summary>
/// Test controls of the stand-in: forced answer codes, transport faults on chosen calls, newer design pages,
/// an announced maintenance and the server clock. Every member is safe to set from the test's thread while the
/// stand-in serves.
/// </summary>
public sealed class BackendKnobs
{
    private readonly object _gate = new();
    private readonly Dictionary<int, TransportFault> _faults = new();
    private readonly Dictionary<string, TransportFault> _methodFaults = new();
    private readonly List<ForcedAnswer> _forced = new();
    private Func<DateTime> _clock = () => DateTime.UtcNow;
    private DefsData? _definitions;
    private DateTime? _maintenanceAt;

    private sealed class ForcedAnswer
    {
        public ResponseCode Code;
        public string? Method;
        public int Remaining;
        public string? DebugInfo;
    }

    /// <summary>The server time put on every answer (UTC); the machine's clock by default.</summary>
    public Func<DateTime> ServerTime
    {
        get { lock (_gate) return _clock; }
        set { lock (_gate) _clock = value ?? throw new ArgumentNullException(nameof(value)); }
    }

    /// <summary>Design pages carried on every answer and served by "DefsRequest"; null for the built-in ones only.</summary>
    public DefsData? Definitions
    {
        get { lock (_gate) return _definitions; }
        set { lock (_gate) _definitions = value; }
    }

    /// <summary>
    /// An announced maintenance (UTC): OK answers carry it in <see cref="Response.MaintenanceTimestamp"/>; from
    /// that time on every call is answered <see cref="ResponseCode.SERVER_MAINTENANCE"/>.
    /// </summary>
    public DateTime? MaintenanceAt
    {
        get { lock (_gate) return _maintenanceAt; }
        set { lock (_gate) _maintenanceAt = value; }
    }

    /// <summary>
    /// The next <paramref name="times"/> calls of <paramref name="method"/> (any method when null) that pass the
    /// signature check are answered with <paramref name="code"/> and <paramref name="debugInfo"/>.
    /// </summary>
    public void ForceCode(ResponseCode code, string? method = null, int times = 1, string? debugInfo = null)
    {
        lock (_gate)
            _forced.Add(new ForcedAnswer { Code = code, Method = method, Remaining = times, DebugInfo = debugInfo });
    }

    /// <summary>The HTTP call with this number (1 for the first call the stand-in receives) meets the fault.</summary>
    public void FailCall(int callNumber, TransportFault fault)
    {
        lock (_gate)
            _faults[callNumber] = fault;
    }

    /// <summary>The next HTTP call of <paramref name="method"/> meets the fault, whatever other calls come before it.</summary>
    public void FailNextCallOf(string method, TransportFault fault)
    {
        lock (_gate)
            _methodFaults[method] = fault;
    }

    internal TransportFault? TakeFault(int callNumber, string method)
    {
        lock (_gate)
        {
            if (_faults.Remove(callNumber, out var fault))
                return fault;
            return _methodFaults.Remove(method, out fault) ? fault : null;
        }
    }

    internal (ResponseCode Code, string? DebugInfo)? TakeForced(string method)
    {
        lock (_gate)
        {
            ForcedAnswer? hit = _forced.FirstOrDefault(f => f.Method == null || f.Method == method);
            if (hit == null)
                return null;
            if (--hit.Remaining <= 0)
                _forced.Remove(hit);
            return (hit.Code, hit.DebugInfo);
        }
    }
}
