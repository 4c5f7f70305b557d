using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// One frame of a level's play as a rewind plays it again: its time step on the frame clock, whether the game's clock
/// was held in it (under a video: the level stood still), the screen's size and the pointer (without the keys, which
/// are the screens' own).
/// </summary>
internal readonly record struct TapeFrame(float Step, bool Held, InputState Input, int Width, int Height);
