using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// The pieces of a live level the solution search plays with, each kind counted in tree order so that an index names
/// the same piece in every scene of the same level file: its ropes and their links, the pieces a cut acts on, the
/// draggable pieces and their placement spots, the pieces the pinch grows. "Finish" and "Player" objects are never
/// targets: a swipe across them is not a way to play.
/// </summary>
public static class LevelTargets
{
    /// <summary>Links of a rope the search cuts at: the one by the hook, the middle one and the one by the weight.</summary>
    public const int LinksPerRope = 3;

    /// <summary>The models whose hit does something of its own (the others only sound, or are grabbed).</summary>
    public static bool ReactsToCut(MODEL m) =>
        m is MODEL.SHOWHIDE or MODEL.SCALE or MODEL.ROPE or MODEL.ROPECHANGETAG or MODEL.ROPEHARD or MODEL.CONDTTION;

    public static List<Rope> Ropes(Entity root) => root.GetComponentsInChildren<Rope>(includeInactive: true);

    /// <summary>The link indices the search cuts a rope of <paramref name="count"/> links at.</summary>
    public static IEnumerable<int> CutLinks(int count)
    {
        if (count <= 0) yield break;
        var picks = new SortedSet<int> { 0, count / 2, count - 1 };
        foreach (var i in picks.Take(LinksPerRope)) yield return i;
    }

    /// <summary>Every entity that is a link of some rope of the level.</summary>
    public static HashSet<Entity> AllLinks(Entity root)
    {
        var set = new HashSet<Entity>();
        foreach (var rope in Ropes(root))
            foreach (var l in RandomPlayer.LinksOf(rope)) set.Add(l);
        return set;
    }

    /// <summary>Pieces (not rope links) whose hit does something: a swipe across them is a gesture.</summary>
    public static List<Entity> Objects(Entity root)
    {
        var links = AllLinks(root);
        var list = new List<Entity>();
        foreach (var h in root.GetComponentsInChildren<EffectHit>(includeInactive: true))
        {
            var e = h.Entity;
            if (!ReactsToCut(h.model) || links.Contains(e) || e.Layer == PlayCut.NoCutLayer || IsActor(e)) continue;
            if (e.GetComponent<Rope>() is not null || e.GetComponentInParent<Rope>() is not null) continue;
            if (!list.Contains(e)) list.Add(e);
        }
        return list;
    }

    /// <summary>The pieces a press grabs (hit effects of the drag model).</summary>
    public static List<Entity> Pieces(Entity root) =>
        root.GetComponentsInChildren<EffectHit>(includeInactive: true).Where(h => h.model == MODEL.DRAG)
            .Select(h => h.Entity).Distinct().ToList();

    /// <summary>The spots a dragged piece settles on.</summary>
    public static List<Entity> Spots(Entity root) =>
        root.SelfAndDescendants().Where(e => e.Tag == TargetEffect.BoxCheckDragTag).ToList();

    /// <summary>The pieces that grow under a pinch.</summary>
    public static List<ZoomOutT> Zooms(Entity root) => root.GetComponentsInChildren<ZoomOutT>(includeInactive: true);

    /// <summary>Whether the entity is a goal visitor or a villager: a swipe across it ends the level.</summary>
    public static bool IsActor(Entity e) => e.Tag is TargetEffect.FinishTag or "Player";

    /// <summary>
    /// Every gesture of the level as it is now (call it once the ropes have made their links, after the first
    /// frame): each rope cut at <see cref="CutLinks"/>, each object cut, each piece dragged onto each spot, each
    /// pinchable piece spread (and pinched, where the level lets the pinch shrink it) by a whole zoom's notches.
    /// </summary>
    public static List<SearchGesture> Gestures(Entity root)
    {
        var list = new List<SearchGesture>();
        var ropes = Ropes(root);
        for (int r = 0; r < ropes.Count; r++)
        {
            var links = RandomPlayer.LinksOf(ropes[r]);
            foreach (int k in CutLinks(links.Count))
                list.Add(new SearchGesture(GestureKind.Rope, r, k, $"rope {r + 1}"));
        }
        var objects = Objects(root);
        for (int o = 0; o < objects.Count; o++)
            list.Add(new SearchGesture(GestureKind.Object, o, 0, NameOf(objects[o], "object", o)));
        var pieces = Pieces(root);
        var spots = Spots(root);
        for (int p = 0; p < pieces.Count; p++)
            for (int s = 0; s < spots.Count; s++)
                list.Add(new SearchGesture(GestureKind.Drag, p, s, $"{NameOf(pieces[p], "piece", p)} onto {NameOf(spots[s], "spot", s)}"));
        var zooms = Zooms(root);
        for (int z = 0; z < zooms.Count; z++)
        {
            string name = NameOf(zooms[z].Entity, "pinch", z);
            list.Add(new SearchGesture(GestureKind.Pinch, z, 0, name, WholeZoomClicks));
            if (zooms[z].isZoomIn) list.Add(new SearchGesture(GestureKind.Pinch, z, 1, name, -WholeZoomClicks));
        }
        return list;
    }

    /// <summary>Wheel notches that take a pinchable piece from its own size to done.</summary>
    public const int WholeZoomClicks = 3;

    private static string NameOf(Entity e, string kind, int index) =>
        string.IsNullOrEmpty(e.Name) ? $"{kind} {index + 1}" : $"'{e.Name}'";

    /// <summary>Whether a rope has been cut: a link of it gone or its collider switched off by a cut.</summary>
    public static bool IsCut(Rope rope)
    {
        foreach (var l in RandomPlayer.LinksOf(rope))
        {
            if (l.IsRemoved) return true;
            var c = l.GetComponent<Collider2D>();
            if (c is not null && !c.Enabled) return true;
        }
        return false;
    }
}
