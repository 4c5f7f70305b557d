/*
 * Scene.Step sets these in declared order each frame, then returns to Idle.
 */
namespace Knotwick.Engine;

public enum FrameStage { Idle, Input, Start, Physics, Update, Sequences, Tweens, Draw, EndOfFrame }
