/*
 * Checks that UIRaycast gives the right image at the middle of the screen after the canvases
 * change. The test builds a scene with one canvas holding the image "under", casts once, changes
 * the tree, then casts again both before and after a scene step. Hits are compared by entity name,
 * with null standing for no hit.
 */
using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Engine.Tests.UI;

public class UIRaycastTests
{
    private static (Scene scene, Canvas canvas, Image image) Screen()
    {
        var scene = new Scene();
        var canvas = scene.CreateEntity("Canvas").AddComponent<Canvas>();
        var image = MakeImage(scene, canvas, "under");
        return (scene, canvas, image);
    }

    private static Image MakeImage(Scene scene, Canvas canvas, string name)
    {
        var e = scene.CreateEntity(name, canvas.Entity);
        e.AddComponent<RectTransform>();
        return e.AddComponent<Image>();
    }

    private static Vector2 Middle(Scene s) => new(s.ScreenWidth / 2f, s.ScreenHeight / 2f);

    /// <summary>
    /// The canvases a cast looks through are found in the tree again whenever it changes between two casts:
    /// a canvas made, switched off or on, or destroyed (whole or only its canvas) is seen by the very next cast.
    /// </summary>
    [Theory]
    [InlineData("nothing", "under")]
    [InlineData("a canvas made on top", "over")]
    [InlineData("canvas switched off", null)]
    [InlineData("canvas switched off and on", "under")]
    [InlineData("canvas destroyed", null)]
    [InlineData("its canvas destroyed", null)]
    public void ACastSeesTheCanvasesAsTheTreeIsNow(string change, string? expected)
    {
        var (scene, canvas, _) = Screen();
        scene.Step(1 / 60f);
        // This cast has to come before the change: an answer or canvas list kept from it would
        // show up as a wrong result below.
        Assert.Equal("under", UIRaycast.Raycast(scene, Middle(scene))?.Entity.Name);
        switch (change)
        {
            case "a canvas made on top":
                var top = scene.CreateEntity("Top").AddComponent<Canvas>();
                top.sortingOrder = 1;
                MakeImage(scene, top, "over");
                break;
            case "canvas switched off": canvas.Entity.SetActive(false); break;
            case "canvas switched off and on":
                canvas.Entity.SetActive(false);
                // Casting while the canvas is off makes the later hit a fresh find, not a leftover
                // of the first cast.
                Assert.Null(UIRaycast.Raycast(scene, Middle(scene)));
                canvas.Entity.SetActive(true);
                break;
            case "canvas destroyed": scene.Destroy(canvas.Entity); break;
            case "its canvas destroyed": scene.Destroy(canvas); break;
        }
        // No step runs between the change and this cast, so a change that took effect only at the
        // next Step would fail here.
        Assert.Equal(expected, UIRaycast.Raycast(scene, Middle(scene))?.Entity.Name);
        scene.Step(1 / 60f);
        Assert.Equal(expected, UIRaycast.Raycast(scene, Middle(scene))?.Entity.Name);
    }
}
