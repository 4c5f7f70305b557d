namespace Knotwick.Engine;

/// <summary>What the primary pointer did: went down, moved while down, or went up.</summary>
public enum PointerEventKind { Press, Move, Release }
