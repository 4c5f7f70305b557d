using System.Numerics;

namespace Knotwick.Engine;

/// <summary>
/// Owns the entity tree, the clock, the scheduler of timed sequences, the tweens and the physics world.
/// <see cref="Step(float)"/> runs one frame in this order:
/// 1 clock; 2 input (with the pointer's drags and exits on colliders); 3 first runs; 4 physics fixed steps (each followed by its contact begins);
/// 5 every-frame updates in tree order; 6 timed sequences whose wait is over; 7 tweens; 8 draw;
/// 9 end-of-frame waits, then removal of what was destroyed this frame.
/// <para>
/// The game's clock can be held (<see cref="HoldClock"/>): from the next frame on, game time stands still, physics
/// does not step, and no update, timed sequence, tween or pointer drag runs, but for what keeps running while it
/// is held (<see cref="Component.RunsWhileHeld"/>: the entities marked <see cref="Entity.RunsWhileHeld"/> and what
/// is under them, the canvases' interface pointer, and the components that say so). Those live on the frame clock
/// (<see cref="UnheldTime"/>), which never stands still. Input is still sampled, first runs still run, and sound
/// keeps playing.
/// </para>
/// </summary>
public sealed partial class Scene
{
    private readonly List<Entity> _destroyQueue = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly List<Component> _updateList = new();
    private int _updateListVersion = -1;

    internal readonly Lifecycle Lifecycle;
    private readonly ColliderPointer _colliderPointer;

    public Scene(SceneOptions? options = null)
    {
        Options = options ?? new SceneOptions();
        Lifecycle = new Lifecycle(this);
        Root = new Entity(this, "<root>");
        Root.AttachInitial(null);
        Scheduler = new Scheduler(this);
        Tweens = new TweenManager(this);
        Physics = new PhysicsWorld(this);
        Audio = new AudioModel(this);
        Renderer = new HeadlessRenderer(this);
        ScreenWidth = Options.ScreenWidth;
        ScreenHeight = Options.ScreenHeight;
        _colliderPointer = new ColliderPointer(this);
        Made.Value = this;
    }

    // ---- the scene a thread works on ----

    [ThreadStatic] private static Scene? _current;
    // the scene last made by this flow of work: the code that made it, and the work it started afterwards
    private static readonly AsyncLocal<Scene?> Made = new();

    /// <summary>
    /// The scene this thread is working on: the one whose frame, build or component step is running on it, or that it
    /// has entered (<see cref="Enter"/>); outside all of those, the scene last made by the code running (the method that
    /// made it, and the tasks and threads it started afterwards, which carry it along). Null when there is none. What a running game holds (its controller, screens, settings store, event tables) is
    /// reached through it, so scenes side by side on other threads never see each other.
    /// </summary>
    public static Scene? Current => _current ?? Made.Value;

    /// <summary>Makes this the <see cref="Current"/> scene of the thread until the scope is disposed.</summary>
    public SceneScope Enter()
    {
        var previous = _current;
        if (previous == this) return new SceneScope(previous, entered: false);
        _current = this;
        return new SceneScope(previous, entered: true);
    }

    internal static void Leave(Scene? previous) => _current = previous;

    // ---- what belongs to the scene: one value per type ----

    private static int _slotsMade;

    private static class Slot<T> where T : class
    {
        public static readonly int Index = Interlocked.Increment(ref _slotsMade) - 1;
    }

    private object?[] _locals = Array.Empty<object?>();

    /// <summary>The scene's own value of type <typeparamref name="T"/> (its singletons, its settings store...), or null.</summary>
    public T? GetLocal<T>() where T : class
    {
        int i = Slot<T>.Index;
        var locals = _locals;
        return i < locals.Length ? (T?)locals[i] : null;
    }

    /// <summary>Sets the scene's own value of type <typeparamref name="T"/> (null empties it).</summary>
    public void SetLocal<T>(T? value) where T : class
    {
        int i = Slot<T>.Index;
        if (i >= _locals.Length)
        {
            if (value is null) return;
            Array.Resize(ref _locals, Math.Max(i + 1, _locals.Length * 2));
        }
        _locals[i] = value;
    }

    /// <summary>The scene's own value of type <typeparamref name="T"/>, made by <paramref name="make"/> the first time it is asked for.</summary>
    public T GetOrAddLocal<T>(Func<Scene, T> make) where T : class
    {
        if (GetLocal<T>() is { } held) return held;
        var made = make(this);
        SetLocal(made);
        return made;
    }

    public SceneOptions Options { get; }
    public Entity Root { get; }
    public Scheduler Scheduler { get; }
    public TweenManager Tweens { get; }
    public PhysicsWorld Physics { get; private set; }
    public AudioModel Audio { get; }

    /// <summary>Game time in seconds since the scene began: it stands still while the clock is held.</summary>
    public double Time { get; private set; }
    /// <summary>The clock when this frame began, before it moved on by <see cref="DeltaTime"/> (between frames: the last one's).</summary>
    public double FrameStartTime { get; private set; }
    /// <summary>The frame's length in game time: 0 in a frame in which the clock is held.</summary>
    public float DeltaTime { get; private set; }
    /// <summary>The frame clock's time since the scene began, holds or not: what keeps running while the clock is held lives on it.</summary>
    public double UnheldTime { get; private set; }
    /// <summary>The frame's length on the frame clock.</summary>
    public float UnheldDeltaTime { get; private set; }
    public long Frame { get; private set; }

    // ---- holding the game's clock ----

    private readonly List<object> _clockHolders = new();

    /// <summary>Whether something holds the game's clock now (it takes effect from the next frame's start).</summary>
    public bool ClockHeld => _clockHolders.Count > 0;

    /// <summary>Whether the clock is held in the frame now running: decided once, as the frame begins.</summary>
    public bool ClockHeldThisFrame { get; private set; }

    /// <summary>Whether any entity of this scene was ever marked to run while the clock is held (a quick "none").</summary>
    internal bool AnyRunsWhileHeld;

    /// <summary>
    /// Holds the game's clock on behalf of <paramref name="holder"/> until it lets go (<see cref="ReleaseClock"/>);
    /// several may hold it at once, and it runs again when the last lets go. Holding twice is holding once.
    /// </summary>
    public void HoldClock(object holder)
    {
        if (_clockHolders.Contains(holder)) return;
        _clockHolders.Add(holder);
        Happened();
    }

    /// <summary>Lets go of a hold of <paramref name="holder"/>'s; nothing when it held none.</summary>
    public void ReleaseClock(object holder)
    {
        if (_clockHolders.Remove(holder)) Happened();
    }

    /// <summary>
    /// How many discrete happenings the scene has seen: entities and components made or destroyed, timed sequences
    /// started or resumed, tweens started, things switched on or off, moved to another parent or retagged, contacts
    /// begun, sounds asked for. A frame that leaves it unchanged, with
    /// no pointer input, does the same kind of work as the frame before: a steady frame, which should allocate nothing.
    /// </summary>
    public long Happenings { get; private set; }

    /// <summary>
    /// The happenings that are edits of the scene: all those <see cref="Happenings"/> counts but contacts begun
    /// and sounds asked for (which change nothing by themselves; what their listeners do is counted as it is done).
    /// What is worked out from the tree, its tags and switches, or what the interface shows, holds while it is unchanged.
    /// </summary>
    public long Edits { get; private set; }

    internal void Happened() { Happenings++; Edits++; }

    /// <summary>A contact begun or a sound asked for: a happening, not an edit.</summary>
    internal void Noticed() => Happenings++;

    /// <summary>
    /// Bumped whenever the tree's shape changes: an entity made, moved, reordered, switched on or off in the tree or
    /// removed, a component added, destroyed or taken off. The frame's list of updates, and the interface raycast's
    /// list of canvases, are walked again only then.
    /// </summary>
    internal int TreeVersion { get; private set; }

    internal void TreeChanged() => TreeVersion++;

    /// <summary>Which stage of the frame is running (for sequencing rules).</summary>
    public FrameStage Stage { get; private set; } = FrameStage.Idle;

    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    public float ScreenAspect => (float)ScreenWidth / ScreenHeight;
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>The game asked to end the run; the window's loop ends after the frame in which it was asked.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the run to end (a headless run just notes it).</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Whether the app is paused (covered by another screen); see <see cref="SetAppPaused"/>.</summary>
    public bool AppPaused { get; private set; }

    /// <summary>
    /// Tells every active and enabled <see cref="IOnAppPause"/> component that the app pauses (true) or resumes
    /// (false); a call that does not change the state tells no one. The frame loop itself goes on.
    /// </summary>
    public void SetAppPaused(bool paused)
    {
        if (AppPaused == paused) return;
        AppPaused = paused;
        foreach (var c in FindAll<IOnAppPause>())
            if (c is Component comp && comp.IsActiveAndEnabled)
                Guard(comp, "OnAppPause", (c, paused), static s => s.c.OnAppPause(s.paused));
    }

    /// <summary>Where the frame's input comes from; null means no input.</summary>
    public IInputSource? InputSource { get; set; }
    public InputState Input { get; private set; } = InputState.None;

    /// <summary>What the interface pointer holds between frames (see <see cref="UIPointer"/>).</summary>
    internal object? UIPointerState { get; set; }

    /// <summary>The canvases the interface raycast found in the tree, and when (see <see cref="UIRaycast"/>).</summary>
    internal object? CanvasesFound { get; set; }

    /// <summary>The camera used to turn screen positions into world positions.</summary>
    public Camera? MainCamera { get; set; }

    /// <summary>Draws cameras into render targets and reads pixels back: the window's, else a headless one.</summary>
    public IRenderBackend Renderer { get; set; }

    /// <summary>Called at the draw stage when a window backend is attached.</summary>
    public Action<Scene>? Draw { get; set; }

    /// <summary>Frame clock used by <see cref="Step()"/>.</summary>
    public IFrameClock Clock { get; set; } = new FixedClock(1f / 60f);

    // ---- entities ----

    public Entity CreateEntity(string name, Entity? parent = null)
    {
        var e = new Entity(this, name);
        Happened();
        e.AttachInitial(parent ?? Root);
        if (e.Parent!.IsRemoved) e.MarkRemoved();
        return e;
    }

    /// <summary>Copies an entity subtree under a parent (default: the original's parent), references inside it remapped to the copy.</summary>
    public Entity Instantiate(Entity original, Entity? parent = null)
    {
        using var entered = Enter();
        Lifecycle.BeginBatch();
        try { return Cloner.Clone(this, original, parent ?? original.Parent ?? Root); }
        finally { Lifecycle.EndBatch(); }
    }

    /// <summary>Runs a build of several entities as one instantiation: all created before any enabled.</summary>
    public void Batch(Action build)
    {
        using var entered = Enter();
        Lifecycle.BeginBatch();
        try { build(); }
        finally { Lifecycle.EndBatch(); }
    }

    internal void RegisterBatchComponent(Component c) => Lifecycle.RegisterBatch(c);

    /// <summary>Removes the entity and its subtree at the end of this frame; it counts as removed at once.</summary>
    public void Destroy(Entity? e)
    {
        if (e is null || e.IsRemoved || e == Root) return;
        e.MarkRemoved();
        Happened();
        _destroyQueue.Add(e);
    }

    public void Destroy(Component? c)
    {
        if (c is null || c.IsRemoved) return;
        c.RemovedSelf = true;
        Happened();
        TreeChanged(); // what is found in the tree leaves out a removed component from now on
        _destroyComponents.Add(c);
    }

    public Entity? FindWithTag(string tag) =>
        Root.SelfAndDescendants().FirstOrDefault(e => e.Tag == tag && e.ActiveInHierarchy && !e.IsRemoved);

    public Entity? FindByName(string name) =>
        Root.SelfAndDescendants().FirstOrDefault(e => e.Name == name && !e.IsRemoved);

    public IEnumerable<T> FindAll<T>(bool includeInactive = false) where T : class =>
        Root.GetComponentsInChildren<T>(includeInactive);

    // ---- frame ----

    public void Step() => Step(Clock.NextDelta());

    public void Step(float dt)
    {
        var previous = _current;
        _current = this;
        try { StepEntered(dt); }
        finally { _current = previous; }
    }

    private void StepEntered(float dt)
    {
        // a held frame reads its input and draws, nothing else (see FreezeUntil)
        if (FrozenThisFrame()) return;

        // 1 clock
        bool held = ClockHeldThisFrame = ClockHeld;
        UnheldDeltaTime = dt;
        UnheldTime += dt;
        DeltaTime = held ? 0f : dt;
        FrameStartTime = Time;
        if (!held) Time += dt;
        Frame++;

        // 2 input
        Stage = FrameStage.Input;
        Input = InputSource?.Sample(this) ?? InputState.None;
        if (!held) _colliderPointer.Step(Input); // pointer drags and exits on colliders
        AfterStage(FrameStage.Input);

        // 3 first runs
        Stage = FrameStage.Start;
        Lifecycle.RunStarts();
        AfterStage(FrameStage.Start);

        // 4 physics
        Stage = FrameStage.Physics;
        if (!held) Physics.Advance(dt);
        AfterStage(FrameStage.Physics);

        // 5 updates
        Stage = FrameStage.Update;
        if (_updateListVersion != TreeVersion)
        {
            _updateList.Clear();
            CollectUpdates(Root, _updateList);
            _updateListVersion = TreeVersion;
        }
        RunUpdates(_updateList, held);
        AfterStage(FrameStage.Update);

        // 6 timed sequences
        Stage = FrameStage.Sequences;
        Scheduler.RunDue();
        AfterStage(FrameStage.Sequences);

        // 7 tweens
        Stage = FrameStage.Tweens;
        Tweens.Advance(dt);

        // 7b audio model bookkeeping (clips that ended): sound plays on through a hold
        Audio.Advance(dt);
        AfterStage(FrameStage.Tweens);

        // 8 draw
        Stage = FrameStage.Draw;
        Draw?.Invoke(this);
        AfterStage(FrameStage.Draw);

        // 9 end of frame
        Stage = FrameStage.EndOfFrame;
        Scheduler.RunEndOfFrame();
        AfterStage(FrameStage.EndOfFrame);
        FlushDestroys();
        Stage = FrameStage.Idle;
    }

    /// <summary>Runs frames of a fixed length for the given game time.</summary>
    public void Run(double seconds, float dt = 1f / 60f)
    {
        int frames = (int)Math.Round(seconds / dt);
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Every started component of the list that is enabled on an active entity, in order (while the clock is held, those that run then).</summary>
    private void RunUpdates(List<Component> list, bool held)
    {
        bool strict = Options.Strict;
        foreach (var c in list)
        {
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            if (held && !c.RunsWhileHeld) continue;
            if (strict) { c.RunUpdate(); continue; }
            try { c.RunUpdate(); }
            catch (Exception ex) { LogFailure(c, "Update", ex); }
        }
    }

    private static void CollectUpdates(Entity e, List<Component> list)
    {
        if (!e.ActiveInHierarchy || e.IsRemoved) return;
        var components = e._components;
        for (int i = 0; i < components.Count; i++)
            if (components[i].HasUpdate) list.Add(components[i]); // the rest have nothing to do each frame
        var children = e.Children;
        for (int i = 0; i < children.Count; i++) CollectUpdates(children[i], list); // by index: no enumerator per entity
    }

    /// <summary>Removes everything destroyed so far. Runs at the end of each frame.</summary>
    internal void FlushDestroys()
    {
        if (_destroyQueue.Count == 0 && _destroyComponents.Count == 0) return; // nothing went, no tween lost its owner
        var subtree = new List<Entity>();
        while (_destroyQueue.Count > 0 || _destroyComponents.Count > 0)
        {
            var comps = _destroyComponents.ToArray();
            _destroyComponents.Clear();
            foreach (var c in comps)
            {
                Lifecycle.Teardown(c);
                c.Entity._components.Remove(c);
                TreeChanged();
            }
            var ents = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var e in ents)
            {
                // children first, so a parent's OnDestroy still sees a consistent subtree (taken before any goes)
                subtree.Clear();
                e.CollectSubtree(subtree);
                for (int i = subtree.Count - 1; i >= 0; i--)
                    foreach (var c in subtree[i]._components.ToArray()) Lifecycle.Teardown(c);
                e.DetachFromParent();
            }
        }
        Tweens.DropRemovedOwners();
    }

    /// <summary>
    /// Runs a step of a component's (or, with none, of the engine's) with what it needs passed in, so that a static
    /// lambda serves and nothing is allocated per call. Outside strict mode a failure is logged and play goes on.
    /// </summary>
    internal void Guard<TState>(Component? c, string step, TState state, Action<TState> action)
    {
        // a component's step runs in its own scene, whoever set it off (a test, a tool, another scene's frame)
        var previous = _current;
        _current = this;
        try
        {
            if (Options.Strict) { action(state); return; }
            try { action(state); }
            catch (Exception ex) { LogFailure(c, step, ex); }
        }
        finally { _current = previous; }
    }

    /// <summary>As the other guard, for a step with an answer; <paramref name="failed"/> when it throws.</summary>
    internal TResult Guard<TState, TResult>(Component? c, string step, TState state, Func<TState, TResult> func, TResult failed)
    {
        var previous = _current;
        _current = this;
        try
        {
            if (Options.Strict) return func(state);
            try { return func(state); }
            catch (Exception ex) { LogFailure(c, step, ex); return failed; }
        }
        finally { _current = previous; }
    }

    internal void Guard(Component c, string step, Action action) => Guard(c, step, action, static a => a());

    internal void Guard(string what, Action action) => Guard(null, what, action, static a => a());

    private static void LogFailure(Component? c, string step, Exception ex) =>
        Log.Error(c is null
            ? $"{step} failed: {ex.Message}\n{ex.StackTrace}"
            : $"{c.GetType().Name}.{step} failed on '{c.Entity.PathName}': {ex.Message}\n{ex.StackTrace}");

    public Vector2 ScreenToWorld(Vector2 screen) =>
        MainCamera is null ? screen : MainCamera.ScreenToWorld(screen);
}
