/*
 * Makes the archives under test and runs the outside programs the tests call. The fixture's
 * constructor finds the repository above the test binaries, runs ./package into a new temporary
 * folder and keeps the result. A packaging that fails does not throw there, so tests call
 * AssertMade before they use Archive. Disposing deletes the folder with everything the tests put
 * into it.
 */
using System.Diagnostics;

namespace Knotwick.Desktop.Tests;

/// <summary>
/// The four player's archives, made once for the tests that use them by the repository's own <c>./package</c>
/// (a version of its own, into a temporary folder), with what the packaging printed.
/// </summary>
public sealed class PlayerArchives : IDisposable
{
    public const string Version = "0.9.0-test";
    public static readonly string[] Targets = { "linux-x64", "win-x64", "osx-arm64", "osx-x64" };

    public PlayerArchives()
    {
        Root = RepositoryRoot();
        Dir = Directory.CreateTempSubdirectory("knotwick-archives-").FullName;
        Dist = Path.Combine(Dir, "dist");
        var clock = Stopwatch.StartNew();
        // Running out of time gives exit code -1, which AssertMade reports like any other failure.
        Packaging = Run.Program("bash", new[] { Path.Combine(Root, "package"), Version },
            env: new Dictionary<string, string?> { ["KNOTWICK_DIST"] = Dist }, workingDirectory: Root, timeoutSeconds: 900);
        Seconds = clock.Elapsed.TotalSeconds;
    }

    public string Root { get; }
    /// <summary>A scratch folder of the tests, removed with the archives.</summary>
    public string Dir { get; }
    public string Dist { get; }
    public Run.Result Packaging { get; }
    public double Seconds { get; }

    /// <summary>
    /// Must match the names ./package writes: linux-x64 gives knotwick-0.9.0-test-linux-x64.tar.gz,
    /// win-x64 the same pattern with .zip.
    /// </summary>
    public string Archive(string target) =>
        Path.Combine(Dist, $"knotwick-{Version}-{target}" + (target.StartsWith("linux", StringComparison.Ordinal) ? ".tar.gz" : ".zip"));

    /// <summary>Fails the calling test with what ./package printed when it did not make every archive.</summary>
    public void AssertMade()
    {
        Assert.True(Packaging.ExitCode == 0, $"./package exited with {Packaging.ExitCode}:\n{Packaging.Output}");
        foreach (var t in Targets) Assert.True(File.Exists(Archive(t)), $"./package wrote no {Path.GetFileName(Archive(t))}:\n{Packaging.Output}");
    }

    public void Dispose()
    {
        // A file that cannot be deleted must not fail tests that have passed.
        try { Directory.Delete(Dir, recursive: true); } catch { }
    }

    internal static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Knotwick.sln")) && File.Exists(Path.Combine(d.FullName, "package"))) return d.FullName;
        throw new InvalidOperationException("the repository (Knotwick.sln and ./package) was not found above the tests");
    }
}

/// <summary>Runs a program to its end, with its output (both streams) kept.</summary>
public static class Run
{
    public sealed record Result(int ExitCode, string Output)
    {
        /// <summary>The program was stopped for running past its time.</summary>
        public bool TimedOut { get; init; }
    }

    /// <summary>
    /// Values in env are laid over the inherited environment, or over an empty one with
    /// cleanEnvironment; a null value removes the variable.
    /// </summary>
    public static Result Program(string file, IEnumerable<string> args, IDictionary<string, string?>? env = null, string? workingDirectory = null,
                                 int timeoutSeconds = 300, bool cleanEnvironment = false)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (cleanEnvironment) psi.Environment.Clear();
        if (env is not null)
            foreach (var (k, v) in env)
                if (v is null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        if (workingDirectory is not null) psi.WorkingDirectory = workingDirectory;
        using var p = Process.Start(psi)!;
        var output = new System.Text.StringBuilder();
        // The two streams report on different threads, hence the lock. A null marks a stream's
        // end.
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        // Both streams are read while the program runs; a full pipe would otherwise block it until
        // the time limit.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            try { p.Kill(entireProcessTree: true); } catch { }
            p.WaitForExit();
            lock (output) return new Result(-1, $"{file} did not finish within {timeoutSeconds} s:\n{output}") { TimedOut = true };
        }
        // The wait with a limit can return before the last lines have arrived; this one also waits
        // for the streams to end.
        p.WaitForExit();
        lock (output) return new Result(p.ExitCode, output.ToString());
    }

    /// <summary>
    /// The first match in PATH order, or null. Empty entries are skipped, as they would mean the
    /// current folder.
    /// </summary>
    public static string? Which(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var f = Path.Combine(dir, name);
            if (dir.Length > 0 && File.Exists(f)) return f;
        }
        return null;
    }
}
