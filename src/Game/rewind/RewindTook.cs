namespace Knotwick.Game;

/// <summary>
/// How long a rewind took, in milliseconds: from the ask to the swap done (<see cref="Total"/>, which in the window
/// includes the wait for the next frame), the replay on its worker (building its game, the level, and playing
/// <see cref="Frames"/> frames of it; with <see cref="MadeAhead"/>, the game and level were built beforehand and played
/// up to the level's first touch, and only the frames since count), and the swap on the main thread. The rewind went
/// back to <see cref="Seconds"/> of play after the level's load.
/// </summary>
public sealed record RewindTook(double Total, double Replay, double Swap, int Frames, double Seconds, bool MadeAhead);
