/*
 * ColliderPointer counts a touch in any phase but Ended as contact.
 */
namespace Knotwick.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended }
