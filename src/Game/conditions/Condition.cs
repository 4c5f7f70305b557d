using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// One fact of a level's win rule (a rope cut, a goal reached), marked met by whatever establishes it.
/// Its show and hide lists remind the player of it when the level checks the rule.
/// </summary>
public class Condition : Component
{
    public List<Entity?> showObjs = new();
    public List<Entity?> hideObjs = new();
    /// <summary>Met; never goes back to false within a level.</summary>
    [NotSerialized] public bool applied;

    public void ApplyCondition() => applied = true;

    public void ShowHide()
    {
        foreach (var e in showObjs) if (e.Exists()) e.SetActive(true);
        foreach (var e in hideObjs) if (e.Exists()) e.SetActive(false);
    }
}
