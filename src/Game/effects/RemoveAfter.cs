using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>Destroys its entity a set time after it is first run: for one-off effects such as the cut spark.</summary>
public class RemoveAfter : Component
{
    public float seconds = 1f;

    protected override void Start() =>
        TaskUtil.Delay(this, () => Scene.Destroy(Entity), seconds);
}
