using System.Numerics;
using Knotwick.Engine;
using Xunit;

namespace Knotwick.Game.Tests.Levels;

/// <summary>
/// What a player sees of each level as it loads: every piece the physics knows is drawn and lies in the
/// portrait view below the top bar, and the goal visitor is out of the pointer's reach.
/// </summary>
public class LevelLayoutTests
{
    /// <summary>The buttons along the top take this share of the screen's height.</summary>
    private const float TopBarShare = 130f / 1280f;

    [Theory]
    [MemberData(nameof(LevelCheckTests.Levels), MemberType = typeof(LevelCheckTests))]
    public void EveryColliderIsDrawnAndInsideThePlayfield(int id)
    {
        using var play = new LevelPlay(id);
        var root = play.Root!;
        var cam = root.Scene.Root.SelfAndDescendants().Select(e => e.GetComponent<Camera>()).First(c => c is not null)!;
        float halfW = cam.HalfWidth, top = cam.orthographicSize * (1 - 2 * TopBarShare), bottom = -cam.orthographicSize;
        var camAt = cam.Entity.Position2D;
        const float slack = 0.02f;

        var faults = new List<string>();
        foreach (var e in root.SelfAndDescendants())
            foreach (var c in e.GetComponents<Collider2D>())
            {
                if (e.GetComponent<SpriteRenderer>() is null && e.GetComponent<Skeleton>() is null)
                    faults.Add($"{e.PathName}: a collider with nothing drawn");
                foreach (var p in Corners(c))
                {
                    var q = p - camAt;
                    if (q.X < -halfW - slack || q.X > halfW + slack || q.Y < bottom - slack || q.Y > top + slack)
                    {
                        faults.Add($"{e.PathName}: reaches ({p.X:0.00}, {p.Y:0.00}), outside the view");
                        break;
                    }
                }
            }
        Assert.True(faults.Count == 0, $"lv{id}: " + string.Join("; ", faults));
    }

    [Theory]
    [MemberData(nameof(LevelCheckTests.Levels), MemberType = typeof(LevelCheckTests))]
    public void TheGoalVisitorIsOnTheLayerThePointerSkips(int id)
    {
        using var play = new LevelPlay(id);
        var visitors = play.Root!.SelfAndDescendants().Where(e => e.Tag == "Finish").ToList();
        Assert.NotEmpty(visitors);
        Assert.All(visitors, v => Assert.True(v.Layer == PlayCut.NoCutLayer, $"lv{id}: {v.PathName} is on layer '{v.Layer}'"));
    }

    private static IEnumerable<Vector2> Corners(Collider2D c)
    {
        var m = c.Entity.WorldMatrix;
        Vector2 half = c switch
        {
            BoxCollider2D b => b.size / 2,
            CircleCollider2D r => new Vector2(r.radius),
            _ => Vector2.Zero,
        };
        foreach (var (sx, sy) in new[] { (-1, -1), (1, -1), (1, 1), (-1, 1) })
        {
            var local = c.offset + new Vector2(sx * half.X, sy * half.Y);
            var w = Vector3.Transform(new Vector3(local, 0), m);
            yield return new Vector2(w.X, w.Y);
        }
    }
}
