/*
 * Checks how InputManager turns pointer frames into press, hold, release and swipe events, and how
 * InputUtil tells whether the pointer is over a UI element. The manager tests go through Rig,
 * which owns a strict scene, scripted input, a clock set by hand and a list of the events raised
 * in order. Each call to Frame moves that clock, queues a state and steps the scene once. The
 * InputUtil tests use a plain scene with a canvas, and a layer name decides whether an element
 * counts.
 */
using System.Numerics;
using Knotwick.Engine;
using Xunit;

namespace Knotwick.Game.Tests.Cutting;

public class InputManagerTests
{
    private sealed class Rig
    {
        public readonly Scene Scene = new(new SceneOptions { Strict = true });
        public readonly ScriptedInput Input = new();
        public readonly InputManager Manager;
        public readonly List<string> Raised = new();
        /// <summary>
        /// The manager reads time from here through its clock, so a test can let half a second pass
        /// within one frame while the scene still steps by 1/60 s.
        /// </summary>
        public DateTime Now = new(2026, 1, 1);

        public Rig(float? threshold = null)
        {
            Scene.InputSource = Input;
            var cam = Scene.CreateEntity("Camera").AddComponent<Camera>();
            Scene.MainCamera = cam;
            Manager = Scene.CreateEntity("Input").AddComponent<InputManager>();
            Manager.clock = () => Now;
            if (threshold is float t) Manager.swipeThreshold = t;
            // Every listener writes to the same list, which keeps the order between different
            // events.
            void On(UIEvent ev, string name) => ev.AddListener(() => Raised.Add(name));
            On(Manager.OnSwipeLeft, "left"); On(Manager.OnSwipeRight, "right");
            On(Manager.OnSwipeUp, "up"); On(Manager.OnSwipeDown, "down");
            On(Manager.OnPress, "press"); On(Manager.OnHold, "hold"); On(Manager.OnRelease, "release");
        }

        public void Frame(InputState? s = null, double advance = 1 / 60.0)
        {
            // The clock moves before the step, so the manager handles this frame's input at the
            // new time.
            Now = Now.AddSeconds(advance);
            if (s is not null) Input.Enqueue(s);
            Scene.Step(1f / 60f);
        }
    }

    /// <summary>
    /// The threshold left in place is 10 pixels on each axis: 10 raises nothing, 10.5 does. The
    /// axes are tested apart, so (15, 15) raises both right and down.
    /// </summary>
    [Theory]
    [InlineData(12, 0, 0.1, "right")]
    [InlineData(-12, 0, 0.1, "left")]
    [InlineData(0, -12, 0.1, "up")]      // screen y grows downwards: a finger moving up
    [InlineData(0, 12, 0.1, "down")]
    [InlineData(15, 15, 0.1, "right,down")]
    [InlineData(12, 0, 0.5, "")]         // after the time window
    [InlineData(10, 0, 0.1, "")]         // the test is strictly greater
    [InlineData(10.5, 0, 0.1, "right")]
    public void ASwipeIsAMoveBeyondTheThresholdBetweenTwoFramesEarlyInThePress(float dx, float dy, double after, string expected)
    {
        var rig = new Rig();
        var start = new Vector2(300, 600);
        rig.Frame(new InputState { Down = true, Held = true, Position = start });
        // Lets the time pass without moving, so only the next frame can be a swipe. It comes at
        // after + 1/60 s from the press, about 0.117 s or 0.517 s.
        rig.Frame(new InputState { Held = true, Position = start }, advance: after);
        // Drops the press and the hold raised so far.
        rig.Raised.Clear();
        rig.Frame(new InputState { Held = true, Position = start + new Vector2(dx, dy) });
        Assert.Equal(expected, string.Join(",", rig.Raised.Where(r => r != "hold")));
    }

    [Fact]
    public void ASlowDragMadeOfSmallStepsIsNoSwipeAndTheEventsComeInOrder()
    {
        var rig = new Rig();
        var p = new Vector2(100, 100);
        rig.Frame(new InputState { Down = true, Held = true, Position = p });
        // Each step is 8 pixels, below the threshold of 10, though they add up to 40: the distance
        // is measured from the frame before, not from the press.
        for (int i = 1; i <= 5; i++) rig.Frame(new InputState { Held = true, Position = p + new Vector2(8 * i, 0) });
        rig.Frame(new InputState { Up = true, Position = p + new Vector2(40, 0) });
        // The press frame raises no hold although the pointer is held, and the release frame
        // raises none either, so five moves give five holds.
        Assert.Equal(new[] { "press", "hold", "hold", "hold", "hold", "hold", "release" }, rig.Raised);
        // The initial position stays at the press, while the runtime one has followed the pointer
        // to the release.
        Assert.Equal(new Vector3(rig.Scene.ScreenToWorld(p), 0), rig.Manager.initialWorldFingerDown);
        Assert.Equal(new Vector3(rig.Scene.ScreenToWorld(p + new Vector2(40, 0)), 0), rig.Manager.runtimeWorldFingerDown);
    }

    [Fact]
    public void TheTouchedObjectIsFoundAtThePressOrWhereThePointerIsNow()
    {
        var rig = new Rig();
        var q = new GeometryQueries();
        rig.Manager.queries = q;
        var a = rig.Scene.CreateEntity("A");
        a.LocalPosition = new Vector3(-1, 0, 0);
        a.AddComponent<BoxCollider2D>();
        var tagged = a.AddComponent<RecordingHit>();
        var b = rig.Scene.CreateEntity("B");
        b.LocalPosition = new Vector3(2, 0, 0);
        b.AddComponent<BoxCollider2D>();
        var cam = rig.Scene.MainCamera!;
        rig.Frame(new InputState { Down = true, Held = true, Position = cam.WorldToScreen(new Vector2(-1, 0)) });
        rig.Frame(new InputState { Held = true, Position = cam.WorldToScreen(new Vector2(2, 0)) });
        // The press was on A, which carries the component. The pointer is now over B, which has a
        // collider but no RecordingHit, so the runtime lookup gives null.
        Assert.Same(tagged, rig.Manager.GetTouchObject<RecordingHit>(runtime: false));
        Assert.Null(rig.Manager.GetTouchObject<RecordingHit>(runtime: true));
        Assert.Equal(80f, rig.Manager.MousePosToWorld().Z);
        Assert.Equal(2f, rig.Manager.MousePosToWorld().X, 3);
    }
}

public class InputUtilTests
{
    [Fact]
    public void OnlyElementsOnTheDontDrawLayerCount()
    {
        var scene = new Scene();
        var canvas = scene.CreateEntity("Canvas").AddComponent<Canvas>();
        // Makes an element on the given layer and wraps it as a raycast result, so the list
        // overload can be tested without casting.
        UIRaycastResult On(string layer)
        {
            var e = scene.CreateEntity("el", canvas.Entity);
            e.Layer = layer;
            return new UIRaycastResult(e, e.AddComponent<Image>(), canvas, 0);
        }
        Assert.False(InputUtil.IsPointerOverUIElement(new List<UIRaycastResult>()));
        Assert.False(InputUtil.IsPointerOverUIElement(new List<UIRaycastResult> { On("UI"), On("Default") }));
        // One element on the layer is enough, even behind another that is not.
        Assert.True(InputUtil.IsPointerOverUIElement(new List<UIRaycastResult> { On("UI"), On(InputUtil.DontDrawLayer) }));
    }

    [Fact]
    public void TheRaycastFollowsTheOneTouchAndLooksAtTheCornerOtherwise()
    {
        var scene = new Scene();
        var input = new ScriptedInput();
        scene.InputSource = input;
        var canvas = scene.CreateEntity("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var panel = scene.CreateEntity("Panel", canvas);
        // The layer is what makes this panel count; the end of the test changes it and nothing
        // else about the panel.
        panel.Layer = InputUtil.DontDrawLayer;
        panel.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(200, 200), Vector2.Zero, new Vector2(0.5f, 0.5f));
        panel.AddComponent<Image>();
        var centre = new Vector2(360, 640);
        var touch = new Touch(0, centre, TouchPhase.Began);

        input.Enqueue(new InputState { Down = true, Held = true, Position = centre, Touches = new[] { touch } });
        scene.Step(1f / 60f);
        Assert.True(InputUtil.IsPointerOverUIElement(scene));
        Assert.True(InputUtil.CheckTouchUI(scene));

        // two fingers, or none: the raycast is made at the corner, where nothing is
        input.Enqueue(new InputState { Held = true, Position = centre, Touches = new[] { touch, touch with { Id = 1 } } });
        scene.Step(1f / 60f);
        Assert.False(InputUtil.IsPointerOverUIElement(scene));
        // No touches at all, only a pointer position. IsPointerOverUIElement does not use that
        // position, while CheckTouchUI does.
        input.Enqueue(new InputState { Position = centre });
        scene.Step(1f / 60f);
        Assert.False(InputUtil.IsPointerOverUIElement(scene));
        Assert.True(InputUtil.CheckTouchUI(scene)); // the pointer itself is still over the panel

        // The touch is over the panel again, so the layer alone makes the next answer false.
        panel.Layer = "UI";
        input.Enqueue(new InputState { Held = true, Position = centre, Touches = new[] { touch } });
        scene.Step(1f / 60f);
        Assert.False(InputUtil.IsPointerOverUIElement(scene));
    }
}
