/*
 * Checks the screen layouts by instantiating them in a scene without a window and comparing their
 * authored click calls with the real methods by reflection. ScreenFiles feeds one path per JSON
 * file to the build test, which passes the built root to CallProblems and expects an empty list.
 * CallProblems leans on Fits to decide whether an argument's text converts to the parameter's
 * type. Two more tests pin the exact calls on the level and popup buttons, and feed deliberately
 * broken calls to CallProblems to prove that it reports them.
 */
using System.Globalization;
using System.Reflection;
using Knotwick.Engine;

namespace Knotwick.Game.Tests.Screens;

/// <summary>
/// The screen files: each one builds in a headless scene, and every authored click names a public method
/// its target really has, taking the argument it is given - a misspelt name would otherwise only show as
/// a warning when the button is pressed.
/// </summary>
public sealed class ScreenFileTests
{
    public static TheoryData<string> ScreenFiles()
    {
        var data = new TheoryData<string>();
        var dir = Path.Combine(ContentLoader.DefaultRoot(), "Screens");
        // Directory.GetFiles promises no order, so an ordinal sort keeps the test cases in the
        // same sequence on every machine.
        foreach (var f in Directory.GetFiles(dir, "*.json").OrderBy(f => f, StringComparer.Ordinal))
            data.Add("Screens/" + Path.GetFileNameWithoutExtension(f));
        return data;
    }

    /// <summary>What is wrong with each authored call under <paramref name="root"/>, one line per call.</summary>
    internal static List<string> CallProblems(Entity root)
    {
        var problems = new List<string>();
        // Inactive components count too, since popups and hidden panels carry clicks that can only
        // be pressed later.
        foreach (var c in root.GetComponentsInChildren<Component>(includeInactive: true))
        foreach (var m in AuthoredMembers.Of(c.GetType()))
        {
            // The declared type is tested first, so only UIEvent members have their value read; a
            // null event is skipped as having no calls.
            if (AuthoredMembers.ValueType(m) != typeof(UIEvent) || AuthoredMembers.Get(m, c) is not UIEvent ev) continue;
            foreach (var call in ev.calls)
            {
                string where = $"{c.Entity.Name}: {c.GetType().Name}.{m.Name} -> '{call.method}'";
                // Must come before GetType below, which would throw on a null target and end the
                // scan instead of reporting this call.
                if (call.target is null) { problems.Add($"{where}: no target"); continue; }
                var type = call.target.GetType();
                // An authored call carries at most one argument, so "3" looks for a one-parameter
                // method and a missing argument for a parameterless one.
                int wanted = call.argument is null ? 0 : 1;
                var fitting = type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
                    .Where(x => x.Name == call.method && x.GetParameters().Length == wanted).ToList();
                if (fitting.Count == 0)
                {
                    problems.Add($"{where}: {type.Name} has no public method of that name taking {wanted} argument(s)");
                    continue;
                }
                // With overloads, one that accepts the text is enough.
                if (call.argument is not null && !fitting.Any(x => Fits(call.argument, x.GetParameters()[0].ParameterType)))
                    problems.Add($"{where}: '{call.argument}' fits no parameter of {type.Name}.{call.method}");
            }
        }
        return problems;
    }

    /// <summary>
    /// Tries the conversion itself: "2" fits an int, "many" fails with a FormatException and gives
    /// false. The invariant culture keeps the answer independent of the machine's regional
    /// settings.
    /// </summary>
    private static bool Fits(string argument, Type parameter)
    {
        if (parameter == typeof(string)) return true;
        try { Convert.ChangeType(argument, parameter, CultureInfo.InvariantCulture); return true; }
        catch (Exception ex) when (ex is FormatException or InvalidCastException or OverflowException) { return false; }
    }

    private static Scene HeadlessScene()
    {
        return new Scene(new SceneOptions { Strict = true });
    }

    [Theory]
    [MemberData(nameof(ScreenFiles))]
    public void Every_screen_file_builds_and_its_clicks_name_real_methods(string path)
    {
        var scene = HeadlessScene();
        {
            var loader = new ContentLoader();
            SoundBank.Shared.AttachTo(loader);
            var root = loader.Instantiate(path, scene.Root);
            // Half a second of scene time passes before the checks, so a root that gets removed
            // once running is caught as well.
            scene.Run(0.5);
            Assert.False(root.IsRemoved);
            var problems = CallProblems(root);
            Assert.True(problems.Count == 0, $"{path}:\n" + string.Join("\n", problems));
        }
    }

    [Fact]
    public void The_in_level_buttons_and_the_popup_buttons_carry_their_clicks_in_the_files()
    {
        var scene = HeadlessScene();
        {
            var ui = new ContentLoader().Instantiate(GameSetup.InterfacePath, scene.Root).GetComponent<UIController>()!;
            // Lists the calls in order as "Type.Method"; comparing whole arrays also fails on an
            // extra or doubled call.
            string[] Clicks(Button? b) => b!.onClick.calls.Select(c => $"{c.target!.GetType().Name}.{c.method}").ToArray();
            var play = ui.gamePlay!;
            Assert.Equal(new[] { "GamePlay.OnClickSelectLevel" }, Clicks(play.btnBack));
            Assert.Equal(new[] { "GamePlay.OnClickWatchHintVideo" }, Clicks(play.btnHint));
            Assert.Equal(new[] { "GamePlay.OnClickSkipLevel" }, Clicks(play.btnSkip));
            foreach (ResultPopup popup in new ResultPopup[] { ui.winPopup!, ui.losePopup! })
            {
                string name = popup.GetType().Name;
                Assert.Equal(new[] { $"{name}.OnClickReplayLevel" }, Clicks(popup.listButton[0]!.GetComponent<Button>()));
                Assert.Equal(new[] { $"{name}.OnClickNextLevel" }, Clicks(popup.buttonNext));
                Assert.Same(popup.buttonNext!.Entity, popup.listButton[1]);
                // SingleOrDefault gives null for no match and throws for two, so each of the first
                // two buttons must have exactly one tween with this id.
                Assert.All(popup.listButton[0..2], b => Assert.NotNull(b!.GetComponents<TweenAnimation>().SingleOrDefault(t => t.id == ResultPopup.DisplayTweenId)));
                Assert.NotNull(popup.container);
                Assert.NotNull(popup.rootShowLevel);
                Assert.NotNull(popup.tittleText);
            }
        }
    }

    /// <summary>
    /// Each row is one call and a fragment of the expected report; null means the call must be
    /// accepted, which guards against a checker that rejects everything.
    /// </summary>
    [Theory]
    [InlineData("""{ "target": "#play:GamePlay", "method": "OnClickSkipLevl" }""", "no public method")]
    [InlineData("""{ "target": "#play:GamePlay", "method": "OnClickSkipLevel", "argument": "3" }""", "taking 1 argument")]
    [InlineData("""{ "method": "OnClickSkipLevel" }""", "no target")]
    [InlineData("""{ "target": "#play:CountProbe", "method": "Take", "argument": "many" }""", "fits no parameter")]
    [InlineData("""{ "target": "#play:CountProbe", "method": "Take", "argument": "2" }""", null)]
    public void A_call_that_cannot_be_made_is_reported(string call, string? problem)
    {
        var scene = HeadlessScene();
        {
            var loader = new ContentLoader();
            // With the $$ prefix only double braces interpolate, so the single braces stay literal
            // JSON. The id "play" is what the rows' "#play:" targets refer to.
            var t = loader.Parse("Screens/Broken", $$"""
                { "root": { "id": "play", "name": "Broken",
                    "components": [ { "type": "GamePlay" }, { "type": "CountProbe" },
                                    { "type": "Button", "onClick": { "calls": [ {{call}} ] } } ] } }
                """);
            var problems = CallProblems(loader.Instantiate(t, scene.Root));
            if (problem is null) Assert.Empty(problems);
            else Assert.Contains(problems, p => p.Contains(problem));
        }
    }
}

/// <summary>A target with a method that takes a number.</summary>
public sealed class CountProbe : Component
{
    [NotSerialized] public int taken;
    /// <summary>
    /// Has to stay public with a single int parameter, as CallProblems looks up public instance
    /// methods only and the rows rely on "many" not converting.
    /// </summary>
    public void Take(int n) => taken += n;
}
