using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Velkars.Engine.Platform;

/// <summary>How a <see cref="WebRequest"/> ended.</summary>
public enum WebRequestResult
{
    /// <summary>Not sent yet or still under way.</summary>
    InProgress,
    /// <summary>An answer with a 2xx status arrived in full.</summary>
    Success,
    /// <summary>An answer with another status arrived in full; its body is readable.</summary>
    ProtocolError,
    /// <summary>No full answer: the host could not be reached or the connection broke.</summary>
    ConnectionError,
    /// <summary>The caller aborted the request.</summary>
    Aborted,
    /// <summary>The caller's time-out ran out first.</summary>
    TimedOut,
}

/// <summary>
/// One HTTP request, sent once and polled from the main thread: the transfer runs in the background and the
/// properties show its state at the moment they are read (<see cref="IsDone"/>, <see cref="Error"/>,
/// <see cref="ResponseCode"/>, <see cref="Bytes"/>, <see cref="DownloadProgress"/>). A retry is a new request.
/// <see cref="Error"/> is set only when no full HTTP answer arrived (transport failure, abort, time-out); an
/// answer with any status is no error here, its status is in <see cref="ResponseCode"/>.
/// </summary>
public sealed class WebRequest : IDisposable
{
    public const string AbortedError = "Request aborted";
    public const string TimeoutError = "Request timeout";

    private static readonly Lazy<HttpClient> SharedClient = new(() => new HttpClient(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        AutomaticDecompression = DecompressionMethods.All,
        UseCookies = false,
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    });

    private readonly object _gate = new();
    private readonly HttpMessageInvoker _client;
    private readonly HttpContent? _content;
    private readonly List<KeyValuePair<string, string>> _headers = [];
    private readonly CancellationTokenSource _cancel = new();
    private volatile bool _started;
    private volatile bool _done;
    private bool _aborted;
    private WebRequestResult _result;
    private string? _error;
    private int _responseCode;
    private string _statusMessage = "";
    private byte[] _bytes = [];
    private long _received;
    private long _expectedLength = -1;
    private Dictionary<string, string> _responseHeaders = new(StringComparer.OrdinalIgnoreCase);
    private double _timeoutSeconds;

    private WebRequest(HttpMethod method, string url, HttpContent? content, HttpMessageInvoker? client)
    {
        ArgumentNullException.ThrowIfNull(url);
        Method = method;
        Url = url;
        _content = content;
        _client = client ?? SharedClient.Value;
    }

    /// <summary>A GET that asks every cache on the way for a fresh answer.</summary>
    public static WebRequest Get(string url, HttpMessageInvoker? client = null)
    {
        var request = new WebRequest(HttpMethod.Get, url, null, client);
        request.SetRequestHeader("Cache-Control", "no-cache");
        request.SetRequestHeader("Pragma", "no-cache");
        return request;
    }

    /// <summary>A POST of <paramref name="body"/> as it is, without a content type.</summary>
    public static WebRequest Post(string url, byte[] body, HttpMessageInvoker? client = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        return new WebRequest(HttpMethod.Post, url, new ByteArrayContent(body), client);
    }

    /// <summary>A POST of a form as multipart/form-data (text fields and file fields).</summary>
    public static WebRequest PostForm(string url, WebForm form, HttpMessageInvoker? client = null)
    {
        ArgumentNullException.ThrowIfNull(form);
        return new WebRequest(HttpMethod.Post, url, form.ToContent(), client);
    }

    public HttpMethod Method { get; }

    public string Url { get; }

    /// <summary>
    /// Seconds of real time from <see cref="Send"/> after which the request gives up with
    /// <see cref="TimeoutError"/>; 0 (the default) waits as long as the transfer lasts. Set it before sending.
    /// </summary>
    public double Timeout
    {
        get => _timeoutSeconds;
        set
        {
            if (_started)
                throw new InvalidOperationException("The time-out is set before the request is sent");
            if (value < 0 || double.IsNaN(value))
                throw new ArgumentOutOfRangeException(nameof(value), "a time-out is 0 or more seconds");
            _timeoutSeconds = value;
        }
    }

    /// <summary>Adds a request header (before sending); a value with line breaks is refused.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        if (_started)
            throw new InvalidOperationException("Headers are set before the request is sent");
        if (value.Contains('\r') || value.Contains('\n') || name.Contains('\r') || name.Contains('\n'))
            throw new ArgumentException("A header holds no line break", nameof(value));
        _headers.Add(new(name, value));
    }

    public bool IsStarted => _started;

    /// <summary>True once the request has ended in any way (answer, failure, abort or time-out).</summary>
    public bool IsDone => _done;

    public WebRequestResult Result
    {
        get { lock (_gate) return _result; }
    }

    /// <summary>Why no full answer arrived; null while running and when an answer arrived (whatever its status).</summary>
    public string? Error
    {
        get { lock (_gate) return _error; }
    }

    /// <summary>The HTTP status of the answer; 0 until its headers arrive or when none did.</summary>
    public int ResponseCode
    {
        get { lock (_gate) return _responseCode; }
    }

    /// <summary>The answer's reason phrase ("OK", "Not Found"); empty until it arrives.</summary>
    public string StatusMessage
    {
        get { lock (_gate) return _statusMessage; }
    }

    /// <summary>The answer's body once the request is done; empty before, and after a failure.</summary>
    public byte[] Bytes
    {
        get { lock (_gate) return _bytes; }
    }

    /// <summary>The body as text, in the answer's charset (UTF-8 when it names none), without a byte-order mark.</summary>
    public string Text => DecodeText(Bytes, ResponseHeader("Content-Type"));

    /// <summary>Bytes of the body received so far.</summary>
    public long DownloadedBytes => Interlocked.Read(ref _received);

    /// <summary>0 to 1: share of the body received (0 while its length is unknown), 1 once done.</summary>
    public float DownloadProgress
    {
        get
        {
            if (_done)
                return 1f;
            long expected = Interlocked.Read(ref _expectedLength);
            return expected > 0 ? Math.Clamp((float)DownloadedBytes / expected, 0f, 1f) : 0f;
        }
    }

    /// <summary>A header of the answer (response or content header), or null.</summary>
    public string? ResponseHeader(string name)
    {
        lock (_gate)
            return _responseHeaders.GetValueOrDefault(name);
    }

    /// <summary>Starts the transfer in the background and returns this request. A request is sent once.</summary>
    public WebRequest Send()
    {
        lock (_gate)
        {
            if (_started)
                throw new InvalidOperationException("A web request is sent once; make a new one to try again");
            _started = true;
            if (_aborted)
            {
                Finish(WebRequestResult.Aborted, AbortedError);
                return this;
            }
        }
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            lock (_gate)
                Finish(WebRequestResult.ConnectionError, "Not an http or https address: " + Url);
            return this;
        }
        var message = new HttpRequestMessage(Method, uri) { Content = _content };
        foreach (var (name, value) in _headers)
        {
            if (!message.Headers.TryAddWithoutValidation(name, value))
            {
                _content?.Headers.TryAddWithoutValidation(name, value);
            }
        }
        if (_timeoutSeconds > 0)
            _cancel.CancelAfter(TimeSpan.FromSeconds(_timeoutSeconds));
        _ = Task.Run(() => TransferAsync(message));
        return this;
    }

    /// <summary>Stops the transfer; the request ends as <see cref="WebRequestResult.Aborted"/> unless it had ended.</summary>
    public void Abort()
    {
        lock (_gate)
        {
            if (_done || _aborted)
                return;
            _aborted = true;
        }
        try { _cancel.Cancel(); }
        catch (ObjectDisposedException) { /* already ended */ }
        lock (_gate)
        {
            // A request that was never sent (or whose transfer is cancelled) ends at once as aborted.
            if (!_done)
                Finish(WebRequestResult.Aborted, AbortedError);
        }
    }

    public void Dispose() => Abort();

    private async Task TransferAsync(HttpRequestMessage message)
    {
        CancellationToken token = _cancel.Token;
        try
        {
            using (message)
            using (var response = await SendAsync(message, token).ConfigureAwait(false))
            {
                lock (_gate)
                {
                    if (_done)
                        return;
                    _responseCode = (int)response.StatusCode;
                    _statusMessage = response.ReasonPhrase ?? "";
                    _responseHeaders = CollectHeaders(response);
                }
                if (response.Content.Headers.ContentLength is long length)
                    Interlocked.Exchange(ref _expectedLength, length);
                byte[] body = await ReadBodyAsync(response.Content, token).ConfigureAwait(false);
                lock (_gate)
                {
                    if (_done)
                        return;
                    _bytes = body;
                    Finish(response.IsSuccessStatusCode ? WebRequestResult.Success : WebRequestResult.ProtocolError,
                        null);
                }
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            lock (_gate)
            {
                if (!_done)
                {
                    Finish(_aborted ? WebRequestResult.Aborted : WebRequestResult.TimedOut,
                        _aborted ? AbortedError : TimeoutError);
                }
            }
        }
        catch (Exception e)
        {
            lock (_gate)
            {
                if (!_done)
                    Finish(WebRequestResult.ConnectionError, Describe(e));
            }
        }
        finally
        {
            _cancel.Dispose();
        }
    }

    // An HttpClient would read the whole body before returning; progress needs the headers first.
    private Task<HttpResponseMessage> SendAsync(HttpRequestMessage message, CancellationToken token) =>
        _client is HttpClient client
            ? client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token)
            : _client.SendAsync(message, token);

    private async Task<byte[]> ReadBodyAsync(HttpContent content, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        byte[] chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            buffer.Write(chunk, 0, read);
            Interlocked.Add(ref _received, read);
        }
        long expected = Interlocked.Read(ref _expectedLength);
        if (expected >= 0 && buffer.Length < expected)
            throw new IOException("The answer ended after " + buffer.Length + " of " + expected + " bytes");
        return buffer.ToArray();
    }

    // Called under _gate.
    private void Finish(WebRequestResult result, string? error)
    {
        _result = result;
        _error = error;
        if (result is WebRequestResult.ConnectionError or WebRequestResult.Aborted or WebRequestResult.TimedOut)
            _bytes = [];
        _done = true;
    }

    private static Dictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in response.Headers.Concat(response.Content.Headers))
            headers[name] = string.Join(", ", values);
        return headers;
    }

    private static string Describe(Exception e)
    {
        // The innermost message names the cause ("Connection refused", "The response ended prematurely").
        var messages = new List<string>();
        for (Exception? x = e; x != null; x = x.InnerException)
        {
            if (!messages.Contains(x.Message))
                messages.Add(x.Message);
        }
        return string.Join(" ", messages);
    }

    internal static string DecodeText(byte[] bytes, string? contentType)
    {
        Encoding encoding = Encoding.UTF8;
        if (contentType != null && MediaTypeHeaderValue.TryParse(contentType, out var media) &&
            !string.IsNullOrEmpty(media.CharSet))
        {
            try { encoding = Encoding.GetEncoding(media.CharSet.Trim('"')); }
            catch (ArgumentException) { /* unknown charset: read as UTF-8 */ }
        }
        ReadOnlySpan<byte> span = bytes;
        ReadOnlySpan<byte> preamble = encoding.Preamble;
        if (preamble.Length > 0 && span.StartsWith(preamble))
            span = span[preamble.Length..];
        else if (span.StartsWith(Encoding.UTF8.Preamble))
            span = span[Encoding.UTF8.Preamble.Length..];
        return encoding.GetString(span);
    }
}

/// <summary>The fields of a multipart/form-data POST.</summary>
public sealed class WebForm
{
    private readonly List<(string Name, string? Text, byte[]? Data, string? FileName, string? MimeType)> _fields = [];

    public WebForm AddField(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _fields.Add((name, value ?? "", null, null, null));
        return this;
    }

    /// <summary>A file field; the MIME type defaults to application/octet-stream.</summary>
    public WebForm AddBinaryData(string name, byte[] data, string fileName, string? mimeType = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(fileName);
        _fields.Add((name, null, data, fileName, mimeType ?? "application/octet-stream"));
        return this;
    }

    internal HttpContent ToContent()
    {
        var content = new MultipartFormDataContent();
        foreach (var field in _fields)
        {
            if (field.Data == null)
            {
                content.Add(new StringContent(field.Text!, Encoding.UTF8), field.Name);
                continue;
            }
            var file = new ByteArrayContent(field.Data);
            file.Headers.ContentType = MediaTypeHeaderValue.Parse(field.MimeType!);
            content.Add(file, field.Name, field.FileName!);
        }
        return content;
    }
}
