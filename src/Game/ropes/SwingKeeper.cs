using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// The clockwork hook (drawn as <c>swing_hook</c>): what swings from it keeps swinging. On the hook's entity, it keeps
/// <see cref="swinger"/>, while <see cref="rope"/> (the rope it hangs from this hook by) is whole, at the energy of its first swing (measured as
/// it first passes under the hook, after the jolt that set it going), so a release missed once comes again on every
/// swing after. Once the rope is cut anywhere, it lets the swinger be for good.
/// </summary>
public class SwingKeeper : Component
{
    public Body2D? swinger;
    public Rope? rope;

    /// <summary>Below this speed (units a second) the swinger is turning at the end of its swing: nothing is added.</summary>
    public const float MinSpeed = 0.3f;
    /// <summary>The most the speed is raised in one frame, as a share: the swing is topped up, never kicked.</summary>
    public const float MaxBoost = 0.03f;

    private bool _armed, _letGo;
    private float _target, _lastSide;

    /// <summary>The energy (a unit of mass's) the swing is kept at; NaN until the first pass under the hook.</summary>
    public float KeptEnergy => _armed ? _target : float.NaN;

    protected override void Update()
    {
        if (_letGo) return;
        if (!swinger.Exists() || !Hanging())
        {
            _letGo = true;
            return;
        }
        var pivot = Entity.Position2D;
        var offset = swinger.Entity.Position2D - pivot;
        var v = swinger.Velocity;
        float g = -Scene.Physics.Gravity.Y;
        float energy = 0.5f * v.LengthSquared() + g * offset.Y;
        if (!_armed)
        {
            float side = MathF.Sign(offset.X);
            if (_lastSide != 0 && side != 0 && side != _lastSide && v.Length() > MinSpeed)
            {
                _target = energy;
                _armed = true;
            }
            if (side != 0) _lastSide = side;
            return;
        }
        if (energy >= _target || v.Length() < MinSpeed) return;
        float kinetic = _target - g * offset.Y;
        if (kinetic <= 0) return;
        float scale = MathF.Min(MathF.Sqrt(kinetic / (0.5f * v.LengthSquared())), 1f + MaxBoost);
        swinger.Velocity = v * scale;
    }

    /// <summary>Every link of the rope is still there and joined to the one above (a cut switches the cut link's joint off).</summary>
    private bool Hanging()
    {
        if (!rope.Exists() || rope.generated.Count == 0) return false;
        foreach (var link in rope.generated)
        {
            if (!link.Exists()) return false;
            var joint = link.GetComponent<HingeJoint2D>();
            if (joint is null || !joint.Enabled) return false;
        }
        return true;
    }
}
