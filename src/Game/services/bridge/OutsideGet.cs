using System.Globalization;
using System.Net.Http;
using System.Net.Http.Headers;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// One GET of an outside address, its body streamed into a stream of the caller's (memory or a temporary file) with a
/// cap, so what the game holds stays small whatever the server sends. Only http and https: a redirect is followed
/// (at most <see cref="MaxRedirects"/>) only to another http(s) address, and never from https down to http. The
/// server's certificate is checked the standard way (the platform's trusted authorities). The timeout covers the
/// whole request, body included. Nothing throws: a failure comes back with its reason in words.
/// </summary>
public static class OutsideGet
{
    public const int MaxRedirects = 5;

    /// <summary>How a GET ended.</summary>
    public enum Ending { Done, NetworkError, HttpError, TooBig, TimedOut }

    /// <param name="Error">Why it failed, in words (outside text in it escaped and cut); empty when done.</param>
    /// <param name="Bytes">The bytes of the body written.</param>
    public sealed record Answer(Ending Ending, string Error, int Status, long Bytes, RetryConditionHeaderValue? RetryAfter)
    {
        public bool Done => Ending == Ending.Done;
    }

    /// <summary>A client for these GETs: redirects are followed here, one by one, so each is checked.</summary>
    public static HttpClient NewClient() =>
        new(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = Timeout.InfiniteTimeSpan };

    public static async Task<Answer> GetAsync(HttpClient client, string url, Stream into, long maxBytes, TimeSpan timeout)
    {
        static Answer Fail(Ending how, string why, int status = 0, RetryConditionHeaderValue? retry = null) => new(how, why, status, 0, retry);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
            return Fail(Ending.NetworkError, $"{LogText.Quote(url)} is not an http or https address");
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            for (int hop = 0; ; hop++)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, uri);
                using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                int code = (int)response.StatusCode;
                if (code is >= 300 and < 400 && response.Headers.Location is { } location)
                {
                    if (hop >= MaxRedirects) return Fail(Ending.NetworkError, $"more than {MaxRedirects} redirects", code);
                    if (!Uri.TryCreate(uri, location, out var next) || next.Scheme is not ("http" or "https"))
                        return Fail(Ending.NetworkError, $"redirected to {LogText.Quote(location.OriginalString)}, which is not an http or https address", code);
                    if (uri.Scheme == "https" && next.Scheme == "http")
                        return Fail(Ending.NetworkError, $"redirected from https down to plain http ({LogText.Quote(next.OriginalString)})", code);
                    uri = next;
                    continue;
                }
                if (!response.IsSuccessStatusCode)
                    return Fail(Ending.HttpError, $"HTTP/{response.Version} {code} {LogText.Clean(response.ReasonPhrase, 80)}", code, response.Headers.RetryAfter);
                if (response.Content.Headers.ContentLength is long promised && promised > maxBytes)
                    return Fail(Ending.TooBig, string.Create(CultureInfo.InvariantCulture, $"the answer would be {promised:N0} bytes, more than the {maxBytes:N0} allowed"), code);
                var body = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
                await using (body.ConfigureAwait(false))
                {
                    var buffer = new byte[64 * 1024];
                    long total = 0;
                    int n;
                    while ((n = await body.ReadAsync(buffer, cts.Token).ConfigureAwait(false)) > 0)
                    {
                        total += n;
                        if (total > maxBytes)
                            return Fail(Ending.TooBig, string.Create(CultureInfo.InvariantCulture, $"the answer is more than the {maxBytes:N0} bytes allowed; the rest was not read"), code);
                        await into.WriteAsync(buffer.AsMemory(0, n), cts.Token).ConfigureAwait(false);
                    }
                    return new Answer(Ending.Done, "", code, total, null);
                }
            }
        }
        catch (OperationCanceledException)
        {
            return Fail(Ending.TimedOut, string.Create(CultureInfo.InvariantCulture, $"no whole answer within {timeout.TotalSeconds:0.#} s"));
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or UriFormatException or NotSupportedException or UnauthorizedAccessException)
        {
            var why = e.InnerException is { } inner && inner.Message != e.Message ? $"{e.Message} ({inner.Message})" : e.Message;
            return Fail(Ending.NetworkError, LogText.Clean(why, 300));
        }
    }
}
