using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Desktop;

/// <summary>
/// A developer scene for measuring frame time: ropes of seven links hanging from hooks across the view,
/// each with an ember at its end, built from bodies, hinges and sprites, under the usual camera.
/// </summary>
internal static class RopeBench
{
    public const int LinksPerRope = 7;
    private const float LinkLength = 0.3f;

    public static void Build(Scene scene, int ropes)
    {
        scene.Batch(() =>
        {
            var camEntity = scene.CreateEntity("Main Camera");
            camEntity.LocalPosition = new Vector3(0, 0, -10);
            camEntity.AddComponent<Camera>();
            var bg = scene.CreateEntity("Backdrop").AddComponent<SpriteRenderer>();
            bg.sprite = "background";
            bg.order = -100;

            int columns = 5;
            for (int r = 0; r < ropes; r++)
            {
                int col = r % columns, row = r / columns;
                var top = new Vector2(-2.8f + col * 1.4f, 5.2f - row * 3.0f);
                BuildRope(scene, r, top, tilt: (r % 2 == 0 ? 1 : -1) * (25f + 5f * col));
            }
        });
    }

    /// <summary>A rope laid out straight but <paramref name="tilt"/> degrees from hanging, so it swings from the start.</summary>
    private static void BuildRope(Scene scene, int index, Vector2 top, float tilt)
    {
        var root = scene.CreateEntity($"Rope{index}");
        var hook = scene.CreateEntity("Hook", root);
        hook.Position = new Vector3(top, 0);
        var hookBody = hook.AddComponent<Body2D>();
        hookBody.bodyType = BodyType.Static;
        var hs = hook.AddComponent<SpriteRenderer>();
        hs.sprite = "hook"; hs.size = new Vector2(0.3f, 0.3f); hs.order = 3;

        float rad = tilt * MathF.PI / 180f;
        var down = new Vector2(MathF.Sin(rad), -MathF.Cos(rad));
        var previous = hookBody;
        for (int i = 0; i < LinksPerRope; i++)
        {
            var link = scene.CreateEntity($"Link{i}", root);
            link.Position = new Vector3(top + down * LinkLength * (i + 0.5f), 0);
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
            var sr = link.AddComponent<SpriteRenderer>();
            sr.sprite = "rope_link"; sr.size = new Vector2(0.12f, 0.32f); sr.order = 2;
            previous = body;
        }

        var ember = scene.CreateEntity("Ember", root);
        ember.Tag = "Finish";
        ember.Position = new Vector3(top + down * (LinkLength * LinksPerRope + 0.25f), 0);
        ember.Rotation = tilt;
        var eb = ember.AddComponent<Body2D>();
        eb.mass = 0.5f;
        var circle = ember.AddComponent<CircleCollider2D>();
        circle.radius = 0.25f;
        var ej = ember.AddComponent<HingeJoint2D>();
        ej.connectedBody = previous;
        ej.autoConfigureConnectedAnchor = false;
        ej.anchor = new Vector2(0, 0.25f);
        ej.connectedAnchor = new Vector2(0, -LinkLength * 0.5f);
        var es = ember.AddComponent<SpriteRenderer>();
        es.sprite = "ember"; es.size = new Vector2(0.5f, 0.5f); es.order = 4;
    }
}
