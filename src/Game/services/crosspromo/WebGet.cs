using System.Net.Http;

namespace Knotwick.Game;

/// <summary>
/// One GET request sent asynchronously, its body streamed into a file, read when it is done: whether a network or an
/// HTTP error occurred (an answer beyond the cap, or one that does not come whole in time, counts as a network error),
/// the error text and the file. See <see cref="OutsideGet"/> for what is checked on the way.
/// </summary>
public sealed class WebGet
{
    private readonly Task _task;

    /// <param name="intoFile">Where the body goes; on any failure nothing is left there.</param>
    public WebGet(HttpClient client, string url, string intoFile, long maxBytes, TimeSpan timeout)
    {
        Url = url;
        _task = Run(client, url, intoFile, maxBytes, timeout);
    }

    public string Url { get; }
    public bool isDone => _task.IsCompleted;
    public bool isNetworkError { get; private set; }
    public bool isHttpError { get; private set; }
    public string error { get; private set; } = "";
    /// <summary>The file holding the whole body, once done without an error.</summary>
    public string? file { get; private set; }

    private async Task Run(HttpClient client, string url, string intoFile, long maxBytes, TimeSpan timeout)
    {
        OutsideGet.Answer answer;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(intoFile))!);
            var stream = new FileStream(intoFile, FileMode.CreateNew, FileAccess.Write, FileShare.None, 64 * 1024, FileOptions.Asynchronous);
            await using (stream.ConfigureAwait(false))
                answer = await OutsideGet.GetAsync(client, url, stream, maxBytes, timeout).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            answer = new OutsideGet.Answer(OutsideGet.Ending.NetworkError, $"{intoFile} could not be written ({e.Message})", 0, 0, null);
        }
        if (answer.Done)
        {
            file = intoFile;
            return;
        }
        try { File.Delete(intoFile); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* a leftover the next start removes */ }
        isHttpError = answer.Ending == OutsideGet.Ending.HttpError;
        isNetworkError = !isHttpError;
        error = answer.Error;
    }
}
