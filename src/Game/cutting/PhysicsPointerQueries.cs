/*
 * Forwards pointer lookups to the physics world of the scene passed in, serving PlayCut and
 * InputManager whenever their queries field is null.
 */
using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>The queries of the scene's physics world, trigger colliders included (rope links are triggers).</summary>
public sealed class PhysicsPointerQueries : IPointerQueries
{
    public static readonly PhysicsPointerQueries Instance = new();
    public Collider2D? Point(Scene scene, Vector2 p, Func<Collider2D, bool>? skip = null) =>
        scene.Physics.OverlapPoint(p, includeTriggers: true, skip);
    public List<RaycastHit2D> Line(Scene scene, Vector2 from, Vector2 to, Func<Collider2D, bool>? skip = null) =>
        scene.Physics.LineCast(from, to, includeTriggers: true, skip);
    /// <summary>
    /// Replaces the interface's default, which reports only a collider containing the point;
    /// without it PlayCut could not grab a piece lying just beside the press.
    /// </summary>
    public List<RaycastHit2D> Near(Scene scene, Vector2 p, float radius, Func<Collider2D, bool>? skip = null) =>
        scene.Physics.CollidersNear(p, radius, includeTriggers: true, skip);
}
