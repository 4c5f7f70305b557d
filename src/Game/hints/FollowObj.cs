using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>Keeps its entity at the world position of <see cref="follow"/>, every frame.</summary>
public class FollowObj : Component
{
    public Entity? follow;

    protected override void Update()
    {
        if (follow.Exists()) Entity.Position = follow.Position;
    }
}
