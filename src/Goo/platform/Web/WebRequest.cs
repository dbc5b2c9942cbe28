using System.Diagnostics.CodeAnalysis;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Serialization.Metadata;

namespace Goo.Platform;

/// <summary>
/// One HTTP request a routine can yield on: a GET with a text answer, or a PUT or POST with a JSON
/// body, each with optional extra headers (which may carry credentials and are never logged).
/// The request runs on a worker; its result (status code, text, error) is handed over on the main
/// thread, so every field is read and written there only. Nothing here throws into game code: a
/// bad address, a network failure, a timeout or an HTTP error status all end as <see cref="Error"/>.
/// </summary>
public sealed class WebRequest : CustomYieldInstruction
{
    private const long MaxAnswerBytes = 16 * 1024 * 1024;

    // Made at the first request, so it names the product the host set.
    private static readonly Lazy<HttpClient> Client = new(CreateClient);

    private Action<WebRequest>? whenDone;

    private WebRequest(string method, string url)
    {
        Method = method;
        Url = url;
    }

    /// <summary>The timeout of requests that do not name their own; 10 seconds unless a setting changes it.</summary>
    public static TimeSpan DefaultTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>The product the requests name in their user agent; set before the first request.</summary>
    public static string Product { get; set; } = "Game";

    public string Method { get; }

    public string Url { get; }

    public bool IsDone { get; private set; }

    /// <summary>The HTTP status of the answer, 0 when none arrived.</summary>
    public int StatusCode { get; private set; }

    /// <summary>The answer's body as text; empty when none arrived.</summary>
    public string Text { get; private set; } = string.Empty;

    /// <summary>Why the request failed, or null after a success (a 2xx answer).</summary>
    public string? Error { get; private set; }

    public bool Succeeded => IsDone && Error is null;

    /// <summary>True when the request gave up at its timeout.</summary>
    public bool TimedOut { get; private set; }

    public override bool keepWaiting => !IsDone;

    public static WebRequest Get(string url, TimeSpan? timeout = null, IReadOnlyList<KeyValuePair<string, string>>? headers = null) =>
        Start(new WebRequest("GET", url), HttpMethod.Get, body: null, timeout, headers);

    public static WebRequest Put(string url, string jsonBody, TimeSpan? timeout = null, IReadOnlyList<KeyValuePair<string, string>>? headers = null) =>
        Start(new WebRequest("PUT", url), HttpMethod.Put, jsonBody, timeout, headers);

    public static WebRequest Post(string url, string jsonBody, TimeSpan? timeout = null, IReadOnlyList<KeyValuePair<string, string>>? headers = null) =>
        Start(new WebRequest("POST", url), HttpMethod.Post, jsonBody, timeout, headers);

    /// <summary>Runs <paramref name="callback"/> on the main thread once the request is done (at once if it already is).</summary>
    public void OnDone(Action<WebRequest> callback)
    {
        if (IsDone)
        {
            callback(this);
        }
        else
        {
            whenDone += callback;
        }
    }

    /// <summary>Reads a successful answer as a record; false (with a log line) when the request failed or the text does not fit.</summary>
    public bool TryReadJson<T>([NotNullWhen(true)] out T? value)
    {
        value = default;
        return Succeeded && JsonText.TryRead(Text, out value);
    }

    public bool TryReadJson<T>(JsonTypeInfo<T> typeInfo, [NotNullWhen(true)] out T? value)
    {
        value = default;
        return Succeeded && JsonText.TryRead(Text, typeInfo, out value);
    }

    private static WebRequest Start(WebRequest request, HttpMethod method, string? body, TimeSpan? timeout, IReadOnlyList<KeyValuePair<string, string>>? headers)
    {
        var limit = timeout ?? DefaultTimeout;
        if (!Uri.TryCreate(request.Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            MainThread.Post(() => request.Complete(0, string.Empty, $"not an http(s) address: {request.Url}"));
            return request;
        }

        var generation = MainThread.Generation;
        MainThread.Track(Task.Run(() => request.SendAsync(generation, uri, method, body, limit, headers)));
        return request;
    }

    private async Task SendAsync(int generation, Uri uri, HttpMethod method, string? body, TimeSpan limit, IReadOnlyList<KeyValuePair<string, string>>? headers)
    {
        int status = 0;
        var text = string.Empty;
        string? error;
        var timedOut = false;
        using var cancel = new CancellationTokenSource(limit);
        try
        {
            using var message = new HttpRequestMessage(method, uri);
            if (headers is not null)
            {
                foreach (var (name, value) in headers)
                {
                    message.Headers.TryAddWithoutValidation(name, value);
                }
            }

            if (body is not null)
            {
                message.Content = new StringContent(body, Encoding.UTF8, new MediaTypeHeaderValue("application/json"));
            }

            using var answer = await Client.Value.SendAsync(message, cancel.Token).ConfigureAwait(false);
            status = (int)answer.StatusCode;
            text = await answer.Content.ReadAsStringAsync(cancel.Token).ConfigureAwait(false);
            error = answer.IsSuccessStatusCode ? null : $"HTTP {status} {answer.ReasonPhrase}";
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            error = $"timed out after {limit.TotalSeconds:0.###} s";
            timedOut = true;
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            error = e.Message;
        }

        MainThread.PostFor(generation, () => Complete(status, text, error, timedOut));
    }

    private void Complete(int status, string text, string? error, bool timedOut = false)
    {
        TimedOut = timedOut;
        StatusCode = status;
        Text = text;
        Error = error;
        IsDone = true;
        var callbacks = whenDone;
        whenDone = null;
        callbacks?.Invoke(this);
    }

    private static HttpClient CreateClient()
    {
        // One client for the whole process; each request carries its own timeout.
        var client = new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
        {
            Timeout = Timeout.InfiniteTimeSpan,
            MaxResponseContentBufferSize = MaxAnswerBytes,
        };
        client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue(Product, "1.0"));
        return client;
    }
}
