/*
 * Selects what TweenAnimation.ApplyAt writes; position and scale keep their current Z.
 */
namespace Knotwick.Engine;

public enum TweenProperty { LocalPosition, Scale, Alpha }
