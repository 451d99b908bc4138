using System.Buffers;
using System.Net.Http.Headers;
using System.Text;

namespace Lockbox.Platform.Web;

/// <summary>
/// The game's one HTTP client. Requests travel on worker threads and never block a frame; each is bounded in time
/// and in size, so a dead or hostile server costs a failed request, not the game. Completion is read on the game
/// thread by the routine that waits on the request.
/// </summary>
public sealed class WebClient : IDisposable
{
    /// <summary>Addresses in this form resolve against <see cref="ServiceAddress"/>: "service:/find".</summary>
    public const string ServicePrefix = "service:";

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly Lock _gate = new();
    private HttpClient? _http;
    private int _underWay;

    public WebClient(OnlineSettings settings)
    {
        Settings = settings;
        ServiceAddress = settings.IsEmbedded ? null : settings.Service;
    }

    public OnlineSettings Settings { get; }

    /// <summary>The base address of "service:" addresses: the project's, a command-line choice, or the embedded service's.</summary>
    public string? ServiceAddress { get; set; }

    /// <summary>The access value components send unless a scene gives its own.</summary>
    public string AccessValue => Settings.AccessValue;

    /// <summary>Which request failures the game logs now, shared by every component of this engine.</summary>
    public RepeatFilter Failures { get; } = new();

    /// <summary>Requests sent and not yet completed.</summary>
    public int UnderWay => Volatile.Read(ref _underWay);

    /// <summary>The absolute http/https address of <paramref name="address"/>, or null when it is neither that nor a resolvable "service:" address.</summary>
    public Uri? Resolve(string address)
    {
        if (string.IsNullOrEmpty(address)) return null;
        if (address.StartsWith(ServicePrefix, StringComparison.Ordinal))
        {
            if (ServiceAddress is not { Length: > 0 } root) return null;
            var path = address[ServicePrefix.Length..];
            address = root.TrimEnd('/') + (path.StartsWith('/') ? path : "/" + path);
        }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return null;
        return uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps ? uri : null;
    }

    /// <summary>Starts a GET of <paramref name="address"/> with one request header; the result is read when it is done.</summary>
    public WebRequest Get(string address, string headerName, string headerValue)
    {
        var request = new WebRequest();
        var uri = Resolve(address);
        if (uri is null)
        {
            request.Fail(0, $"not an http or https address: \"{address}\"");
            return request;
        }
        Interlocked.Increment(ref _underWay);
        var http = Http;
        _ = Task.Run(() => Send(http, request, uri, headerName, headerValue));
        return request;
    }

    private HttpClient Http
    {
        get
        {
            if (_http is { } h) return h;
            lock (_gate)
            {
                return _http ??= new HttpClient(new SocketsHttpHandler
                {
                    PooledConnectionLifetime = TimeSpan.FromMinutes(2),
                    ConnectTimeout = TimeSpan.FromSeconds(Settings.TimeoutSeconds),
                    MaxAutomaticRedirections = 5,
                    MaxResponseHeadersLength = 64,
                })
                {
                    // Our own limit, per request, covers connecting, waiting and a slow drip of the body alike.
                    Timeout = Timeout.InfiniteTimeSpan,
                    MaxResponseContentBufferSize = Settings.MaxResponseBytes,
                };
            }
        }
    }

    private async Task Send(HttpClient http, WebRequest request, Uri uri, string headerName, string headerValue)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(request.Token);
        limit.CancelAfter(TimeSpan.FromSeconds(Settings.TimeoutSeconds));
        int status = 0;
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, uri);
            if (headerName.Length > 0 && !message.Headers.TryAddWithoutValidation(headerName, headerValue))
            {
                request.Fail(0, $"the header name \"{headerName}\" cannot be sent");
                return;
            }
            using var response = await http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            status = (int)response.StatusCode;
            if (status >= 400)
            {
                request.Fail(status, $"HTTP {status}");
                return;
            }
            var max = Settings.MaxResponseBytes;
            if (response.Content.Headers.ContentLength > max)
            {
                request.Fail(status, $"the response is longer than {max} bytes");
                return;
            }
            await using var body = await response.Content.ReadAsStreamAsync(limit.Token).ConfigureAwait(false);
            var text = await ReadText(body, max, response.Content.Headers.ContentType, limit.Token).ConfigureAwait(false);
            if (text is null) request.Fail(status, $"the response is longer than {max} bytes");
            else request.Succeed(status, text);
        }
        catch (OperationCanceledException)
        {
            request.Fail(status, request.IsAbandoned ? "abandoned" : $"no answer within {Settings.TimeoutSeconds:0.##} s");
        }
        catch (DecoderFallbackException)
        {
            request.Fail(status, "the response is not valid text in its character set");
        }
        catch (Exception e)
        {
            // Whatever went wrong, the request ends: a routine waits on it.
            request.Fail(status, e.Message);
        }
        finally
        {
            Interlocked.Decrement(ref _underWay);
        }
    }

    /// <summary>The body as text, or null when it exceeds <paramref name="max"/> bytes (reading stops there).</summary>
    private static async Task<string?> ReadText(Stream body, int max, MediaTypeHeaderValue? type, CancellationToken cancel)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(Math.Min(max, 16 * 1024) + 1);
        int length = 0;
        try
        {
            while (true)
            {
                if (length == buffer.Length)
                {
                    if (length > max) return null;
                    var bigger = ArrayPool<byte>.Shared.Rent((int)Math.Min((long)max + 1, (long)buffer.Length * 2));
                    Buffer.BlockCopy(buffer, 0, bigger, 0, length);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = bigger;
                }
                int read = await body.ReadAsync(buffer.AsMemory(length, buffer.Length - length), cancel).ConfigureAwait(false);
                if (read == 0) break;
                length += read;
                if (length > max) return null;
            }
            return Decode(buffer.AsSpan(0, length), type?.CharSet);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>UTF-8 unless the response names another character set; bytes that are not valid in it fail.</summary>
    internal static string Decode(ReadOnlySpan<byte> bytes, string? charSet)
    {
        Encoding encoding = StrictUtf8;
        if (!string.IsNullOrWhiteSpace(charSet))
        {
            try
            {
                var named = Encoding.GetEncoding(charSet.Trim('"', ' '));
                if (named.CodePage != Encoding.UTF8.CodePage)
                    encoding = Encoding.GetEncoding(named.CodePage, EncoderFallback.ExceptionFallback, DecoderFallback.ExceptionFallback);
            }
            catch (ArgumentException) { }
        }
        var preamble = encoding.Preamble;
        if (preamble.Length > 0 && bytes.StartsWith(preamble)) bytes = bytes[preamble.Length..];
        else if (ReferenceEquals(encoding, StrictUtf8) && bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        return encoding.GetString(bytes);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _http?.Dispose();
            _http = null;
        }
    }
}
