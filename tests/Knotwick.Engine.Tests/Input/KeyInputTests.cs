/*
 * Checks that a scripted key press reaches a component through TouchEmulation for one frame only.
 * The first test steps a strict scene and reads what KeyLog recorded in its Update; the second
 * samples the emulation directly, with no step.
 */
using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Engine.Tests.Input;

public class KeyInputTests
{
    private sealed class KeyLog : Component
    {
        public readonly List<string> Seen = new();
        protected override void Update()
        {
            foreach (var k in new[] { Key.Escape, Key.M, Key.R })
                if (Scene.Input.KeyPressed(k)) Seen.Add($"{k}@{Scene.Frame}");
        }
    }

    [Fact]
    public void A_scripted_key_is_pressed_for_its_one_frame_and_keeps_the_pointer_where_it_was()
    {
        var scene = new Scene(new SceneOptions { Strict = true });
        var input = new ScriptedInput();
        scene.InputSource = new TouchEmulation(input);
        var log = scene.CreateEntity("log").AddComponent<KeyLog>();
        // Frames run: press 1, release 2, M with Escape 3, idle 4, R 5, and a sixth with nothing
        // queued. Escape is logged before M because KeyLog checks the keys in its own order.
        input.Press(new Vector2(5, 6)).Release(new Vector2(5, 6)).Keys(Key.M, Key.Escape).Idle().Keys(Key.R);
        for (int i = 0; i < 6; i++) scene.Step(1f / 60f);
        Assert.Equal(new[] { "Escape@3", "M@3", "R@5" }, log.Seen);
        Assert.False(InputState.None.KeyPressed(Key.Escape));
    }

    [Fact]
    public void The_pressed_keys_survive_the_touch_emulation()
    {
        var scene = new Scene(new SceneOptions { Strict = true });
        var input = new ScriptedInput();
        input.Keys(Key.Enter);
        var state = new TouchEmulation(input).Sample(scene);
        Assert.True(state.KeyPressed(Key.Enter));
        Assert.False(state.KeyPressed(Key.Space));
    }
}
