/*
 * Only Running sequences are resumed; Scheduler drops the others after a pass.
 */
namespace Knotwick.Engine;

public enum CoroutineState { Running, Finished, Stopped }
