using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Engine;

public enum WebRequestResult { InProgress, Success, ConnectionError, ProtocolError, Timeout, Aborted }

/// <summary>
/// One HTTP GET or form POST. The work runs on the thread pool over one shared HttpClient; the
/// outcome is posted to the frame thread, so <see cref="isDone"/> and the result fields change
/// only between frames. Every request ends: the time-out (seconds) is enforced by cancellation,
/// and <see cref="Abort"/> ends it at once. Redirects are followed only inside
/// <see cref="redirectRoot"/> (by default the request's own scheme, host and port): one that leads
/// elsewhere is refused and logged, so a request, its headers and its signed form never go to
/// another server.
/// </summary>
public sealed class WebRequest : IDisposable
{
    /// <summary>The time-out of requests that set none (0), so no request waits for ever.</summary>
    public static int DefaultTimeoutSeconds { get; set; } = 60;

    /// <summary>Replies larger than this are cut off as a connection error.</summary>
    public static long MaxResponseBytes { get; set; } = 32L * 1024 * 1024;

    /// <summary>Redirects followed at most per request.</summary>
    public const int MaxRedirects = 5;

    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        ConnectTimeout = TimeSpan.FromSeconds(30),
        AutomaticDecompression = DecompressionMethods.All,
        AllowAutoRedirect = false,
    })
    { Timeout = Timeout.InfiniteTimeSpan };

    private readonly List<(string name, string value)> _headers = new();
    private readonly List<KeyValuePair<string, string>>? _form;
    private CancellationTokenSource? _abort;
    private bool _sent;

    private WebRequest(string url, string method, List<KeyValuePair<string, string>>? form)
    {
        this.url = url;
        this.method = method;
        _form = form;
    }

    public static WebRequest Get(string url) => new(url, "GET", null);

    /// <summary>A POST with an application/x-www-form-urlencoded body (UTF-8) made from the pairs in order.</summary>
    public static WebRequest Post(string url, IEnumerable<KeyValuePair<string, string>> form) =>
        new(url, "POST", form.Select(p => new KeyValuePair<string, string>(p.Key ?? "", p.Value ?? "")).ToList());

    public static WebRequest Post(string url, IEnumerable<(string name, string value)> form) =>
        Post(url, form.Select(p => new KeyValuePair<string, string>(p.name, p.value)));

    public string url { get; }
    public string method { get; }

    /// <summary>Seconds before the request gives up with <see cref="WebRequestResult.Timeout"/>; 0 takes the default.</summary>
    public int timeout { get; set; }

    /// <summary>The address prefix redirects may lead to (an API root such as "http://host:port/api/");
    /// none: the request's own scheme, host and port.</summary>
    public string? redirectRoot { get; set; }

    public bool isDone { get; private set; }
    public WebRequestResult result { get; private set; } = WebRequestResult.InProgress;
    public long responseCode { get; private set; }
    public string? text { get; private set; }
    public byte[]? data { get; private set; }
    public string? error { get; private set; }
    public IReadOnlyDictionary<string, string> responseHeaders { get; private set; } = new Dictionary<string, string>();

    /// <summary>Adds a request header. "Content-Type" sets the type of a POST body (a GET has none).</summary>
    public void SetRequestHeader(string name, string value)
    {
        if (_sent) throw new InvalidOperationException("the request was already sent");
        if (string.IsNullOrWhiteSpace(name) || name.IndexOfAny(new[] { '\r', '\n', ':' }) >= 0) throw new ArgumentException("bad header name", nameof(name));
        if (value == null || value.IndexOfAny(new[] { '\r', '\n' }) >= 0) throw new ArgumentException("bad header value", nameof(value));
        _headers.Add((name, value));
    }

    /// <summary>Sends the request; the answer is a wait that coroutines can yield on.</summary>
    public WebRequestOperation SendWebRequest()
    {
        if (_sent) throw new InvalidOperationException("the request was already sent");
        _sent = true;
        var op = new WebRequestOperation(this);
        HttpRequestMessage msg;
        Uri root;
        try
        {
            msg = Build(new Uri(url, UriKind.Absolute), keepBody: true);
            root = string.IsNullOrEmpty(redirectRoot) ? new Uri(msg.RequestUri!.GetLeftPart(UriPartial.Authority) + "/") : new Uri(redirectRoot, UriKind.Absolute);
        }
        catch (Exception e)
        {
            Finish(new Outcome(WebRequestResult.ConnectionError, 0, null, null, "bad request: " + e.Message, null));
            return op;
        }
        int seconds = timeout > 0 ? timeout : DefaultTimeoutSeconds;
        _abort = new CancellationTokenSource();
        var abortToken = _abort.Token;
        int generation = MainThread.Generation; // a reset in between (tests) drops the answer
        Task.Run(async () =>
        {
            var o = await RunAsync(msg, root, seconds, abortToken).ConfigureAwait(false);
            MainThread.Post(generation, () => Finish(o));
        });
        return op;
    }

    /// <summary>Ends a running request at once with <see cref="WebRequestResult.Aborted"/>.</summary>
    public void Abort()
    {
        if (isDone) return;
        try { _abort?.Cancel(); } catch (ObjectDisposedException) { }
        Finish(new Outcome(WebRequestResult.Aborted, 0, null, null, "Request aborted", null));
    }

    public void Dispose()
    {
        if (!isDone && _sent) Abort();
    }

    private HttpRequestMessage Build(Uri uri, bool keepBody)
    {
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) throw new ArgumentException("not an http or https address");
        var msg = new HttpRequestMessage(method == "POST" && keepBody ? HttpMethod.Post : HttpMethod.Get, uri);
        if (_form != null && keepBody)
        {
            var body = string.Join("&", _form.Select(p => Uri.EscapeDataString(p.Key) + "=" + Uri.EscapeDataString(p.Value)));
            msg.Content = new StringContent(body, Encoding.UTF8);
            msg.Content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded") { CharSet = "utf-8" };
        }
        foreach (var (name, value) in _headers)
        {
            if (name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase))
            {
                if (msg.Content != null && MediaTypeHeaderValue.TryParse(value, out var ct)) msg.Content.Headers.ContentType = ct;
                continue;
            }
            if (!msg.Headers.TryAddWithoutValidation(name, value) && msg.Content != null)
                msg.Content.Headers.TryAddWithoutValidation(name, value);
        }
        return msg;
    }

    private sealed record Outcome(WebRequestResult Result, long Code, string? Text, byte[]? Data, string? Error, Dictionary<string, string>? Headers);

    /// <summary>Whether a redirect target lies inside the root: same scheme, host and port, and a path below it.</summary>
    public static bool InsideRoot(Uri target, Uri root) =>
        target.Scheme == root.Scheme && string.Equals(target.IdnHost, root.IdnHost, StringComparison.OrdinalIgnoreCase)
        && target.Port == root.Port && target.AbsolutePath.StartsWith(root.AbsolutePath, StringComparison.Ordinal);

    private async Task<Outcome> RunAsync(HttpRequestMessage msg, Uri root, int seconds, CancellationToken abort)
    {
        using var timer = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timer.Token, abort);
        try
        {
            HttpResponseMessage resp;
            for (int hops = 0; ; hops++)
            {
                resp = await Client.SendAsync(msg, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
                int status = (int)resp.StatusCode;
                if (status is not (301 or 302 or 303 or 307 or 308) || resp.Headers.Location == null) break;
                var from = msg.RequestUri!;
                var to = resp.Headers.Location.IsAbsoluteUri ? resp.Headers.Location : new Uri(from, resp.Headers.Location);
                resp.Dispose();
                msg.Dispose();
                if (!InsideRoot(to, root))
                {
                    Debug.LogWarning($"web request: redirect from {from.GetLeftPart(UriPartial.Path)} to {to.GetLeftPart(UriPartial.Path)} refused: outside {root}");
                    return new Outcome(WebRequestResult.ProtocolError, status, null, null, $"redirect outside {root} refused", null);
                }
                if (hops + 1 > MaxRedirects)
                    return new Outcome(WebRequestResult.ProtocolError, status, null, null, "too many redirects", null);
                // 307 and 308 repeat the request as it was; the others continue with a GET.
                msg = Build(to, keepBody: status is 307 or 308);
            }
            using (msg)
            using (resp)
            {
                var bytes = await ReadBody(resp, linked.Token).ConfigureAwait(false);
                var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                foreach (var h in resp.Headers) headers[h.Key] = string.Join(", ", h.Value);
                foreach (var h in resp.Content.Headers) headers[h.Key] = string.Join(", ", h.Value);
                var body = Decode(bytes, resp.Content.Headers.ContentType?.CharSet);
                int code = (int)resp.StatusCode;
                NetworkState.NoteConnectSuccess();
                return resp.IsSuccessStatusCode
                    ? new Outcome(WebRequestResult.Success, code, body, bytes, null, headers)
                    : new Outcome(WebRequestResult.ProtocolError, code, body, bytes, $"HTTP/1.1 {code} {resp.ReasonPhrase}", headers);
            }
        }
        catch (OperationCanceledException) when (abort.IsCancellationRequested)
        {
            return new Outcome(WebRequestResult.Aborted, 0, null, null, "Request aborted", null);
        }
        catch (OperationCanceledException) when (timer.IsCancellationRequested)
        {
            return new Outcome(WebRequestResult.Timeout, 0, null, null, "Request timeout", null);
        }
        catch (Exception e)
        {
            var inner = e;
            while (inner.InnerException != null && inner is HttpRequestException) inner = inner.InnerException;
            if (inner is System.Net.Sockets.SocketException se) NetworkState.NoteConnectFailure(se.SocketErrorCode);
            return new Outcome(WebRequestResult.ConnectionError, 0, null, null, inner.Message, null);
        }
    }

    private static async Task<byte[]> ReadBody(HttpResponseMessage resp, CancellationToken ct)
    {
        await using var s = await resp.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        using var ms = new MemoryStream();
        var buf = new byte[16 * 1024];
        int n;
        while ((n = await s.ReadAsync(buf, ct).ConfigureAwait(false)) > 0)
        {
            if (ms.Length + n > MaxResponseBytes) throw new InvalidDataException("reply too large");
            ms.Write(buf, 0, n);
        }
        return ms.ToArray();
    }

    private static string Decode(byte[] bytes, string? charset)
    {
        Encoding enc = Encoding.UTF8;
        if (!string.IsNullOrEmpty(charset))
        {
            try { enc = Encoding.GetEncoding(charset.Trim('"')); } catch (ArgumentException) { }
        }
        return enc.GetString(bytes);
    }

    private void Finish(Outcome o)
    {
        if (isDone) return; // an abort already ended it
        result = o.Result;
        responseCode = o.Code;
        text = o.Text;
        data = o.Data;
        error = o.Error;
        if (o.Headers != null) responseHeaders = o.Headers;
        isDone = true;
    }
}

/// <summary>The wait for a sent request: holds until it is done.</summary>
public sealed class WebRequestOperation : CustomYieldInstruction
{
    internal WebRequestOperation(WebRequest request) => webRequest = request;
    public WebRequest webRequest { get; }
    public bool isDone => webRequest.isDone;
    public override bool keepWaiting => !webRequest.isDone;
}
