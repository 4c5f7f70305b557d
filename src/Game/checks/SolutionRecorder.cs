using System.Globalization;
using System.Numerics;
using System.Text;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// Writes down the pointer a player plays a level with (the window's mouse, before its wheel becomes two fingers),
/// one entry a frame from the level's first frame, in reference-screen pixels; at the outcome it turns them into a
/// level check: each press-to-release as a press, swipe or drag step, each run of wheel notches as a wheel step.
/// Replayed at 1/60 s a frame (as <c>--record</c> plays) the steps give back the same presses, releases and wheel
/// notches on the same frames, and the same points; a path is replayed at an even speed along it.
/// </summary>
public sealed class SolutionRecorder : IInputSource
{
    private readonly IInputSource _inner;
    private readonly List<InputState> _frames = new();

    public SolutionRecorder(IInputSource inner) => _inner = inner;

    /// <summary>Frames written down so far.</summary>
    public int Count => _frames.Count;
    /// <summary>Forgets what was written down: the next frame is the level's first.</summary>
    public void Restart() { _frames.Clear(); Stopped = false; }

    /// <summary>Stops writing down (after the outcome); the pointer still passes through.</summary>
    public bool Stopped { get; set; }

    public InputState Sample(Scene scene)
    {
        var s = _inner.Sample(scene);
        if (!Stopped)
        {
            var toReference = new Vector2(LevelSolution.ReferenceWidth / (float)Math.Max(1, scene.ScreenWidth),
                LevelSolution.ReferenceHeight / (float)Math.Max(1, scene.ScreenHeight));
            // the frame's own events too: a press within a frame lands where the pointer was before it moved on
            var events = s.Events.Select(e => e with { Position = e.Position * toReference }).ToArray();
            _frames.Add(s with { Position = s.Position * toReference, Events = events, Touches = Array.Empty<Touch>() });
        }
        return s;
    }

    /// <summary>
    /// The steps of what was played (a press still held at the end is released on the last frame). A press is
    /// taken where the frame's press event was: when the pointer moved on within that frame (the mouse presses where
    /// it was at the frame before, then moves), the step is pressed a frame earlier there, so that the swipe across
    /// what lies between comes on the frame it came in play; a frame taken by the step before presses on its own
    /// frame and moves on the next.
    /// </summary>
    public List<SolutionStep> Steps(float dt = LevelRun.FrameTime)
    {
        var steps = new List<SolutionStep>();
        int i = 0, free = 0; // free: the first frame the steps so far leave unused
        while (i < _frames.Count)
        {
            var f = _frames[i];
            if (f.Down || f.Held)
            {
                // the release is the first frame that ends up, from this one on (a flick within one frame ends in
                // its own), or one past the end when still held
                int up = i;
                if (f.Held)
                {
                    up = i + 1;
                    while (up < _frames.Count && _frames[up].Held && !_frames[up].Up) up++;
                }
                var pressAt = PressPoint(f);
                int start = i;
                // the pointer of each replayed frame from the press to the release
                var at = new List<Vector2> { pressAt };
                if (pressAt != f.Position)
                {
                    if (i - 1 >= free) start = i - 1;
                    at.Add(f.Position);
                }
                for (int k = i + 1; k <= Math.Min(up, _frames.Count - 1); k++) at.Add(_frames[k].Position);
                if (up >= _frames.Count) at.Add(at[^1]); // released on the frame after the last
                if (at.Count < 2) at.Add(at[^1]); // a press and its release are two frames
                int release = at.Count - 1;
                var path = new List<Vector2> { at[0] };
                int lastMove = 0;
                for (int k = 1; k <= release; k++)
                    if (at[k] != path[^1]) { path.Add(at[k]); lastMove = k; }
                if (path.Count == 1)
                    steps.Add(new SolutionStep(start * dt, path, (release - 1) * dt, 0, "press"));
                else
                {
                    // replayed: the press, a move a frame up to the last point, still frames, the release;
                    // a move on the release frame itself is made on the frame before
                    int moves = Math.Min(lastMove, release - 1);
                    int still = release - 1 - moves;
                    if (moves == 0) { moves = 1; still = Math.Max(0, still - 1); }
                    var even = new SolutionStep(start * dt, Simplify(path), moves * dt, still * dt, still > 0 ? "drag" : "swipe");
                    // a gesture of uneven speed would cross things on other frames than it did: written frame by frame
                    steps.Add(GivesBack(even, at, dt) ? even : new SolutionStep(start * dt, at, (at.Count - 2) * dt, 0, "trace"));
                }
                free = start + release + 1;
                i = up + 1;
                continue;
            }
            if (f.Wheel != 0)
            {
                int start = i, sign = Math.Sign(f.Wheel);
                float turned = 0;
                while (i < _frames.Count && Math.Sign(_frames[i].Wheel) == sign && !_frames[i].Held && _frames[i].Position == f.Position)
                    turned += _frames[i++].Wheel;
                int clicks = (int)Math.Round(turned);
                if (clicks != 0) steps.Add(new SolutionStep(start * dt, new[] { f.Position }, 0, 0, "wheel", clicks));
                free = Math.Max(free, i);
                continue;
            }
            i++;
        }
        return steps;
    }

    /// <summary>Whether a step replayed gives the pointer of every frame from its press to its release within half a pixel.</summary>
    private static bool GivesBack(SolutionStep step, List<Vector2> at, float dt)
    {
        var frames = new LevelSolution(new[] { step }, "win", 1).Frames(dt);
        int first = frames.Count - at.Count;
        if (first < 0) return false;
        for (int k = 0; k < at.Count; k++)
            if (Vector2.Distance(frames[first + k].Position, at[k]) > 0.5f) return false;
        return true;
    }

    /// <summary>Where the frame's press came (its last press event), else where the pointer ended it.</summary>
    private static Vector2 PressPoint(InputState f)
    {
        var events = f.Events;
        for (int k = events.Count - 1; k >= 0; k--)
            if (events[k].Kind == PointerEventKind.Press) return events[k].Position;
        return f.Position;
    }

    /// <summary>Drops the points of a path that lie within half a pixel of the segment between their neighbours.</summary>
    private static List<Vector2> Simplify(List<Vector2> path)
    {
        if (path.Count <= 2) return path;
        var kept = new List<Vector2> { path[0] };
        for (int k = 1; k < path.Count - 1; k++)
        {
            var a = kept[^1];
            var b = path[k + 1];
            var ab = b - a;
            float len = ab.Length();
            // the distance to the segment, not to its line: a point the path turns back at is kept
            float t = len < 1e-4f ? 0 : Math.Clamp(Vector2.Dot(path[k] - a, ab) / (len * len), 0, 1);
            float off = Vector2.Distance(path[k], a + ab * t);
            if (off > 0.5f) kept.Add(path[k]);
        }
        kept.Add(path[^1]);
        return kept;
    }

    /// <summary>The check of what was played: its steps, the outcome it reached, and that outcome's time plus a margin.</summary>
    public LevelSolution Solution(string expect, double outcomeAt, double margin = 2) =>
        new(Steps(), expect, Math.Ceiling((outcomeAt + margin) * 2) / 2);

    /// <summary>The solution list as level-file text, one step a line, indented for a file's top level.</summary>
    public static string SolutionJson(LevelSolution s, string indent = "  ")
    {
        static string N(double v) => Math.Round(v, 4).ToString("0.0###", CultureInfo.InvariantCulture);
        static string P(Vector2 p) => $"[{N(p.X)}, {N(p.Y)}]".Replace(".0,", ",").Replace(".0]", "]");
        var sb = new StringBuilder("[");
        for (int k = 0; k < s.Steps.Count; k++)
        {
            var st = s.Steps[k];
            sb.Append('\n').Append(indent).Append(indent).Append("{ \"at\": ").Append(N(st.At)).Append(", ");
            switch (st.Kind)
            {
                case "press": sb.Append("\"press\": ").Append(P(st.Path[0])); if (st.Seconds > 0) sb.Append(", \"seconds\": ").Append(N(st.Seconds)); break;
                case "trace": sb.Append("\"trace\": [").Append(string.Join(", ", st.Path.Select(P))).Append(']'); break;
                case "wheel": sb.Append("\"wheel\": ").Append(P(st.Path[0])).Append(", \"clicks\": ").Append(st.Clicks.ToString(CultureInfo.InvariantCulture)); break;
                default:
                    sb.Append('"').Append(st.Kind).Append("\": [").Append(string.Join(", ", st.Path.Select(P))).Append("], \"seconds\": ").Append(N(st.Seconds));
                    if (st.Hold > 0) sb.Append(", \"hold\": ").Append(N(st.Hold));
                    break;
            }
            sb.Append(" }").Append(k < s.Steps.Count - 1 ? "," : "");
        }
        sb.Append('\n').Append(indent).Append(']');
        return sb.ToString();
    }
}
