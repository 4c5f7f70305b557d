using System.Net.Http;

namespace Knotwick.Game;

/// <summary>
/// One GET request sent asynchronously, read when it is done: whether a network or an HTTP error occurred, the error
/// text and the bytes. The server's certificate is checked the standard way (the platform's trusted authorities);
/// the client's timeout covers the whole request, body included.
/// </summary>
public sealed class WebGet
{
    private readonly Task _task;

    public WebGet(HttpClient client, string url) => _task = Run(client, url);

    public string Url { get; private set; } = "";
    public bool isDone => _task.IsCompleted;
    public bool isNetworkError { get; private set; }
    public bool isHttpError { get; private set; }
    public string error { get; private set; } = "";
    public byte[]? data { get; private set; }

    private async Task Run(HttpClient client, string url)
    {
        Url = url;
        try
        {
            using var response = await client.GetAsync(url, HttpCompletionOption.ResponseContentRead).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                isHttpError = true;
                error = $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}";
                return;
            }
            data = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
        }
        catch (TaskCanceledException)
        {
            isNetworkError = true;
            error = $"Request timeout (no answer within {client.Timeout.TotalSeconds:0.#} s)";
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or UriFormatException or NotSupportedException)
        {
            isNetworkError = true;
            error = e.InnerException is { } inner ? $"{e.Message} ({inner.Message})" : e.Message;
        }
    }
}
