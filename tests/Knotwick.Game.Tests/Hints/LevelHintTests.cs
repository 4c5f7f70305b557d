using Knotwick.Engine;
using Knotwick.Game.Tests.Levels;
using Xunit;

namespace Knotwick.Game.Tests.Hints;

/// <summary>
/// Every shipped level's hint shows the way: asked for at load, a step is shown and its hand appears; played along
/// the level's own solution, the step shown at the start of each gesture is the one that points at that gesture.
/// </summary>
public class LevelHintTests
{
    [Theory]
    [InlineData(1, new[] { 0 })]
    [InlineData(2, new[] { 0, 1 })]
    [InlineData(3, new[] { 0 })]
    [InlineData(4, new[] { 0, 1, 2 })]
    [InlineData(5, new[] { 0, 1 })]
    public void TheHintFollowsTheSolutionStepByStep(int id, int[] expected)
    {
        using var play = new LevelPlay(id);
        var root = play.Root!;
        var content = root.GetComponent<LevelContent>()!;
        var guide = content.tutorial;
        Assert.True(guide.Exists(), $"lv{id} has no hint");
        content.Hint(true); // levels 1 and 2 show it at load already: asking again changes nothing
        Assert.Equal(expected.Length, guide.stepHint.Length);

        var seen = new List<int>();
        var frames = play.Check.Frames();
        double last = 0;
        bool first = true;
        foreach (var step in play.Check.Steps)
        {
            play.Run(first ? frames : new List<InputState>(), step.At - last - 1.0 / 60);
            first = false;
            last = step.At - 1.0 / 60;
            var shown = Enumerable.Range(0, guide.stepHint.Length).Where(i => guide.stepHint[i]!.ActiveSelf).ToList();
            Assert.True(shown.Count == 1, $"lv{id} at {step.At} s: steps shown: [{string.Join(", ", shown)}]");
            seen.Add(shown[0]);
            var hand = guide.stepHint[shown[0]]!.GetComponentInChildren<Tutorial>()!;
            Assert.True(hand.IsActiveAndEnabled, $"lv{id} step {shown[0]}: its hand is not running");
        }
        Assert.Equal(expected, seen);
        Assert.True(play.Errors.Count == 0, string.Join(" | ", play.Errors));
    }
}
