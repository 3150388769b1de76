using System.Net;
using Velkars.Engine.Core;

namespace Velkars.Debug.InGame;

/// <summary>
/// A host-name probe: <see cref="TestHost"/> makes the object "DnsResolverTest", kept across scene loads, whose
/// worker thread looks the name up. Once the worker is done the main thread calls the callback exactly once, with
/// true for a resolved name, or with false after logging the lookup's error, and then removes the object.
/// Disabling the probe while the worker runs waits for the worker to end.
/// </summary>
public class DnsResolverTest : Behaviour
{
    public const string ObjectName = "DnsResolverTest";

    // Shared with the worker: the flag is raised here before the worker starts; the worker stores the outcome
    // before it clears the flag, both with release writes, and the main thread reads them with acquire reads, so
    // it never sees the flag clear before the outcome is stored.
    private bool _threadRunning;
    private Exception? _exception;
    private Thread? _thread;
    private string _uri = "";
    private Action<bool>? _onResult;
    private Func<string, IPAddress[]> _lookup = Dns.GetHostAddresses;
    private bool _reported;

    public string HostName => _uri;

    /// <summary>Starts one probe of <paramref name="hostName"/>; <paramref name="onResult"/> hears whether it resolved.</summary>
    public static DnsResolverTest TestHost(string hostName, Action<bool> onResult) =>
        TestHost(hostName, onResult, Dns.GetHostAddresses);

    /// <summary>As above with the worker's own lookup, so a caller can hold the worker mid-lookup.</summary>
    internal static DnsResolverTest TestHost(string hostName, Action<bool> onResult, Func<string, IPAddress[]> lookup)
    {
        var go = new GameObject(ObjectName);
        var probe = go.AddComponent<DnsResolverTest>();
        probe._uri = hostName ?? "";
        probe._onResult = onResult;
        probe._lookup = lookup;
        DontDestroyOnLoad(go);
        return probe;
    }

    protected override void Start()
    {
        Volatile.Write(ref _threadRunning, true);
        _thread = new Thread(Resolve) { IsBackground = true, Name = ObjectName };
        _thread.Start();
    }

    private void Resolve()
    {
        Exception? failure = null;
        try
        {
            if (string.IsNullOrWhiteSpace(_uri))
                throw new ArgumentException("there is no host name to resolve");
            _lookup(_uri);
        }
        catch (Exception e)
        {
            failure = e;
        }
        Volatile.Write(ref _exception, failure);
        Volatile.Write(ref _threadRunning, false);
    }

    protected override void Update()
    {
        if (_thread == null || _reported || Volatile.Read(ref _threadRunning))
            return;
        _reported = true;
        var failure = Volatile.Read(ref _exception);
        if (failure != null)
            Log.Error("Host name " + _uri + " could not be resolved: " + failure.Message);
        Handlers.Raise(_onResult, failure == null);
        Destroy(GameObject);
    }

    /// <summary>True while the worker thread has not ended.</summary>
    public bool IsResolving => _thread is { IsAlive: true };

    protected override void OnDisable()
    {
        if (_thread == null)
            return;
        if (Volatile.Read(ref _threadRunning))
            Volatile.Write(ref _threadRunning, false);
        // Also a worker that has just stored its outcome is waited for: nothing of it outlives the probe.
        _thread.Join();
    }
}
