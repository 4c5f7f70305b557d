using System.Numerics;
using Knotwick.Engine;
using Knotwick.Game;

namespace Knotwick.Desktop;

/// <summary>
/// A developer scene for measuring frame time: ropes of seven links hanging from hooks across the view,
/// each with an ember at its end, built from bodies, hinges and sprites (<see cref="RopeScene.Build"/>), under the
/// usual camera.
/// </summary>
internal static class RopeBench
{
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

            // five to a row from the top of the view, tilted alternately left and right, further in each column
            const int columns = 5;
            RopeScene.Build(scene, new RopeScene.Layout
            {
                Ropes = ropes,
                Top = r => new Vector2(-2.8f + r % columns * 1.4f, 5.2f - r / columns * 3.0f),
                Tilt = r => (r % 2 == 0 ? 1 : -1) * (25f + 5f * (r % columns)),
                Sprites = true,
            });
        });
    }
}
