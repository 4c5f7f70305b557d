using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// Shows a flame passing between two embers as it goes: a spark (the first child) that travels from the lit ember
/// to the cold one in the <see cref="travel"/> seconds before each pass, arriving as the pass happens. The passes are
/// those of a <see cref="MODEL.CHANGETAGROPE"/> piece (<see cref="passer"/>) of period <see cref="period"/>, which
/// lights <see cref="a"/> first and passes every period after the level starts; when the passer is gone, so is the spark.
/// </summary>
public class FlameWisp : Component
{
    public Entity? a;
    public Entity? b;
    public Entity? passer;
    public float period = 2.5f;
    public float travel = 0.6f;

    private LevelContent? _level;

    protected override void Awake() => _level = Entity.GetComponentInParent<LevelContent>();

    protected override void Update()
    {
        if (Entity.Children.Count == 0) return;
        var look = Entity.Children[0];
        bool passing = passer.Exists() && !passer.IsRemoved && a.Exists() && b.Exists() && _level.Exists() && period > 0;
        double age = passing ? _level!.Age : 0;
        int next = (int)Math.Floor(age / period) + 1;    // the pass that comes next
        double left = next * period - age;
        passing &= left < travel;
        if (look.ActiveSelf != passing) look.SetActive(passing);
        if (!passing) return;
        var (from, to) = next % 2 == 1 ? (a!, b!) : (b!, a!);
        float t = 1f - (float)(left / travel);
        t = t * t * (3 - 2 * t); // eased: it leaves and lands softly
        var p = Vector2.Lerp(from.Position2D, to.Position2D, t);
        // a little arc over the gap, as a flame leaps
        p.Y += 0.6f * 4 * t * (1 - t);
        Entity.Position = new Vector3(p, Entity.Position.Z);
    }
}
