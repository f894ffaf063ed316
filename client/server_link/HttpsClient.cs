/*
 * Fetches https addresses through one shared HttpClient and turns the outcomes it foresees into an
 * HttpsResult. GetAsync and PostFormAsync build the request and add its headers, then SendAsync
 * checks the address, streams the body under a byte limit and disposes the request. One time-out
 * covers the whole exchange, headers and body together. A failed status can still carry a body, so
 * callers look at IsOk or Error before they use Text.
 */
using System.Net;
using System.Net.Http;
using System.Net.Security;

namespace Networking;

/// <summary>The end of one HTTPS request: a status and body, or the error text of a failure (network, time-out, size).</summary>
public sealed record HttpsResult(int Status, byte[]? Body, string? Error)
{
    /// <summary>
    /// Only 200 counts: a 204 answer has no Error, yet IsOk is false.
    /// </summary>
    public bool IsOk => Error == null && Status == 200;

    public string Text => Body == null ? string.Empty : System.Text.Encoding.UTF8.GetString(Body);
}

/// <summary>
/// The one HTTP client of the game. Certificates are checked by <see cref="ServerTrust"/>, the same check the
/// socket uses: the platform's standard validation, plus the stand-in server's authority in the preview mode.
/// Redirects never leave https. Requests run off the main thread; callers wait on the returned task once a frame.
/// </summary>
public static class HttpsClient
{
    /// <summary>Used where a caller sets no time-out of its own.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(60);

    private static HttpClient? client;

    private static HttpClient Client => client ??= Create();

    private static HttpClient Create()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            AutomaticDecompression = DecompressionMethods.All,
            SslOptions = new SslClientAuthenticationOptions { RemoteCertificateValidationCallback = ServerTrust.Validate },
        };
        // The client's own limit is off because SendAsync gives each request its own token; the
        // built-in 100 seconds would otherwise cut short a caller's longer time-out.
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>
    /// The default limit is 16 &lt;&lt; 20 = 16,777,216 bytes. Progress may be called on a pool
    /// thread, so it must not assume the main thread.
    /// </summary>
    public static Task<HttpsResult> GetAsync(string url, TimeSpan? timeout = null, long maxBytes = 16 << 20,
        Action<double>? progress = null, IReadOnlyDictionary<string, string>? headers = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, url);
        AddHeaders(request, headers);
        return SendAsync(request, timeout, maxBytes, progress);
    }

    public static Task<HttpsResult> PostFormAsync(string url, IEnumerable<KeyValuePair<string, string>> fields,
        TimeSpan? timeout = null, IReadOnlyDictionary<string, string>? headers = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(fields) };
        AddHeaders(request, headers);
        return SendAsync(request, timeout, 16 << 20, null);
    }

    private static void AddHeaders(HttpRequestMessage request, IReadOnlyDictionary<string, string>? headers)
    {
        if (headers == null) return;
        // A content header such as Content-Type is refused by this collection and is left out
        // without an exception.
        foreach (var (key, value) in headers) request.Headers.TryAddWithoutValidation(key, value);
    }

    private static async Task<HttpsResult> SendAsync(HttpRequestMessage request, TimeSpan? timeout, long maxBytes, Action<double>? progress)
    {
        using var cancel = new CancellationTokenSource(timeout ?? DefaultTimeout);
        try
        {
            // This stands inside the try because reading Scheme on a relative address throws
            // InvalidOperationException, which then becomes an error result.
            if (request.RequestUri is not { Scheme: "https" })
                return new HttpsResult(0, null, "only https addresses are fetched");
            // Returning at the headers lets the size check run before the body is read into
            // memory.
            using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (response.RequestMessage?.RequestUri is { Scheme: not "https" })
                return new HttpsResult(status, null, "redirected away from https");
            long? length = response.Content.Headers.ContentLength;
            // An unknown length is null and compares false here, so the loop below counts the
            // bytes as well.
            if (length > maxBytes) return new HttpsResult(status, null, "the answer is larger than " + maxBytes + " bytes");
            await using var stream = await response.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
            using var body = new MemoryStream();
            var buffer = new byte[81920];
            int read;
            while ((read = await stream.ReadAsync(buffer, cancel.Token).ConfigureAwait(false)) > 0)
            {
                // Checked before writing: a body of exactly maxBytes passes, one byte more fails.
                if (body.Length + read > maxBytes) return new HttpsResult(status, null, "the answer is larger than " + maxBytes + " bytes");
                body.Write(buffer, 0, read);
                // With 200,000 bytes announced, a first read of 81,920 reports about 0.41; without
                // a length only the final 1.0 comes.
                if (length is > 0) progress?.Invoke(Math.Min(1.0, body.Length / (double)length.Value));
            }
            progress?.Invoke(1.0);
            if (!response.IsSuccessStatusCode)
                return new HttpsResult(status, body.ToArray(), "HTTP/1.1 " + status + " " + response.ReasonPhrase);
            return new HttpsResult(status, body.ToArray(), null);
        }
        catch (OperationCanceledException)
        {
            return new HttpsResult(0, null, "Request timeout");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or UriFormatException or System.Security.Authentication.AuthenticationException)
        {
            return new HttpsResult(0, null, e.Message);
        }
        finally
        {
            request.Dispose();
        }
    }
}
