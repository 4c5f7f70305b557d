using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// Anything the cut input can hit. The cut input reads <see cref="model"/> (a <see cref="MODEL.DRAG"/> object is
/// grabbed instead of cut) and calls <see cref="HitMe"/>; each kind supplies its own reaction.
/// </summary>
public class EffectHit : Component
{
    public MODEL model;

    public virtual void HitMe() { }
}
