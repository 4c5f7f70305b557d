/*
 * Samples a seeded random player over a small built scene and checks the input it gives: which
 * gestures it makes, where it presses, when it stops and whether a seed repeats. Board builds the
 * scene, Frames collects a run of input states, and the tests read those together with the
 * player's own counters. Frames does not step the scene, so the pieces stay put and the player's
 * time advances by samples alone. After a change to the scene, a test steps one frame before it
 * reads the result.
 */
using System.Numerics;
using Knotwick.Engine;
using Xunit;

namespace Knotwick.Game.Tests.Checks;

/// <summary>A piece that answers the pinch, by the name the random player looks for.</summary>
public sealed class ZoomProbe : Component { }

public class RandomPlayerTests
{
    /// <summary>A camera and a level root with a draggable piece at (-2, 1) and a zoomable one at (2, -1), nothing to cut.</summary>
    private static (Scene scene, Entity root) Board()
    {
        var scene = new Scene(new SceneOptions { Strict = true });
        Entity root = null!;
        scene.Batch(() =>
        {
            // An orthographic size of 6.4 shows 12.8 units over the 1280 pixel height, 100 pixels
            // a unit, so the plank at (-2, 1) is at pixel (160, 540) and the bloom at (2, -1) is
            // at (560, 740).
            var cam = scene.CreateEntity("Camera");
            cam.LocalPosition = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>().orthographicSize = 6.4f;
            root = scene.CreateEntity("Level");
            var drag = scene.CreateEntity("Plank", root);
            drag.LocalPosition = new Vector3(-2, 1, 0);
            drag.AddComponent<EffectHit>().model = MODEL.DRAG;
            var zoom = scene.CreateEntity("Bloom", root);
            zoom.LocalPosition = new Vector3(2, -1, 0);
            zoom.AddComponent<ZoomProbe>();
        });
        scene.Step(1f / 60f);
        return (scene, root);
    }

    /// <summary>
    /// ToList takes the samples at once and only once; a lazy sequence would draw new input from
    /// the player each time a test enumerated it.
    /// </summary>
    private static List<InputState> Frames(RandomPlayer player, Scene scene, int n) =>
        Enumerable.Range(0, n).Select(_ => player.Sample(scene)).ToList();

    [Fact]
    public void DragsTheDraggablePiecesWheelsOverTheZoomableOnesAndStaysInThePlayArea()
    {
        var (scene, root) = Board();
        var player = new RandomPlayer(11, playFor: 30, () => root);
        var frames = Frames(player, scene, 60 * 30);
        var cam = scene.MainCamera!;
        var dragAt = cam.WorldToScreen(new Vector2(-2, 1));
        var zoomAt = cam.WorldToScreen(new Vector2(2, -1));

        // A gesture that was never made counts as zero here, so the test fails with the counts in
        // its message instead of a missing key.
        Assert.True(player.Gestures.GetValueOrDefault("drag") > 0 && player.Gestures.GetValueOrDefault("wheel") > 0
                    && player.Gestures.GetValueOrDefault("swipe") > 0, string.Join(", ", player.Gestures));
        // Down is counted, not Held, so a drag lasting many frames adds one. The half pixel
        // tolerance keeps out presses that start elsewhere.
        int drags = frames.Count(f => f.Down && Vector2.Distance(f.Position, dragAt) < 0.5f);
        Assert.Equal(player.Gestures["drag"], drags);
        Assert.All(frames.Where(f => f.Wheel != 0), f => Assert.True(Vector2.Distance(f.Position, zoomAt) < 0.5f));
        Assert.All(frames.Where(f => f.Down || f.Held), f =>
            Assert.True(f.Position.X >= 0 && f.Position.X <= 720 && f.Position.Y >= RandomPlayer.TopBarPixels && f.Position.Y <= 1280,
                        $"{f.Position} is outside the play area"));
    }

    /// <summary>
    /// The player never presses on the interface: a button over the play area (as the top bar's reach a little
    /// below the bar, where skip or a hint opens a video that holds the level's clock) is idled over, not pressed.
    /// </summary>
    [Fact]
    public void NeverPressesOnTheInterface()
    {
        var (scene, root) = Board();
        scene.Batch(() =>
        {
            var canvas = scene.CreateEntity("Canvas");
            canvas.AddComponent<Canvas>();
            var e = scene.CreateEntity("Button", canvas);
            var rt = e.AddComponent<RectTransform>();
            // With both anchors and the pivot at the centre, sizeDelta is the button's whole size
            // and it lies over the middle of the view.
            rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f);
            rt.sizeDelta = new Vector2(400, 400);
            e.AddComponent<Image>();
            e.AddComponent<Button>();
        });
        scene.Step(1f / 60f);
        var player = new RandomPlayer(3, playFor: 30, () => root);
        var presses = Frames(player, scene, 60 * 30).Where(f => f.Down).ToList();

        // Without a minimum number of presses, the check below would pass for a player that
        // pressed nothing.
        Assert.True(presses.Count > 20, $"{presses.Count} presses");
        Assert.All(presses, f => Assert.False(UIRaycast.IsPointerOver(scene, f.Position), $"pressed on the button at {f.Position}"));
    }

    [Fact]
    public void StopsAfterItsTimeWhenNoRopeIsWholeAndASeedRepeatsItsGame()
    {
        var (scene, root) = Board();
        var a = new RandomPlayer(5, playFor: 2, () => root);
        var framesA = Frames(a, scene, 60 * 6);
        Assert.False(a.Playing);
        // A gesture under way at 2 s may run on, so input may last until 4 s; the samples from
        // number 240 on must be idle.
        Assert.InRange(a.LastInputAt, 0.1, 4);
        Assert.DoesNotContain(framesA.Skip(60 * 4), f => f.Down || f.Held || f.Wheel != 0);

        var b = new RandomPlayer(5, playFor: 2, () => root);
        // Both players read the same unstepped scene, so equal seeds must give equal frames,
        // compared in order by these five values.
        Assert.Equal(framesA.Select(f => (f.Down, f.Held, f.Up, f.Position, f.Wheel)),
                     Frames(b, scene, 60 * 6).Select(f => (f.Down, f.Held, f.Up, f.Position, f.Wheel)));
    }

    [Fact]
    public void ARopeLaidOutInTheLevelIsWholeUntilACutRemovesOneOfItsLinksAndKeepsThePlayerGoing()
    {
        var (scene, root) = Board();
        var links = new List<Entity>();
        scene.Batch(() =>
        {
            var rope = scene.CreateEntity("Chain", root).AddComponent<Rope>();
            for (int i = 0; i < 3; i++)
            {
                var link = scene.CreateEntity($"Link{i}", rope.Entity);
                link.LocalPosition = new Vector3(0, 3 - 0.3f * i, 0);
                rope.ropePhysics.Add(link.AddComponent<TargetEffect>());
                links.Add(link);
            }
            rope.ropePhysics.Add(null); // an empty entry is no link
        });
        scene.Step(1f / 60f);

        // The links come back as entities in rope order, though ropePhysics holds their components
        // and a null.
        Assert.Equal(links, RandomPlayer.WholeRopeLinks(root));
        var player = new RandomPlayer(5, playFor: 1, () => root);
        Frames(player, scene, 60 * 2);
        Assert.True(player.Playing); // past its time, a whole rope keeps it cutting
        Assert.Contains("1 rope(s) never cut", LevelStats.LeftInPlay(root));

        scene.Destroy(links[1]);
        scene.Step(1f / 60f);
        Assert.Empty(RandomPlayer.WholeRopeLinks(root));
        // No sample was taken since Playing was true, so the answer follows the level's present
        // state: one missing link ends the rope's hold.
        Assert.False(player.Playing);
        Assert.Contains("0 rope(s) never cut", LevelStats.LeftInPlay(root));
    }
}
