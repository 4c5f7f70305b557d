using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// Shown when a one-chance device has passed (a gate shut again, say): if <see cref="rope"/> is still whole, the
/// chance was missed with the ember still hanging, and <see cref="show"/> appears (a <see cref="CheckWinLoseTime"/>
/// among it ends the level a moment later) rather than leaving the level waiting for a cut that can only lose.
/// </summary>
public class IfStillHanging : Component
{
    public Rope? rope;
    public List<Entity?> show = new();

    protected override void OnEnable()
    {
        if (!GoneMarker.Whole(rope)) return;
        var level = Entity.GetComponentInParent<LevelContent>();
        if (level.Exists() && level.blockLv) return;
        foreach (var e in show) if (e.Exists()) e.SetActive(true);
    }
}
