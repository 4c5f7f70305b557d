using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// The base of the traps: level mechanisms that an entity named "Hand" sets off by entering their 3D trigger box
/// (a <see cref="BoxTrigger3D"/> on the trap and one on the hand), or that run on their own from the start.
/// </summary>
public class TrapGame : Component
{
    /// <summary>The name of the entity that sets traps off. Its tag does not matter.</summary>
    public const string HandName = "Hand";

    /// <summary>The trap's reaction to being set off; none in the base.</summary>
    public virtual void HitMe() { }

    protected override void OnTriggerBegin3D(Entity other)
    {
        if (other.Name == HandName) HitMe();
    }
}
