using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// A chain of hinged links hanging from a hook, optionally ending in a weight. It either builds its links at
/// its first run from <see cref="linkTemplate"/>, or works with the pre-placed links of <see cref="ropePhysics"/>.
/// A cut link reports to its rope, which releases (and fades) the rest of the listed chain and marks its conditions.
/// </summary>
public class Rope : Component, ICloneAware, IAuthoredCheck
{
    /// <summary>
    /// The most links one rope makes: 30 units of rope, more than twice the height of the view. A rope much longer
    /// could not be seen whole, and tens of thousands would stop the game while they are made.
    /// </summary>
    public const int MaxLinks = 100;

    /// <summary>The body the first generated link hangs from.</summary>
    public Body2D? hook;
    /// <summary>One link: a body, a hinge joint, a collider and, to be cut, a rope-model target effect.</summary>
    public EntityTemplate? linkTemplate;
    /// <summary>Joined to the last generated link; may be empty.</summary>
    public Weight? weigth;
    public int links = 7;
    /// <summary>Pre-placed links, ordered so that the entries after a link fall with it. When listed, nothing is generated.</summary>
    public List<TargetEffect?> ropePhysics = new();
    /// <summary>A cut fades every listed link instead of the cut one and those after it.</summary>
    public bool FadeAll;
    /// <summary>
    /// A cut leaves the links after it solid to the level's fixed shapes (a tail that lands on a ledge). Off, a tail
    /// passes through them as the uncut rope does: for a rope swung and let go, whose long tail would otherwise catch
    /// on the ramp it is thrown onto and hold the ember there.
    /// </summary>
    public bool solidTail = true;
    /// <summary>Marked met on every cut of this rope; may be absent.</summary>
    public List<Condition?>? condititon;
    /// <summary>Index in <see cref="ropePhysics"/> from which the last cut released the links.</summary>
    [NotSerialized] public int idRopeDT;

    private bool _built;

    /// <summary>The links made by <see cref="GenerateRope"/>, top first.</summary>
    [NotSerialized] public List<Entity> generated = new();

    protected override void Start()
    {
        if (_built) return;
        _built = true;
        if (ropePhysics.Count > 0)
        {
            // the level already holds the chain: it only comes to rest
            foreach (var link in ropePhysics)
                if (link.Exists()) SettleLink(link.Entity);
            return;
        }
        GenerateRope();
        foreach (var link in generated) SettleLink(link);
    }

    /// <summary>
    /// Hanging still from the first frame: the links were laid out along a line, and before anything is drawn the
    /// chain finds its own curve at its full weight (and a weight held by two ropes its place between them).
    /// </summary>
    private void SettleLink(Entity link)
    {
        link.GetComponent<TargetEffect>()?.EndGravityRamp();
        if (link.GetComponent<Body2D>() is { } body) Scene.Physics.SettleBeforeNextStep(body);
    }

    /// <summary>What a level file gave the rope, checked at load: a count it can make, and a link it can hang.</summary>
    public void CheckAuthored()
    {
        if (links < 0 || links > MaxLinks)
            throw new AuthoredFieldException(nameof(links), $"{links} links: a rope has 0 to {MaxLinks}");
        if (links == 0 || ropePhysics.Count > 0 || linkTemplate is null) return;
        foreach (var needed in new[] { typeof(Body2D), typeof(HingeJoint2D) })
            if (!linkTemplate.RootHas(needed))
                throw new AuthoredFieldException(nameof(linkTemplate), $"{linkTemplate.Path} has no {needed.Name} at its root: a link needs a Body2D and a HingeJoint2D");
    }

    public void OnCloned(Component original)
    {
        // A copy of a built rope already holds copies of its links as children.
        _built = ((Rope)original)._built;
    }

    public void GenerateRope()
    {
        if (links < 1) return;
        if (linkTemplate is null) { Log.Error($"Rope on '{Entity.PathName}': {links} links wanted but no linkTemplate"); return; }
        if (!hook.Exists()) { Log.Error($"Rope on '{Entity.PathName}': {links} links wanted but no hook to hang them from"); return; }

        Body2D previous = hook;
        var down = HangingDirection();
        for (int i = 0; i < links; i++)
        {
            Entity? copy = null;
            HingeJoint2D? joint = null;
            Body2D? body = null;
            try
            {
                // Connected before the copy wakes, so the joint's first step already knows what it hangs from.
                Scene.Batch(() =>
                {
                    copy = linkTemplate.Instantiate(Entity);
                    joint = copy.GetComponent<HingeJoint2D>();
                    body = copy.GetComponent<Body2D>();
                    if (joint is not null)
                    {
                        joint.connectedBody = previous;
                        LayAlong(copy, joint, previous, down);
                    }
                });
            }
            catch (Exception ex) when (ex is TemplateException or InvalidOperationException)
            {
                Log.Error($"Rope on '{Entity.PathName}': cannot make a link from {linkTemplate}: {ex.Message}");
                return;
            }
            if (joint is null || body is null)
            {
                Log.Error($"Rope on '{Entity.PathName}': {linkTemplate} has no {(body is null ? "Body2D" : "HingeJoint2D")}; no links made");
                if (copy is not null) Scene.Destroy(copy);
                foreach (var e in generated) Scene.Destroy(e);
                generated.Clear();
                return;
            }
            generated.Add(copy!);
            if (i < links - 1) previous = body;
            else if (weigth.Exists()) weigth.ConnectRopeEnd(body);
        }
    }

    /// <summary>From the hook towards the weight; straight down without one (or with one right at the hook).</summary>
    private Vector2 HangingDirection()
    {
        var top = hook!.Entity.Position2D;
        var d = weigth.Exists() ? weigth.Entity.Position2D - top : Vector2.Zero;
        return d.LengthSquared() > 1e-6f ? Vector2.Normalize(d) : new Vector2(0, -1);
    }

    /// <summary>Turns the link to point along <paramref name="down"/> and puts its hinge on the point it hangs from.</summary>
    private static void LayAlong(Entity link, HingeJoint2D joint, Body2D above, Vector2 down)
    {
        float degrees = MathF.Atan2(down.X, -down.Y) * 180f / MathF.PI;
        var hangsFrom = joint.autoConfigureConnectedAnchor ? above.Entity.Position2D : above.Entity.TransformPoint(joint.connectedAnchor);
        link.Rotation = degrees;
        var offset = link.TransformPoint(joint.anchor) - link.Position2D;
        var p = hangsFrom - offset;
        link.Position = new Vector3(p, link.Position.Z);
    }

    /// <summary>A link of this rope was cut: release and fade the listed links from it on (or all) and mark the conditions.</summary>
    public void ReadIdRope(TargetEffect ropeData)
    {
        int index = ropePhysics.IndexOf(ropeData);
        idRopeDT = FadeAll ? 0 : index;
        for (int b = Math.Max(idRopeDT, 0); b < ropePhysics.Count; b++)
        {
            var link = ropePhysics[b];
            if (!link.Exists()) continue;
            link.FadeRope();
            link.BoxController(false);
        }
        MakeTails(Math.Max(idRopeDT, 0));
        ApplyConditions();
    }

    /// <summary>Releases every listed link at once, visibly (no fade), and marks the conditions.</summary>
    public void CutRopeHard()
    {
        foreach (var link in ropePhysics)
        {
            if (!link.Exists()) continue;
            link.RopeOnPhySics(true);
            link.BoxController(false);
        }
        MakeTails(0);
        ApplyConditions();
    }

    /// <summary>
    /// What the links of a cut rope still meet: the solid shapes that do not fall (walls, floors, ledges, lifts),
    /// never the ember or anything else that falls, a lantern or another rope.
    /// </summary>
    public static bool TailMeets(Collider2D other) =>
        !other.IsTrigger && other.AttachedBody is not { BodyType: BodyType.Dynamic } && other.Entity.Tag != LinkTag;

    public const string LinkTag = "Link";

    /// <summary>
    /// The collision group of rope links and the one of what ropes carry (the ember), as the prefabs set them: a link
    /// ignores both, so it never pairs with another link or with a weight; it still meets everything else.
    /// </summary>
    public const int LinkGroup = 2, WeightGroup = 4;

    /// <summary>
    /// Once cut, a rope's links are solid to the level's fixed shapes, so that a tail lands on a ledge and hangs over
    /// a wall instead of passing through; the cutter still finds them. Links whose shape is switched off (the cut
    /// one) are left alone, and so are the listed links before <paramref name="fromListed"/>, which stay as they were.
    /// </summary>
    private void MakeTails(int fromListed)
    {
        if (!solidTail) return;
        foreach (var link in generated)
            if (link.Exists()) MakeTail(link);
        for (int b = fromListed; b < ropePhysics.Count; b++)
        {
            var listed = ropePhysics[b];
            if (listed.Exists()) MakeTail(listed.Entity);
        }
    }

    private static void MakeTail(Entity link)
    {
        var shape = link.GetComponent<Collider2D>();
        if (shape is null || !shape.Enabled) return;
        shape.IsTrigger = false;
        shape.ContactFilter = TailMeets;
    }

    private void ApplyConditions()
    {
        if (condititon is null) return;
        foreach (var c in condititon) if (c.Exists()) c.ApplyCondition();
    }
}
