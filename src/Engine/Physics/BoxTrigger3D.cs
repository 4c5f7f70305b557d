using System.Numerics;

namespace Knotwick.Engine;

/// <summary>
/// An axis-aligned box in 3D (scaled by the entity). When two boxes begin to overlap, every active component of
/// both entities gets <see cref="Component.OnTriggerBegin3D"/> with the other entity. The box goes wherever its
/// entity goes; it counts while enabled on an active entity.
/// </summary>
public sealed class BoxTrigger3D : Component
{
    public Vector3 size = Vector3.One;
    public Vector3 center;

    internal int _serial;
    internal bool _registered;

    protected override void OnEnable() => Scene.Physics.AddTrigger3D(this);
    protected override void OnDisable() => Scene.Physics.RemoveTrigger3D(this);

    /// <summary>The box's world bounds now.</summary>
    public (Vector3 Min, Vector3 Max) WorldBounds
    {
        get
        {
            var m = Entity.WorldMatrix;
            var c = Vector3.Transform(center, m);
            var s = Entity.LossyScale;
            var h = Vector3.Abs(size * s) * 0.5f;
            return (c - h, c + h);
        }
    }
}
