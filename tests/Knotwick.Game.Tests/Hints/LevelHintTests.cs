using System.Numerics;
using Knotwick.Engine;
using Knotwick.Game.Tests.Levels;
using Xunit;

namespace Knotwick.Game.Tests.Hints;

/// <summary>
/// Every shipped level's hint: it shows only when bought (at load only on the levels whose gesture is new), and bought
/// at load it shows the way: played along the level's own solution, at the start of each gesture one step is shown,
/// its hand runs inside the view and points at that gesture.
/// </summary>
public class LevelHintTests
{
    /// <summary>The levels whose tutorial hand shows at load: the first cut, the order of cuts, the first drag, the first pinch.</summary>
    public static readonly int[] HintAtLoad = { 1, 2, 5, 20 };

    /// <summary>
    /// Where the hand's fingertip may go: the hand is drawn to the right of and below it (to the left with
    /// <c>Prefabs/HintHandLeft</c>, for a gesture at the right edge); the top bar is above y 5.1.
    /// </summary>
    public const float Edge = 3.6f, Margin = 0.15f, HandWidth = 0.6f, Top = 5.1f, Bottom = -5.7f;

    /// <summary>How near the gesture a hand of the shown step must pass, in world units.</summary>
    public const float Near = 0.8f;

    /// <summary>The step shown at the start of each gesture of the solution, where a level's steps are known here.</summary>
    private static readonly Dictionary<int, int[]> StepsShown = new()
    {
        [1] = new[] { 0 },
        [2] = new[] { 0, 1 },
        [3] = new[] { 0 },
        [4] = new[] { 0, 1, 2 },
        [5] = new[] { 0, 1 },
        [6] = new[] { 0, 1 },
        [7] = new[] { 0, 1, 2 },
        [8] = new[] { 0, 1, 2 },
        [9] = new[] { 0, 1 },
        [10] = new[] { 0, 1 },
        [11] = new[] { 0 },
        [12] = new[] { 0, 1 },
        [13] = new[] { 0, 1, 2 },
        [14] = new[] { 0, 1, 2 },
        [15] = new[] { 0, 1 },
        [16] = new[] { 0, 1 },
        [17] = new[] { 0, 1 },
        [18] = new[] { 0, 1 },
        [19] = new[] { 0, 1, 2 },
        [20] = new[] { 0, 1 },
        [21] = new[] { 0, 1, 2 },
        [22] = new[] { 0, 1, 2 },
        [23] = new[] { 0 },
        [24] = new[] { 0 },
        [25] = new[] { 0 },
        [27] = new[] { 0, 1 },
        [28] = new[] { 0 },
        [29] = new[] { 0 },
        [32] = new[] { 0, 1 },
        [33] = new[] { 0, 1 },
        [34] = new[] { 0, 1 },
        [37] = new[] { 0, 1, 2 },
        [38] = new[] { 0, 1 },
        [39] = new[] { 0, 1, 2 },
        [40] = new[] { 0, 1, 2 },
    };

    [Theory]
    [MemberData(nameof(LevelCheckTests.Levels), MemberType = typeof(LevelCheckTests))]
    public void No_hint_shows_unbought(int id)
    {
        using var play = new LevelPlay(id);
        var content = play.Root!.GetComponent<LevelContent>()!;
        var guide = content.tutorial;
        Assert.True(guide.Exists(), $"lv{id} has no hint");
        Assert.True(HintAtLoad.Contains(id) == content.hintAtLoad,
            $"lv{id}: hintAtLoad is {content.hintAtLoad}; the hand shows at load on levels {string.Join(", ", HintAtLoad)} only");
        if (content.hintAtLoad)
        {
            Assert.Single(Shown(guide));
            return;
        }
        // played through without buying: no step ever shows, nothing sets the hint playing
        var frames = play.Check.Frames();
        bool first = true;
        for (double t = 0; t < play.Check.Within; t += 0.1)
        {
            var (outcome, _) = play.Run(first ? frames : new List<InputState>(), 0.1);
            first = false;
            Assert.False(guide.playing, $"lv{id} at {t:0.0} s: the hint plays unbought");
            var shown = Shown(guide);
            Assert.True(shown.Count == 0, $"lv{id} at {t:0.0} s: step {string.Join(", ", shown)} shows unbought");
            if (outcome is not null) break;
        }
    }

    [Theory]
    [MemberData(nameof(LevelCheckTests.Levels), MemberType = typeof(LevelCheckTests))]
    public void Bought_at_load_the_hint_follows_the_solution(int id)
    {
        using var play = new LevelPlay(id);
        var content = play.Root!.GetComponent<LevelContent>()!;
        var guide = content.tutorial!;
        content.Hint(true); // levels whose hand shows at load show it already: asking again changes nothing

        var seen = new List<int>();
        var frames = play.Check.Frames();
        double last = 0;
        bool first = true;
        foreach (var step in play.Check.Steps)
        {
            play.Run(first ? frames : new List<InputState>(), step.At - last - 1.0 / 60);
            first = false;
            last = step.At - 1.0 / 60;
            var shown = Shown(guide);
            Assert.True(shown.Count == 1, $"lv{id} at {step.At} s: steps shown: [{string.Join(", ", shown)}]");
            seen.Add(shown[0]);
            var hands = guide.stepHint[shown[0]]!.GetComponentsInChildren<Tutorial>(includeInactive: true).ToList();
            var running = hands.Where(h => h.IsActiveAndEnabled).ToList();
            Assert.True(running.Count > 0, $"lv{id} at {step.At} s: the hand of step {shown[0]} is not running");
            foreach (var h in hands)
                foreach (var p in h.posMove)
                {
                    var q = p!.Position2D;
                    bool mirrored = h.animMe.Exists() && h.animMe.Entity.LossyScale.X < 0;
                    float left = mirrored ? -Edge + HandWidth : -Edge + Margin, right = mirrored ? Edge - Margin : Edge - HandWidth;
                    Assert.True(q.X >= left - 0.01f && q.X <= right + 0.01f && q.Y <= Top && q.Y >= Bottom,
                        $"lv{id} step {shown[0]}: the hand goes to ({q.X:0.00}, {q.Y:0.00}), out of the view or under the top bar");
                }
            var gesture = step.Path.Select(World).ToList();
            float nearest = running.Min(h => Distance(h.posMove.Select(p => p!.Position2D).ToList(), gesture));
            Assert.True(nearest <= Near,
                $"lv{id} at {step.At} s: the hand of step {shown[0]} passes {nearest:0.00} units from the gesture, not at it");
        }
        if (StepsShown.TryGetValue(id, out var expected)) Assert.Equal(expected, seen);
        Assert.True(play.Errors.Count == 0, string.Join(" | ", play.Errors));
    }

    private static List<int> Shown(ControllerHint guide) =>
        Enumerable.Range(0, guide.stepHint.Length).Where(i => guide.stepHint[i].Exists() && guide.stepHint[i]!.ActiveSelf).ToList();

    private static Vector2 World(Vector2 reference) =>
        new((reference.X - LevelSolution.ReferenceWidth / 2f) / LevelSolution.PixelsPerUnit,
            (LevelSolution.ReferenceHeight / 2f - reference.Y) / LevelSolution.PixelsPerUnit);

    /// <summary>The least distance between two paths (a path of one point is that point).</summary>
    private static float Distance(IReadOnlyList<Vector2> a, IReadOnlyList<Vector2> b)
    {
        float best = float.MaxValue;
        foreach (var (p0, p1) in Segments(a))
            foreach (var (q0, q1) in Segments(b))
                best = Math.Min(best, SegmentDistance(p0, p1, q0, q1));
        return best;
    }

    private static IEnumerable<(Vector2, Vector2)> Segments(IReadOnlyList<Vector2> path)
    {
        if (path.Count == 1) yield return (path[0], path[0]);
        for (int i = 1; i < path.Count; i++) yield return (path[i - 1], path[i]);
    }

    private static float SegmentDistance(Vector2 p0, Vector2 p1, Vector2 q0, Vector2 q1)
    {
        if (Cross(p0, p1, q0) * Cross(p0, p1, q1) < 0 && Cross(q0, q1, p0) * Cross(q0, q1, p1) < 0) return 0;
        return Math.Min(Math.Min(PointToSegment(p0, q0, q1), PointToSegment(p1, q0, q1)),
            Math.Min(PointToSegment(q0, p0, p1), PointToSegment(q1, p0, p1)));
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    private static float PointToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        float t = len == 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }
}
