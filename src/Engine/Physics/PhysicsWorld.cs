using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Knotwick.Engine;

// The live side of the world: what is in the simulation, keeping it in step with the entities, and the
// contact begins delivered after each step. Bodies, shapes and joints go in when their components are
// enabled on active entities and come out when they are disabled, so deactivating or destroying an entity
// takes them out. The Aether world is only locked inside its own Step; contacts are gathered there and
// handed out after it, so a contact callback may add, remove or destroy anything.
// Its parts by concern: PhysicsWorld.Bodies, .Colliders, .Joints, .Step, .Contacts, .Queries and .Triggers3D.

/// <summary>
/// The scene's 2D physics world: fixed steps of 1/60 s from an accumulator (at most 3 a frame),
/// each followed by the delivery of the contacts that began in it.
/// </summary>
public sealed partial class PhysicsWorld
{
    public const float FixedStep = 1f / 60f;
    public const int MaxStepsPerFrame = 3;

    private Scene _scene;
    private World _world;
    private float _accumulator;
    /// <summary>Order of entering the world, for bodies and colliders alike.</summary>
    private int _serial;
    private Vector2 _gravity = new(0, -9.81f);

    internal PhysicsWorld(Scene scene)
    {
        _scene = scene;
        _world = MakeWorld();
    }

    private World MakeWorld()
    {
        var world = new World(_gravity.ToAether());
        world.ContactManager.BeginContact = OnBeginContact;
        _defaultFilter = world.ContactManager.ContactFilter;
        world.ContactManager.ContactFilter = MayMeet;
        return world;
    }

    /// <summary>
    /// Starts the world afresh when nothing is in play (a level about to be built where the last one was removed):
    /// what was removed leaves now, and the library's world is made anew, so that what it carries from step to step
    /// (the tree of shapes, the contacts and their impulses, the order of its lists) begins from nothing, as in a new
    /// scene; the fixed steps start from an empty accumulator. False, and nothing changes, while anything not removed
    /// is still in the world.
    /// </summary>
    public bool StartAfresh()
    {
        foreach (var member in Members())
            if (!member.IsRemoved) return false;
        PurgeRemoved();
        _world = MakeWorld();
        _ground = null;
        _accumulator = 0;
        _serial = 0;
        _overlaps.Clear();
        _overlapsNext.Clear();
        _begins.Clear();
        _settleRequests.Clear();
        _bodiesVersion++;
        return true;
    }

    /// <summary>Every body, collider, hinge and 3D trigger in the world.</summary>
    internal IEnumerable<Component> Members()
    {
        foreach (var b in _bodies) yield return b;
        foreach (var c in _colliders) yield return c;
        foreach (var j in _joints) yield return j;
        foreach (var t in _boxes) yield return t;
    }

    /// <summary>The world belongs to another scene now (a world taken over with what lives in it).</summary>
    internal void Rebind(Scene scene) => _scene = scene;

    public Scene Scene => _scene;

    /// <summary>The library's world underneath, for the benchmarks that build a bare twin of it.</summary>
    internal World AetherWorld => _world;

    public Vector2 Gravity
    {
        get => _gravity;
        set { _gravity = value; _world.Gravity = value.ToAether(); }
    }

    public int StepsTaken { get; private set; }

    /// <summary>Frame step 4.</summary>
    internal void Advance(float dt)
    {
        RunSettleRequests();
        _accumulator += dt;
        int n = 0;
        while (_accumulator >= FixedStep - 1e-5f && n < MaxStepsPerFrame)
        {
            _accumulator -= FixedStep;
            n++;
            StepWorld(FixedStep);
            StepsTaken++;
        }
        if (n == MaxStepsPerFrame && _accumulator > FixedStep) _accumulator = 0; // don't spiral after a stall
        if (_accumulator < 0) _accumulator = 0;
    }
}
