/*
 * Tween.Finish sets Completed before running completion actions; a plain Kill sets Killed and
 * skips them.
 */
namespace Knotwick.Engine;

public enum TweenState { Running, Completed, Killed }
