using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using Transform = nkast.Aether.Physics2D.Common.Transform;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Knotwick.Engine;

public sealed partial class PhysicsWorld
{
    private readonly List<RaycastHit2D> _hitBuffer = new();
    private readonly List<Collider2D> _pointBuffer = new();

    /// <summary>
    /// The first collider containing the point, or null. When several do, the one that entered the world first.
    /// Colliders for which <paramref name="skip"/> says true are passed over.
    /// </summary>
    public Collider2D? OverlapPoint(Vector2 worldPoint, bool includeTriggers = true, Func<Collider2D, bool>? skip = null)
    {
        SyncWithEntities();
        _pointBuffer.Clear();
        CollidersAt(worldPoint, includeTriggers, skip, _pointBuffer);
        Collider2D? best = null;
        foreach (var c in _pointBuffer) if (best is null || c._serial < best._serial) best = c;
        _pointBuffer.Clear();
        return best;
    }

    /// <summary>
    /// Every collider the segment crosses, nearest first (by where the segment first meets it); empty when none.
    /// Colliders that contain the start are met at distance 0. Colliders for which <paramref name="skip"/> says
    /// true are passed over.
    /// </summary>
    public List<RaycastHit2D> LineCast(Vector2 from, Vector2 to, bool includeTriggers = true, Func<Collider2D, bool>? skip = null)
    {
        SyncWithEntities();
        _hitBuffer.Clear();
        _pointBuffer.Clear();
        CollidersAt(from, includeTriggers, skip, _pointBuffer);
        foreach (var c in _pointBuffer) _hitBuffer.Add(new RaycastHit2D(c, c.Entity, from, 0f));
        _pointBuffer.Clear();

        float length = Vector2.Distance(from, to);
        if (length > 1e-6f)
        {
            _world.RayCast((fixture, point, normal, fraction) =>
            {
                if (fixture.Tag is not Collider2D c || (!includeTriggers && fixture.IsSensor) || (skip?.Invoke(c) ?? false)) return 1f;
                var hit = new RaycastHit2D(c, c.Entity, new Vector2(point.X, point.Y), fraction * length);
                for (int i = 0; i < _hitBuffer.Count; i++)
                {
                    if (_hitBuffer[i].Collider != c) continue;
                    if (hit.Distance < _hitBuffer[i].Distance) _hitBuffer[i] = hit;
                    return 1f;
                }
                _hitBuffer.Add(hit);
                return 1f; // keep going: every collider on the way
            }, from.ToAether(), to.ToAether());
        }

        _hitBuffer.Sort(static (x, y) =>
        {
            int d = x.Distance.CompareTo(y.Distance);
            return d != 0 ? d : x.Collider._serial.CompareTo(y.Collider._serial);
        });
        var result = new List<RaycastHit2D>(_hitBuffer);
        _hitBuffer.Clear();
        return result;
    }

    /// <summary>
    /// Every collider within <paramref name="radius"/> of the point, nearest first: each hit's point is the
    /// collider's nearest point to it and its distance the gap (0 for a collider containing the point; ties go to
    /// the one that entered the world first). Colliders for which <paramref name="skip"/> says true are passed over.
    /// </summary>
    public List<RaycastHit2D> CollidersNear(Vector2 point, float radius, bool includeTriggers = true, Func<Collider2D, bool>? skip = null)
    {
        SyncWithEntities();
        radius = MathF.Max(0f, radius);
        var found = new List<RaycastHit2D>();
        var ap = new AVec(point.X, point.Y);
        var box = new AABB(new AVec(point.X - radius - 1e-4f, point.Y - radius - 1e-4f), new AVec(point.X + radius + 1e-4f, point.Y + radius + 1e-4f));
        var probeProxy = new DistanceProxy(new CircleShape(0f, 0f), 0);
        var probeAt = new Transform(ap, 0f);
        _world.QueryAABB(fixture =>
        {
            if (fixture.Tag is not Collider2D c || (!includeTriggers && fixture.IsSensor) || (skip?.Invoke(c) ?? false)) return true;
            fixture.Body.GetTransform(out var xf);
            float best = float.MaxValue;
            var nearest = point;
            if (fixture.TestPoint(ref ap)) best = 0f;
            else
            {
                for (int child = 0; child < fixture.Shape.ChildCount; child++)
                {
                    var input = new DistanceInput
                    {
                        ProxyA = new DistanceProxy(fixture.Shape, child),
                        ProxyB = probeProxy,
                        TransformA = xf,
                        TransformB = probeAt,
                        UseRadii = false, // the shape as the point query sees it, without the polygon skin
                    };
                    Distance.ComputeDistance(out var output, out _, input);
                    var onShape = new Vector2(output.PointA.X, output.PointA.Y);
                    float gap = output.Distance;
                    if (fixture.Shape is CircleShape round && gap > 0f)
                    {
                        // a circle is met as its centre: its edge is a radius nearer
                        onShape += (point - onShape) * (MathF.Min(round.Radius, gap) / gap);
                        gap = MathF.Max(0f, gap - round.Radius);
                    }
                    if (gap < best) { best = gap; nearest = onShape; }
                }
            }
            if (best > radius) return true;
            for (int i = 0; i < found.Count; i++)
            {
                if (found[i].Collider != c) continue;
                if (best < found[i].Distance) found[i] = new RaycastHit2D(c, c.Entity, nearest, best);
                return true;
            }
            found.Add(new RaycastHit2D(c, c.Entity, nearest, best));
            return true;
        }, ref box);
        found.Sort(static (x, y) =>
        {
            int d = x.Distance.CompareTo(y.Distance);
            return d != 0 ? d : x.Collider._serial.CompareTo(y.Collider._serial);
        });
        return found;
    }

    private void CollidersAt(Vector2 p, bool includeTriggers, Func<Collider2D, bool>? skip, List<Collider2D> into)
    {
        var ap = new AVec(p.X, p.Y);
        var box = new AABB(new AVec(p.X - 1e-4f, p.Y - 1e-4f), new AVec(p.X + 1e-4f, p.Y + 1e-4f));
        _world.QueryAABB(fixture =>
        {
            if (fixture.Tag is Collider2D c && (includeTriggers || !fixture.IsSensor) && !into.Contains(c) &&
                !(skip?.Invoke(c) ?? false) && fixture.TestPoint(ref ap))
                into.Add(c);
            return true;
        }, ref box);
    }
}
