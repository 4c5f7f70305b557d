using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Category = nkast.Aether.Physics2D.Dynamics.Category;

namespace Knotwick.Engine;

/// <summary>
/// A shape of a body: its own entity's <see cref="Body2D"/>, else the nearest ancestor's, else the static world.
/// Disabling the component takes the shape out of the world. Sizes are scaled by the entity's lossy scale.
/// Changes to size, offset, trigger flag and material are picked up before the next step.
/// </summary>
public abstract class Collider2D : Component
{
    public bool isTrigger;
    public Vector2 offset;
    public float density = 1f;
    public float friction = 0.4f;
    public float restitution;
    /// <summary>
    /// The collision groups the shape is in, as bits (default: group 1). Two shapes pair (touch, report contacts,
    /// cost a test each step while near) unless one of them <see cref="ignores"/> every group the other is in.
    /// Line and point queries find every shape, whatever its groups.
    /// </summary>
    public int category = 1;
    /// <summary>The collision groups, as bits, whose shapes this one never pairs with (default: none).</summary>
    public int ignores;

    // ---- live state ----
    internal bool _registered;
    internal int _serial;
    /// <summary>The Body2D carrying the shape, or null when it sits on its own static body.</summary>
    internal Body2D? _host;
    /// <summary>The Aether body the fixtures are on (the host's, or an own static one).</summary>
    internal Body? _hostBody;
    internal bool _ownStatic;
    internal readonly List<Fixture> _fixtures = new(1);
    internal int _seenVersion = int.MinValue;
    internal ShapeFrame _frame;
    internal Entity? _placedParent;
    private bool _bTrigger;
    private Vector2 _bOffset;
    private float _bDensity, _bFriction, _bRestitution;
    private int _bCategory = 1, _bIgnores;

    /// <summary>Run-time switch between a trigger and a solid shape.</summary>
    public bool IsTrigger { get => isTrigger; set => isTrigger = value; }

    public Vector2 Offset { get => offset; set => offset = value; }

    private Func<Collider2D, bool>? _contactFilter;

    /// <summary>
    /// When set, this shape meets only the shapes for which it answers true: it neither touches nor reports a
    /// contact or trigger begin with the others, and they pass through it. Both shapes of a pair must agree.
    /// Line and point queries still find it. Set at run time (never copied from a template); setting it rebuilds
    /// the shape, so what it already touches is judged again.
    /// </summary>
    public Func<Collider2D, bool>? ContactFilter
    {
        get => _contactFilter;
        set
        {
            if (_contactFilter == value) return;
            _contactFilter = value;
            Rebuild(); // fresh fixtures: every pair they make is judged by the new filter
        }
    }

    /// <summary>The body this shape belongs to; null when it is static in the world.</summary>
    public Body2D? AttachedBody => _host;

    /// <summary>Rebuilds the shape from the current fields (changes to fields are also picked up each step).</summary>
    public void Rebuild()
    {
        if (_registered) Scene.Physics.RebuildCollider(this);
    }

    protected override void OnEnable() => Scene.Physics.AddCollider(this);
    protected override void OnDisable() => Scene.Physics.RemoveCollider(this);

    // ---- shape building ----

    /// <summary>True when an authored field differs from what the fixtures were built from.</summary>
    internal bool FieldsChanged() =>
        _bTrigger != isTrigger || _bOffset != offset || _bDensity != density || _bFriction != friction ||
        _bRestitution != restitution || _bCategory != category || _bIgnores != ignores || ShapeFieldsChanged();

    internal void TakeSnapshot()
    {
        _bTrigger = isTrigger; _bOffset = offset; _bDensity = density; _bFriction = friction; _bRestitution = restitution;
        _bCategory = category; _bIgnores = ignores;
        TakeShapeSnapshot();
    }

    private protected abstract bool ShapeFieldsChanged();
    private protected abstract void TakeShapeSnapshot();

    /// <summary>Adds this collider's fixtures to <paramref name="body"/>, its local points mapped by <paramref name="frame"/>.</summary>
    private protected abstract void BuildShapes(Body body, in ShapeFrame frame);

    internal void BuildFixtures(Body body, in ShapeFrame frame)
    {
        _frame = frame;
        TakeSnapshot();
        BuildShapes(body, frame);
        for (int i = 0; i < _fixtures.Count; i++)
        {
            var f = _fixtures[i];
            f.Tag = this;
            f.IsSensor = isTrigger;
            f.Friction = friction;
            f.Restitution = restitution;
            f.CollisionCategories = (Category)category;
            f.CollidesWith = (Category)~ignores;
        }
    }

    private protected void AddFixture(Body body, nkast.Aether.Physics2D.Collision.Shapes.Shape shape) =>
        _fixtures.Add(body.CreateFixture(shape));

    private protected float ShapeDensity => MathF.Max(density, 0f);

    /// <summary>Adds a convex outline (any winding, any count ≥ 3), split in fans when it has too many corners.</summary>
    private protected void AddConvex(Body body, ReadOnlySpan<Vector2> pts)
    {
        int n = pts.Length;
        if (n < 3) return;
        float area2 = 0;
        for (int i = 0; i < n; i++) { var a = pts[i]; var b = pts[(i + 1) % n]; area2 += a.X * b.Y - b.X * a.Y; }
        if (MathF.Abs(area2) < 1e-8f) return; // flat: no shape
        bool ccw = area2 > 0;
        const int maxV = 8;
        // fan from the first corner: [0, k .. k+maxV-2]
        int start = 1;
        while (start < n - 1)
        {
            int end = Math.Min(start + maxV - 2, n - 1);
            var verts = new nkast.Aether.Physics2D.Common.Vertices(end - start + 2);
            if (ccw)
            {
                verts.Add(pts[0].ToAether());
                for (int i = start; i <= end; i++) verts.Add(pts[i].ToAether());
            }
            else
            {
                for (int i = end; i >= start; i--) verts.Add(pts[i].ToAether());
                verts.Add(pts[0].ToAether());
            }
            if (verts.Count >= 3 && Area(verts) > 1e-8f)
                AddFixture(body, new nkast.Aether.Physics2D.Collision.Shapes.PolygonShape(verts, ShapeDensity));
            start = end;
        }
    }

    private static float Area(nkast.Aether.Physics2D.Common.Vertices v)
    {
        float a = 0;
        for (int i = 0; i < v.Count; i++) { var p = v[i]; var q = v[(i + 1) % v.Count]; a += p.X * q.Y - q.X * p.Y; }
        return a * 0.5f;
    }
}
