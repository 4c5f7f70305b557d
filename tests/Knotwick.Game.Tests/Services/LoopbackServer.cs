using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Knotwick.Game.Tests;

/// <summary>
/// A real HTTP server on the loopback address, started by a test: each path answers with bytes, a status, a body cut
/// short, or an answer that comes too late. Counts the requests per path.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    /// <param name="Chunked">Sent in chunks, with no length said first.</param>
    /// <param name="Location">A redirect's address.</param>
    public sealed record Answer(int Status = 200, byte[]? Body = null, int DelayMs = 0, bool Truncate = false, bool Chunked = false, string? Location = null);

    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentDictionary<string, Answer> _answers = new();
    /// <summary>
    /// A request is counted before its answer is looked up, so paths that end in 404 are counted
    /// too.
    /// </summary>
    public readonly ConcurrentDictionary<string, int> Hits = new();
    public string Root { get; }

    public LoopbackServer()
    {
        int port = FreePort();
        Root = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(Root);
        _listener.Start();
        _ = Task.Run(Serve);
    }

    /// <summary>A port nobody listens on (for a refused connection).</summary>
    public static int FreePort()
    {
        // Port 0 asks the system to choose an unused port. The listener is stopped before
        // returning, which leaves the number free to bind, or to be refused when a client
        // connects.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public string Url(string path) => Root + path;

    public void Set(string path, Answer answer) => _answers[path] = answer;
    public void Set(string path, byte[] body) => _answers[path] = new Answer(Body: body);
    public void Set(string path, string body) => Set(path, System.Text.Encoding.UTF8.GetBytes(body));

    public int HitsOf(string path) => Hits.GetValueOrDefault(path);

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            // Stopping the listener makes this wait throw, and that exception is the normal way
            // out of the loop.
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            // The answer is not awaited, so a delayed path does not hold up requests for others.
            _ = Task.Run(() => Answer1(ctx));
        }
    }

    private async Task Answer1(HttpListenerContext ctx)
    {
        var path = ctx.Request.Url!.AbsolutePath.TrimStart('/');
        Hits.AddOrUpdate(path, 1, (_, n) => n + 1);
        var res = ctx.Response;
        try
        {
            if (!_answers.TryGetValue(path, out var a)) { res.StatusCode = 404; res.Close(); return; }
            if (a.DelayMs > 0) await Task.Delay(a.DelayMs, _stop.Token);
            res.StatusCode = a.Status;
            if (a.Location is not null) res.RedirectLocation = a.Location;
            var body = a.Body ?? Array.Empty<byte>();
            if (a.Chunked) res.SendChunked = true;
            else res.ContentLength64 = body.Length;
            if (a.Truncate)
            {
                await res.OutputStream.WriteAsync(body.AsMemory(0, body.Length / 2));
                await res.OutputStream.FlushAsync();
                res.Abort(); // the connection drops before the promised length
                return;
            }
            await res.OutputStream.WriteAsync(body);
            res.Close();
        }
        catch (Exception) { try { res.Abort(); } catch { } }
    }

    public void Dispose()
    {
        // Cancelling first wakes answers that are still waiting out their delay, so they do not
        // linger after the test.
        _stop.Cancel();
        try { _listener.Stop(); _listener.Close(); } catch { }
    }

    /// <summary>A small real MP4 made by the system's ffmpeg, or null when it is missing (then the caller decides).</summary>
    public static byte[]? MakeMp4(string dir, string name = "clip.mp4", string colour = "orange")
    {
        var path = Path.Combine(dir, name);
        var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-hide_banner", "-loglevel", "error", "-f", "lavfi", "-i", $"color=c={colour}:s=48x64:r=10:d=0.5",
                                  "-pix_fmt", "yuv420p", "-c:v", "libx264", "-y", path })
            psi.ArgumentList.Add(a);
        // Process.Start throws Win32Exception when the program cannot be found, which becomes null
        // here, as does a non-zero exit code.
        try
        {
            using var p = Process.Start(psi)!;
            // Error output is drained before waiting; a full pipe would block ffmpeg and the wait
            // would run to its limit.
            p.StandardError.ReadToEnd();
            p.WaitForExit(30000);
            if (p.ExitCode != 0) return null;
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
        return File.ReadAllBytes(path);
    }
}
