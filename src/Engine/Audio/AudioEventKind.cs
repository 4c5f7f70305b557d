namespace Knotwick.Engine;

/// <summary>What the audio model was asked to do, kept for tests and for the output backend.</summary>
public enum AudioEventKind { Play, Stop, OneShot, Pause }
