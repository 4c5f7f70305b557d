using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>A plain cutter: while the pointer is held, the rope link under it (tag "Link") is destroyed. No effect, sound or hit reaction.</summary>
public class RopeCutter : Component
{
    /// <summary>Where the point query goes; the physics world when empty.</summary>
    [NotSerialized] public IPointerQueries? queries;

    protected override void Update()
    {
        var input = Scene.Input;
        if (!input.Held) return;
        var hit = (queries ?? PhysicsPointerQueries.Instance).Point(Scene, Scene.ScreenToWorld(input.Position));
        if (hit is not null && hit.Entity.Exists() && hit.Entity.Tag == "Link") Scene.Destroy(hit.Entity);
    }
}
