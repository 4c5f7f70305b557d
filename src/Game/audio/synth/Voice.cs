using System.Globalization;

namespace Knotwick.Game;

/// <summary>The instruments a tune's lines are played on.</summary>
internal enum Voice { Pluck, SoftPluck, Bell, MusicBox, Key }
