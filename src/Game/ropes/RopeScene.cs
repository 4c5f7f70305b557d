using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// Scenes of many ropes hanging from hooks, for measuring frame time: the window's rope bench and the benchmarks
/// build theirs here. <see cref="Build"/> puts each rope together from bodies, hinges and colliders (a static hook,
/// <see cref="Links"/> links of <see cref="LinkLength"/> hinged end to end, a round weight at the end);
/// <see cref="FromPrefabs"/> makes them as a level does, from the hook, rope and ember prefabs, the rope generating
/// its own links.
/// </summary>
public static class RopeScene
{
    public const int Links = 7;
    public const float LinkLength = 0.3f;

    /// <summary>How many ropes <see cref="Build"/> makes, where they hang and what they end in.</summary>
    public sealed record Layout
    {
        public required int Ropes { get; init; }
        /// <summary>Where the hook of each rope is.</summary>
        public required Func<int, Vector2> Top { get; init; }
        /// <summary>Degrees each rope is laid out from hanging straight down, so that it swings from the start.</summary>
        public Func<int, float> Tilt { get; init; } = _ => 0;
        public EndWeight Weight { get; init; } = EndWeight.Ember;
        /// <summary>Hook, links and weight get their sprites.</summary>
        public bool Sprites { get; init; }
    }

    /// <summary>
    /// The round body at the end of a rope: <paramref name="Drop"/> from the bottom of the last link to its centre,
    /// hinged at its top edge to the link's bottom, or with <paramref name="HingedAtCentre"/> at its centre.
    /// </summary>
    public sealed record EndWeight(string Name, float Mass, float Radius, float Drop, bool HingedAtCentre = false)
    {
        public string? Tag { get; init; }
        /// <summary>Its velocity at the start.</summary>
        public Vector2 Velocity { get; init; }
        public string Sprite { get; init; } = "ember";

        /// <summary>An ember like a level's, tagged "Finish".</summary>
        public static readonly EndWeight Ember = new("Ember", 0.5f, 0.25f, 0.25f) { Tag = "Finish" };
    }

    /// <summary>Builds the ropes of <paramref name="layout"/> in one batch and returns their roots, one entity per rope.</summary>
    public static List<Entity> Build(Scene scene, Layout layout)
    {
        var roots = new List<Entity>(layout.Ropes);
        scene.Batch(() =>
        {
            for (int r = 0; r < layout.Ropes; r++) roots.Add(BuildRope(scene, r, layout));
        });
        return roots;
    }

    private static Entity BuildRope(Scene scene, int index, Layout layout)
    {
        var top = layout.Top(index);
        float tilt = layout.Tilt(index);
        var end = layout.Weight;
        var root = scene.CreateEntity($"Rope{index}");
        var hook = scene.CreateEntity("Hook", root);
        hook.Position = new Vector3(top, 0);
        var hookBody = hook.AddComponent<Body2D>();
        hookBody.bodyType = BodyType.Static;
        if (layout.Sprites) AddSprite(hook, "hook", new Vector2(0.3f, 0.3f), 3);

        float rad = tilt * MathF.PI / 180f;
        var down = new Vector2(MathF.Sin(rad), -MathF.Cos(rad));
        var previous = hookBody;
        for (int i = 0; i < Links; i++)
        {
            var link = scene.CreateEntity($"Link{i}", root);
            link.Position = new Vector3(top + down * (LinkLength * i + LinkLength * 0.5f), 0);
            link.Rotation = tilt;
            var body = link.AddComponent<Body2D>();
            body.mass = 0.08f; body.linearDamping = 0.3f; body.angularDamping = 0.5f;
            var hinge = link.AddComponent<HingeJoint2D>();
            hinge.connectedBody = previous;
            hinge.autoConfigureConnectedAnchor = false;
            hinge.anchor = new Vector2(0, LinkLength * 0.5f);
            hinge.connectedAnchor = i == 0 ? Vector2.Zero : new Vector2(0, -LinkLength * 0.5f);
            var box = link.AddComponent<BoxCollider2D>();
            box.size = new Vector2(0.1f, LinkLength);
            box.isTrigger = true;
            box.category = Rope.LinkGroup; // as the link prefab: links pair with neither links nor weights
            box.ignores = Rope.LinkGroup | Rope.WeightGroup;
            if (layout.Sprites) AddSprite(link, "rope_link", new Vector2(0.12f, 0.32f), 2);
            previous = body;
        }

        var weight = scene.CreateEntity(end.Name, root);
        if (end.Tag is not null) weight.Tag = end.Tag;
        weight.Position = new Vector3(top + down * (LinkLength * Links + end.Drop), 0);
        weight.Rotation = tilt;
        var wb = weight.AddComponent<Body2D>();
        wb.mass = end.Mass;
        var ball = weight.AddComponent<CircleCollider2D>();
        ball.radius = end.Radius;
        ball.category = Rope.WeightGroup;
        float hingeBelowLink = end.HingedAtCentre ? end.Drop : 0;
        var wj = weight.AddComponent<HingeJoint2D>();
        wj.connectedBody = previous;
        wj.autoConfigureConnectedAnchor = false;
        wj.anchor = new Vector2(0, end.Drop - hingeBelowLink);
        wj.connectedAnchor = new Vector2(0, -LinkLength * 0.5f - hingeBelowLink);
        if (end.Velocity != Vector2.Zero) wb.Velocity = end.Velocity;
        if (layout.Sprites) AddSprite(weight, end.Sprite, new Vector2(end.Radius * 2, end.Radius * 2), 4);
        return root;
    }

    private static void AddSprite(Entity e, string sprite, Vector2 size, int order)
    {
        var sr = e.AddComponent<SpriteRenderer>();
        sr.sprite = sprite; sr.size = size; sr.order = order;
    }

    /// <summary>How far below its hook a rope's ember is placed by <see cref="FromPrefabs"/>.</summary>
    public const float PrefabEmberDrop = 2.5f;

    /// <summary>
    /// Ropes as a level makes them, under <paramref name="parent"/>: for each a hook at <paramref name="top"/>, a rope
    /// of <see cref="Links"/> generated links hanging from it and an ember <see cref="PrefabEmberDrop"/> below it
    /// as its weight, all from the prefabs (so <paramref name="loader"/> needs the sound bank they name). Returns the
    /// ropes in order.
    /// </summary>
    public static List<Rope> FromPrefabs(ContentLoader loader, Entity parent, int ropes, Func<int, Vector2> top)
    {
        var all = new List<Rope>(ropes);
        for (int i = 0; i < ropes; i++)
        {
            var p = top(i);
            float emberY = p.Y - PrefabEmberDrop;
            var json = $$"""
            { "root": { "name": "r{{i}}", "children": [
              { "id": "hook", "template": "Prefabs/Hook", "position": [{{p.X}}, {{p.Y}}] },
              { "template": "Prefabs/Rope", "position": [{{p.X}}, {{p.Y}}],
                "components": [ { "type": "Rope", "hook": "#hook:Body2D", "links": {{Links}}, "weigth": "#ember:Weight" } ] },
              { "id": "ember", "template": "Prefabs/Ember", "position": [{{p.X}}, {{emberY}}] } ] } }
            """;
            var root = loader.Instantiate(loader.Parse($"Bench/r{i}", json), parent);
            all.Add(root.GetComponentInChildren<Rope>()!);
        }
        return all;
    }
}
