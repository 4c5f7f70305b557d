/*
 * Drives a ZoomOutT with scripted two-finger frames and checks how its target's scale, done flag,
 * object lists, tag and sound respond. Each test builds its own Rig, which places the mechanic in
 * a fixture scene, then queues input states and runs the same number of frames. Because scale
 * moves by 0.07 per accepted frame, the expected values are frame counts turned into sizes. Most
 * tests feed touches directly, while the last two wrap the scripted input in TouchEmulation so
 * that the wheel produces the touches. Tests about where a drag starts pass reading: false, so
 * that the pointer itself has to begin it.
 */
using System.Numerics;
using Knotwick.Engine;
using Knotwick.Game.Tests.Mechanics;
using Xunit;

namespace Knotwick.Game.Tests.Zoom;

public class ZoomTests
{
    private const int Spread = 1, Pinch = -1;

    /// <summary>Two fingers either side of (300, 600), spreading (+1) or pinching (−1) by 4 pixels this frame.</summary>
    private static InputState TwoFingers(int way, float separation = 200, TouchPhase second = TouchPhase.Moved)
    {
        // Half of the frame's change: the fingers move 2 pixels in opposite directions, so
        // spreading widens the gap by 4. The positions are the same in every frame, and only
        // DeltaPosition tells a spread from a pinch.
        var d = new Vector2(2 * way, 0);
        var a = new Vector2(300 - separation / 2, 600);
        var b = new Vector2(300 + separation / 2, 600);
        // Position is the midpoint of the fingers and acts as the pointer. The fingers stand 200
        // apart and the rig's box is 100 wide, so the touches cannot both be on it; tests that
        // need the pointer elsewhere change Position only.
        return new InputState
        {
            Position = new Vector2(300, 600),
            Touches = new[]
            {
                new Touch(0, a, TouchPhase.Moved) { DeltaPosition = -d },
                new Touch(1, b, second) { DeltaPosition = second == TouchPhase.Moved ? d : Vector2.Zero },
            },
        };
    }

    private sealed class Rig
    {
        public readonly MechanicsFixture Fx = new();
        public readonly ScriptedInput Input = new();
        public readonly ZoomOutT Zoom;
        public readonly Entity Target, Shown, Hidden, Retagged;
        public readonly AudioClip Clip = new("zoom", new float[10], 44100);

        /// <summary>
        /// With reading true, _bool is set from the start and gesture frames count without a drag
        /// having to begin first. isZoomIn is what permits pinching.
        /// </summary>
        public Rig(Vector2 scale, bool isZoomIn = false, bool reading = true)
        {
            Fx.Scene.InputSource = Input;
            Target = Fx.Prop("bud");
            Target.LocalScale = new Vector3(scale, 1);
            Shown = Fx.Prop("bridge", active: false);
            Hidden = Fx.Prop("gap");
            Retagged = Fx.Prop("ember");
            // Assigned inside the Make callback, which has to run before Make returns, since
            // Zoom.Entity is used right after it. The null! only satisfies definite assignment
            // until then.
            ZoomOutT zoom = null!;
            Fx.Make("zoom", e =>
            {
                Fx.Add<BoxCollider2D>(e, c => { c.size = new Vector2(100, 100); c.isTrigger = true; });
                zoom = Fx.Add<ZoomOutT>(e, z =>
                {
                    z.parentObject = Target;
                    z._bool = reading;
                    z.isZoomIn = isZoomIn;
                    z.hasAudio = true;
                    z.audioClipZoom = Clip;
                    // The null entries here and in changeTagWhenDone are deliberate: finishing has
                    // to get past them and still reach Shown and Retagged.
                    z.shows = new() { null, Shown };
                    z.hides = new() { Hidden };
                    z.changeTagWhenDone = new() { Retagged, null };
                    z.changeTagName = "Finish";
                });
            });
            Zoom = zoom;
            Zoom.Entity.Position = new Vector3(300, 600, 0); // no camera: screen pixels are world units
            // Runs one frame with nothing queued, so the gesture frames begin on a scene that has
            // already ticked once.
            Fx.Frames(1);
        }

        /// <summary>
        /// Queues one state per frame and runs exactly that many frames, so nothing is left over
        /// for the next call and the assertions see the scene right after the last state.
        /// </summary>
        public void Play(IEnumerable<InputState> frames)
        {
            int n = 0;
            foreach (var f in frames) { Input.Enqueue(f); n++; }
            Fx.Frames(n);
        }

        /// <summary>
        /// Counts over the whole log since the rig was built, so successive assertions in a test
        /// are running totals.
        /// </summary>
        public int Sounds => Fx.Sound.Played.Count(p => p.clip == Clip);
    }

    private static IEnumerable<InputState> Repeat(InputState s, int n) => Enumerable.Repeat(s, n);

    // Each row: start scale, pinching allowed, the gesture frames (+n spreads, −n pinches), the scale after, done.
    public static TheoryData<string, Vector2, bool, int[], Vector2, bool> Steps() => new()
    {
        { "fourteen spreads: not yet", new(1, 1), false, new[] { 14 }, new(1.98f, 1.98f), false },
        { "the fifteenth: done", new(1, 1), false, new[] { 15 }, new(2.05f, 2.05f), true },
        { "done: spreading changes nothing more", new(1, 1), true, new[] { 15, 5 }, new(2.05f, 2.05f), true },
        { "done: pinching changes nothing more", new(1, 1), true, new[] { 15, -5 }, new(2.05f, 2.05f), true },
        { "decided by x alone", new(1.94f, 0.5f), false, new[] { 1 }, new(2.01f, 0.57f), true },
        { "pinching not allowed", new(1, 1), false, new[] { -5 }, new(1, 1), false },
        { "pinching allowed", new(1, 1), true, new[] { -5 }, new(0.65f, 0.65f), false },
        { "the pinch floor", new(0.55f, 0.8f), true, new[] { -1 }, new(0.5f, 0.5f), false },
        { "the floor holds", new(1, 1), true, new[] { -20 }, new(0.5f, 0.5f), false },
        { "pinch then spread", new(1, 1), true, new[] { -7, 3 }, new(0.72f, 0.72f), false },
        { "at the largest size on x", new(6, 1), false, new[] { 3 }, new(6, 1), false },
        { "at the largest size on y", new(1, 6), false, new[] { 3 }, new(1, 6), false },
        { "up to the largest size", new(5.97f, 1), false, new[] { 1 }, new(6, 1.07f), true },
        { "at the smallest size", new(0.1f, 0.3f), true, new[] { -2 }, new(0.1f, 0.3f), false },
    };

    /// <summary>
    /// Fourteen steps give 1 + 14 × 0.07 = 1.98, not yet done; the fifteenth gives 2.05 and
    /// finishes. The upper limit is applied per axis (5.97 becomes 6 while y goes to 1.07), yet an
    /// axis already at 6 stops both. The lower limit sets both axes together: x 0.55 would fall to
    /// 0.48, so x and y both become 0.5. A scale that starts below that floor is left alone, not
    /// raised to it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Steps))]
    public void EachFrameOfTheGestureStepsTheScale(string what, Vector2 start, bool zoomIn, int[] gestures, Vector2 end, bool done)
    {
        var rig = new Rig(start, zoomIn);
        // The sign gives the direction and the magnitude the number of frames, so { -7, 3 } goes
        // down to 0.51 and back up to 0.72.
        foreach (var g in gestures) rig.Play(Repeat(TwoFingers(Math.Sign(g)), Math.Abs(g)));
        var s = rig.Target.LocalScale;
        // Compared with a tolerance because repeated float additions of the step do not land
        // exactly on the decimal values.
        Assert.True(Math.Abs(s.X - end.X) < 1e-4f && Math.Abs(s.Y - end.Y) < 1e-4f, $"{what}: {s}");
        Assert.Equal(1f, s.Z);
        Assert.Equal(done, rig.Zoom._boolItem);
        Assert.Equal(done, rig.Shown.ActiveSelf);
        Assert.Equal(!done, rig.Hidden.ActiveSelf);
        Assert.Equal(done ? "Finish" : "Untagged", rig.Retagged.Tag);
    }

    /// <summary>
    /// Splits the run between frames 14 and 15 with no extra frame after it, so lists applied one
    /// frame late would fail here.
    /// </summary>
    [Fact]
    public void TheListsAreAppliedInTheFrameThatFinishes()
    {
        var rig = new Rig(new(1, 1));
        rig.Play(Repeat(TwoFingers(Spread), 14));
        Assert.False(rig.Shown.ActiveSelf);
        rig.Play(Repeat(TwoFingers(Spread), 1));
        Assert.True(rig.Shown.ActiveSelf);
        Assert.False(rig.Hidden.ActiveSelf);
    }

    /// <summary>
    /// Each row breaks one condition of the gesture: exactly two touches, both in the Moved phase.
    /// The three-finger row keeps a valid spreading pair, so only the extra touch can rule it out.
    /// The wheel row reaches the mechanic without TouchEmulation and so carries no touches.
    /// </summary>
    public static TheoryData<string, InputState> NotAGesture() => new()
    {
        { "one finger", new InputState { Touches = new[] { new Touch(0, new(300, 600), TouchPhase.Moved) { DeltaPosition = new(3, 0) } } } },
        { "one finger still", TwoFingers(Spread, second: TouchPhase.Stationary) },
        { "one finger lifting", TwoFingers(Spread, second: TouchPhase.Ended) },
        { "three fingers", TwoFingers(Spread) with { Touches = TwoFingers(Spread).Touches.Append(new Touch(2, new(0, 0), TouchPhase.Moved)).ToArray() } },
        { "no fingers, only the wheel", new InputState { Wheel = 1, Position = new(300, 600) } },
    };

    [Theory]
    [MemberData(nameof(NotAGesture))]
    public void AnythingButTwoMovingFingersChangesNothing(string what, InputState frame)
    {
        // Reading is on and pinching is allowed, so neither setting can be the reason that the
        // scale stays put.
        var rig = new Rig(new(1, 1), isZoomIn: true);
        rig.Play(Repeat(frame, 5));
        Assert.True(rig.Target.LocalScale == new Vector3(1, 1, 1), what);
        Assert.Equal(0, rig.Sounds);
    }

    [Fact]
    public void TheGestureIsReadOnlyWhileThePointerDragsOverTheObject()
    {
        var rig = new Rig(new(1, 1), reading: false);
        rig.Play(Repeat(TwoFingers(Spread), 3) .Select(f => f with { Position = new Vector2(900, 900) })); // fingers down elsewhere
        Assert.Equal(1f, rig.Target.LocalScale.X);
        // The lift ends the drag that began off the object; without it the next frames would
        // continue that drag instead of starting one on the object.
        rig.Play(Repeat(TwoFingers(Spread), 1).Select(f => f with { Position = new Vector2(900, 900), Touches = f.Touches.Select(t => t with { Phase = TouchPhase.Ended }).ToArray() }));
        rig.Play(Repeat(TwoFingers(Spread), 4)); // down on it: the first frame starts the drag and is read too
        // All four frames count: 1 + 4 × 0.07 = 1.28. Losing the frame that starts the drag would
        // give 1.21.
        Assert.Equal(1.28f, rig.Target.LocalScale.X, 4);
        Assert.True(rig.Zoom._bool);
    }

    [Fact]
    public void TheSoundPlaysOncePerDragAndAgainAfterThePointerLeft()
    {
        var rig = new Rig(new(1, 1), reading: false);
        rig.Zoom.isZoomIn = true;
        var on = TwoFingers(Spread);
        // Growth, shrinking and growth again within one drag take the scale through 1.21 and 1.07
        // to 1.28. The whole test ends at 1.42, short of finishing, which matters because a
        // finished zoom ignores further gestures.
        rig.Play(Repeat(on, 3).Concat(Repeat(TwoFingers(Pinch), 2)).Concat(Repeat(on, 3)));
        Assert.Equal(1, rig.Sounds);
        // lifted on the object: the pointer leaves it; the next drag plays it again on its first growth
        rig.Play(Repeat(on with { Touches = on.Touches.Select(t => t with { Phase = TouchPhase.Ended }).ToArray() }, 1));
        Assert.False(rig.Zoom._bool);
        rig.Play(Repeat(TwoFingers(Pinch), 2));
        Assert.Equal(1, rig.Sounds); // shrinking plays nothing
        rig.Play(Repeat(on, 2));
        Assert.Equal(2, rig.Sounds);
        // Called directly while the fingers stay down, which shows that Exit() alone is enough to
        // let the sound play again.
        rig.Zoom.Exit();
        rig.Play(Repeat(on, 2)); // still on it: the drag carries on, so this is a new drag after Exit()
        Assert.Equal(3, rig.Sounds);
    }

    /// <summary>
    /// The gesture is valid and is read, but at 6 on both axes nothing grows, and the sound depends
    /// on growth rather than on the gesture.
    /// </summary>
    [Fact]
    public void FromTheLargestSizeNoSoundPlays()
    {
        var rig = new Rig(new(6, 6));
        rig.Play(Repeat(TwoFingers(Spread), 4));
        Assert.Equal(0, rig.Sounds);
    }

    /// <summary>The desktop's way: the wheel over the object, through the engine's touch emulation.</summary>
    [Theory]
    [InlineData(300f, 600f, 3, 2.05f, true)]   // three notches over it: six moving frames each, done on the fifteenth
    [InlineData(300f, 600f, 2, 1.84f, false)]
    [InlineData(900f, 900f, 3, 1f, false)]     // over nothing: nothing
    public void TheWheelOverTheObjectIsTheSpread(float x, float y, int notches, float scale, bool done)
    {
        var rig = new Rig(new(1, 1), reading: false);
        // Replaces the rig's direct input; the script still feeds the same queue, now seen through
        // the emulation.
        rig.Fx.Scene.InputSource = new TouchEmulation(rig.Input);
        var at = new Vector2(x, y);
        for (int i = 0; i < notches; i++) rig.Input.Wheel(1, at);
        // The notches arrive in consecutive frames but take six moving frames each, so idle frames
        // must follow for the emulation to work through them and lift its fingers. Two notches
        // give 12 steps, 1.84; three would give 18, but the zoom finishes at 15.
        for (int i = 0; i < 40; i++) rig.Input.Enqueue(new InputState { Position = at });
        rig.Fx.Frames(notches + 40);
        Assert.Equal(scale, rig.Target.LocalScale.X, 4);
        Assert.Equal(done, rig.Zoom._boolItem);
        Assert.False(rig.Zoom._bool); // the fingers lifted after the wheel stopped
    }

    [Fact]
    public void APressOnTheObjectThenTheWheelZoomsUntilTheRelease()
    {
        var rig = new Rig(new(1, 1), reading: false);
        rig.Fx.Scene.InputSource = new TouchEmulation(rig.Input);
        var on = new Vector2(300, 600);
        var off = new Vector2(900, 900);
        // One wheel notch with the button held, then 20 held frames, more than the six the spread
        // needs. Each call therefore adds 6 × 0.07 = 0.42 before the next assertion.
        void Notch(Vector2 at)
        {
            rig.Input.Enqueue(new InputState { Held = true, Wheel = 1, Position = at });
            for (int i = 0; i < 20; i++) rig.Input.Hold(at);
            rig.Fx.Frames(21);
        }
        rig.Input.Press(on);
        rig.Fx.Frames(1);
        Notch(on);
        Assert.Equal(1.42f, rig.Target.LocalScale.X, 4);
        Notch(off); // held, moved off: the drag that began on it carries on
        Assert.Equal(1.84f, rig.Target.LocalScale.X, 4);
        rig.Input.Release(off);
        rig.Fx.Frames(1);
        Assert.False(rig.Zoom._bool);
        // At 1.84 the zoom is not finished, so the unchanged scale below comes from the ended drag
        // and not from the done state.
        rig.Input.Wheel(1, off);
        for (int i = 0; i < 20; i++) rig.Input.Enqueue(new InputState { Position = off });
        rig.Fx.Frames(21);
        Assert.Equal(1.84f, rig.Target.LocalScale.X, 4);
    }
}
