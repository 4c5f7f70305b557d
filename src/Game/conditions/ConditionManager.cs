using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// The level's rule over its conditions. <see cref="ConditionType.Bool"/>: a goal arrival wins while every
/// condition is met and no excluded one is. <see cref="ConditionType.Distance"/>: each check reveals the outcome
/// entity whose target is nearest to the tracked object. <see cref="ConditionType.SubtructCount"/>: each check
/// counts down and the level is won when the count runs out.
/// </summary>
public class ConditionManager : Component
{
    /// <summary>The manager of the current level of the scene being run; set when created, never cleared. Test it with <c>Exists()</c>.</summary>
    public static ConditionManager? instance
    {
        get => Singleton.Current<ConditionManager>();
        set => Singleton.Set(value);
    }

    public ConditionType conditionType;
    public List<Condition?> conditions = new();
    public List<Condition?> notConditions = new();
    public bool waitingCompleteAll;
    public Entity? objCheckCondition;
    public Entity? targetWin;
    public Entity? targetLose;
    public Entity? targetLose1;
    public Entity? objWin;
    public Entity? objLose1;
    public Entity? objLose2;
    public int totalConditionCount;
    public Entity? setIdHint;

    protected override void Awake() => Singleton.Claim(this, SingletonRule.Replace);

    /// <summary>
    /// The live manager that rules the given level: <see cref="instance"/> when it belongs to that level (or the
    /// asker has no level), otherwise the level's own manager. A second copy of a level (the win snapshot's) wakes
    /// after the live one and takes over <see cref="instance"/>; asking through the level keeps each copy on its own rule.
    /// </summary>
    public static ConditionManager? ForLevel(LevelContent? level)
    {
        var current = instance;
        if (!level.Exists()) return current.Exists() ? current : null;
        if (current.Exists() && current.GetComponentInParent<LevelContent>() == level) return current;
        return level.Entity.GetComponentInChildren<ConditionManager>(includeInactive: true);
    }

    public bool IsCompleteAll()
    {
        if (conditionType != ConditionType.Bool) return false;
        foreach (var c in notConditions) if (c.Exists() && c.applied) return false;
        foreach (var c in conditions) if (c.Exists() && !c.applied) return false;
        return true;
    }

    /// <summary>Reminds the player of every condition not met yet.</summary>
    public void NotCompleted()
    {
        foreach (var c in conditions) if (c.Exists() && !c.applied) c.ShowHide();
    }

    public void CheckCondition()
    {
        switch (conditionType)
        {
            case ConditionType.Bool:
                break;
            case ConditionType.SubtructCount:
                totalConditionCount--;
                if (totalConditionCount <= 0) Outcome.Win();
                else if (totalConditionCount == 1 && setIdHint.Exists()) setIdHint.SetActive(true);
                NotCompleted();
                break;
            case ConditionType.Distance:
                RevealNearest();
                break;
        }
    }

    /// <summary>The outcome entity whose target is nearest to the tracked object; on equal distances the earlier one.</summary>
    private void RevealNearest()
    {
        if (!objCheckCondition.Exists() || !targetWin.Exists() || !targetLose.Exists())
        {
            Log.Warn($"ConditionManager on '{Entity.PathName}': a distance check needs objCheckCondition, targetWin and targetLose");
            return;
        }
        var from = objCheckCondition.Position;
        var candidates = new List<DistanceClass>
        {
            new(objWin, System.Numerics.Vector3.Distance(from, targetWin.Position)),
            new(objLose1, System.Numerics.Vector3.Distance(from, targetLose.Position)),
        };
        if (targetLose1.Exists()) candidates.Add(new(objLose2, System.Numerics.Vector3.Distance(from, targetLose1.Position)));
        var best = candidates[0];
        foreach (var c in candidates) if (c.distance < best.distance) best = c;
        if (best.obj.Exists()) best.obj.SetActive(true);
        else Log.Warn($"ConditionManager on '{Entity.PathName}': the nearest target has no entity to reveal");
    }
}
