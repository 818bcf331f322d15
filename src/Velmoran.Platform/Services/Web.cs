using Velmoran.Platform.Core;

namespace Velmoran.Platform.Services;

/// <summary>How a web request ended: the server could not be reached (or did not answer in
/// time), it answered with an error status, its answer could not be read, or all went well.</summary>
public enum WebResult { InProgress, Success, ConnectionError, ProtocolError, DataProcessingError }

/// <summary>
/// One GET request. It runs off the main thread; the game polls <see cref="isDone"/> (or waits
/// on <see cref="completion"/> in a timed routine) and then reads the outcome, so nothing of the
/// request ever calls into game code.
/// </summary>
public sealed class WebRequest
{
    private readonly CancellationTokenSource? cancel;
    private volatile bool done;

    internal WebRequest(CancellationTokenSource? cancel)
    {
        this.cancel = cancel;
        completion = new WaitUntil(() => done);
    }

    /// <summary>An answer given without a request.</summary>
    internal static WebRequest Answered(WebResult result, string error)
    {
        var request = new WebRequest(null);
        request.Complete(result, 0, error);
        return request;
    }

    public bool isDone => done;

    public WebResult result { get; private set; } = WebResult.InProgress;

    /// <summary>The HTTP status of the answer; 0 when none came.</summary>
    public int responseCode { get; private set; }

    /// <summary>What went wrong, for the log; empty on success.</summary>
    public string error { get; private set; } = "";

    /// <summary>A wait for a timed routine that ends when the request has.</summary>
    public WaitUntil completion { get; }

    /// <summary>Gives up on the request; it ends as a connection error.</summary>
    public void Abort()
    {
        try
        {
            cancel?.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // It has already ended.
        }
    }

    internal void Complete(WebResult outcome, int status, string message)
    {
        result = outcome;
        responseCode = status;
        error = message;
        done = true;
    }
}

/// <summary>
/// The web request facility. What a GET does follows the services' settings: answered online or
/// offline without touching the network, or a real request with a time limit, where running out
/// of time counts as a connection error.
/// </summary>
public sealed class WebRequests
{
    /// <summary>A probe that has not been answered by then is a connection error.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(5);

    /// <summary>A probe only needs to know the server answers: it reads no more of the body.</summary>
    public const int MostBytesRead = 256 * 1024;

    private readonly ServiceSettings settings;
    private readonly TimeSpan timeout;
    private HttpClient? client;
    // A canned answer is the same every time and nothing of it changes once given, so one serves
    // every probe (an offline game probing every few seconds makes nothing new).
    private WebRequest? answeredOnline, answeredOffline;

    public WebRequests(ServiceSettings settings, TimeSpan? timeout = null)
    {
        this.settings = settings;
        this.timeout = timeout ?? DefaultTimeout;
    }

    public TimeSpan Timeout => timeout;

    /// <summary>Starts a GET of <paramref name="address"/> (an http or https address).</summary>
    public WebRequest Get(string address)
    {
        switch (settings.network)
        {
            case NetworkBehaviour.Online:
                return answeredOnline ??= WebRequest.Answered(WebResult.Success, "");
            case NetworkBehaviour.Offline:
                return answeredOffline ??= WebRequest.Answered(WebResult.ConnectionError, "offline (set in " + ServiceSettings.FileName + ")");
        }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return WebRequest.Answered(WebResult.ConnectionError, "not a web address: " + address);
        var cancel = new CancellationTokenSource(timeout);
        var request = new WebRequest(cancel);
        _ = Fetch(Client, uri, request, cancel, timeout);
        return request;
    }

    private HttpClient Client => client ??= new HttpClient(new SocketsHttpHandler { ConnectTimeout = timeout })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private static async Task Fetch(HttpClient client, Uri uri, WebRequest request, CancellationTokenSource cancel, TimeSpan limit)
    {
        var token = cancel.Token;
        try
        {
            using var response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            try
            {
                await Drain(response, token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpRequestException or IOException)
            {
                request.Complete(WebResult.DataProcessingError, status, "the answer could not be read: " + e.Message);
                return;
            }
            if (response.IsSuccessStatusCode) request.Complete(WebResult.Success, status, "");
            else request.Complete(WebResult.ProtocolError, status, "HTTP " + status + " " + response.ReasonPhrase);
        }
        catch (OperationCanceledException)
        {
            request.Complete(WebResult.ConnectionError, 0, "no answer within " + limit.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s");
        }
        catch (HttpRequestException e) when (e.HttpRequestError == HttpRequestError.InvalidResponse)
        {
            request.Complete(WebResult.DataProcessingError, 0, "the answer was not HTTP: " + e.Message);
        }
        catch (Exception e)
        {
            // Whatever else stopped it, the game must hear that the request is over.
            request.Complete(WebResult.ConnectionError, 0, e.Message);
        }
        finally
        {
            cancel.Dispose();
        }
    }

    private static async Task Drain(HttpResponseMessage response, CancellationToken token)
    {
        await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var buffer = new byte[8192];
        int total = 0;
        while (total < MostBytesRead)
        {
            int read = await body.ReadAsync(buffer, token).ConfigureAwait(false);
            if (read == 0) break;
            total += read;
        }
    }
}
