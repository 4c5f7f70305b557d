using System.Numerics;

namespace Knotwick.Engine;

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = new(1, 1);

    public Vector2 Size { get => size; set => size = value; }
}
