using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// Shows <see cref="show"/> the first time something tagged <see cref="tag"/> touches this entity's collider: where
/// a cold ember (tag "Player") lands, say, so that an arrival that cannot count still ends the level (a
/// <see cref="CheckWinLoseTime"/> among the shown entities) instead of leaving it waiting. Nothing happens once the
/// level has its outcome.
/// </summary>
public class TagContact : Component
{
    public string tag = "Player";
    /// <summary>Entities of that tag that do not count (the ember that belongs here, say).</summary>
    public List<Entity?> except = new();
    public List<Entity?> show = new();

    private bool _done;
    private LevelContent? _level;

    protected override void Awake() => _level = Entity.GetComponentInParent<LevelContent>();

    protected override void OnTriggerBegin(Entity other) => Touched(other);
    protected override void OnCollisionBegin(Entity other) => Touched(other);

    private void Touched(Entity other)
    {
        if (_done || !other.Exists() || other.Tag != tag || except.Contains(other)) return;
        if (_level.Exists() && _level.blockLv) return;
        _done = true;
        foreach (var e in show) if (e.Exists()) e.SetActive(true);
    }
}
