using System.Numerics;
using nkast.Aether.Physics2D.Collision;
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
