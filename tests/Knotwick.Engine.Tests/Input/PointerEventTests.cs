/*
 * Checks pointer input at three levels: how InputState turns events into flags and flags into
 * events, how ScriptedInput and TouchEmulation hand out frames, and how a Button counts clicks
 * from them. The lower tests sample a source directly, and each Sample call takes one frame from
 * the script. The button tests go through Ui, which queues frames and steps a real scene until
 * none are pending. A press and its release may share a frame, so reading the flags alone would
 * lose clicks.
 */
using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Engine.Tests.Input;

/// <summary>The pointer keeps every press, move and release of a frame, in order, and the interface reads them all.</summary>
public class PointerEventTests
{
    private static readonly Vector2 A = new(10, 20), B = new(30, 40);

    /// <summary>
    /// Down and Up tell that such an event occurred in the frame, while Held is the state after the
    /// last one. So "release press" sets all three, and a frame without a press or release keeps
    /// the earlier Held.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, bool> FrameCases => new()
    {
        // events, held before → Down, Up, Held after
        { "press release", false, true, true, false },
        { "press move release", false, true, true, false },
        { "release press", true, true, true, true },
        { "move", true, false, false, true },
        { "release", true, false, true, false },
        { "", true, false, false, true },
    };

    /// <summary>
    /// A press is at A only as the first word; everything else is at B, so the last position tells
    /// whether the final event won. Dropping empty entries makes "" an empty array, where it would
    /// otherwise fall to the release arm.
    /// </summary>
    private static PointerEvent[] Parse(string words) =>
        words.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select((w, i) => w switch
        {
            "press" => PointerEvent.Press(i == 0 ? A : B),
            "move" => PointerEvent.Move(B),
            _ => PointerEvent.Release(B),
        }).ToArray();

    [Theory]
    [MemberData(nameof(FrameCases))]
    public void A_frame_made_of_events_sums_them_up_and_keeps_them_in_order(string words, bool heldBefore, bool down, bool up, bool held)
    {
        var events = Parse(words);
        var s = InputState.FromEvents(events, heldBefore, idle: A);
        Assert.Equal((down, up, held), (s.Down, s.Up, s.Held));
        Assert.Equal(events, s.Events);
        // With no events there is no last position, so the idle position passed in has to be given
        // back.
        Assert.Equal(events.Length > 0 ? events[^1].Position : A, s.Position);
    }

    [Fact]
    public void A_source_that_gives_only_the_flags_gets_the_events_made_from_them()
    {
        Assert.Equal(new[] { PointerEvent.Press(A) }, new InputState { Down = true, Held = true, Position = A }.Events);
        Assert.Equal(new[] { PointerEvent.Move(A) }, new InputState { Held = true, Position = A }.Events);
        Assert.Equal(new[] { PointerEvent.Release(A) }, new InputState { Up = true, Position = A }.Events);
        // Flags carry no order, so Down with Up is read as a press followed by a release, both at
        // the one known position.
        Assert.Equal(new[] { PointerEvent.Press(A), PointerEvent.Release(A) }, new InputState { Down = true, Up = true, Position = A }.Events);
        Assert.Empty(new InputState { Position = A }.Events);
    }

    [Fact]
    public void Scripted_taps_and_flicks_leave_the_pointer_up_and_a_release_then_press_leaves_it_down()
    {
        var input = new ScriptedInput();
        var scene = new Scene();
        // This queues four frames: the tap and the flick take one each, however many events they
        // hold. The last one releases at A and presses again at B, so it must end held at B.
        input.Tap(A).Flick(A, B).Press(A).Frame(PointerEvent.Release(A), PointerEvent.Press(B));
        var frames = Enumerable.Range(0, 5).Select(_ => input.Sample(scene)).ToArray();
        Assert.Equal(new[] { PointerEventKind.Press, PointerEventKind.Release }, frames[0].Events.Select(e => e.Kind));
        Assert.Equal(new[] { A, B, B }, frames[1].Events.Select(e => e.Position));
        Assert.False(frames[1].Held);
        Assert.True(frames[3].Held);
        Assert.True(frames[4].Held); // nothing queued: still down where the last press was
        Assert.Equal(B, frames[4].Position);
    }

    [Fact]
    public void The_touch_emulation_passes_the_events_on_and_a_tap_is_a_touch_that_begins_and_then_ends()
    {
        var inner = new ScriptedInput();
        var touch = new TouchEmulation(inner);
        var scene = new Scene();
        inner.Tap(A);
        var tap = touch.Sample(scene);
        Assert.Equal(new[] { PointerEvent.Press(A), PointerEvent.Release(A) }, tap.Events);
        // The tap is over within one sample, but a touch has one phase per frame. The end is
        // therefore put off to the next sample, and only the third has no touch.
        Assert.Equal(TouchPhase.Began, Assert.Single(tap.Touches).Phase);
        Assert.Equal(TouchPhase.Ended, Assert.Single(touch.Sample(scene).Touches).Phase);
        Assert.Empty(touch.Sample(scene).Touches);
    }

    private sealed class Ui
    {
        public readonly Scene Scene = new(new SceneOptions { Strict = true, ScreenWidth = 400, ScreenHeight = 300 });
        public readonly ScriptedInput Input = new();
        public readonly Button Button;
        public int Clicks;

        public Ui()
        {
            // A readonly field can't be assigned inside a lambda, even in the constructor, so a
            // local carries the button out of the batch.
            Button button = null!;
            Scene.Batch(() =>
            {
                Scene.CreateEntity("cam").AddComponent<Camera>().isMain = true;
                var canvas = Scene.CreateEntity("canvas");
                canvas.AddComponent<Canvas>(); // a canvas unit is a pixel
                var e = Scene.CreateEntity("button", canvas);
                var rt = e.AddComponent<RectTransform>();
                // Anchors and pivot at one half centre the button on the 400 by 300 screen. It
                // covers x 150 to 250 and y 100 to 200, so On is its middle and Off is well
                // outside.
                rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f);
                rt.sizeDelta = new Vector2(100, 100);
                e.AddComponent<Image>();
                button = e.AddComponent<Button>();
            });
            Button = button;
            Button.Clicked += _ => Clicks++;
            Scene.InputSource = Input;
        }

        public static readonly Vector2 On = new(200, 150), Off = new(20, 20);

        public void Run() { while (Input.Pending > 0) Scene.Step(1f / 60f); }
    }

    [Fact]
    public void Five_clicks_each_within_one_frame_click_five_times()
    {
        var ui = new Ui();
        for (int i = 0; i < 5; i++) ui.Input.Tap(Ui.On).Idle(2);
        ui.Run();
        Assert.Equal(5, ui.Clicks);
        Assert.False(ui.Button.IsPressed);
    }

    [Fact]
    public void Within_one_frame_a_press_and_release_over_the_button_click_and_a_release_elsewhere_does_not()
    {
        var ui = new Ui();
        // Each frame has one end of the press off the button: the first releases outside, the
        // second begins outside. A click needs both ends on it, so neither counts.
        ui.Input.Frame(PointerEvent.Press(Ui.On), PointerEvent.Move(Ui.Off), PointerEvent.Release(Ui.Off));
        ui.Input.Frame(PointerEvent.Press(Ui.Off), PointerEvent.Move(Ui.On), PointerEvent.Release(Ui.On));
        ui.Run();
        Assert.Equal(0, ui.Clicks);
        // two clicks in one frame are two clicks
        ui.Input.Frame(PointerEvent.Press(Ui.On), PointerEvent.Release(Ui.On), PointerEvent.Press(Ui.On), PointerEvent.Release(Ui.On));
        ui.Run();
        Assert.Equal(2, ui.Clicks);
    }
}
