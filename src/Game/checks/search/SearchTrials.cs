using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// Plays trials of the solution search, each in a scene of its own (a fresh game, as the level check plays one):
/// the prefix's written steps are fed as pointer frames, the next gesture is aimed at the live level when its
/// frame comes, and the level then runs on untouched to its outcome or the horizon. A trial never throws: a
/// failure is its result's error.
/// </summary>
public static class SearchTrials
{
    /// <summary>Frames between two search moments: the search's grid of about a tenth of a second.</summary>
    public const int GridFrames = 6;

    public static TrialResult Run(ContentLoader loader, TrialJob job)
    {
        var steps = new List<SolutionStep>(job.Prefix);
        var used = new List<SearchGesture>(job.Used);
        var nodes = new List<TrialNode>();
        LevelRun? run = null;
        try
        {
            run = new LevelRun(loader, job.Level);
            if (!run.Loaded) return Failed(run.Errors.FirstOrDefault() ?? "the level was not loaded");
            using var entered = run.Scene.Enter();
            var root = run.Root!;
            var frames = Frames(steps);
            run.Feed(frames);
            int free = frames.Count; // the first frame no gesture is still playing in
            if (job.Plan.Count > 0 && job.Plan[0].Frame < free)
                return Failed($"the first planned gesture, at frame {job.Plan[0].Frame}, begins before the prefix ends at frame {free}");
            HashSet<Entity>? links = null;
            int planned = 0;
            int checkAt = -1;
            Func<bool>? took = null;
            ulong lastKey = 0;
            int still = 0;
            while (run.Frame < job.HorizonFrames && !run.HasOutcome)
            {
                if (planned < job.Plan.Count && run.Frame >= job.Plan[planned].Frame && run.Frame >= free)
                {
                    var (g, _) = job.Plan[planned++];
                    var step = GestureAim.Resolve(run.Scene, root, g, run.Frame / 60.0);
                    if (step is null) return Result(run, steps, used, missed: true, nodes);
                    took = Effect(root, g);
                    steps.Add(step);
                    used.Add(g);
                    run.Feed(Frames(steps).Skip(run.Frame));
                    free = checkAt = run.Frame + g.Frames;
                }
                run.Step(1);
                if (run.Errors.Count > 0) break;
                if (run.Frame == checkAt && took is not null && !took()) return Result(run, steps, used, missed: true, nodes);
                if ((job.Nodes || job.StopWhenSettled) && planned == job.Plan.Count && run.Frame >= free && run.Frame % GridFrames == 0)
                {
                    links ??= LevelTargets.AllLinks(root);
                    var key = StateKey.Of(root, links);
                    if (job.Nodes) nodes.Add(new TrialNode(run.Frame, key));
                    still = key == lastKey ? still + GridFrames : 0;
                    lastKey = key;
                    if (job.StopWhenSettled && still >= TrialJob.SettledFrames && run.Frame >= TrialJob.SettleAfterFrame) break;
                }
            }
            // an outcome before the plan's end is the outcome of the gestures played so far
            return Result(run, steps, used, missed: planned < job.Plan.Count && !run.HasOutcome, nodes);
        }
        catch (Exception ex)
        {
            return new TrialResult(null, 0, steps, used, false, nodes, run?.SimulatedSeconds ?? 0, $"{ex.GetType().Name}: {ex.Message}");
        }
        finally
        {
            run?.Dispose();
        }

        TrialResult Failed(string why) => new(null, 0, steps, used, false, nodes, run?.SimulatedSeconds ?? 0, why);
    }

    /// <summary>The pointer frames of written steps, as the level check plays them.</summary>
    public static List<InputState> Frames(IReadOnlyList<SolutionStep> steps) =>
        steps.Count == 0 ? new List<InputState>() : new LevelSolution(steps, "win", 1).Frames();

    private static TrialResult Result(LevelRun run, List<SolutionStep> steps, List<SearchGesture> used, bool missed, List<TrialNode> nodes)
    {
        string? error = run.Errors.FirstOrDefault();
        int at = run.Outcome is null ? run.Frame : (int)Math.Round(run.OutcomeSeconds * 60);
        return new TrialResult(missed ? null : run.Outcome, at, steps, used, missed, nodes, run.SimulatedSeconds, error);
    }

    /// <summary>
    /// Asked as the gesture begins: a test of whether it did what it is for, asked once it has ended (the rope is
    /// cut, the pinched piece grew or shrank); null when there is nothing to ask (a drag, a cut object, a written step).
    /// </summary>
    private static Func<bool>? Effect(Entity root, SearchGesture g)
    {
        switch (g.Kind)
        {
            case GestureKind.Rope:
                var ropes = LevelTargets.Ropes(root);
                if (g.Index >= ropes.Count) return null;
                var rope = ropes[g.Index];
                return () => LevelTargets.IsCut(rope);
            case GestureKind.Pinch:
                var zooms = LevelTargets.Zooms(root);
                if (g.Index >= zooms.Count || zooms[g.Index].parentObject is not { } grown) return null;
                float before = grown.LocalScale.X;
                return () => MathF.Abs(grown.LocalScale.X - before) > 0.01f;
            default:
                return null;
        }
    }
}
