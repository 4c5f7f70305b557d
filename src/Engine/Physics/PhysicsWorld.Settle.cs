using nkast.Aether.Physics2D.Dynamics;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Knotwick.Engine;

// Letting hinged bodies come to rest before anyone sees them: a chain built in a straight line, or a weight held by
// two chains, is stepped quietly until it hangs still, while everything else in the world waits.
public sealed partial class PhysicsWorld
{
    /// <summary>Simulated seconds a settle may take at most.</summary>
    public const float MaxSettleSeconds = 5f;
    /// <summary>Below this speed (units per second) every settling body counts as still...</summary>
    public const float SettledSpeed = 1e-3f;
    /// <summary>...when it also turns slower than this (radians per second).</summary>
    public const float SettledTurn = 0.05f;

    private readonly List<Body2D> _settleRequests = new();
    private readonly List<Body2D> _settling = new();
    private readonly HashSet<Body2D> _settlingSet = new();
    private readonly List<Body> _waiting = new();
    private readonly List<(Body body, nkast.Aether.Physics2D.Common.Vector2 velocity, float turn)> _held = new();
    private readonly List<(nkast.Aether.Physics2D.Common.Vector2 position, float angle)> _lastPose = new();
    private readonly List<bool> _sleeps = new();

    /// <summary>Settles made so far (each may have covered several requests).</summary>
    public int SettlesDone { get; private set; }

    /// <summary>
    /// Before the next physics step, <paramref name="body"/> and every dynamic body joined to it by hinges (through
    /// other dynamic bodies, stopping at static and kinematic ones) are stepped alone until they hang still, and
    /// start the step from rest where they came to rest. Everything else waits meanwhile: other dynamic bodies are
    /// out of the world, kinematic ones hold still (a chain may hang from one), static shapes are there to lean on. No contact begins from the settle are reported: the settled bodies meet what
    /// they touch anew in the first step. Requests made in the same frame settle together.
    /// </summary>
    public void SettleBeforeNextStep(Body2D body)
    {
        if (!_settleRequests.Contains(body)) _settleRequests.Add(body);
    }

    private void RunSettleRequests()
    {
        if (_settleRequests.Count == 0) return;
        SyncWithEntities(); // the bodies and hinges made this frame are in the world now
        GatherSettling();
        _settleRequests.Clear();
        if (_settling.Count > 0) Settle();
        _settling.Clear();
        _settlingSet.Clear();
    }

    private void GatherSettling()
    {
        var queue = new Queue<Body2D>();
        foreach (var b in _settleRequests) queue.Enqueue(b);
        while (queue.Count > 0)
        {
            var b = queue.Dequeue();
            if (b.IsRemoved || b._body is null || b.bodyType != BodyType.Dynamic || !_settlingSet.Add(b)) continue;
            _settling.Add(b);
            foreach (var j in b._joints)
            {
                var other = ReferenceEquals(j._ownBody, b) ? j._builtConnected : j._ownBody;
                if (other is not null) queue.Enqueue(other);
            }
        }
    }

    private void Settle()
    {
        _waiting.Clear();
        _held.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i]._body!;
            if (_settlingSet.Contains(_bodies[i]) || body.BodyType == ABodyType.Static || !body.Enabled) continue;
            if (body.BodyType == ABodyType.Kinematic)
            {
                _held.Add((body, body.LinearVelocity, body.AngularVelocity));
                body.LinearVelocity = default;
                body.AngularVelocity = 0;
                continue;
            }
            body.Enabled = false;
            _waiting.Add(body);
        }
        _sleeps.Clear();
        foreach (var b in _settling)
        {
            var body = b._body!;
            _sleeps.Add(body.SleepingAllowed);
            body.SleepingAllowed = false; // a slow creep towards rest is not rest
            body.Awake = true;
        }

        // Kinetic damping: stepped with their own settings, and stopped dead whenever their motion passes its peak,
        // they fall into the lowest place they can reach without swinging about it (and without creeping towards it,
        // as heavily damped bodies would).
        int maxSteps = (int)MathF.Ceiling(MaxSettleSeconds / FixedStep);
        _lastPose.Clear();
        foreach (var b in _settling) _lastPose.Add((b._body!.Position, b._body.Rotation));
        float lastEnergy = 0;
        for (int step = 0; step < maxSteps; step++)
        {
            foreach (var b in _settling) ApplyScaledGravity(b);
            _world.Step(FixedStep);
            float energy = KineticEnergy(out float fastest, out float fastestTurn);
            if (step > 0 && fastest < SettledSpeed && fastestTurn < SettledTurn) break;
            if (energy < lastEnergy) { StopAll(); energy = 0; }
            lastEnergy = energy;
        }
        _begins.Clear();

        for (int i = 0; i < _settling.Count; i++)
        {
            var b = _settling[i];
            var body = b._body!;
            body.SleepingAllowed = _sleeps[i];
            body.LinearVelocity = default;
            body.AngularVelocity = 0;
            // out and in again: the contacts made while settling go, and are found (and reported) afresh
            body.Enabled = false;
            body.Enabled = true;
            body.Awake = true;
            WritePoseBack(b);
        }
        foreach (var body in _waiting) body.Enabled = true;
        _waiting.Clear();
        foreach (var (body, velocity, turn) in _held) { body.LinearVelocity = velocity; body.AngularVelocity = turn; }
        _held.Clear();
        SettlesDone++;
    }

    /// <summary>
    /// The settling bodies' kinetic energy, and the fastest any of them moved and turned in the last step. Moved, not
    /// only its velocity: the hinges' position corrections move bodies without giving them any.
    /// </summary>
    private float KineticEnergy(out float fastest, out float fastestTurn)
    {
        float energy = 0;
        fastest = 0;
        fastestTurn = 0;
        for (int i = 0; i < _settling.Count; i++)
        {
            var body = _settling[i]._body!;
            float v = body.LinearVelocity.Length(), w = MathF.Abs(body.AngularVelocity);
            energy += 0.5f * (body.Mass * v * v + body.Inertia * w * w);
            var p = body.Position;
            float a = body.Rotation;
            var (lastP, lastA) = _lastPose[i];
            float moved = MathF.Sqrt((p.X - lastP.X) * (p.X - lastP.X) + (p.Y - lastP.Y) * (p.Y - lastP.Y)) / FixedStep;
            float turned = MathF.Abs(a - lastA) / FixedStep;
            _lastPose[i] = (p, a);
            fastest = MathF.Max(fastest, MathF.Max(v, moved));
            fastestTurn = MathF.Max(fastestTurn, MathF.Max(w, turned));
        }
        return energy;
    }

    private void StopAll()
    {
        foreach (var b in _settling)
        {
            b._body!.LinearVelocity = default;
            b._body.AngularVelocity = 0;
        }
    }
}
