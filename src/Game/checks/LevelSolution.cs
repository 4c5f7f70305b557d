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
/// <c>{"press": [x, y], "seconds": s}</c> (pressed and held still for <c>s</c> seconds, at least a frame),
/// <c>{"swipe": [[x, y], …], "seconds": s}</c> or <c>{"drag": [[x, y], …], "seconds": s, "hold": h}</c> (pressed at
/// the first point, moved along the points at an even speed over <c>seconds</c>, held still for <c>hold</c> seconds,
/// then released), <c>{"trace": [[x, y], …]}</c> (pressed at the first point, at the next point each frame after,
/// released on the last: a gesture written down frame by frame, as <c>--record</c> writes one that no even-speed
/// path gives back), or <c>{"wheel": [x, y], "clicks": n}</c> (the mouse wheel turned n notches over the point, one a
/// frame: n &gt; 0 spreads two fingers, n &lt; 0 pinches them, through the same emulation as the window's wheel).
/// Points are screen pixels of the reference view (720 × 1280, origin top-left, y down) unless the step says
/// <c>"units": "world"</c>: then they are world units as the level file places things (origin at the view's centre,
/// y up).
/// </para>
/// </summary>
public sealed class LevelSolution
{
    public const int ReferenceWidth = 720, ReferenceHeight = 1280;
    /// <summary>Half the height of the world the main camera shows (as <see cref="GameSetup"/> makes it), in world units.</summary>
    public const float ViewHalfHeight = 6.4f;
    /// <summary>Reference pixels per world unit.</summary>
    public const float PixelsPerUnit = ReferenceHeight / (2 * ViewHalfHeight);

    /// <summary>The keys a level file may have at its top level; other tools may add theirs.</summary>
    public static readonly HashSet<string> TopLevelKeys = new(StringComparer.Ordinal) { "root", "solution", "expect", "within", "shortcut" };
    private static readonly HashSet<string> StepKeys = new(StringComparer.Ordinal) { "at", "units", "press", "swipe", "drag", "trace", "wheel", "seconds", "hold", "clicks" };
    private static readonly string[] Kinds = { "press", "swipe", "drag", "trace", "wheel" };

    /// <summary>
    /// The longest time a step's numbers may give (its start, its seconds, its hold), and the most notches of a wheel
    /// step: a check is played frame by frame, and a step of days would be billions of frames.
    /// </summary>
    public const double MaxStepSeconds = 600;
    public const int MaxClicks = 600;

    public IReadOnlyList<SolutionStep> Steps { get; }
    public string Expect { get; }
    public double Within { get; }
    /// <summary>What is allowed but likely not meant (a point off the view, a swipe given no time), one sentence each.</summary>
    public IReadOnlyList<string> Warnings { get; }
    /// <summary>
    /// <c>"shortcut"</c>: a line saying why a win simpler than the solution, which the solution search finds, is the
    /// level's own idea; with it, <c>--check-levels --shortcuts</c> reports the shortcut without failing the level.
    /// </summary>
    public string? Shortcut { get; init; }

    public LevelSolution(IReadOnlyList<SolutionStep> steps, string expect, double within, IReadOnlyList<string>? warnings = null)
    {
        Steps = steps; Expect = expect; Within = within; Warnings = warnings ?? Array.Empty<string>();
    }

    /// <summary>A world point as reference-screen pixels.</summary>
    public static Vector2 WorldToReference(Vector2 world) =>
        new(ReferenceWidth / 2f + world.X * PixelsPerUnit, ReferenceHeight / 2f - world.Y * PixelsPerUnit);

    /// <summary>Reads the check of a level file; throws a <see cref="FormatException"/> that says what is wrong.</summary>
    public static LevelSolution Read(JsonObject document)
    {
        foreach (var (key, _) in document)
            if (!TopLevelKeys.Contains(key))
                throw new FormatException($"unknown top-level key '{LogText.Clean(key, 60)}' (a level file has {string.Join(", ", TopLevelKeys.Select(k => $"'{k}'"))})");
        var steps = new List<SolutionStep>();
        var warnings = new List<string>();
        if (document["solution"] is not JsonNode listNode) throw new FormatException("no 'solution' list: the check needs the input that solves the level");
        if (listNode is not JsonArray list) throw new FormatException("solution: expected a list of steps");
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not JsonObject s) throw new FormatException($"solution step {i} is not an object");
            try { steps.Add(ReadStep(s, i, warnings)); }
            catch (Exception ex) when (ex is FormatException or InvalidOperationException)
            {
                throw new FormatException($"solution step {i}: {ex.Message}", ex);
            }
        }
        steps.Sort((a, b) => a.At.CompareTo(b.At));
        for (int i = 1; i < steps.Count; i++)
            if (steps[i].At < End(steps[i - 1]) - 1e-3) // times written to a tenth of a millisecond
                throw new FormatException($"solution step at {steps[i].At.ToString(CultureInfo.InvariantCulture)} s begins before the one before it ends");
        if (document["expect"] is not JsonNode expectNode) throw new FormatException("no 'expect': say whether the solution must \"win\" or \"lose\"");
        if (expectNode is not JsonValue ev || !ev.TryGetValue<string>(out var expect)) throw new FormatException("expect: expected \"win\" or \"lose\"");
        if (expect is not ("win" or "lose")) throw new FormatException($"'expect' is '{LogText.Clean(expect, 60)}', not \"win\" or \"lose\"");
        if (document["within"] is not JsonNode withinNode) throw new FormatException("no 'within': say in how many seconds the outcome must come");
        double within = Number(withinNode, "within");
        if (within <= 0) throw new FormatException("'within' must be more than 0 seconds");
        if (steps.Count == 0)
            throw new FormatException("the solution is empty: give at least one step, the input that reaches the expected outcome");
        string? shortcut = null;
        if (document["shortcut"] is JsonNode sc)
        {
            if (sc is not JsonValue sv || !sv.TryGetValue<string>(out var line) || line.Trim().Length == 0)
                throw new FormatException("shortcut: expected a line saying why the simpler win is the level's own idea");
            shortcut = line;
        }
        return new LevelSolution(steps, expect, within, warnings) { Shortcut = shortcut };
    }

    /// <summary>When a step's release comes, in seconds after the level was loaded.</summary>
    public static double End(SolutionStep s) =>
        s.Kind == "wheel" ? s.At + Math.Abs(s.Clicks) / 60.0 : s.At + s.Seconds + s.Hold + 1 / 60.0;

    private static SolutionStep ReadStep(JsonObject s, int index, List<string> warnings)
    {
        var unknown = s.Select(kv => kv.Key).Where(k => !StepKeys.Contains(k)).ToList();
        if (!Kinds.Any(k => s[k] is not null))
            throw new FormatException("a step is a 'press', a 'swipe' or a 'drag' (or a 'trace', a point a frame), or a 'wheel' of the mouse" + (unknown.Count > 0 ? $": unknown key '{LogText.Clean(unknown[0], 60)}'" : ""));
        if (unknown.Count > 0) throw new FormatException($"unknown key '{LogText.Clean(unknown[0], 60)}' (a step has {string.Join(", ", StepKeys.Select(k => $"'{k}'"))})");
        if (s["at"] is not JsonNode atNode) throw new FormatException("no 'at': say when the step starts, in seconds after the level is loaded");
        double at = Number(atNode, "at");
        if (at < 0) throw new FormatException("'at' is negative");
        double seconds = s["seconds"] is JsonNode sn ? Number(sn, "seconds") : 0;
        double hold = s["hold"] is JsonNode hn ? Number(hn, "hold") : 0;
        if (seconds < 0 || hold < 0) throw new FormatException("'seconds' and 'hold' cannot be negative");
        foreach (var (name, value) in new[] { ("at", at), ("seconds", seconds), ("hold", hold) })
            if (value > MaxStepSeconds)
                throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"'{name}' is {value:0.###} s: a step's times are at most {MaxStepSeconds:0} s"));
        bool world = false;
        if (s["units"] is JsonNode un)
        {
            string? units = un is JsonValue uv && uv.TryGetValue<string>(out var u) ? u : null;
            if (units is not ("world" or "screen")) throw new FormatException($"units: expected \"world\" or \"screen\", not {un.ToJsonString()}");
            world = units == "world";
        }
        var given = Kinds.Where(k => s[k] is not null).ToList();
        if (given.Count > 1) throw new FormatException($"a step is one gesture, not both '{given[0]}' and '{given[1]}'");
        string kind = given[0];
        if (s["clicks"] is not null && kind != "wheel") throw new FormatException("'clicks' belongs to a 'wheel' step");
        bool offView = false;
        Vector2 P(JsonNode? n)
        {
            var p = Point(n, kind);
            var q = world ? WorldToReference(p) : p;
            offView |= q.X < 0 || q.X > ReferenceWidth || q.Y < 0 || q.Y > ReferenceHeight;
            return q;
        }
        if (kind is "swipe" or "drag" && s["seconds"] is null)
            warnings.Add($"solution step {index}: a '{kind}' with no 'seconds' is played in a single frame; say how long it takes");
        var step = ReadGesture(s, kind, at, seconds, hold, P);
        if (offView)
            warnings.Add($"solution step {index}: a point lies off the {ReferenceWidth} × {ReferenceHeight} view" +
                         (world ? "" : " (points are pixels unless the step says \"units\": \"world\")"));
        return step;
    }

    private static SolutionStep ReadGesture(JsonObject s, string kind, double at, double seconds, double hold, Func<JsonNode?, Vector2> P)
    {
        switch (kind)
        {
            case "press":
                return new SolutionStep(at, new[] { P(s["press"]) }, seconds, hold, "press");
            case "wheel":
                if (s["clicks"] is not JsonNode cn) throw new FormatException("a 'wheel' step needs 'clicks' (more than 0 spreads, less than 0 pinches)");
                double c = Number(cn, "clicks");
                if (c == 0 || Math.Abs(c - Math.Round(c)) > 1e-9) throw new FormatException("clicks: expected a whole number other than 0");
                if (Math.Abs(c) > MaxClicks) throw new FormatException($"clicks: at most {MaxClicks} notches a step");
                if (s["seconds"] is not null || s["hold"] is not null) throw new FormatException("a 'wheel' step takes no 'seconds' or 'hold': it turns a notch a frame");
                return new SolutionStep(at, new[] { P(s["wheel"]) }, 0, 0, "wheel", (int)Math.Round(c));
            case "trace":
                if (s["trace"] is not JsonArray frames || frames.Count < 2) throw new FormatException("'trace' needs two points or more: the press and the release, a frame each");
                if (s["seconds"] is not null || s["hold"] is not null) throw new FormatException("a 'trace' step takes no 'seconds' or 'hold': it has a point a frame");
                return new SolutionStep(at, frames.Select(P).ToList(), (frames.Count - 2) / 60.0, 0, "trace");
            default:
                if (s[kind] is not JsonArray pts || pts.Count < 2) throw new FormatException($"'{kind}' needs two points or more");
                return new SolutionStep(at, pts.Select(P).ToList(), seconds, hold, kind);
        }
    }

    private static double Number(JsonNode n, string field)
    {
        if (n is not JsonValue v || !v.TryGetValue<double>(out var d)) throw new FormatException($"{field}: expected a number, not {LogText.Clean(n.ToJsonString(), 80)}");
        // 1e400 reads as infinity: a time that never ends, or a point nowhere
        if (!double.IsFinite(d) || !float.IsFinite((float)d)) throw new FormatException($"{field}: {LogText.Clean(n.ToJsonString(), 80)} is not a finite number");
        return d;
    }

    private static Vector2 Point(JsonNode? n, string field)
    {
        if (n is not JsonArray a || a.Count != 2 || a[0] is not JsonNode x || a[1] is not JsonNode y)
            throw new FormatException($"{field}: a point is [x, y] in screen pixels (or world units with \"units\": \"world\")");
        return new Vector2((float)Number(x, field), (float)Number(y, field));
    }

    /// <summary>
    /// The input of every frame, from the level's first frame to the last release, for a fixed frame time. The
    /// positions are reference pixels scaled to the given screen size (by default, left in reference pixels).
    /// Wheel steps come as one notch a frame, for <see cref="TouchEmulation"/> to turn into two fingers.
    /// </summary>
    public List<InputState> Frames(float dt = 1f / 60f, int screenWidth = ReferenceWidth, int screenHeight = ReferenceHeight)
    {
        var frames = new List<InputState>();
        var scale = new Vector2(screenWidth / (float)ReferenceWidth, screenHeight / (float)ReferenceHeight);
        var last = Vector2.Zero;
        foreach (var step in Steps)
        {
            int start = (int)Math.Round(step.At / dt);
            while (frames.Count < start) frames.Add(new InputState { Position = last });
            var path = step.Path.Select(p => p * scale).ToList();
            if (step.Kind == "wheel")
            {
                for (int i = 0; i < Math.Abs(step.Clicks); i++) frames.Add(new InputState { Position = path[0], Wheel = Math.Sign(step.Clicks) });
                last = path[0];
                continue;
            }
            frames.Add(new InputState { Down = true, Held = true, Position = path[0] });
            if (step.Kind == "trace")
            {
                for (int i = 1; i < path.Count - 1; i++) frames.Add(new InputState { Held = true, Position = path[i] });
                // a move on the release frame is swept before the release, as the mouse does
                var (before, after) = (path[^2], path[^1]);
                frames.Add(before == after ? new InputState { Up = true, Position = after }
                    : InputState.FromEvents(new[] { PointerEvent.Move(after), PointerEvent.Release(after) }, heldBefore: true));
                last = after;
                continue;
            }
            int moves = step.Path.Count > 1 ? Math.Max(1, (int)Math.Round(step.Seconds / dt)) : 0;
            for (int i = 1; i <= moves; i++) frames.Add(new InputState { Held = true, Position = Along(path, (float)i / moves) });
            var end = path[^1];
            // a press is held for its seconds; a swipe or drag spends its seconds moving
            int still = (int)Math.Round((step.Hold + (step.Path.Count == 1 ? step.Seconds : 0)) / dt);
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
