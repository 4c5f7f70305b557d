using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Engine.Tests.Input;

public class ColliderPointerTests
{
    private sealed class PointerLog : Component
    {
        public readonly List<string> Seen = new();
        protected override void OnPointerDrag() => Seen.Add($"drag@{Scene.Frame}");
        protected override void OnPointerExit() => Seen.Add($"exit@{Scene.Frame}");
    }

    // Without a camera, screen pixels are world units: the box covers -1..1 on both axes.
    private static readonly Vector2 On = new(0, 0), AlsoOn = new(0.5f, 0.2f), Off = new(5, 0);

    private static InputState Down(Vector2 p) => new() { Down = true, Held = true, Position = p };
    private static InputState Held(Vector2 p) => new() { Held = true, Position = p };
    private static InputState Up(Vector2 p) => new() { Up = true, Position = p };
    private static InputState Hover(Vector2 p) => new() { Position = p };
    private static InputState Fingers(Vector2 p, TouchPhase phase) => new()
    {
        Position = p,
        Touches = new[] { new Touch(0, p - new Vector2(0.3f, 0), phase), new Touch(1, p + new Vector2(0.3f, 0), phase) },
    };

    public static TheoryData<string, InputState[], string[]> Cases() => new()
    {
        // a drag goes on off the collider until the release; leaving it is an exit, and so is the drag's end
        { "press on, move off, release", new[] { Down(On), Held(AlsoOn), Held(Off), Up(Off) }, new[] { "drag@1", "drag@2", "exit@3", "drag@3", "exit@4" } },
        { "press on, move off and back, release", new[] { Down(On), Held(Off), Held(On), Up(On) }, new[] { "drag@1", "exit@2", "drag@2", "drag@3", "exit@4" } },
        // lifting the pointer where it is leaves the collider too
        { "press and release on", new[] { Down(On), Held(On), Up(On) }, new[] { "drag@1", "drag@2", "exit@3" } },
        // a press that began elsewhere drags nothing, but passing over and off is still an exit
        { "press off, pass over", new[] { Down(Off), Held(On), Held(Off), Up(Off) }, new[] { "exit@3" } },
        // a hovering pointer with nothing held is over nothing
        { "hover only", new[] { Hover(On), Hover(AlsoOn), Hover(Off) }, Array.Empty<string>() },
        // two fingers that come down on the collider drag it, whatever the primary pointer says
        { "pinch on it", new[] { Fingers(On, TouchPhase.Began), Fingers(On, TouchPhase.Moved), Fingers(On, TouchPhase.Stationary), Fingers(On, TouchPhase.Ended) },
          new[] { "drag@1", "drag@2", "drag@3", "exit@4" } },
        // a press, then a pinch on top of it, then the fingers lift while the pointer is still held
        { "press then pinch", new[] { Down(On), Fingers(On, TouchPhase.Began) with { Held = true }, Fingers(On, TouchPhase.Ended) with { Held = true }, Held(On), Up(On) },
          new[] { "drag@1", "drag@2", "drag@3", "drag@4", "exit@5" } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void DragsAndExitsFollowThePointer(string what, InputState[] frames, string[] expected)
    {
        var scene = new Scene();
        var input = new ScriptedInput();
        scene.InputSource = input;
        var box = scene.CreateEntity("box");
        PointerLog log = null!;
        scene.Batch(() =>
        {
            box.AddComponent<BoxCollider2D>().size = new Vector2(2, 2);
            log = box.AddComponent<PointerLog>();
        });
        foreach (var f in frames) input.Enqueue(f);
        for (int i = 0; i < frames.Length; i++) scene.Step(1 / 60f);
        Assert.True(expected.SequenceEqual(log.Seen), $"{what}: {string.Join(", ", log.Seen)}");
    }

    [Fact]
    public void ADragEndsWithItsColliderAndReachesOnlyItsOwnEntity()
    {
        var scene = new Scene();
        var input = new ScriptedInput();
        scene.InputSource = input;
        PointerLog a = null!, b = null!;
        var boxA = scene.CreateEntity("a");
        var boxB = scene.CreateEntity("b");
        boxB.LocalPosition = new Vector3(10, 0, 0);
        scene.Batch(() =>
        {
            boxA.AddComponent<BoxCollider2D>().size = new Vector2(2, 2);
            a = boxA.AddComponent<PointerLog>();
            boxB.AddComponent<BoxCollider2D>().size = new Vector2(2, 2);
            b = boxB.AddComponent<PointerLog>();
        });
        input.Press(On).Hold(On);
        scene.Step(1 / 60f);
        scene.Step(1 / 60f);
        boxA.GetComponent<BoxCollider2D>()!.Enabled = false;
        input.Hold(On).Hold(On).Release(On);
        for (int i = 0; i < 3; i++) scene.Step(1 / 60f);
        Assert.Equal(new[] { "drag@1", "drag@2", "exit@3" }, a.Seen);
        Assert.Empty(b.Seen);
    }
}
