using System.Numerics;

namespace Knotwick.Engine;

/// <summary>
/// An axis-aligned box in 3D (scaled by the entity). When two boxes begin to overlap, every active component of
/// both entities gets <see cref="Component.OnTriggerBegin3D"/> with the other entity.
/// </summary>
public sealed class BoxTrigger3D : Component
{
    public Vector3 size = Vector3.One;
    public Vector3 center;
}
