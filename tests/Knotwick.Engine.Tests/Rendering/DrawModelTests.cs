using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Engine.Tests.Rendering;

/// <summary>What the render model hands the backend: clip rectangles for clipped pieces of the world, tints for buttons.</summary>
public class DrawModelTests
{
    private sealed class World
    {
        public readonly Scene Scene = new(new SceneOptions { Strict = true, ScreenWidth = 400, ScreenHeight = 300 });
        public readonly Camera Camera;
        public readonly Entity Canvas;

        public World()
        {
            Camera camera = null!;
            Entity canvas = null!;
            Scene.Batch(() =>
            {
                camera = Scene.CreateEntity("cam").AddComponent<Camera>();
                camera.isMain = true;
                canvas = Scene.CreateEntity("canvas");
                canvas.AddComponent<Canvas>(); // no scaler: a canvas unit is a pixel, origin bottom-left
            });
            Camera = camera;
            Canvas = canvas;
        }

        /// <summary>An element of the canvas: centred at (x, y) from the canvas middle, w × h.</summary>
        public Entity Window(float x, float y, float w, float h)
        {
            var e = Scene.CreateEntity("window", Canvas);
            var rt = e.AddComponent<RectTransform>();
            rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f);
            rt.sizeDelta = new Vector2(w, h);
            e.LocalPosition = new Vector3(x, y, 0);
            return e;
        }

        public SpriteRenderer Sprite(string name, Entity? parent = null)
        {
            var s = Scene.CreateEntity(name, parent).AddComponent<SpriteRenderer>();
            s.sprite = name;
            return s;
        }

        public PixelRect? ClipOf(Component c) =>
            DrawList.WorldPass(Camera).Items.Single(i => i.Component == c).Clip;
    }

    [Fact]
    public void A_clipped_subtree_draws_inside_its_elements_screen_rectangle_and_nothing_else_is_clipped()
    {
        var w = new World();
        var root = w.Scene.CreateEntity("level");
        var inside = w.Sprite("inside", w.Scene.CreateEntity("deeper", root));
        var own = w.Sprite("own", root);
        var outside = w.Sprite("outside");
        var clip = root.AddComponent<DrawClip>();
        clip.element = w.Window(50, 0, 200, 100); // canvas x 150…350, y 100…200; the screen runs y down

        var expected = new PixelRect(150, 100, 200, 100);
        Assert.Equal(expected, clip.ScreenRect);
        Assert.Equal(expected, w.ClipOf(inside));
        Assert.Equal(expected, w.ClipOf(own));
        Assert.Null(w.ClipOf(outside));

        // a clip inside the clip keeps what both allow
        var inner = root.Children.First(c => c.Name == "deeper").AddComponent<DrawClip>();
        inner.element = w.Window(150, 0, 200, 40); // canvas x 250…450 → past the screen's edge too
        Assert.Equal(new PixelRect(250, 130, 100, 40), w.ClipOf(inside));
        Assert.Equal(expected, w.ClipOf(own));
    }

    [Theory]
    [InlineData("off")]        // the component switched off
    [InlineData("no element")] // nothing to clip to
    [InlineData("no canvas")]  // an element that is not on any canvas
    public void A_clip_without_a_rectangle_on_screen_clips_nothing(string how)
    {
        var w = new World();
        var root = w.Scene.CreateEntity("level");
        var s = w.Sprite("s", root);
        var clip = root.AddComponent<DrawClip>();
        clip.element = how switch
        {
            "no element" => null,
            "no canvas" => w.Scene.CreateEntity("loose"),
            _ => w.Window(0, 0, 10, 10),
        };
        if (how == "off") clip.Enabled = false;
        Assert.Null(w.ClipOf(s));
    }

    [Fact]
    public void A_buttons_graphic_carries_the_buttons_tint_dimmed_while_it_cannot_be_pressed()
    {
        var w = new World();
        var e = w.Window(0, 0, 100, 100);
        var image = e.AddComponent<Image>();
        var label = w.Scene.CreateEntity("label", e).AddComponent<Label>();
        var button = e.AddComponent<Button>();
        Color? TintOf(Component c) => CanvasDrawList.Pass(w.Canvas.GetComponent<Canvas>()!, null).Items.Single(i => i.Component == c).Tint;

        Assert.Null(TintOf(image));
        button.interactable = false;
        Assert.Equal(button.disabledTint, TintOf(image));
        Assert.Null(TintOf(label)); // only the button's graphic
        button.interactable = true;
        button.IsPressed = true;
        Assert.Equal(button.pressedTint, TintOf(image));
    }
}
