using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// The automated check a level file carries next to its root: the input that solves it (<c>solution</c>), the
/// outcome it must reach (<c>expect</c>, "win" or "lose") and within how many seconds of being loaded (<c>within</c>).
/// <para>
/// Each step of the solution starts <c>at</c> seconds after the level is loaded and is one of
/// <c>{"press": [x, y]}</c> (down and up again a frame later), <c>{"swipe": [[x, y], …], "seconds": s}</c> or
/// <c>{"drag": [[x, y], …], "seconds": s, "hold": h}</c> (pressed at the first point, moved along the points at an
/// even speed over <c>seconds</c>, held still for <c>hold</c> seconds, then released). Points are screen pixels of
/// the reference view, origin top-left, y down.
/// </para>
/// </summary>
public sealed class LevelSolution
{
    public IReadOnlyList<SolutionStep> Steps { get; }
    public string Expect { get; }
    public double Within { get; }

    private LevelSolution(IReadOnlyList<SolutionStep> steps, string expect, double within)
    {
        Steps = steps; Expect = expect; Within = within;
    }

    /// <summary>Reads the check of a level file; throws a <see cref="FormatException"/> that says what is wrong.</summary>
    public static LevelSolution Read(JsonObject document)
    {
        var steps = new List<SolutionStep>();
        if (document["solution"] is not JsonArray list) throw new FormatException("no 'solution' list");
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not JsonObject s) throw new FormatException($"solution step {i} is not an object");
            try { steps.Add(ReadStep(s)); }
            catch (Exception ex) when (ex is FormatException or InvalidOperationException)
            {
                throw new FormatException($"solution step {i}: {ex.Message}", ex);
            }
        }
        steps.Sort((a, b) => a.At.CompareTo(b.At));
        for (int i = 1; i < steps.Count; i++)
            if (steps[i].At < End(steps[i - 1]))
                throw new FormatException($"solution step at {steps[i].At.ToString(CultureInfo.InvariantCulture)} s begins before the one before it ends");
        string expect = document["expect"]?.GetValue<string>() ?? throw new FormatException("no 'expect'");
        if (expect is not ("win" or "lose")) throw new FormatException($"'expect' is '{expect}', not \"win\" or \"lose\"");
        double within = document["within"]?.GetValue<double>() ?? throw new FormatException("no 'within'");
        if (within <= 0) throw new FormatException("'within' must be more than 0 seconds");
        return new LevelSolution(steps, expect, within);
    }

    /// <summary>When a step's release comes, in seconds after the level was loaded.</summary>
    public static double End(SolutionStep s) => s.At + s.Seconds + s.Hold + 1 / 60.0;

    private static SolutionStep ReadStep(JsonObject s)
    {
        double at = s["at"]?.GetValue<double>() ?? throw new FormatException("no 'at'");
        if (at < 0) throw new FormatException("'at' is negative");
        double seconds = s["seconds"]?.GetValue<double>() ?? 0;
        double hold = s["hold"]?.GetValue<double>() ?? 0;
        if (seconds < 0 || hold < 0) throw new FormatException("'seconds' and 'hold' cannot be negative");
        if (s["press"] is JsonNode p) return new SolutionStep(at, new[] { Point(p) }, 0, hold, "press");
        foreach (var kind in new[] { "swipe", "drag" })
        {
            if (s[kind] is not JsonNode n) continue;
            if (n is not JsonArray pts || pts.Count < 2) throw new FormatException($"'{kind}' needs two points or more");
            return new SolutionStep(at, pts.Select(Point).ToList(), seconds, hold, kind);
        }
        throw new FormatException("a step is a 'press', a 'swipe' or a 'drag'");
    }

    private static Vector2 Point(JsonNode? n)
    {
        if (n is not JsonArray a || a.Count != 2) throw new FormatException("a point is [x, y] in screen pixels");
        return new Vector2(a[0]!.GetValue<float>(), a[1]!.GetValue<float>());
    }

    /// <summary>
    /// The input of every frame, from the level's first frame to the last release, for a fixed frame time. The
    /// positions are reference pixels scaled to the given screen size (by default, left in reference pixels).
    /// </summary>
    public List<InputState> Frames(float dt = 1f / 60f, int screenWidth = 720, int screenHeight = 1280)
    {
        var frames = new List<InputState>();
        var scale = new Vector2(screenWidth / 720f, screenHeight / 1280f);
        var last = Vector2.Zero;
        foreach (var step in Steps)
        {
            int start = (int)Math.Round(step.At / dt);
            while (frames.Count < start) frames.Add(new InputState { Position = last });
            var path = step.Path.Select(p => p * scale).ToList();
            frames.Add(new InputState { Down = true, Held = true, Position = path[0] });
            int moves = step.Path.Count > 1 ? Math.Max(1, (int)Math.Round(step.Seconds / dt)) : 0;
            for (int i = 1; i <= moves; i++) frames.Add(new InputState { Held = true, Position = Along(path, (float)i / moves) });
            var end = path[^1];
            int still = (int)Math.Round(step.Hold / dt);
            for (int i = 0; i < still; i++) frames.Add(new InputState { Held = true, Position = end });
            frames.Add(new InputState { Up = true, Position = end });
            last = end;
        }
        return frames;
    }

    /// <summary>The point at a fraction of a path's length.</summary>
    public static Vector2 Along(IReadOnlyList<Vector2> path, float t)
    {
        float total = 0;
        for (int i = 1; i < path.Count; i++) total += Vector2.Distance(path[i - 1], path[i]);
        if (total <= 0) return path[^1];
        float want = Math.Clamp(t, 0, 1) * total;
        for (int i = 1; i < path.Count; i++)
        {
            float len = Vector2.Distance(path[i - 1], path[i]);
            if (want <= len || i == path.Count - 1) return Vector2.Lerp(path[i - 1], path[i], len <= 0 ? 1 : Math.Min(1, want / len));
            want -= len;
        }
        return path[^1];
    }
}
