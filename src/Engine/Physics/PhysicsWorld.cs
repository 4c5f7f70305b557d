using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Knotwick.Engine;

/// <summary>
/// The scene's 2D physics world: fixed steps of 1/60 s from an accumulator (at most 3 a frame),
/// each followed by the delivery of the contacts that began in it.
/// </summary>
public sealed partial class PhysicsWorld
{
    public const float FixedStep = 1f / 60f;
    public const int MaxStepsPerFrame = 3;

    private readonly Scene _scene;
    private float _accumulator;
    private Vector2 _gravity = new(0, -9.81f);

    internal PhysicsWorld(Scene scene)
    {
        _scene = scene;
        _world = new World(_gravity.ToAether());
        _world.ContactManager.BeginContact = OnBeginContact;
    }

    public Scene Scene => _scene;

    public Vector2 Gravity
    {
        get => _gravity;
        set { _gravity = value; _world.Gravity = value.ToAether(); }
    }

    public int StepsTaken { get; private set; }

    /// <summary>Frame step 4.</summary>
    internal void Advance(float dt)
    {
        _accumulator += dt;
        int n = 0;
        while (_accumulator >= FixedStep - 1e-5f && n < MaxStepsPerFrame)
        {
            _accumulator -= FixedStep;
            n++;
            StepOnce();
            StepsTaken++;
        }
        if (n == MaxStepsPerFrame && _accumulator > FixedStep) _accumulator = 0; // don't spiral after a stall
        if (_accumulator < 0) _accumulator = 0;
    }

    partial void StepWorld(float dt);

    private void StepOnce() => StepWorld(FixedStep);
}
