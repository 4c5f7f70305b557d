using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// A hint that waits for its moment: the first child of this entity (the hand and its points) is shown only while a
/// window of the level's own clock is open: from <see cref="opensAt"/> seconds after the level loaded, for
/// <see cref="openFor"/> seconds, and again every <see cref="period"/> seconds (no <see cref="period"/>: once). The
/// clock is the level's, not the step's, so a step bought late opens in step with the devices it follows.
/// </summary>
public class HintWindow : Component
{
    public float opensAt;
    public float openFor = 1f;
    /// <summary>Seconds from one opening to the next; 0 opens once.</summary>
    public float period;

    private LevelContent? _level;

    protected override void Awake() => _level = Entity.GetComponentInParent<LevelContent>();

    /// <summary>Whether the window is open <paramref name="age"/> seconds after the level loaded.</summary>
    public bool IsOpenAt(double age)
    {
        double since = age - opensAt;
        if (since < 0) return false;
        if (period > 0) since %= period;
        return since < openFor;
    }

    protected override void OnEnable() => Follow();

    protected override void Update() => Follow();

    private void Follow()
    {
        if (Entity.Children.Count == 0) return;
        var gate = Entity.Children[0];
        double age = _level.Exists() ? _level.Age : 0;
        bool open = IsOpenAt(age);
        if (gate.ActiveSelf != open) gate.SetActive(open);
    }
}
