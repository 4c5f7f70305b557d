using System.Numerics;

namespace Knotwick.Engine;

/// <summary>
/// A node of the scene tree: name, tag, layer, active flag, parent and ordered children,
/// a local transform (position x, y, z; rotation in degrees about z; scale x, y, z) and components.
/// </summary>
public sealed class Entity
{
    private readonly List<Entity> _children = new();
    internal readonly List<Component> _components = new();
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _worldDirty = true;
    private float _worldRotation;
    private bool _rotationDirty = true;
    private bool _activeSelf = true;

    internal Entity(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
    }

    public Scene Scene { get; internal set; }
    public string Name { get; set; }
    private string _tag = "Untagged";

    /// <summary>The entity's tag; a change counts as a happening of the scene (see <see cref="Scene.Happenings"/>).</summary>
    public string Tag
    {
        get => _tag;
        set
        {
            if (_tag == value) return;
            _tag = value;
            Scene.Happened();
        }
    }
    public string Layer { get; set; } = "Default";

    /// <summary>Kept when screens change (a run-long singleton's entity).</summary>
    public bool SurvivesScreenChanges { get; set; }

    private bool _runsWhileHeld;

    /// <summary>
    /// This entity and everything under it keep running while the scene's clock is held (see
    /// <see cref="Scene.HoldClock"/>): their updates, timed sequences and tweens go on the frame clock, held or not.
    /// </summary>
    public bool RunsWhileHeld
    {
        get => _runsWhileHeld;
        set
        {
            _runsWhileHeld = value;
            if (value) Scene.AnyRunsWhileHeld = true;
        }
    }

    /// <summary>Marked to run while the clock is held, itself or through an ancestor.</summary>
    public bool RunsWhileHeldInTree
    {
        get
        {
            if (!Scene.AnyRunsWhileHeld) return false;
            for (var e = this; e is not null; e = e.Parent)
                if (e._runsWhileHeld) return true;
            return false;
        }
    }

    /// <summary>True from the moment Destroy was called on it or an ancestor.</summary>
    public bool IsRemoved { get; internal set; }

    public Entity? Parent { get; private set; }
    public ListView<Entity> Children => new(_children);
    public ListView<Component> Components => new(_components);
    public int SiblingIndex => Parent?._children.IndexOf(this) ?? 0;

    /// <summary>The entity's own flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    // ---- activation ----

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        Scene.Happened();
        RefreshActive();
    }

    internal void RefreshActive()
    {
        bool now = _activeSelf && (Parent is null || Parent.ActiveInHierarchy);
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        Scene.TreeChanged();
        if (now)
        {
            // Enable top-down: this entity's components, then children.
            Scene.Lifecycle.OnEntityActivated(this);
            foreach (var c in _children.ToArray()) c.RefreshActive();
        }
        else
        {
            foreach (var c in _children.ToArray()) c.RefreshActive();
            Scene.Lifecycle.OnEntityDeactivated(this);
        }
    }

    // ---- hierarchy ----

    /// <summary>Moves the entity under another parent (null = the scene root), keeping its local placement.</summary>
    public void SetParent(Entity? parent, bool keepWorldPosition = false)
    {
        parent ??= Scene.Root;
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"cannot parent '{Name}' under its own descendant");
        var world = Position;
        Scene.Happened();
        Scene.TreeChanged();
        Parent?._children.Remove(this);
        Parent = parent;
        parent._children.Add(this);
        if (parent.IsRemoved) MarkRemoved();
        if (keepWorldPosition) Position = world; else MarkWorldDirty();
        RefreshActive();
    }

    internal void AttachInitial(Entity? parent)
    {
        Scene.TreeChanged();
        _rotationDirty = true;
        Parent = parent;
        parent?._children.Add(this);
        ActiveInHierarchy = _activeSelf && (parent is null || parent.ActiveInHierarchy);
    }

    /// <summary>
    /// Puts an entity (with its subtree) that has just come from another scene under <paramref name="parent"/> at
    /// <paramref name="index"/>, as it was there: nothing is switched, woken or moved. Its world placement is worked out
    /// again only when <paramref name="placedAlike"/> is false (the new parent is not placed as the old one was).
    /// </summary>
    internal void AttachMoved(Entity parent, int index, bool placedAlike)
    {
        Parent = parent;
        parent._children.Insert(Math.Clamp(index, 0, parent._children.Count), this);
        Scene.TreeChanged();
        if (!placedAlike) MarkWorldDirty();
    }

    internal void SetActiveSelfSilently(bool value)
    {
        Scene.TreeChanged();
        _activeSelf = value;
        ActiveInHierarchy = value && (Parent is null || Parent.ActiveInHierarchy);
    }

    internal void DetachFromParent()
    {
        Scene.TreeChanged();
        Parent?._children.Remove(this);
        Parent = null;
        MarkRotationDirty();
    }

    internal void MarkRemoved()
    {
        Scene.TreeChanged();
        IsRemoved = true;
        foreach (var c in _children) c.MarkRemoved();
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent is null) return;
        Scene.TreeChanged();
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public Entity? Find(string path)
    {
        Entity? cur = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            cur = cur._children.FirstOrDefault(c => c.Name == part);
            if (cur is null) return null;
        }
        return cur;
    }

    /// <summary>The first descendant (depth first, self excluded) with that name.</summary>
    public Entity? FindInDescendants(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name) return c;
            var d = c.FindInDescendants(name);
            if (d is not null) return d;
        }
        return null;
    }

    /// <summary>Self and all descendants, depth first in child order.</summary>
    public IEnumerable<Entity> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in _children.ToArray())
            foreach (var d in c.SelfAndDescendants())
                yield return d;
    }

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with self and all descendants, depth first in child order:
    /// for what walks the tree every frame and keeps its list, so nothing is allocated.
    /// </summary>
    public void GetSelfAndDescendants(List<Entity> into)
    {
        into.Clear();
        CollectSubtree(into);
    }

    /// <summary>Adds self and all descendants to <paramref name="into"/>, depth first in child order.</summary>
    internal void CollectSubtree(List<Entity> into)
    {
        into.Add(this);
        for (int i = 0; i < _children.Count; i++) _children[i].CollectSubtree(into);
    }

    public bool IsDescendantOf(Entity other)
    {
        for (var p = Parent; p is not null; p = p.Parent) if (p == other) return true;
        return false;
    }

    /// <summary>Path of names from the scene root, for log lines.</summary>
    public string PathName
    {
        get
        {
            var parts = new List<string>();
            for (var e = this; e is not null && e.Parent is not null; e = e.Parent) parts.Add(e.Name);
            parts.Reverse();
            return string.Join('/', parts);
        }
    }

    public override string ToString() => $"Entity({PathName})";

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a component");
        var c = (Component)Activator.CreateInstance(type)!;
        c.Entity = this;
        Scene.Happened();
        Scene.TreeChanged();
        _components.Add(c);
        Scene.Lifecycle.OnComponentAdded(c);
        return c;
    }

    internal void AddComponentUnwoken(Component c)
    {
        c.Entity = this;
        Scene.Happened();
        Scene.TreeChanged();
        _components.Add(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsRemoved) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components) if (type.IsInstanceOfType(c) && !c.IsRemoved) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c.IsRemoved) list.Add(t);
        return list;
    }

    /// <summary>First component of that kind on self or a descendant (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var c in _children)
        {
            var d = c.GetComponentInChildren<T>(includeInactive);
            if (d is not null) return d;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>As <see cref="GetComponentsInChildren{T}(bool)"/>, into a list of the caller's (cleared first).</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        Collect(this, into, includeInactive);

        static void Collect(Entity e, List<T> list, bool inactive)
        {
            if (!inactive && !e.ActiveInHierarchy) return;
            foreach (var c in e._components) if (c is T t && !c.IsRemoved) list.Add(t);
            foreach (var ch in e._children) Collect(ch, list, inactive);
        }
    }

    /// <summary>First component of that kind on self or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var e = this; e is not null; e = e.Parent)
        {
            var c = e.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // ---- transform ----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkWorldDirty(); }
    }

    /// <summary>Degrees about z.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; MarkWorldDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkWorldDirty(); }
    }

    /// <summary>Bumped whenever this entity's world transform may have changed.</summary>
    public int TransformVersion { get; private set; }

    internal void MarkWorldDirty()
    {
        _worldDirty = true;
        _rotationDirty = true;
        TransformVersion++;
        foreach (var c in _children) c.MarkWorldDirty();
    }

    /// <summary>The world turn (a sum up the tree) is kept until this entity or an ancestor turns or moves.</summary>
    private void MarkRotationDirty()
    {
        _rotationDirty = true;
        foreach (var c in _children) c.MarkRotationDirty();
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) *
        Matrix4x4.CreateRotationZ(_localRotation * MathF.PI / 180f) *
        Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                _world = Parent is null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;
                _worldDirty = false;
            }
            return _world;
        }
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get { var m = WorldMatrix; return new Vector3(m.M41, m.M42, m.M43); }
        set
        {
            if (Parent is null) { LocalPosition = value; return; }
            Matrix4x4.Invert(Parent.WorldMatrix, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    /// <summary>World rotation in degrees about z.</summary>
    public float Rotation
    {
        get
        {
            if (_rotationDirty)
            {
                _worldRotation = Parent is null ? _localRotation : _localRotation + Parent.Rotation;
                _rotationDirty = false;
            }
            return _worldRotation;
        }
        set => LocalRotation = Parent is null ? value : value - Parent.Rotation;
    }

    /// <summary>World scale (product of the scales up the tree; rotation ignored).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : _localScale * Parent.LossyScale;

    public Vector2 Position2D => new(Position.X, Position.Y);

    /// <summary>A point in this entity's local space to world space.</summary>
    public Vector2 TransformPoint(Vector2 local)
    {
        var v = Vector3.Transform(new Vector3(local, 0), WorldMatrix);
        return new Vector2(v.X, v.Y);
    }

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        var v = Vector3.Transform(new Vector3(world, 0), inv);
        return new Vector2(v.X, v.Y);
    }

    /// <summary>Sets world position and rotation from the physics step without flagging the entity as moved by hand.</summary>
    internal void SetWorldPoseFromPhysics(Vector2 position, float rotationDegrees)
    {
        // Runs for every moving body every step: solve the parent's 2D map directly instead of inverting
        // a 4x4 matrix. Rotation is about z only, so the local z (and the world z) stay as they are.
        float lx = position.X, ly = position.Y, rot = rotationDegrees;
        if (Parent is not null)
        {
            var m = Parent.WorldMatrix;
            float dx = position.X - m.M41, dy = position.Y - m.M42;
            float det = m.M11 * m.M22 - m.M12 * m.M21;
            if (MathF.Abs(det) > 1e-12f)
            {
                lx = (dx * m.M22 - dy * m.M21) / det;
                ly = (dy * m.M11 - dx * m.M12) / det;
            }
            else { lx = _localPosition.X; ly = _localPosition.Y; }
            rot -= Parent.Rotation;
        }
        _localPosition = new Vector3(lx, ly, _localPosition.Z);
        _localRotation = rot;
        MarkWorldDirty();
    }
}
