using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// A hint that waits for its moment: the first child of this entity (the hand and its points) is shown only while a
/// window is open. Without <see cref="watch"/> the window follows the level's own clock: it opens
/// <see cref="opensAt"/> seconds after the level loaded, for <see cref="openFor"/> seconds, and again every
/// <see cref="period"/> seconds (no <see cref="period"/>: once); the clock is the level's, not the step's, so a step
/// bought late opens in step with the devices it follows. With <see cref="watch"/> (a swinging ember, say) it opens
/// as that entity comes into the box from <see cref="zoneMin"/> to <see cref="zoneMax"/> (world units) and stays open
/// <see cref="openFor"/> seconds after it was last there: for a swing, whose moments follow the player's own cut.
/// </summary>
public class HintWindow : Component
{
    public float opensAt;
    public float openFor = 1f;
    /// <summary>Seconds from one opening to the next; 0 opens once.</summary>
    public float period;
    public Entity? watch;
    public Vector2 zoneMin;
    public Vector2 zoneMax;

    private LevelContent? _level;
    private double _lastInZone = double.NegativeInfinity;

    protected override void Awake() => _level = Entity.GetComponentInParent<LevelContent>();

    /// <summary>Whether the clock's window is open <paramref name="age"/> seconds after the level loaded.</summary>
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
        bool open;
        if (watch is null) open = IsOpenAt(age);
        else
        {
            if (watch.Exists())
            {
                var p = watch.Position2D;
                if (p.X >= zoneMin.X && p.X <= zoneMax.X && p.Y >= zoneMin.Y && p.Y <= zoneMax.Y) _lastInZone = age;
            }
            open = age - _lastInZone < openFor;
        }
        if (gate.ActiveSelf != open) gate.SetActive(open);
    }
}
