using System.Collections;
using System.Numerics;

namespace Knotwick.Engine;

/// <summary>
/// A behaviour attached to one entity. The engine drives it through this lifecycle, in order:
/// <list type="number">
/// <item>created: <see cref="Awake"/>, once, when its entity is first active in the tree. Components made
/// together (one template instantiated, one clone) are all created before any of them is enabled;</item>
/// <item>enabled: <see cref="OnEnable"/>, each time it becomes enabled on an active entity;</item>
/// <item>first run: <see cref="Start"/>, once, at the start of the next frame's update phase, before its
/// first <see cref="Update"/>. Every component's creation step runs before any component's first run;</item>
/// <item>every frame: <see cref="Update"/>, in tree order, while enabled on an active entity;</item>
/// <item>disabled: <see cref="OnDisable"/>, when it or its entity is switched off, and before it is destroyed;
/// its timed sequences stop;</item>
/// <item>destroyed: <see cref="OnDestroy"/>, at the end of the frame in which Destroy was called.</item>
/// </list>
/// Contacts arrive as <see cref="OnTriggerBegin"/> / <see cref="OnCollisionBegin"/> (2D) and
/// <see cref="OnTriggerBegin3D"/>, with the other party's entity, after the physics step that found them.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public Entity Entity { get; internal set; } = null!;
    public Scene Scene => Entity.Scene;

    internal bool Awoken;
    internal bool EnableCalled;
    internal bool Started;
    /// <summary>Waiting in the scene's list of first runs.</summary>
    internal bool StartQueued;
    /// <summary>Whether this type has an <see cref="Update"/> of its own: the frame loop calls no other.</summary>
    internal readonly bool HasUpdate;

    protected Component() => HasUpdate = UpdateOverrides.For(GetType());
    internal bool Destroyed;
    internal bool RemovedSelf;

    /// <summary>Destroyed, or on an entity that is.</summary>
    public bool IsRemoved => RemovedSelf || Entity.IsRemoved;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Entity.Scene.Happened();
            Entity.Scene.Lifecycle.OnComponentEnabledChanged(this);
        }
    }

    internal void SetEnabledSilently(bool value) => _enabled = value;

    /// <summary>Enabled, on an entity active in the tree, created, and not removed.</summary>
    public bool IsActiveAndEnabled => _enabled && Awoken && Entity.ActiveInHierarchy && !IsRemoved;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>A trigger contact with another entity began (2D).</summary>
    protected virtual void OnTriggerBegin(Entity other) { }
    /// <summary>A solid contact with another entity began (2D).</summary>
    protected virtual void OnCollisionBegin(Entity other) { }
    /// <summary>A 3D trigger box of this entity began to overlap another.</summary>
    protected virtual void OnTriggerBegin3D(Entity other) { }
    /// <summary>Every frame of a pointer drag that began with a press on this entity's collider (see <see cref="ColliderPointer"/>).</summary>
    protected virtual void OnPointerDrag() { }
    /// <summary>The pointer has left this entity's collider: moved off it, or lifted from it.</summary>
    protected virtual void OnPointerExit() { }

    // ---- how the engine runs the steps above (the steps themselves stay the component's own) ----

    internal void RunAwake() => Awake();
    internal void RunOnEnable() => OnEnable();
    internal void RunStart() => Start();
    internal void RunUpdate() => Update();
    internal void RunOnDisable() => OnDisable();
    internal void RunOnDestroy() => OnDestroy();
    internal void RunTriggerBegin(Entity other) => OnTriggerBegin(other);
    internal void RunCollisionBegin(Entity other) => OnCollisionBegin(other);
    internal void RunTriggerBegin3D(Entity other) => OnTriggerBegin3D(other);
    internal void RunPointerDrag() => OnPointerDrag();
    internal void RunPointerExit() => OnPointerExit();

    // ---- shortcuts ----

    public string Name => Entity.Name;
    public string Tag => Entity.Tag;
    public Vector3 Position { get => Entity.Position; set => Entity.Position = value; }
    public T? GetComponent<T>() where T : class => Entity.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Entity.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Entity.GetComponentInParent<T>();
    /// <summary>The time this component lives on: game time, or the frame clock's when it runs while the clock is held.</summary>
    public double Time => RunsWhileHeld ? Entity.Scene.UnheldTime : Entity.Scene.Time;
    /// <summary>The frame's length on the clock this component lives on (0 in a held frame for the rest).</summary>
    public float DeltaTime => Entity.Scene.ClockHeldThisFrame && RunsWhileHeld ? Entity.Scene.UnheldDeltaTime : Entity.Scene.DeltaTime;

    /// <summary>
    /// Whether this component keeps running while the scene's clock is held (<see cref="Scene.HoldClock"/>): when
    /// its entity or an ancestor is marked so, or when its type says so (<see cref="KeepsRunningWhileHeld"/>).
    /// </summary>
    public bool RunsWhileHeld => KeepsRunningWhileHeld || Entity.RunsWhileHeldInTree;

    /// <summary>A type whose work is not the game's time (taking input, measuring frames) says so here.</summary>
    protected virtual bool KeepsRunningWhileHeld => false;

    // ---- timed sequences ----

    /// <summary>Starts a timed sequence owned by this component; its first step runs inside this call.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Entity.Scene.Scheduler.Start(this, routine);

    public void StopCoroutine(Coroutine? handle) => handle?.Stop();

    public void StopAllCoroutines() => Entity.Scene.Scheduler.StopAll(this);

    public override string ToString() => $"{GetType().Name} on {Entity?.PathName}";
}

/// <summary>Which component types override <see cref="Component.Update"/>, worked out once per type.</summary>
internal static class UpdateOverrides
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> Known = new();

    public static bool For(Type type) => Known.GetOrAdd(type, static t =>
    {
        const System.Reflection.BindingFlags Declared = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public |
                                                        System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
        for (var k = t; k is not null && k != typeof(Component); k = k.BaseType)
        {
            var m = k.GetMethod("Update", Declared, null, Type.EmptyTypes, null);
            if (m is { IsVirtual: true } && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    });
}
