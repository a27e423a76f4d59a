/*
 * Fetches and posts over http and https and hands back an HttpResult, which carries either a body
 * or an error text with a status. Callback methods go through Start, which runs the work on the
 * pool and posts the callback to the queue; awaitable ones go through Track, which only counts.
 * Both lead to the core methods and so to SendAsync, where the address check, limits, cancellation
 * and error texts are settled. ReadCappedAsync collects the body, and AsText decodes it for text
 * requests. The shared state is the in-flight count, the time-out and the shutdown flag with its
 * token source.
 */
using System.Buffers;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Roadwise.Engine;

/// <summary>
/// Web requests for the game over one HttpClient. The work runs on the thread pool; every callback is
/// posted to the main-thread queue exactly once, success or failure, so game code never sees another
/// thread and never has to catch anything. Bodies are capped because the addresses come from
/// configuration we download, and a hostile or broken server must not be able to fill memory.
/// </summary>
public sealed class Http : IDisposable
{
    public const long DefaultMaxBodyBytes = 16L * 1024 * 1024;

    private const string Tag = "http";

    private readonly MainThreadQueue _queue;
    private readonly HttpClient _client;
    /// <summary>
    /// True only for a client built in the constructor. One passed in belongs to its caller, so
    /// Dispose leaves it running.
    /// </summary>
    private readonly bool _ownsClient;
    /// <summary>
    /// Linked into the token of each request that gets as far as sending, so one Cancel ends them
    /// together. It is not disposed, because requests still unwinding after Dispose read its state
    /// to tell cancelled from timed out.
    /// </summary>
    private readonly CancellationTokenSource _shutdown = new();
    /// <summary>
    /// Changed from the calling thread and from pool threads, hence Interlocked for the changes and
    /// a volatile read in InFlight.
    /// </summary>
    private int _inFlight;
    private TimeSpan _timeout = DefaultTimeout;
    /// <summary>
    /// Volatile because Dispose sets it on one thread while SendAsync reads it on pool threads.
    /// </summary>
    private volatile bool _disposed;

    public Http(MainThreadQueue queue, HttpClient? client = null, long maxBodyBytes = DefaultMaxBodyBytes)
    {
        ArgumentNullException.ThrowIfNull(queue);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBodyBytes);
        _queue = queue;
        MaxBodyBytes = maxBodyBytes;
        // A client passed in keeps its own headers, handler and Timeout. That Timeout works beside
        // the per-request limit, so whichever ends first stops the request.
        if (client is null)
        {
            // Our own time-out per request instead of the client's, so it can change while the client lives.
            // No automatic decompression: the cap then limits exactly what crosses the wire.
            client = new HttpClient(new SocketsHttpHandler
            {
                AutomaticDecompression = DecompressionMethods.None,
                PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            })
            {
                Timeout = System.Threading.Timeout.InfiniteTimeSpan,
            };
            client.DefaultRequestHeaders.UserAgent.ParseAdd("Roadwise/1.0");
            _ownsClient = true;
        }
        _client = client;
    }

    public static TimeSpan DefaultTimeout { get; } = TimeSpan.FromSeconds(15);

    /// <summary>From sending the request to the last byte of the body; positive, or InfiniteTimeSpan.</summary>
    public TimeSpan Timeout
    {
        get => _timeout;
        set
        {
            // InfiniteTimeSpan is -1 ms, so it would fail the positive test and has to be let
            // through by name.
            if (value <= TimeSpan.Zero && value != System.Threading.Timeout.InfiniteTimeSpan)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "the time-out must be positive");
            }
            _timeout = value;
        }
    }

    public long MaxBodyBytes { get; }

    /// <summary>Requests started and not yet finished. A callback is already queued once its request leaves this count.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    /// <summary>
    /// A bad address does not throw here; it reaches the callback as a failure with status 0.
    /// </summary>
    public void GetText(string url, Action<HttpResult<string>> done) =>
        Start(done, () => GetTextCoreAsync(url, Limits.Default, CancellationToken.None));

    public void GetBytes(string url, Action<HttpResult<byte[]>> done) =>
        Start(done, () => GetBytesCoreAsync(url, Limits.Default, CancellationToken.None));

    /// <summary>
    /// Like <see cref="GetText(string, Action{HttpResult{string}})"/> with limits of its own: a caller that knows
    /// how big its answer can be (a small document) asks for less than the service-wide cap and time-out.
    /// </summary>
    public void GetText(string url, long maxBodyBytes, TimeSpan timeout, Action<HttpResult<string>> done)
    {
        // Checked on the caller's thread, so a bad limit throws at the call and no callback
        // follows. Inside the work it would come back as a failed request instead.
        var limits = Limit(maxBodyBytes, timeout);
        Start(done, () => GetTextCoreAsync(url, limits, CancellationToken.None));
    }

    /// <inheritdoc cref="GetText(string, long, TimeSpan, Action{HttpResult{string}})"/>
    public void GetBytes(string url, long maxBodyBytes, TimeSpan timeout, Action<HttpResult<byte[]>> done)
    {
        var limits = Limit(maxBodyBytes, timeout);
        Start(done, () => GetBytesCoreAsync(url, limits, CancellationToken.None));
    }

    /// <summary>
    /// The list is not copied and is read later on a pool thread, so the caller must leave it
    /// unchanged until the callback arrives.
    /// </summary>
    public void PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields, Action<HttpResult<string>> done)
    {
        ArgumentNullException.ThrowIfNull(fields);
        Start(done, () => PostFormCoreAsync(url, fields, Limits.Default, CancellationToken.None));
    }

    /// <summary>Awaitable form for tools and tests; completes on a worker thread and never throws.</summary>
    public Task<HttpResult<string>> GetTextAsync(string url, CancellationToken cancel = default) =>
        Track(GetTextCoreAsync(url, Limits.Default, cancel));

    /// <inheritdoc cref="GetTextAsync"/>
    public Task<HttpResult<byte[]>> GetBytesAsync(string url, CancellationToken cancel = default) =>
        Track(GetBytesCoreAsync(url, Limits.Default, cancel));

    /// <inheritdoc cref="GetTextAsync"/>
    public Task<HttpResult<string>> PostFormAsync(
        string url, IReadOnlyList<KeyValuePair<string, string>> fields, CancellationToken cancel = default)
    {
        // The method is not async, so a null list throws straight at the caller and not through
        // the returned task.
        ArgumentNullException.ThrowIfNull(fields);
        return Track(PostFormCoreAsync(url, fields, Limits.Default, cancel));
    }

    /// <summary>Cancels what is in flight (their callbacks still arrive, with an error) and refuses new requests.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        // The flag goes first so that requests starting now are turned away. The cancel comes
        // before the client is disposed, so that work broken off here is reported as cancelled and
        // not as timed out.
        _disposed = true;
        _shutdown.Cancel();
        if (_ownsClient)
        {
            _client.Dispose();
        }
    }

    /// <summary>
    /// Counts the request on the calling thread, so InFlight already includes it when the public
    /// method returns. The work is a delegate, not a running task, so that address parsing and
    /// request set-up also happen on the pool.
    /// </summary>
    private void Start<T>(Action<HttpResult<T>> done, Func<Task<HttpResult<T>>> work)
    {
        ArgumentNullException.ThrowIfNull(done);
        Interlocked.Increment(ref _inFlight);
        _ = Task.Run(async () =>
        {
            HttpResult<T> result;
            try
            {
                result = await work().ConfigureAwait(false);
            }
            catch (Exception ex)
            {
                // The core paths turn every expected failure into a result; this is the net under them.
                result = HttpResult<T>.Failure(0, $"request failed: {ex.Message}");
                EngineLog.Error(Tag, $"unexpected failure: {ex}");
            }
            // Post must come before the decrement. The other way round, a host that waits for
            // InFlight to reach 0 and then drains the queue could stop before this callback is in
            // it.
            _queue.Post(() => done(result));
            Interlocked.Decrement(ref _inFlight);
        });
    }

    /// <summary>
    /// Counterpart of Start for the awaitable methods: no queue and no catch, and the finally keeps
    /// the count right however the work ends.
    /// </summary>
    private async Task<HttpResult<T>> Track<T>(Task<HttpResult<T>> work)
    {
        Interlocked.Increment(ref _inFlight);
        try
        {
            return await work.ConfigureAwait(false);
        }
        finally
        {
            Interlocked.Decrement(ref _inFlight);
        }
    }

    private async Task<HttpResult<string>> GetTextCoreAsync(string url, Limits limits, CancellationToken cancel)
    {
        var (result, charset) = await SendAsync(HttpMethod.Get, url, null, limits, cancel).ConfigureAwait(false);
        return AsText(result, charset);
    }

    private async Task<HttpResult<byte[]>> GetBytesCoreAsync(string url, Limits limits, CancellationToken cancel)
    {
        var (result, _) = await SendAsync(HttpMethod.Get, url, null, limits, cancel).ConfigureAwait(false);
        return result;
    }

    private async Task<HttpResult<string>> PostFormCoreAsync(
        string url, IReadOnlyList<KeyValuePair<string, string>> fields, Limits limits, CancellationToken cancel)
    {
        var (result, charset) = await SendAsync(HttpMethod.Post, url, fields, limits, cancel).ConfigureAwait(false);
        return AsText(result, charset);
    }

    /// <summary>A request's own cap and time-out; <see cref="Default"/> reads the service's when the request starts.</summary>
    private readonly record struct Limits(long MaxBodyBytes, TimeSpan Timeout)
    {
        /// <summary>
        /// Both values are zero, which SendAsync takes as "use the service's own". They are looked
        /// up there, so a Timeout set before the request gets going still applies to it.
        /// </summary>
        public static Limits Default => default;
    }

    /// <summary>
    /// Zero must be refused because SendAsync would read it as "use the default". InfiniteTimeSpan
    /// is negative and is refused too, although the Timeout property accepts it.
    /// </summary>
    private static Limits Limit(long maxBodyBytes, TimeSpan timeout)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBodyBytes);
        if (timeout <= TimeSpan.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(timeout), timeout, "the time-out must be positive");
        }
        return new Limits(maxBodyBytes, timeout);
    }

    /// <summary>
    /// A failure keeps its status and error and is not decoded, since it has no body.
    /// </summary>
    private static HttpResult<string> AsText(HttpResult<byte[]> result, string? charset) =>
        result.Ok
            ? HttpResult<string>.Success(result.StatusCode, Decode(result.Value!, charset))
            : HttpResult<string>.Failure(result.StatusCode, result.Error!);

    /// <summary>
    /// Turns one request into a result plus the charset named by the response, which is null on
    /// failure. Status 0 means the request was refused or broke off, even if headers had already
    /// arrived; an HTTP error or an oversized body keeps the real status.
    /// </summary>
    private async Task<(HttpResult<byte[]> Result, string? CharSet)> SendAsync(
        HttpMethod method, string url, IReadOnlyList<KeyValuePair<string, string>>? form, Limits limits, CancellationToken cancel)
    {
        // Each limit falls back by itself: with the defaults of 16 MiB and 15 s, zeros in limits
        // give exactly those.
        var maxBytes = limits.MaxBodyBytes > 0 ? limits.MaxBodyBytes : MaxBodyBytes;
        var timeout = limits.Timeout > TimeSpan.Zero ? limits.Timeout : Timeout;
        if (!TryParseAddress(url, out var uri, out var refusal))
        {
            EngineLog.Warning(Tag, refusal);
            return (HttpResult<byte[]>.Failure(0, refusal), null);
        }
        // Must stay ahead of the send, since an owned client is already disposed by then. If
        // Dispose runs just after this check, the linked token below still carries the cancel.
        if (_disposed)
        {
            return (HttpResult<byte[]>.Failure(0, $"{uri.Host}: cancelled, the web service is shut down"), null);
        }

        // Fires on the caller's cancel, on shutdown or on the time-out. Disposing it removes its
        // registration from _shutdown, which lives as long as the service and would otherwise
        // gather one per request.
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel, _shutdown.Token);
        limit.CancelAfter(timeout);
        try
        {
            using var request = new HttpRequestMessage(method, uri);
            if (form is not null)
            {
                request.Content = new FormUrlEncodedContent(form);
            }
            // ResponseHeadersRead returns before the body is read. By default HttpClient would
            // buffer the body itself, before the cap here could act. The same token goes on to the
            // body read, so the time-out covers both.
            using var response = await _client
                .SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token)
                .ConfigureAwait(false);

            var status = (int)response.StatusCode;
            // Everything below 400 counts as success, including an empty 204 or a redirect the
            // client did not follow.
            if (status >= 400)
            {
                var reason = string.IsNullOrWhiteSpace(response.ReasonPhrase) ? "" : " " + response.ReasonPhrase;
                return (Fail(status, uri, $"HTTP {status}{reason}"), null);
            }
            // Refuses early, without reading the body, when the server announces too much. With no
            // Content-Length the pattern does not match and ReadCappedAsync does the counting.
            if (response.Content.Headers.ContentLength is long declared && declared > maxBytes)
            {
                return (Fail(status, uri, TooLarge(maxBytes)), null);
            }

            var body = await ReadCappedAsync(response.Content, maxBytes, limit.Token).ConfigureAwait(false);
            if (body is null)
            {
                return (Fail(status, uri, TooLarge(maxBytes)), null);
            }
            return (HttpResult<byte[]>.Success(status, body), response.Content.Headers.ContentType?.CharSet);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested || _shutdown.IsCancellationRequested)
        {
            // This catch must stand before the next one: both see the same exception type, and
            // only the filter separates a cancel from a time-out. If both happened, cancelled
            // wins.
            return (Fail(0, uri, "cancelled"), null);
        }
        catch (OperationCanceledException)
        {
            // Our own limit fired, or the time-out of a client the host passed in.
            return (Fail(0, uri, $"timed out after {timeout.TotalSeconds:0.###} s"), null);
        }
        catch (HttpRequestException ex)
        {
            return (Fail(0, uri, Describe(ex, uri)), null);
        }
        catch (IOException ex)
        {
            return (Fail(0, uri, $"connection lost while reading the response: {ex.Message}"), null);
        }
    }

    private static string TooLarge(long maxBytes) => $"response body larger than {maxBytes} bytes";

    /// <summary>
    /// Logs the address without query or fragment, so /list?page=2 appears as /list. The result
    /// carries only the error text.
    /// </summary>
    private static HttpResult<byte[]> Fail(int status, Uri uri, string error)
    {
        EngineLog.Warning(Tag, $"{uri.GetLeftPart(UriPartial.Path)}: {error}");
        return HttpResult<byte[]>.Failure(status, error);
    }

    /// <summary>Counts while reading as well: Content-Length may be absent (chunked) or the server may lie.</summary>
    private static async Task<byte[]?> ReadCappedAsync(HttpContent content, long maxBytes, CancellationToken cancel)
    {
        var declared = content.Headers.ContentLength;
        var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            // A declared length only presizes the stream. SendAsync has already refused one above
            // the cap.
            using var collected = new MemoryStream(declared is long n ? (int)n : 0);
            var buffer = ArrayPool<byte>.Shared.Rent(81920);
            try
            {
                int read;
                while ((read = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
                {
                    // Tested before the write, so the collected bytes never pass the cap. With a
                    // cap of 100 and 90 collected, a read of 10 is kept and a read of 20 ends in
                    // null.
                    if (collected.Length + read > maxBytes)
                    {
                        return null;
                    }
                    // The rented buffer may be longer than asked for and holds older bytes past
                    // this read, so only the first read bytes are copied.
                    collected.Write(buffer, 0, read);
                }
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }
            return collected.ToArray();
        }
    }

    /// <summary>
    /// A byte-order mark in the body wins over the charset from the header, which in turn wins over
    /// UTF-8.
    /// </summary>
    private static string Decode(byte[] body, string? charset)
    {
        var encoding = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(charset))
        {
            try
            {
                // The header may quote the name, as in charset="utf-8", and GetEncoding does not
                // accept the quotes.
                encoding = Encoding.GetEncoding(charset.Trim().Trim('"'));
            }
            catch (ArgumentException)
            {
                // An unknown charset name: UTF-8 is what every server of ours sends anyway.
            }
        }
        using var reader = new StreamReader(new MemoryStream(body), encoding, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// On false, uri is null and only refusal may be used; on true, refusal is empty.
    /// </summary>
    private static bool TryParseAddress(string? url, out Uri uri, out string refusal)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url))
        {
            refusal = "refused an empty web address";
            return false;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed))
        {
            refusal = $"refused '{LogText.Printable(url)}': not an absolute web address";
            return false;
        }
        // Also catches rooted paths: on Linux and macOS /tmp/x parses as an absolute file: address
        // and gets past the check above.
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            refusal = $"refused '{LogText.Printable(url)}': only http and https addresses are fetched, not {parsed.Scheme}";
            return false;
        }
        uri = parsed;
        refusal = "";
        return true;
    }

    /// <summary>
    /// Picks the most specific text it can. The socket error comes first because it tells refused,
    /// unresolved and unreachable apart; a code not listed, such as ConnectionReset, falls through
    /// to the broader HttpRequestError.
    /// </summary>
    private static string Describe(HttpRequestException ex, Uri uri)
    {
        var where = $"{uri.Host}:{uri.Port}";
        if (ex.InnerException is SocketException socket)
        {
            switch (socket.SocketErrorCode)
            {
                case SocketError.ConnectionRefused:
                    return $"connection refused by {where}";
                case SocketError.HostNotFound or SocketError.NoData or SocketError.TryAgain:
                    return $"could not resolve host {uri.Host}";
                case SocketError.HostUnreachable or SocketError.NetworkUnreachable:
                    return $"{where} is unreachable";
                case SocketError.TimedOut:
                    return $"connecting to {where} timed out";
            }
        }
        return ex.HttpRequestError switch
        {
            HttpRequestError.NameResolutionError => $"could not resolve host {uri.Host}",
            HttpRequestError.ConnectionError => $"could not connect to {where}: {ex.Message}",
            HttpRequestError.SecureConnectionError => $"secure connection to {where} failed: {ex.Message}",
            _ => $"request to {where} failed: {ex.Message}",
        };
    }
}
