using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>One frame of a level's play as a rewind plays it again: its time step, the screen's size and the pointer (without the keys, which are the screens' own).</summary>
internal readonly record struct TapeFrame(float Step, InputState Input, int Width, int Height);
