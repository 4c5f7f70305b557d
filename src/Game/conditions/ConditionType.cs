namespace Knotwick.Game;

/// <summary>The rule a level's condition manager applies to its conditions.</summary>
public enum ConditionType
{
    Bool = 0,
    Distance = 1,
    SubtructCount = 2,
}
