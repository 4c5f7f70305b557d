namespace Knotwick.Engine;

public sealed class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;

    public float Radius { get => radius; set => radius = value; }
}
